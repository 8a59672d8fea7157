/*
 * Checks that one Globals component survives a reload of its scene and that the pending reward
 * keeps the value last set.
 */
using Brassveil.Game.Arena;
using Brassveil.Runtime;

namespace Brassveil.Game.Tests.Ball;

public sealed class GlobalsTests
{
    [Fact]
    public void ReloadingTheSceneKeepsTheFirstInstanceAndThePendingReward()
    {
        var host = new HeadlessHost();
        host.World.Scenes.SetBuildList([new CodeScene("Menu", (_, _) => { }), new CodeScene("Game", (w, s) => w.CreateObject("Globals", s).AddComponent(new Globals()))]);
        host.World.Scenes.LoadNow("Game");
        var first = host.World.FindOne<Globals>();
        Globals.SetBounceReward(7);
        // The lower value must replace the higher one, so rewards are neither summed nor kept at
        // their maximum.
        Globals.SetBounceReward(4);
        Assert.Equal(4, Globals.PendingBounceReward);

        host.World.Scenes.LoadNow("Game");
        // Loading again runs the builder and adds a second Globals; after this frame only the
        // first may remain.
        host.Step();

        Assert.Single(host.World.FindAll<Globals>());
        Assert.Same(first, host.World.FindOne<Globals>());
        Assert.Equal(4, Globals.PendingBounceReward);
    }
}
