/*
 * Checks that the loader's scene and template checks find references that do not fit together,
 * such as an animator trigger no transition waits for. An intact View is kept as JSON text, and
 * each failing case replaces one fragment of it before writing it to a scene or template file. The
 * check then has to throw a SceneDataException whose message gives the file, object, component and
 * field. The intact View is checked, loaded and clicked as well, which shows that the failures
 * come from the replaced fragment.
 */
using Brassveil.Runtime;

namespace Brassveil.Runtime.Tests.Authoring;

/// <summary>The scene check: mistakes that only show when the parts of a scene are read together.</summary>
public sealed class SceneCheckTests : IDisposable
{
    // A view that fades in on "Open": the rows below each break one thing of it.
    private const string View = """
        { "name": "View",
          "components": [
            { "type": "UIRect" }, { "type": "CanvasGroup" },
            { "type": "Animator", "settings": {
                "defaultState": "Hidden",
                "states": [
                  { "name": "Hidden", "tracks": [ { "property": "GroupAlpha", "keys": [ { "time": 0, "value": 0 } ] } ] },
                  { "name": "Shown", "tracks": [ { "target": "Title", "property": "ColorA", "keys": [ { "time": 0, "value": 0 }, { "time": 0.3, "value": 1 } ] } ] }
                ],
                "transitions": [ { "from": "Hidden", "to": "Shown", "trigger": "Open" } ] } }
          ],
          "children": [
            { "name": "Title", "components": [ { "type": "UIRect" }, { "type": "Text", "settings": { "text": "Hello" } } ] },
            { "name": "OpenButton", "components": [ { "type": "UIRect" }, { "type": "Image" },
                { "type": "Button", "settings": { "onClick": [ { "target": "View", "component": "Animator", "method": "SetTrigger", "argument": "Open" } ] } } ] }
          ] }
        """;

    private readonly AssetFolder folder = new();

    public SceneCheckTests()
    {
        // AssetFolder does not create this folder, and Write would fail without it.
        Directory.CreateDirectory(Path.Combine(folder.Root, "controllers"));
        // The transition goes to 'Shwon', which neither state is called. The shared-controller
        // test expects exactly this error, so correcting the spelling would break it.
        folder.Write("controllers/Fade.json", """
            { "states": [ { "name": "Hidden" }, { "name": "Shown" } ], "transitions": [ { "from": "*", "to": "Shwon", "trigger": "Open" } ] }
            """);
    }

    public void Dispose() => folder.Dispose();

    [Fact]
    public void TheIntactViewPassesAndItsButtonOpensIt()
    {
        // With two dollar signs, single braces are plain JSON and {{View}} inserts the constant.
        // The build list is written because this scene is loaded too; the failing scenes are
        // checked without one.
        folder.Write("scenes/View.json", $$"""{ "objects": [ {{View}} ] }""").Write("scenes/build.json", """["View"]""");
        var (host, loader) = folder.Install();
        loader.CheckScene("View");

        var scene = host.World.Scenes.LoadNow("View")!;
        var view = scene.Find("View")!;
        scene.Find("View/OpenButton")!.GetComponent<Button>()!.onClick.Invoke();

        // No step is run after the click, so the trigger has to change the state at once.
        Assert.Equal("Shown", view.GetComponent<Animator>()!.CurrentStateName);
    }

