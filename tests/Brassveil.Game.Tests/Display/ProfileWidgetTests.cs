/*
 * Builds small scenes in code through DisplayWorld, puts profile widgets under a displayer, then
 * changes env.User and reads what the texts, images, buttons and renderers show. A test that needs
 * a particular profile writes the save file before env.Load, because the widgets already show the
 * profile once the scene is loaded. Tests that write no file start from the profile DisplayWorld
 * provides. The scene callbacks pass their objects out through captured locals, which are
 * therefore usable only after env.Load has returned.
 */
using System.Numerics;
using Brassveil.Game.Arena;
using Brassveil.Game.Display;
using Brassveil.Game.Online;
using Brassveil.Game.Profile;
using Brassveil.Game.Tests.Profile;
using Brassveil.Game.Tests.Support;
using Brassveil.Runtime;

namespace Brassveil.Game.Tests.Display;

/// <summary>Each profile widget shows its aspect of the profile when enabled and after every change.</summary>
public sealed class ProfileWidgetTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case works on its own
    /// world and Dispose ends it.
    /// </summary>
    private readonly DisplayWorld env = new();

    public void Dispose() => env.Dispose();

    [Theory]
    [InlineData(1000, "1.000 •")]
    [InlineData(999, "999 •")]
    public void TheBounceCounterShowsTheSpendableBouncesAsMoney(int bounces, string label)
    {
        // With the $$ prefix, double braces insert a value and single braces stay literal, which
        // lets the JSON keep its own braces.
        File.WriteAllText(env.UserFile, $$"""{"bounceCount":{{bounces}},"highScore":1234}""");
        Text counter = null!, best = null!;
        env.Load("Menu", (w, s) =>
        {
            var profile = env.AddDisplayer(s).SceneObject;
            counter = w.CreateObject("Counter", profile).AddComponent<Text>();
            counter.SceneObject.AddComponent<DisplayUserBounce>();
            best = w.CreateObject("Best", profile).AddComponent<Text>();
            best.SceneObject.AddComponent<DisplayUserHighScoreText>();
        });

        Assert.Equal(label, counter.Content);
        Assert.Equal("1234", best.Content);
        // Setting a score also adds it to the spendable bounces, even when it is no new best. In
        // the second case 999 + 1 = 1000, so the label also gains its first dot.
        env.User.HighScore = 1;
        Assert.Equal(MoneyFormat.Format(bounces + 1), counter.Content);
    }

    [Fact]
    public void TheSoundSwitchRaisesItsStateAtOnceAndMutesTheSourcesCollectedAtCreation()
    {
        DisplayUserMuteSound sound = null!;
        AudioSource own = null!, early = null!;
        var states = new List<string>();
        env.Load("Menu", (w, s) =>
        {
            // Created before the AllSounds widget and given no mute widget of its own, so only the
            // collected list can mute it.
            early = w.CreateObject("Music", s).AddComponent<AudioSource>();
            var profile = env.AddDisplayer(s).SceneObject;
            sound = env.AddWidget<DisplayUserMuteSound>(profile, "Switch");
            sound.onMuted.AddListener(() => states.Add("muted"));
            sound.onNotMuted.AddListener(() => states.Add("on"));
            env.AddWidget<DisplayUserMuteSoundAudioSources>(profile, "AllSounds");
            // Created after the AllSounds widget, but it carries its own mute widget and so
            // follows the setting by itself.
            own = w.CreateObject("Click", profile).AddComponent<AudioSource>();
            own.SceneObject.AddComponent<DisplayUserMuteSoundAudioSource>();
        });
        // Added once the scene is loaded and without a mute widget, so nothing reaches it: it
        // stays audible while the other two are muted.
        var late = env.World.CreateObject("Late", env.World.Scenes.ActiveScene).AddComponent<AudioSource>();

        env.User.SwitchMuteSound();
        // The "on" comes from the load, before any switch, so listeners know the starting state
        // without waiting for a change.
        Assert.Equal(["on", "muted"], states);
        Assert.True(early.Mute);
        Assert.True(own.Mute);
        Assert.False(late.Mute);

        env.User.SwitchMuteSound();
        Assert.Equal(["on", "muted", "on"], states);
        Assert.False(early.Mute);
        Assert.False(own.Mute);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void TheTutorialIsOfferedOnlyWhileNotDone(bool done, int offers)
    {
        // A C# bool formats as "True" or "False", which JSON does not accept, hence the lower-case
        // literals.
        File.WriteAllText(env.UserFile, $$"""{"tutorial":{{(done ? "true" : "false")}}}""");
        int offered = 0;
        env.Load("Menu", (w, s) => env.AddWidget<DisplayUserTutorial>(env.AddDisplayer(s).SceneObject).onTutorial.AddListener(() => offered++));

        Assert.Equal(offers, offered);
    }

    [Fact]
    public void TheActionButtonsFitTheSelectedSkinAndTheBuyButtonDimsWhileThePlayerCannotPay()
    {
        SceneObject equip = null!, marker = null!, buy = null!;
        CanvasGroup buyGroup = null!;
        // The buttons are plain objects, and the widget's fields are set by their exact names,
        // "equiped" included. Renaming a field in the widget breaks these strings when the test
        // runs, not when it compiles.
        env.Load("Skins", (w, s) =>
        {
            var profile = env.AddDisplayer(s).SceneObject;
            equip = w.CreateObject("Equip", profile);
            marker = w.CreateObject("Equipped", profile);
            buy = w.CreateObject("Buy", profile);
            buyGroup = buy.AddComponent<CanvasGroup>();
            var action = env.AddWidget<DisplayUserGeometryAction>(profile, "Actions");
            Fields.Set(action, "equipButton", equip);
            Fields.Set(action, "equiped", marker);
            Fields.Set(action, "purchaseButton", buy);
        });

        (bool Equip, bool Marker, bool Buy, float Alpha, bool Clickable) Shown() =>
            (equip.ActiveSelf, marker.ActiveSelf, buy.ActiveSelf, buyGroup.Alpha, buyGroup.Interactable);

        // 100 bounces. Plain is worn, Stripe (50) and Ghost (500) are on sale, Gold is locked.
        Assert.Equal((false, true, false, 1f, true), Shown());
        // Ghost costs 500 and the player has 100, so the buy button is shown but at half alpha and
        // not clickable.
        env.User.SelectedGeometry = "Ghost";
        Assert.Equal((false, false, true, 0.5f, false), Shown());
        // 100 + 399 = 499, one bounce short of the price, so the button must stay dimmed.
        env.User.HighScore = 399;
        Assert.Equal((false, false, true, 0.5f, false), Shown());
        // One more makes exactly 500: having just the price is enough to buy.
        env.User.HighScore = 1;
        Assert.Equal((false, false, true, 1f, true), Shown());
        // A locked skin offers neither button nor marker. The group is back at full alpha although
        // the buy button is hidden.
        env.User.SelectedGeometry = "Gold";
        Assert.Equal((false, false, false, 1f, true), Shown());
        env.User.SelectedGeometry = "Stripe";
        // Buying also equips: Stripe goes straight to the worn marker without passing through the
        // equip button.
        env.User.PurchaseSelectedGeometry();
        Assert.Equal((false, true, false, 1f, true), Shown());
        // Plain is still owned but no longer worn, which is the one state that shows the equip
        // button.
        env.User.SelectedGeometry = "Plain";
        Assert.Equal((true, false, false, 1f, true), Shown());
    }

    [Fact]
    public void TheIconAndTheSelectedSkinShowTheirSkinsPictureAndName()
    {
        // Availability 0 is owned and 1 is on sale. The worn skin and the selected one differ on
        // purpose, so a widget reading the wrong one of the two would show the wrong picture.
        File.WriteAllText(env.UserFile, """{"currentGeometry":"Stripe","selectedGeometry":"Gold","geometriesCollection":{"geometriesInventory":[{"name":"Plain","availability":0},{"name":"Stripe","availability":0},{"name":"Gold","availability":1},{"name":"Ghost","availability":1}]}}""");
        Image icon = null!, selected = null!;
        Text name = null!;
        env.Load("Skins", (w, s) =>
        {
            var profile = env.AddDisplayer(s).SceneObject;
            icon = w.CreateObject("Icon", profile).AddComponent<Image>();
            icon.SceneObject.AddComponent<DisplayUserGeometryIcon>();
            name = w.CreateObject("Name", profile).AddComponent<Text>();
            selected = w.CreateObject("Selected", profile).AddComponent<Image>();
            Fields.Set(selected.SceneObject.AddComponent<DisplayUserSelectedGeometry>(), "itemName", name);
        });

        Assert.Equal("stripe", icon.Sprite?.Name);
        // The icon takes over the skin's scale as well as its picture, here 0.9 for Stripe.
        Assert.Equal(new Vector3(0.9f), icon.Transform.LocalScale);
        Assert.Equal("gold", selected.Sprite?.Name);
        Assert.Equal("Gold", name.Content);
        Assert.Empty(env.Errors);
    }

    [Fact]
    public void TheBallWearsTheEquippedSkinWithItsAccessoriesSizeAndFacing()
    {
        // All four skins are owned, so the test can equip Gold and Ghost later without paying for
        // them.
        File.WriteAllText(env.UserFile, """{"currentGeometry":"Stripe","geometriesCollection":{"geometriesInventory":[{"name":"Plain","availability":0},{"name":"Stripe","availability":0},{"name":"Gold","availability":0},{"name":"Ghost","availability":0}]}}""");
        PlayerClock ball = null!;
        MeshRenderer skin = null!, other = null!;
        SceneObject tail = null!, crown = null!, halo = null!;
        env.Load("Game", (w, s) =>
        {
            var body = w.CreateObject("Ball", s);
            body.AddComponent<MultiplayerIdentity>();
            var model = w.CreateObject("BallModel", s);
            // The component is constructed by hand so that its graphics field is filled before
            // AddComponent attaches it to the body.
            ball = new PlayerClock();
            Fields.Set(ball, "graphics", model.Transform);
            body.AddComponent(ball);
            env.AddDisplayer(model);
            // Two renderers share this one material, which lets the test see whether the skin's
            // texture is written into the shared instance or into a copy.
            var shared = new Material { mainTexture = "plain" };
            skin = w.CreateObject("Skin", model).AddComponent<MeshRenderer>();
            skin.SharedMaterial = shared;
            other = w.CreateObject("Shadow", s).AddComponent<MeshRenderer>();
            other.SharedMaterial = shared;
            skin.SceneObject.AddComponent<DisplayUserGeometry>();
            tail = w.CreateObject("Tail", skin.SceneObject);
            crown = w.CreateObject("Crown", skin.SceneObject);
            halo = w.CreateObject("Halo", skin.SceneObject);
        });

        Assert.Equal((true, false, false), (tail.ActiveSelf, crown.ActiveSelf, halo.ActiveSelf));
        // The second renderer has no skin widget, so it can only show "stripe" if the shared
        // material itself was changed.
        Assert.Equal("stripe", other.SharedMaterial.mainTexture);
        Assert.Equal(new Vector3(0.9f), skin.Transform.LocalScale);
        Assert.True(ball.AlignToDirection);

        env.User.SelectedGeometry = "Gold";
        env.User.EquipSelectedGeometry();
        // Equipping Gold must also undo what Stripe set: the tail goes off, and the facing along
        // the direction of travel ends below.
        Assert.Equal((false, true, true), (tail.ActiveSelf, crown.ActiveSelf, halo.ActiveSelf));
        Assert.Equal(new Vector3(1.1f), skin.Transform.LocalScale);
        Assert.False(ball.AlignToDirection);

        // A skin without accessories hides every one.
        env.User.SelectedGeometry = "Ghost";
        // Ghost follows Gold here, so the crown and halo have to be switched off even though Ghost
        // brings nothing to replace them.
        env.User.EquipSelectedGeometry();
        Assert.Equal((false, false, false), (tail.ActiveSelf, crown.ActiveSelf, halo.ActiveSelf));
        Assert.Equal("ghost", skin.SharedMaterial.mainTexture);
    }

    [Fact]
    public void NewBestComparesWithTheHighScoreAsTheSceneBegan()
    {
        File.WriteAllText(env.UserFile, """{"highScore":20}""");
        DisplayUserHighScore best = null!;
        var said = new List<string>();
        env.Load("Game", (w, s) =>
        {
            best = env.AddWidget<DisplayUserHighScore>(env.AddDisplayer(s).SceneObject);
            best.onHighScore.AddListener(() => said.Add("best"));
            best.onNotHighScore.AddListener(() => said.Add("not"));
        });
        // The first frame runs while the profile still says 20, so this is the value the widget
        // compares with from then on.
        env.Host.Step();

        // The end of the game records the score first; the widget still compares with 20.
        env.User.HighScore = 25;
        // 25 beats the 20 from the start. Against the live high score, already 25, it would not
        // count as a new best.
        best.Display(25);
        // Matching the old best is not beating it, so 20 reports "not".
        best.Display(20);

        Assert.Equal(["best", "not"], said);
    }

    [Fact]
    public void ThePlayerIsToldOnceWhenTheProfileCannotBeReadAndAgainOnlyAfterSavingWorkedInBetween()
    {
        File.WriteAllText(env.UserFile, """{"highScore":4321}""");
        var told = new List<string>();
        // The lock spans the scene load, so the first read of the profile already fails and the
        // listener is told.
        using (FileFaults.Locked(env.UserFile))
        {
            env.Load("Menu", (w, s) => env.AddWidget<DisplayUserProgressNotSaved>(env.AddDisplayer(s).SceneObject).onProgressNotSaved.AddListener(told.Add));
            env.User.HighScore = 3;
            // A second failure under the same lock must add no message, which is why one entry is
            // expected below.
            env.User.Load();
        }

        Assert.Single(told);
        env.User.Load();
        // Reading 4321 again shows that the score of 3, set while the file was unreadable, did not
        // replace the saved profile.
        Assert.Equal(4321, env.User.HighScore);
        Assert.Single(told);
    }

    [Fact]
    public void IntegerLabelsShowPlainNumbers()
    {
        Text plain = null!, score = null!;
        env.Load("Game", (w, s) =>
        {
            plain = w.CreateObject("Plain", s).AddComponent<Text>();
            plain.SceneObject.AddComponent<DisplayIntToText>();
            score = w.CreateObject("Score", s).AddComponent<Text>();
            score.SceneObject.AddComponent<MultiplayerIdentity>();
            score.SceneObject.AddComponent<DisplayScore>();
        });

        // Money format would give "12.345 •"; these labels take neither dots nor bullet.
        plain.SceneObject.GetComponent<DisplayIntToText>()!.Display(12345);
        score.SceneObject.GetComponent<DisplayScore>()!.OnScore(-5);

        Assert.Equal("12345", plain.Content);
        Assert.Equal("-5", score.Content);
    }
}
