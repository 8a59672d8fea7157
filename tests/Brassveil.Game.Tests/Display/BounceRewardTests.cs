/*
 * Checks the menu's coin display, UserBounceReward, against a profile that already holds 100
 * bounces. OpenMenu loads the menu scene and logs the display's events in said, then a test calls
 * Reward or lets a pending amount from Globals start it. The counter drops by the reward and
 * climbs back to 100 as coins land. Timing drives the checks: a coin is launched every 0.1 s and
 * lands 1.2 s later. The pending amount is static state, so it is cleared before and after each
 * test.
 */
using Brassveil.Game.Arena;
using Brassveil.Game.Display;
using Brassveil.Runtime;

namespace Brassveil.Game.Tests.Display;

/// <summary>After a game the menu plays its bounces as coins that fly into the counter, once.</summary>
public sealed class BounceRewardTests : IDisposable
{
    /// <summary>
    /// The reward finds its text, target and sounds by these paths, and the helper properties below
    /// use the same ones, so a renamed object must change in both. The Coin graphic is the template
    /// that DisplayWorld writes.
    /// </summary>
    private const string Menu = """
        { "objects": [
          { "name": "Globals", "components": [ { "type": "Globals" } ] },
          { "name": "Canvas", "components": [ { "type": "Canvas" }, { "type": "UserDisplayer", "settings": { "item": "User" } } ], "children": [
            { "name": "Counter", "components": [ { "type": "UIRect", "settings": { "anchoredPosition": [0, 800] } }, { "type": "Text" } ] },
            { "name": "Pop", "components": [ { "type": "AudioSource" }, { "type": "ToneClip" } ] },
            { "name": "Collect", "components": [ { "type": "AudioSource" }, { "type": "ToneClip" } ] },
            { "name": "Reward", "components": [ { "type": "UserBounceReward", "settings": {
              "text": "Canvas/Counter", "target": "Canvas/Counter", "graphic": "Coin",
              "audioPop": "Canvas/Pop", "audioCollectCoin": "Canvas/Collect" } } ] } ] } ] }
        """;

    private readonly DisplayWorld env = new(1, ("Menu", Menu), ("Game", """{ "objects": [ { "name": "Globals", "components": [ { "type": "Globals" } ] } ] }"""));
    private readonly List<string> said = [];

    public BounceRewardTests()
    {
        // The amount outlives a world, so one left by another test would start playing as soon as
        // the menu opens.
        Globals.SetBounceReward(0);

        // The end of the game has already recorded it: the profile holds 100 bounces.
        File.WriteAllText(env.UserFile, """{"bounceCount":100}""");
    }

    /// <summary>
    /// Searched afresh at each use, so after a scene change it gives the new scene's display.
    /// </summary>
    private UserBounceReward Reward => env.World.FindOne<UserBounceReward>()!;

    private string Counter => env.World.Scenes.ActiveScene!.Find("Canvas/Counter")!.GetComponent<Text>()!.Content;

    private AudioSource Pop => env.World.Scenes.ActiveScene!.Find("Canvas/Pop")!.GetComponent<AudioSource>()!;

    public void Dispose()
    {
        Globals.SetBounceReward(0);
        env.Dispose();
    }

    [Fact]
    public void ARewardOfOneLaunchesOneCoinEndsAfterOneLaunchAndLandsOnTheProfilesCount()
    {
        OpenMenu();
        Reward.Reward(1);
        // The profile already includes the reward, so the counter starts at 100 - 1 = 99 and the
        // coin brings it back to 100.
        Assert.Equal("99 •", Counter);
        Assert.Equal(["start", "pop"], said);

        // Six frames are 0.1 s, one launch spacing. Rewarding ends when launching does, while the
        // coin is still in the air; its landing is the later depop.
        env.Host.Step(6);
        Assert.False(Reward.IsRewarding);
        Assert.Single(Reward.Instances);

        env.Host.StepSeconds(1.2f);
        Assert.Equal("100 •", Counter);
        Assert.Equal(["start", "pop", "end", "depop"], said);
        Assert.Empty(Reward.Instances);
    }

    /// <summary>
    /// Launches run from 0 to 3.0 s at most, which makes 31 coins. A reward of 29 needs one coin
    /// per bounce, while 500 shares its bounces among 31 coins, about 16 each.
    /// </summary>
    [Theory]
    [InlineData(10, 10)]
    [InlineData(29, 29)]
    [InlineData(500, 31)]
    public void CoinsLaunchEverySpacingForAtMostTheLongestSpanAndAddUpToTheReward(int reward, int coins)
    {
        OpenMenu();
        Reward.Reward(reward);
        // Past the last possible launch at 3.0 s, so launching is over in each case; the 1.3 s
        // waited later covers the 1.2 s flight of the last coin.
        env.Host.StepSeconds(3.1f);
        Assert.False(Reward.IsRewarding);
        Assert.Equal(coins, said.Count(e => e == "pop"));

        // The pop sounds higher with each coin, from 1.
        Assert.Equal(1f + (coins * UserBounceReward.PitchStep), Pop.Pitch, 4);
        Assert.Equal(coins, Pop.PlayCount);

        env.Host.StepSeconds(1.3f);
        Assert.Equal("100 •", Counter);
        Assert.Contains("end", said);
        Assert.Empty(Reward.Instances);
    }

