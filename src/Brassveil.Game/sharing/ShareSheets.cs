using Brassveil.Game.Platform;
using Brassveil.Runtime;

namespace Brassveil.Game.Sharing;

/// <summary>Where a share goes: the platform's own share sheet when the host installed one, else the game's share panel.</summary>
internal static class ShareSheets
{
    public static IShareSheet? For(World world) => world.GetService<IShareSheet>() ?? world.FindOne<SharePanel>();

    public static void Share(World world, ShareRequest request)
    {
        if (For(world) is { } sheet)
        {
            sheet.Share(request);
        }
        else
        {
            world.Log.Info("Nothing to share with: this platform has no share sheet and the scene no share panel");
        }
    }
}