    /// <summary>
    /// The rows also fix which error comes first. Renaming Shown to Hidden leaves the transition
    /// without its goal, yet the duplicate state is reported. Likewise, the Fade controller has a
    /// bad transition of its own, but combining it with the animator's own states is named before
    /// that.
    /// </summary>
    [Theory]
    [InlineData("\"defaultState\": \"Hidden\"", "\"defaultState\": \"Hiden\"", "object 'View', component Animator, field 'defaultState': default state 'Hiden' is not one of the states (Hidden, Shown)")]
    [InlineData("\"to\": \"Shown\"", "\"to\": \"Shwon\"", "object 'View', component Animator, field 'transitions[0].to': transition 0 goes to 'Shwon', which is not a state")]
    [InlineData("\"from\": \"Hidden\"", "\"from\": \"Hiden\"", "object 'View', component Animator, field 'transitions[0].from': transition 0 leaves 'Hiden', which is not a state")]
    [InlineData("{ \"name\": \"Shown\"", "{ \"name\": \"Hidden\"", "object 'View', component Animator, field 'states[1].name': state 1 is a second 'Hidden'")]
    [InlineData("\"target\": \"Title\"", "\"target\": \"Titel\"", "object 'View', component Animator, field 'states[1].tracks[0].target': state 'Shown': no object 'Titel' below 'View' for ColorA")]
    [InlineData("{ \"type\": \"UIRect\" }, { \"type\": \"CanvasGroup\" },", "{ \"type\": \"UIRect\" },", "object 'View', component Animator, field 'states[0].tracks[0].target': state 'Hidden': 'View' has no CanvasGroup for GroupAlpha")]
    [InlineData("\"argument\": \"Open\"", "\"argument\": \"Opne\"", "object 'View/OpenButton', component Button, field 'onClick': listener 0: SetTrigger 'Opne' on 'View': no transition of its animator waits for that trigger (Open)")]
    [InlineData("\"method\": \"SetTrigger\", \"argument\": \"Open\"", "\"method\": \"Play\", \"argument\": \"Show\"", "object 'View/OpenButton', component Button, field 'onClick': listener 0: Play 'Show' on 'View': its animator has no such state (Hidden, Shown)")]
    [InlineData("{ \"type\": \"UIRect\" }, { \"type\": \"Text\"", "{ \"type\": \"Text\"", "object 'View/Title', component Text: needs a UIRect on the same object")]
    [InlineData("\"defaultState\": \"Hidden\",", "\"controller\": \"Fade\",", "object 'View', component Animator, field 'controller': has both the controller 'Fade' and its own states or transitions")]
    public void EachMistakeFailsTheCheckNamingItsPlace(string intact, string broken, string expected)
    {
        // If View is edited and a fragment no longer occurs, Replace would change nothing; this
        // stops the row with a clear cause.
        Assert.Contains(intact, View, StringComparison.Ordinal);
        folder.Write("scenes/Bad.json", $$"""{ "objects": [ {{View.Replace(intact, broken, StringComparison.Ordinal)}} ] }""");
        var (_, loader) = folder.Install();

        var e = Assert.Throws<SceneDataException>(() => loader.CheckScene("Bad"));

        // The start of the message is compared, so it may continue after the expected text. The
        // full message is passed along to be shown on failure.
        Assert.True(e.Message.StartsWith("scenes/Bad.json, " + expected, StringComparison.Ordinal), e.Message);
    }

    [Fact]
    public void AMistakeInASharedControllerIsNamedWithTheAnimatorThatUsesIt()
    {
        folder.Write("scenes/Bad.json", """{ "objects": [ { "name": "V", "components": [ { "type": "Animator", "settings": { "controller": "Fade" } } ] } ] }""");
        var (_, loader) = folder.Install();

        var e = Assert.Throws<SceneDataException>(() => loader.CheckScene("Bad"));

        // The message gives two places: the animator in the scene that uses the controller, then
        // the controller's file with the transition. One controller can serve several animators,
        // so either place alone would leave a gap.
        Assert.Equal("scenes/Bad.json, object 'V', component Animator, field 'controller': controllers/Fade.json: transition 0 goes to 'Shwon', which is not a state", e.Message);
    }

    [Fact]
    public void TheSameMistakesInATemplateAreNamedInTheTemplate()
    {
        // Two fragments change: the trigger name is misspelled, and the button's target becomes
        // ".", which here leads to the template's root, where the Animator sits. The error about
        // the trigger can appear only if that target is found.
        folder.Write("templates/View.json", View.Replace("\"argument\": \"Open\"", "\"argument\": \"Opne\"", StringComparison.Ordinal).Replace("\"target\": \"View\"", "\"target\": \".\"", StringComparison.Ordinal));
        var (_, loader) = folder.Install();

        var e = Assert.Throws<SceneDataException>(() => loader.CheckTemplate("View"));

        // The place starts with templates/View.json, while the object path keeps the same form as
        // in a scene.
        Assert.StartsWith("templates/View.json, object 'View/OpenButton', component Button, field 'onClick': listener 0: SetTrigger 'Opne'", e.Message, StringComparison.Ordinal);
    }
}
