/*
 * Checks that the taps of AutoplayInput get through when it is laid over the host's own input. The
 * test loads the menu from the shipped assets, makes the bot the world's input source and waits
 * for the Game scene to become active. Saves go to a folder of their own, which is deleted even
 * when the assertion fails.
 */
using Brassveil.Autoplay;
using Brassveil.Game.Arena;
using Brassveil.Runtime;

namespace Brassveil.Game.Tests.Autoplay;

/// <summary>The bot in a window plays over the player's own devices, which report an idle mouse every frame.</summary>
public sealed class AutoplayOverPlayerTests
{
    [Fact]
    public void TheBotsTapsStillClickWhenAnIdleMouseIsSampledFirst()
    {
        var data = Path.Combine(Path.GetTempPath(), "brassveil-autoplay-" + Guid.NewGuid().ToString("N"));
        var host = new HeadlessHost(1, GameInfo.DataFolder, new PlatformInfo { PersistentDataPath = data });
        try
        {
            SceneDataLoader.Install(host.World, GameInfo.AssetsFolder, typeof(GameInfo).Assembly);
            // The pending reward is static and could come over from another test, so it is cleared
            // before the menu loads.
            Globals.SetBounceReward(0);
            host.World.Scenes.LoadNow("Menu");
            host.World.InputSource = new AutoplayInput(host.World, 1, host.Input);

            Assert.True(
                host.StepUntil(() => host.World.Scenes.ActiveScene?.Name == "Game", maxFrames: 1200),
                "the bot never got past the menu's Play");
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
