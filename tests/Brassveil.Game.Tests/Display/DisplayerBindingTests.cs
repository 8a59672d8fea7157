/*
 * Checks how a UserDisplayer loads and saves the profile and how the widgets below it are told of
 * changes. Scenes are built in code through DisplayWorld, and a Probe widget records what it is
 * shown, so the tests can count notifications. A widget is shown the profile when it is enabled
 * and again when the profile changes, which makes the order of creation, enabling and changes part
 * of every expected count.
 */
using Brassveil.Game.Display;
using Brassveil.Game.Profile;
using Brassveil.Game.Tests.Support;
using Brassveil.Runtime;

namespace Brassveil.Game.Tests.Display;

/// <summary>Displayers load and follow the profile; the widgets under them show it at once and after every change.</summary>
public sealed class DisplayerBindingTests : IDisposable
{
    private readonly DisplayWorld env = new();

    public void Dispose() => env.Dispose();

    /// <summary>Counts the profiles a widget was shown, null included.</summary>
    private sealed class Probe : UserPropertyDisplayer
    {
        public List<User?> Shown { get; } = [];

        /// <summary>
        /// Keeps the reference as given, so the list tells how often and with which profile the
        /// widget was called, not what the profile held then.
        /// </summary>
        public override void Display(User? item) => Shown.Add(item);
    }

    [Fact]
    public void TwoDisplayersLoadTheProfileTwiceAndBothRefreshOnEveryChange()
    {
        Probe first = null!, second = null!;
        // Must be written before the scene is built, because adding a displayer reads the file at
        // once.
        File.WriteAllText(env.UserFile, """{"highScore":12}""");
        env.Load("Menu", (w, s) =>
        {
            first = env.AddWidget<Probe>(env.AddDisplayer(s, "A").SceneObject);
            second = env.AddWidget<Probe>(env.AddDisplayer(s, "B").SceneObject);
        });

        Assert.Equal(12, env.User.HighScore);
        env.Host.Step();
        // A plain property change is enough to notify both widgets; no frame is run after it. The
        // first widget's count is then one for enabling, one for the second load and one for this
        // change.
        env.User.Tutorial = true;

        // The first widget also sees the second displayer's load announce the profile.
        Assert.Equal([env.User, env.User, env.User], first.Shown);
        Assert.Equal([env.User, env.User], second.Shown);
        Assert.Empty(env.Errors);
    }

    [Fact]
    public void ReEnablingAWidgetShowsTheCurrentProfileAtOnceAndDisablingStopsItsUpdates()
    {
        Probe widget = null!;
        env.Load("Menu", (w, s) => widget = env.AddWidget<Probe>(env.AddDisplayer(s).SceneObject));

        // The change made while disabled leaves the count at one. Enabling shows the current
        // profile for the second, and the next change makes the third.
        widget.Enabled = false;
        env.User.Tutorial = true;
        Assert.Single(widget.Shown);

        widget.Enabled = true;
        Assert.Equal(2, widget.Shown.Count);
        env.User.Tutorial = false;
        Assert.Equal(3, widget.Shown.Count);
    }

    [Fact]
    public void AWidgetUnderNoDisplayerLogsOnEveryEnablingAndShowsNothing()
    {
        Probe widget = null!;
        env.Load("Menu", (w, s) => widget = w.CreateObject("Loose", s).AddComponent<Probe>());
        widget.Enabled = false;
        widget.Enabled = true;

        // Creation enables the widget once and the toggle enables it again, giving two messages;
        // disabling logs none of them.
        var errors = env.Errors.Where(e => e.Message == "Property displayer Loose does not have displayer when start listening").ToList();
        Assert.Equal(2, errors.Count);
        Assert.All(errors, e => Assert.Same(widget.SceneObject, e.Context));
        Assert.Empty(widget.Shown);
    }

    [Fact]
    public void EnablingAndDisablingAProfileDisplayerEachWriteTheFile()
    {
        UserDisplayer displayer = null!;
        env.Load("Menu", (w, s) => displayer = env.AddDisplayer(s));
        // Changing the skin does not write the file, so the old content is still there until the
        // displayer is disabled.
        env.User.SelectedGeometry = "Stripe";
        Assert.DoesNotContain("\"selectedGeometry\":\"Stripe\"", File.ReadAllText(env.UserFile), StringComparison.Ordinal);

        displayer.Enabled = false;
        Assert.Contains("\"selectedGeometry\":\"Stripe\"", File.ReadAllText(env.UserFile), StringComparison.Ordinal);

        // With the file gone, its return can only come from enabling the displayer.
        File.Delete(env.UserFile);
        displayer.Enabled = true;
        Assert.True(File.Exists(env.UserFile));
    }

    [Fact]
    public void ADisplayerWithoutItemLogsOnEachReadLoadsNothingAndDisplaysNull()
    {
        Probe widget = null!;
        UserDisplayer displayer = null!;
        env.Load("Menu", (w, s) =>
        {
            displayer = w.CreateObject("Empty", s).AddComponent<UserDisplayer>();
            widget = env.AddWidget<Probe>(displayer.SceneObject);
        });
        var shownByEvent = new List<User?>();
        // Attached after the scene was built, so it records only the null passed on by the
        // explicit Display call below.
        displayer.onDisplay.AddListener(shownByEvent.Add);

        displayer.Display();

        // Without an item there is neither a load nor a save, so no profile file appears.
        Assert.False(File.Exists(env.UserFile));
        Assert.Equal([null], widget.Shown.Take(1));
        Assert.Equal([null], shownByEvent);
        var errors = env.Errors.Where(e => e.Message == "Displayer Empty does not contain any item to display").ToList();

        // Created (load), enabled (listen) and the widget's first display each read the item.
        Assert.Equal(3, errors.Count);
        Assert.All(errors, e => Assert.Same(displayer.SceneObject, e.Context));
    }

    /// <summary>
    /// The widget sits under Middle, which gets a displayer of its own later. That one is nearer,
    /// yet the widget must stay with Outer.
    /// </summary>
    [Fact]
    public void AWidgetKeepsTheDisplayerItFoundWhenCreated()
    {
        Probe widget = null!;
        UserDisplayer outer = null!, inner = null!;
        SceneObject middle = null!;
        env.Load("Menu", (w, s) =>
        {
            outer = env.AddDisplayer(s, "Outer");
            middle = w.CreateObject("Middle", outer.SceneObject);
            widget = env.AddWidget<Probe>(middle);
        });
        Assert.Same(outer, widget.Displayer);

        inner = env.AddDisplayer(middle);
        // Enabling again is when a widget could look for its displayer a second time; the toggle
        // shows that it does not.
        widget.Enabled = false;
        widget.Enabled = true;

        Assert.Same(outer, widget.Displayer);
        // The stored field is checked as well as the property, so a property that searched on
        // demand could not hide a changed reference.
        Assert.Same(outer, Fields.Get<UserDisplayer>(widget, "displayer"));
    }
}