    [Fact]
    public void TheCoinsInFlightAreMadeInTheFrameAfterTheRewardAndNoneDuringTheFlight()
    {
        OpenMenu();
        int Coins() => Reward.SceneObject.Parent!.Children.Count(c => c.Name.StartsWith("Coin", StringComparison.Ordinal));
        Reward.Reward(50);
        // The call itself makes just the coin it launches; the rest of the pool follows in the
        // next frame.
        Assert.Equal(1, Coins());

        // At most 13 coins fly at once at the default spacing (0.8 s pop and 0.4 s flight, a launch every 0.1 s).
        env.Host.Step(1);
        Assert.Equal(13, Coins());
        env.Host.StepSeconds(4.5f);
        // 31 coins have flown with 13 objects, so landed coins were launched again and none was
        // created on the way.
        Assert.Equal(13, Coins());
        Assert.Equal("100 •", Counter);
        Assert.Equal(31, said.Count(e => e == "depop"));
    }

    [Fact]
    public void LandedCoinsAreHiddenAndLaunchedAgainOpaqueFromTheStartOnTopOfTheirSiblings()
    {
        OpenMenu();
        Reward.Reward(2);
        // Launches fall at 0 and 0.1 s, so two coins are up. The list is copied because Instances
        // empties once they land.
        env.Host.StepSeconds(0.15f);
        var first = Reward.Instances.ToList();
        Assert.Equal(2, first.Count);
        env.Host.StepSeconds(1.5f);
        Assert.Empty(Reward.Instances);
        Assert.All(first, c => Assert.False(c.IsDestroyed || c.ActiveSelf));

        Reward.Reward(3);
        env.Host.Step(1);
        var again = Reward.Instances;
        Assert.Same(first[0], again[0]);
        Assert.True(again[0].ActiveSelf);
        Assert.Equal(1f, again[0].GetComponent<Image>()!.Alpha);
        // Later siblings are drawn over earlier ones, so a reused coin must move to the end of its
        // parent's children.
        Assert.Same(again[0], again[0].Parent!.Children[^1]);

        env.Host.StepSeconds(0.3f);
        Assert.Equal(3, Reward.Instances.Count);
        Assert.Equal(3, Reward.Instances.Distinct().Count());
        // Two coins come from the first reward and only the third is new.
        Assert.Equal(3, Reward.SceneObject.Parent!.Children.Count(c => c.Name.StartsWith("Coin", StringComparison.Ordinal)));
    }

    [Fact]
    public void ASecondRewardWhilePlayingIsIgnoredAndTheNextOneStartsThePitchOver()
    {
        OpenMenu();
        Reward.Reward(10);
        Reward.Reward(50);
        // 90 is 100 - 10; had the second call been taken, the counter would show 50.
        Assert.Equal("90 •", Counter);
        env.Host.StepSeconds(2.5f);
        Assert.Equal(10, said.Count(e => e == "pop"));

        Reward.Reward(1);
        // One step above 1 means the pitch was reset; carried on from the ten coins before, it
        // would be eleven steps up.
        Assert.Equal(1f + UserBounceReward.PitchStep, Pop.Pitch, 4);
        Assert.Equal("99 •", Counter);
    }

    [Fact]
    public void DisablingTheDisplayMidFlightRemovesEveryCoinAndALaterRewardPlaysNormally()
    {
        OpenMenu();
        var reward = Reward;
        reward.Reward(20);
        env.Host.StepSeconds(0.5f);
        var coins = reward.Instances.ToList();
        Assert.NotEmpty(coins);

        // Switching the object off destroys the coins instead of hiding them for reuse, and they
        // never count as landed, so no depop follows.
        reward.SceneObject.SetActive(false);
        Assert.Empty(reward.Instances);
        Assert.All(coins, c => Assert.True(c.IsDestroyed));
        env.Host.StepSeconds(2f);
        Assert.DoesNotContain("depop", said);

        reward.SceneObject.SetActive(true);
        reward.Reward(3);
        // The third coin launches at 0.2 s and lands at 1.4 s, within this wait.
        env.Host.StepSeconds(1.6f);
        Assert.Equal("100 •", Counter);
        Assert.Equal(3, said.Count(e => e == "depop"));
    }

    [Fact]
    public void TheMenuPlaysTheLastGamesRewardOnItsFirstLoadOnlyAndOtherScenesKeepItPending()
    {
        // Loading Game with 12 pending leaves the amount alone. The menu takes it, showing 100 -
        // 12 = 88 and setting it to zero, so the second visit has nothing to play.
        env.World.Scenes.LoadNow("Game");
        Globals.SetBounceReward(12);
        env.World.Scenes.LoadNow("Game");
        Assert.Equal(12, Globals.PendingBounceReward);

        OpenMenu();
        Assert.True(Reward.IsRewarding);
        Assert.Equal("88 •", Counter);
        Assert.Equal(0, Globals.PendingBounceReward);

        env.World.Scenes.LoadNow("Game");
        OpenMenu();
        Assert.False(Reward.IsRewarding);
        Assert.Empty(said);
        Assert.Empty(env.Errors);
    }

    private void OpenMenu()
    {
        // Subscribed before the load, since LoadNow raises the event before it returns and a
        // pending reward starts playing during it.
        env.World.Scenes.SceneLoaded += (scene, _) =>
        {
            // Listen to the new display before the hand-off, which runs in the same notification.
            if (scene.Name == "Menu" && env.World.FindOne<UserBounceReward>() is { } display)
            {
                said.Clear();
                display.onStart.AddListener(() => said.Add("start"));
                display.onPop.AddListener(() => said.Add("pop"));
                display.onDepop.AddListener(() => said.Add("depop"));
                display.onEnd.AddListener(() => said.Add("end"));
            }
        };
        env.World.Scenes.LoadNow("Menu");
    }
}
