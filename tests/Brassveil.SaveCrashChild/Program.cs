using Brassveil.Game.Profile;
using Brassveil.Runtime;

namespace Brassveil.SaveCrashChild;

/// <summary>
/// Saves the profile over and over until it is killed, for the test that kills it at random
/// moments. Each profile is printed on its own line before it is saved, so the test knows every
/// content the file may hold: the first line ("ready" and the loaded profile), then one per save.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 2)
        {
            Console.Error.WriteLine("usage: Brassveil.SaveCrashChild <data asset folder> <persistent data folder>");
            return 2;
        }

        var world = new World(new WorldOptions { AssetFolder = args[0], Platform = new PlatformInfo { PersistentDataPath = args[1] } });
        world.Log.Written += e => Console.Error.WriteLine(e.ToString());
        var user = world.Assets.Load<User>("User");
        if (user is null)
        {
            return 3;
        }

        user.Load();
        var output = Console.Out;
        output.WriteLine("ready " + FieldJson.Serialize(user));
        for (int i = 1; ; i++)
        {
            // Changes that do not save by themselves, then one save: the file's length varies, so a torn write shows.
            user.TotalBounceCount = i;
            user.SelectedGeometry = new string('x', (i * 37) % 211);
            output.WriteLine(FieldJson.Serialize(user));
            output.Flush();
            user.Save();
        }
    }
}
