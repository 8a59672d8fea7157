/*
 * Tests the skin items and the selection frame that glides between them, in one scene the
 * constructor builds for each test. Four items stand in a row under a displayer, and each one's
 * events are logged from the load onwards. Selecting an item changes the user's selected skin,
 * which the frame follows with a one-second glide before it becomes a child of that item. The
 * constructor waits out the first glide, so a test starts with the frame resting on Plain.
 * Afterwards only stepping the host moves a glide on.
 */
using System.Numerics;
using Brassveil.Game.Display;
using Brassveil.Game.Tests.Support;
using Brassveil.Runtime;

namespace Brassveil.Game.Tests.Display;

/// <summary>The skin items show price, name or dash and the equip events; the frame glides to the selected item.</summary>
public sealed class SkinCarouselTests : IDisposable
{
    private readonly DisplayWorld env = new();
    /// <summary>
    /// Keyed by skin name. Said holds an item's events in order, including those raised during the
    /// scene load.
    /// </summary>
    private readonly Dictionary<string, (DisplayUserGeometryItem Item, Text Label, List<string> Said)> items = [];
    private DisplayUserItemSelection frame = null!;

    public SkinCarouselTests()
    {
        // Plain owned and worn, Stripe on sale at 50, Gold locked, Ghost on sale at 500.
        File.WriteAllText(env.UserFile, """{"geometriesCollection":{"geometriesInventory":[{"name":"Plain","availability":0},{"name":"Stripe","availability":1},{"name":"Gold","availability":2},{"name":"Ghost","availability":1}]}}""");
        env.Load("Skins", (w, s) =>
        {
            var profile = env.AddDisplayer(s).SceneObject;
            var list = w.CreateObject("List", profile);
            int x = 0;
            foreach (var name in new[] { "Plain", "Stripe", "Gold", "Ghost" })
            {
                var o = w.CreateObject(name, list);
                // The increment runs inside the argument, so the items stand at x = 100, 200, 300
                // and 400, and the glide's progress can be read from X alone.
                o.Transform.Position = new Vector3(x += 100, 50, 0);
                var label = w.CreateObject("Label", o).AddComponent<Text>();
                var icon = w.CreateObject("Icon", o).AddComponent<Image>();
                var item = o.AddComponent<DisplayUserGeometryItem>();
                item.geometryName = name;
                Fields.Set(item, "icon", icon);
                Fields.Set(item, "text", label);
                var said = new List<string>();
                // Listeners are attached while the scene is still being built, so the events of
                // the first display are logged too.
                item.onLocked.AddListener(() => said.Add("locked"));
                item.onUnlocked.AddListener(() => said.Add("unlocked"));
                item.onEquiped.AddListener(() => said.Add("equiped"));
                item.onUnequiped.AddListener(() => said.Add("unequiped"));
                items[name] = (item, label, said);
            }

            frame = env.AddWidget<DisplayUserItemSelection>(profile, "Frame");
        });
        env.Host.Step();

        // On its first frame the frame knows the items and goes to the selected one.
        Assert.Equal("Plain", frame.LastCurrent);
        // Slightly more than the one-second glide; only at its end does the frame move under the
        // item.
        env.Host.StepSeconds(1.1f);
        Assert.Same(items["Plain"].Item.SceneObject, frame.SceneObject.Parent);
    }

    public void Dispose() => env.Dispose();

    [Theory]
    [InlineData("Plain", "Plain", "unlocked")]
    [InlineData("Stripe", "50 •", "unlocked")]
    [InlineData("Gold", "-", "locked")]
    [InlineData("Ghost", "500 •", "unlocked")]
    public void AnItemShowsItsPriceNameOrDash(string skin, string label, string state)
    {
        var (item, text, said) = items[skin];
        Assert.Equal(label, text.Content);
        // The first event is the one for availability. Plain also logs "equiped", but after it.
        Assert.Equal(state, said[0]);
        Assert.Equal(skin.ToLowerInvariant(), Fields.Get<Image>(item, "icon").Sprite?.Name);
    }

