using Brassveil.Game.Arena;
using Brassveil.Game.Display;
using Brassveil.Game.Profile;
using Brassveil.Runtime;

namespace Brassveil.Game.Tests.Display;

/// <summary>The menu as shipped: the last game's bounces fly in once, the shop sells and dresses, and the rating prompt asks.</summary>
public sealed class MenuSceneProfileTests : IDisposable
{
    private ShippedGame game = null!;

    public MenuSceneProfileTests() => Globals.SetBounceReward(0);

    public void Dispose()
    {
        Globals.SetBounceReward(0);
        game.Dispose();
    }

    private string Counter => game.Find("Canvas/Main/ProfileArea/Profile/Counter").GetComponent<Text>()!.Content;

    [Fact]
    public void TheLastGamesBouncesFlyIntoTheCounterOnTheFirstMenuOnly()
    {
        game = new ShippedGame("""{"tutorial":true,"bounceCount":130}""");
        Globals.SetBounceReward(30);

        // The profile announces itself again during the first frames (the facade loads it); the
        // counter stays with the coins.
        game.Open("Menu");
        Assert.Equal("100 •", Counter);
        game.Host.StepSeconds(1.5f);
        Assert.InRange(int.Parse(Counter[..^2], System.Globalization.CultureInfo.InvariantCulture), 101, 129);
        game.Host.StepSeconds(3f);
        Assert.Equal("130 •", Counter);

        game.Open("Menu");
        Assert.Equal("130 •", Counter);
        Assert.False(game.World.FindOne<UserBounceReward>()!.IsRewarding);
        Assert.Empty(game.Host.LogRecorder.Errors);
    }

    [Fact]
    public void TheShopSellsTheSelectedSkinAndTheMenuIconWearsIt()
    {
        game = new ShippedGame("""{"tutorial":true,"bounceCount":500}""");
        game.Open("Menu");
        game.Find("Canvas/Main/Skins").GetComponent<Button>()!.Click();
        game.Host.StepSeconds(1f);

        game.Find("Canvas/Skins/Shop/Content/Carousel/Content/Comet").GetComponent<Button>()!.Click();
        var buy = game.Find("Canvas/Skins/Shop/Content/Actions/Buy");
        Assert.True(buy.ActiveSelf);
        buy.GetComponent<Button>()!.Click();

        Assert.Equal(Availability.Owned, game.User.GetGeometryAvailability("Comet"));
        Assert.Equal("Comet", game.User.GetCurrentGeometryName());
        Assert.Equal(100, game.User.BounceCount);
        Assert.True(game.Find("Canvas/Skins/Shop/Content/Actions/Equipped").ActiveSelf);
        Assert.Equal("Comet", game.Find("Canvas/Skins/Shop/Content/Carousel/Content/Comet/Label").GetComponent<Text>()!.Content);

        // The next skin costs more than is left: its button is dimmed and takes no press.
        game.Find("Canvas/Skins/Shop/Content/Carousel/Content/Lantern").GetComponent<Button>()!.Click();
        buy.GetComponent<Button>()!.Click();
        Assert.Equal(Availability.Unlocked, game.User.GetGeometryAvailability("Lantern"));

        // Back on the main view, the icon shows the skin now worn.
        game.Find("Canvas/Skins/Back").GetComponent<Button>()!.Click();
        game.Host.StepSeconds(1f);
        Assert.Equal("skin-comet", game.Find("Canvas/Main/ProfileArea/Profile/Icon").GetComponent<Image>()!.Sprite?.Name);

        // Leaving the menu saves the purchase.
        game.Open("Game");
        Assert.Contains("\"currentGeometry\":\"Comet\"", File.ReadAllText(game.UserFile), StringComparison.Ordinal);
    }

    [Fact]
    public void ThePromptAsksAPlayerPastThreeHundredAndRatingStopsIt()
    {
        bool asked = false;
        for (int seed = 1; seed <= 10 && !asked; seed++)
        {
            game?.Dispose();
            game = new ShippedGame("""{"tutorial":true,"totalBounceCount":301}""", seed);
            game.Open("Menu");
            game.Host.StepSeconds(1.2f);
            asked = game.Find("Canvas/Rate").GetComponent<Animator>()!.CurrentStateName == "Display";
        }

        Assert.True(asked, "ten menu starts past 300 bounces never asked for a rating");
        game.Find("Canvas/Rate/Rate").GetComponent<Button>()!.Click();
        Assert.True(game.User.Rate);
        Assert.Equal("Hidden", game.Find("Canvas/Rate").GetComponent<Animator>()!.CurrentStateName);
    }
}
