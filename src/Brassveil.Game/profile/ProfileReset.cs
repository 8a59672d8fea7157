using Brassveil.Runtime;

namespace Brassveil.Game.Profile;

/// <summary>
/// The development reset of the player profile: what ticking the profile's reset switch in an
/// authoring tool does, run on the profile in the persistent data folder.
/// </summary>
public static class ProfileReset
{
    public const string AssetName = "User";

    /// <summary>
    /// Loads the profile as the game would, resets it (100 bounces, the default skin owned, the
    /// others on sale, scores, flags and the equipped skin cleared; achievements and events kept)
    /// and writes user.json. False when the profile asset cannot be found.
    /// </summary>
    public static bool ResetInDataFolder(World world)
    {
        if (world.Assets.Load<User>(AssetName) is not { } user)
        {
            return false;
        }

        user.Load();
        user.Reset = true;
        user.OnEdited();
        world.Log.Info($"The profile in {world.Platform.PersistentDataPath} was reset");
        return true;
    }
}