    [Fact]
    public void EquippingAnotherSkinUnequipsTheOldItemAndEquipsTheNewOneOnceEach()
    {
        Assert.Equal(["unlocked", "equiped"], items["Plain"].Said);
        items["Stripe"].Item.SelectGeometry();
        env.User.PurchaseSelectedGeometry();
        // A profile change that has nothing to do with skins. It refreshes the items, yet the
        // equip events must not be raised a second time.
        env.User.Tutorial = true;

        Assert.Equal(1, items["Plain"].Said.Count(e => e == "unequiped"));
        Assert.Equal(1, items["Plain"].Said.Count(e => e == "equiped"));
        Assert.Equal(1, items["Stripe"].Said.Count(e => e == "equiped"));
        Assert.DoesNotContain("unequiped", items["Stripe"].Said);
        Assert.Equal("Stripe", items["Stripe"].Label.Content);
        // The availability event, unlike the equip events, repeats with each refresh: once at
        // load, then for the selection, the purchase and the tutorial change.
        Assert.Equal(["locked", "locked", "locked", "locked"], items["Gold"].Said);
    }

    [Fact]
    public void TheFrameGlidesEasingOutAndRestsOnTheSelectedItem()
    {
        var start = frame.Transform.Position;
        var target = items["Ghost"].Item.Transform;
        items["Ghost"].Item.SelectGeometry();
        Assert.True(frame.IsGliding);

        // Half way through the one-second glide the frame has covered sin(pi/4) of the way.
        env.Host.StepSeconds(0.5f);
        // From x = 100 to 400 the frame should be near 312 by now, where a steady glide would be
        // at 250. The range below leaves room for rounding.
        float covered = (frame.Transform.Position.X - start.X) / (target.Position.X - start.X);
        Assert.InRange(covered, 0.70f, 0.72f);

        env.Host.StepSeconds(0.55f);
        Assert.False(frame.IsGliding);
        // Exact equality holds because the glide ends on the target itself, not merely close to
        // it.
        Assert.Equal(target.Position, frame.Transform.Position);
        Assert.Same(target.SceneObject, frame.SceneObject.Parent);

        // Resting on the item, it moves with it.
        items["Ghost"].Item.SceneObject.Parent!.Transform.Position += new Vector3(0, 30, 0);
        // The list was moved, not the item, so the frame follows through two levels of parents.
        Assert.Equal(target.Position, frame.Transform.Position);
    }

    [Fact]
    public void SelectingTheSkinTheFrameGoesToDoesNotRestartTheGlide()
    {
        items["Stripe"].Item.SelectGeometry();
        env.Host.StepSeconds(0.5f);
        var halfway = frame.Transform.Position;

        items["Stripe"].Item.SelectGeometry();
        env.Host.Step();

        Assert.True(frame.IsGliding);
        Assert.True(frame.Transform.Position.X > halfway.X);
        // About 1.1 s have passed since the first selection but only 0.6 s since the second, so a
        // restarted glide would still be short of the item here.
        env.Host.StepSeconds(0.6f);
        Assert.Equal(items["Stripe"].Item.Transform.Position, frame.Transform.Position);
    }

    [Fact]
    public void ASkinWithoutItemLeavesTheFrameWhereItIs()
    {
        items["Stripe"].Item.SelectGeometry();
        env.Host.StepSeconds(1.1f);
        var rest = frame.Transform.Position;

        env.User.SelectedGeometry = "Unknown";
        env.Host.StepSeconds(0.5f);

        // An unknown name does not replace the last target, so the frame stays bound to Stripe.
        Assert.Equal("Stripe", frame.LastCurrent);
        Assert.False(frame.IsGliding);
        Assert.Equal(rest, frame.Transform.Position);
    }

    [Fact]
    public void ANewSelectionDuringAGlideStartsFromWhereTheFrameIs()
    {
        items["Ghost"].Item.SelectGeometry();
        env.Host.StepSeconds(0.5f);
        var midway = frame.Transform.Position;

        items["Plain"].Item.SelectGeometry();

        // No frame has run since the new selection, so this shows that the change of target alone
        // causes no jump.
        Assert.Equal(midway, frame.Transform.Position);
        Assert.Equal("Plain", frame.LastCurrent);
        // The new glide gets a full second of its own, whatever time was left of the one it
        // replaced.
        env.Host.StepSeconds(1.05f);
        Assert.Equal(items["Plain"].Item.Transform.Position, frame.Transform.Position);
    }
}
