/*
 * Checks how PlayGamesScript lives across scene loads. The scenes here each create a facade when
 * loaded, yet the first one stays the only one, keeps its listeners and starts each game scene
 * with its score and loss cleared.
 */
using Brassveil.Game.Online;
using Brassveil.Runtime;

namespace Brassveil.Game.Tests.Online;

public sealed class FacadeLifetimeTests
{
    /// <summary>
    /// The callback runs again on each load, so loading a second scene really does create a
    /// competing facade.
    /// </summary>
    private static CodeScene SceneWithFacade(string name) => new(name, (w, s) => w.CreateObject("GameServices", s).AddComponent<PlayGamesScript>());

    [Fact]
    public void TheFirstFacadeSurvivesSceneLoadsAndLaterOnesRemoveThemselves()
    {
        var host = new HeadlessHost();
        host.World.Scenes.SetBuildList([SceneWithFacade("Menu"), SceneWithFacade("Game")]);
        host.World.Scenes.LoadNow("Menu");
        var first = host.World.FindOne<PlayGamesScript>()!;
        var scores = new List<string>();
        first.onScore.AddListener(scores.Add);
        host.Step();

        host.World.Scenes.LoadNow("Game");
        // The later facade is given a frame to remove itself before the facades are counted.
        host.Step();

        Assert.Same(first, host.World.FindOne<PlayGamesScript>());
        Assert.False(first.IsDestroyed);
        Assert.Single(host.World.FindAll<PlayGamesScript>());
        // The listener was added before the second load, so hearing this score shows that it
        // survived along with the facade.
        first.Score(3, true);
        Assert.Equal(["3"], scores);
    }

    [Fact]
    public void ANewGameSceneStartsFromNoScoreAndNoLoss()
    {
        var host = new HeadlessHost();
        host.World.Scenes.SetBuildList([SceneWithFacade("Game")]);
        host.World.Scenes.LoadNow("Game");
        var facade = host.World.FindOne<PlayGamesScript>()!;
        var losses = new List<int>();
        facade.onLoseLocal.AddListener(losses.Add);
        facade.Score(25, true);
        facade.Lose(true);

        host.World.Scenes.LoadNow("Game");
        // The same facade reports a loss again, now with 0 instead of 25: the load cleared both
        // the score and the fact that the game was lost.
        facade.Lose(true);

        Assert.Equal([25, 0], losses);
    }
}
