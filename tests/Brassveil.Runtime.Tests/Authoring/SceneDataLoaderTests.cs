/*
 * Exercises loading of scenes and templates from JSON: settings, references between objects, event
 * listeners, template overlays, and the messages for faulty data. The constructor writes a small
 * set of scenes, templates and one data asset into a folder, a test may add or replace files, and
 * only then installs the loader, because the build list is already read during the install. Tests
 * of good data load through the host's world and inspect the live objects. Tests of bad data
 * mostly call the loader's check methods, which throw, while loads made through the world log
 * their errors instead.
 */
using System.Numerics;
using Brassveil.Runtime;

namespace Brassveil.Runtime.Tests.Authoring;

public sealed class SceneDataLoaderTests : IDisposable
{
    /// <summary>
    /// Sets one value of each form that the first test reads back: number, enum by name, vector,
    /// colour, Euler angles, object paths, a nested object, an asset, a clip and a template. In
    /// "onScore" the entries without "argument" get the event's value or nothing, while those with
    /// one get that fixed value. "limits" names only "max", so a test can see that "min" keeps its
    /// default.
    /// </summary>
    private const string WheelTemplate = """
        {
          "name": "Wheel",
          "components": [
            { "type": "Spinner", "settings": {
                "speed": 2, "kind": "Trap", "axis": [0, 0, 1], "tint": "#FF000080", "tilt": [0, 0, 90],
                "pivot": "./Axle", "target": "Board/Hub", "limits": { "max": 4 },
                "asset": "Rules", "clip": "Tick", "spawn": "Spark",
                "onScore": [
                  { "target": "Board", "component": "Counter", "method": "Add" },
                  { "target": "./Axle", "component": "Counter", "method": "Ping" },
                  { "target": "Board", "component": "Counter", "method": "Label", "argument": "scored" },
                  { "target": "Hidden", "component": "SceneObject", "method": "SetActive", "argument": true },
                  { "asset": "Rules", "method": "SetLives" }
                ],
                "onHit": [ { "target": "Board", "component": "Counter", "method": "Add", "argument": 7 } ]
            } }
          ],
          "children": [ { "name": "Axle", "components": [ { "type": "Counter" } ] } ]
        }
        """;

    /// <summary>
    /// "Big Wheel" repeats the Spinner that its template already has, with speed 4 against the
    /// template's 2, and adds a Counter and a child of its own. This is what separates merging into
    /// a template from replacing it. "Hidden" starts inactive with a disabled component, so both
    /// flags have something other than the usual true to show.
    /// </summary>
    private const string MainScene = """
        {
          "objects": [
            { "name": "Board", "tag": "Arena", "position": [1, 2, 0], "rotation": [0, 0, 90],
              "components": [ { "type": "Counter" } ],
              "children": [ { "name": "Hub" } ] },
            { "name": "Big Wheel", "template": "Wheel", "position": [0, 5, 0],
              "components": [ { "type": "Spinner", "settings": { "speed": 4 } }, { "type": "Counter" } ],
              "children": [ { "name": "Extra" } ] },
            { "name": "Hidden", "active": false, "components": [ { "type": "Counter", "enabled": false } ] }
          ]
        }
        """;

    /// <summary>
    /// xUnit builds a new instance of the class for each test and each theory row, so files that
    /// one case writes don't reach another.
    /// </summary>
    private readonly AssetFolder folder = new();

    public SceneDataLoaderTests()
    {
        // The build list names Main and Other, so a scene file must exist for both. Other is empty
        // and serves as a blank scene which several tests overwrite. Spark gives its kind as the
        // number 1 where Wheel uses a name, and its partner lies outside the template, so it
        // resolves only beside a scene holding "Big Wheel".
        folder
            .Write("templates/Wheel.json", WheelTemplate)
            .Write("templates/Spark.json", """{ "name": "Spark", "components": [ { "type": "Spinner", "settings": { "kind": 1, "partner": "Big Wheel#Spinner" } } ] }""")
            .Write("data/Rules.json", """{ "lives": 5 }""")
            .Write("scenes/Main.json", MainScene)
            .Write("scenes/Other.json", """{ "objects": [] }""")
            .Write("scenes/build.json", """["Main", "Other"]""");
    }

    public void Dispose() => folder.Dispose();

    [Fact]
    public void SceneLoadsObjectsSettingsReferencesAndTemplateOverlays()
    {
        var (host, _) = folder.Install();
        // The order of the build list is the order in build.json, and a scene's build index is its
        // position there, so Main has index 0.
        Assert.Equal(["Main", "Other"], host.World.Scenes.BuildList.Select(s => s.Name));
        var scene = host.World.Scenes.LoadNow("Main")!;
        Assert.Empty(host.LogRecorder.Errors);
        Assert.Equal(0, scene.BuildIndex);

        var board = scene.Find("Board")!;
        Assert.Equal("Arena", board.Tag);
        Assert.Equal(new Vector3(1, 2, 0), board.Transform.LocalPosition);
        // Angles are compared to three decimals because the rotation passes through a quaternion,
        // which doesn't give back exactly 90.
        Assert.Equal(90f, board.Transform.LocalEulerAngles.Z, 3);

        var wheel = scene.Find("Big Wheel")!;
        var spinner = wheel.GetComponent<Spinner>()!;
        Assert.Equal(new Vector3(0, 5, 0), wheel.Transform.LocalPosition);
        Assert.Equal(4f, spinner.Speed);
        // The speed recorded at creation must be 4 too. A loader that created the component with
        // the template's 2 and applied the scene's 4 afterwards would pass the line above and fail
        // here.
        Assert.Equal(4f, spinner.SpeedWhenCreated);
        Assert.Equal(Kind.Trap, spinner.Kind);
        Assert.Equal(Vector3.UnitZ, spinner.Axis);
        // The colour is written as red, green, blue and alpha pairs: #FF000080 has alpha 0x80,
        // which is 128, hence 128 / 255.
        Assert.Equal(new Color(1f, 0f, 0f, 128 / 255f), spinner.Tint);
        Assert.Equal(90f, Euler.FromQuaternion(spinner.Tilt).Z, 3);
        // A path starting with "./" is resolved from the object that owns the component, while
        // "Board/Hub" below is resolved from the roots of the scene.
        Assert.Same(wheel.FindChild("Axle")!.Transform, spinner.Pivot);
        Assert.Same(scene.Find("Board/Hub"), spinner.Target);
        // Only "max" was in the data, so 4 comes from the file and 1 is the default that a partly
        // written object must leave alone. The asset on the next line shows the same: lives is
        // read as 5 and title stays "untitled".
        Assert.Equal((1f, 4f), (spinner.Limits.min, spinner.Limits.max));
        Assert.Equal((5, "untitled"), (spinner.Asset!.lives, spinner.Asset.title));
        Assert.Same(host.World.Resources.Get<AudioClip>("Tick"), spinner.Clip);
        // One Spinner, not two: a component listed on the instance is matched by type with the
        // template's and overlays its settings. The Counter has no match and is appended, just as
        // the child Extra comes after the template's Axle.
        Assert.Equal(["Spinner", "Counter"], wheel.Components.Select(c => c.GetType().Name));
        Assert.Equal(["Axle", "Extra"], wheel.Children.Select(c => c.Name));

        var hidden = scene.Find("Hidden")!;
        Assert.False(hidden.ActiveSelf);
        Assert.False(hidden.GetComponent<Counter>()!.Enabled);
    }

    [Fact]
    public void ListenersRunInFileOrderWithEventOrFixedArguments()
    {
        var (host, _) = folder.Install();
        var scene = host.World.Scenes.LoadNow("Main")!;
        var spinner = scene.Find("Big Wheel")!.GetComponent<Spinner>()!;
        var board = scene.Find("Board")!.GetComponent<Counter>()!;
        var axle = scene.Find("Big Wheel/Axle")!.GetComponent<Counter>()!;
        var order = new List<string>();
        // Added in code after the listeners from the file, so it runs last and records what they
        // have done by then. The expected "1 1 scored" means one call on the board, one on the
        // axle and the label already set.
        spinner.OnScore.AddListener(_ => order.Add($"{board.Calls.Count} {axle.Calls.Count} {board.Label}"));

        // The 3 reaches the listeners that have no fixed argument and can take it: Add records
        // "add 3" and SetLives turns the asset's 5 into 3. Ping takes nothing, and Label and
        // SetActive use the arguments in the file. OnHit carries no value, so its Add gets the
        // fixed 7.
        spinner.OnScore.Invoke(3);
        spinner.OnHit.Invoke();

        Assert.Equal(["add 3", "add 7"], board.Calls);
        Assert.Equal(["ping"], axle.Calls);
        Assert.Equal("scored", board.Label);
        Assert.True(scene.Find("Hidden")!.ActiveSelf);
        Assert.Equal(3, spinner.Asset!.lives);
        Assert.Equal(["1 1 scored"], order);
    }

    [Fact]
    public void TemplateInstantiatedAtRunTimeIsAliveWithItsSettingsResolved()
    {
        var (host, _) = folder.Install();
        var scene = host.World.Scenes.LoadNow("Main")!;
        var wheel = scene.Find("Big Wheel")!;
        // The setting "spawn" holds a handle to the template Spark, not an object. An object comes
        // into being only when Instantiate is called on it.
        var spawn = wheel.GetComponent<Spinner>()!.Spawn!;

        var spark = spawn.Instantiate(new Vector3(3, 0, 0), wheel)!;
        // Made by name rather than from the scene's entry, so it has the template's own speed of
        // 2, not the 4 which "Big Wheel" lays over it. Its pivot must be its own Axle, not that of
        // the wheel already in the scene.
        var second = host.World.Instantiate("Wheel");

        Assert.Same(wheel, spark.Parent);
        Assert.Equal(new Vector3(3, 0, 0), spark.Transform.LocalPosition);
        var sparkSpinner = spark.GetComponent<Spinner>()!;
        Assert.True(sparkSpinner.IsActiveAndEnabled);
        Assert.Equal(Kind.Bonus, sparkSpinner.Kind);
        // Spark names its partner as "Big Wheel#Spinner", an object path followed by a component
        // type. The object isn't in the template, so the name has to be found among the objects
        // already in the scene.
        Assert.Same(wheel.GetComponent<Spinner>(), sparkSpinner.Partner);
        Assert.NotNull(second);
        Assert.Equal(2f, second.GetComponent<Spinner>()!.SpeedWhenCreated);
        Assert.Same(second.FindChild("Axle")!.Transform, second.GetComponent<Spinner>()!.Pivot);
        Assert.Empty(host.LogRecorder.Errors);
    }

    [Fact]
    public void BrokenTemplateAtRunTimeLogsAndLeavesNothingBehind()
    {
        // The faulty component sits on a child, so the fault is met below the root of the copy and
        // the logged path has to run through Parent and Broken down to Part.
        folder.Write("templates/Broken.json", """{ "name": "Broken", "children": [ { "name": "Part", "components": [ { "type": "Spinner", "settings": { "target": "Nowhere" } } ] } ] }""");
        var (host, _) = folder.Install();
        var scene = host.World.Scenes.LoadNow("Other")!;
        var parent = host.World.CreateObject("Parent", scene);

        // A failed instantiation at run time gives null and one logged error instead of an
        // exception. The unusable template and the missing one together make the two errors
        // counted below.
        Assert.Null(host.World.Instantiate("Broken", parent));
        Assert.Null(host.World.Instantiate("Missing", parent));
        // The parent's children are read after a step, so the assertion covers what is left once a
        // frame has run, not just the state straight after the failure.
        host.Step();

        Assert.Empty(parent.Children);
        Assert.Equal(2, host.LogRecorder.Errors.Count());
        Assert.Contains(host.LogRecorder.Errors, e => e.Message.Contains("templates/Broken.json, object 'Parent/Broken/Part', component Spinner, field 'target'", StringComparison.Ordinal));
    }

    /// <summary>
    /// The first string of a row is spliced into the scene's "objects" array, so it can hold
    /// several objects, as the 'partner' row does. The second is the part of the message that pins
    /// down the place and the cause. A nested setting is named by its dotted path, such as
    /// 'limits.mx', and an object without a name appears as '?' in the path, as in 'A/B/?'.
    /// "#FF00008000" is refused because it has ten digits.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "A", "components": [ { "type": "Spinner", "settings": { "sped": 1 } } ] }""", "object 'A', component Spinner, field 'sped': unknown setting")]
    [InlineData("""{ "name": "A", "components": [ { "type": "Spinner", "settings": { "target": "Nowhere" } } ] }""", "field 'target': no object at path 'Nowhere'")]
    [InlineData("""{ "name": "A", "components": [ { "type": "Spinner", "settings": { "partner": "B" } } ] }, { "name": "B" }""", "field 'partner': 'B' has no Spinner component")]
    [InlineData("""{ "name": "A", "components": [ { "type": "Spinner", "settings": { "pivot": "./Gone" } } ] }""", "field 'pivot': no object at './Gone' under 'A'")]
    [InlineData("""{ "name": "A", "components": [ { "type": "Spinner", "settings": { "onHit": [ { "target": "A", "component": "Spinner", "method": "Nope" } ] } } ] }""", "field 'onHit': listener 0: Spinner has no public method or settable property 'Nope'")]
    [InlineData("""{ "name": "A", "components": [ { "type": "Counter" }, { "type": "Spinner", "settings": { "onScore": [ { "target": "A", "component": "Counter", "method": "Label" } ] } } ] }""", "field 'onScore': listener 0: Counter.Label takes neither the event's argument (Int32) nor nothing")]
    [InlineData("""{ "name": "A", "components": [ { "type": "Spinner", "settings": { "onHit": [ { "target": "A", "component": "Counter", "method": "Ping" } ] } } ] }""", "field 'onHit': listener 0: 'A' has no Counter component")]
    [InlineData("""{ "name": "A", "components": [ { "type": "Spinner", "settings": { "onHit": [ { "asset": "Rules", "method": "Reset" } ] } } ] }""", "field 'onHit': listener 0: Rules has no public method or settable property 'Reset'")]
    [InlineData("""{ "name": "A", "components": [ { "type": "Ghost" } ] }""", "object 'A', component Ghost, field 'type': no component class named 'Ghost'")]
    [InlineData("""{ "name": "A", "components": [ { "type": "Spinner", "settings": { "limits": { "mx": 1 } } } ] }""", "component Spinner, field 'limits.mx': The JSON property 'mx' could not be mapped")]
    [InlineData("""{ "name": "A", "components": [ { "type": "Spinner", "settings": { "tint": "red" } } ] }""", "field 'tint': a colour is written")]
    [InlineData("""{ "name": "A", "components": [ { "type": "Spinner", "settings": { "tint": "#FF00008000" } } ] }""", "field 'tint': a colour is written")]
    [InlineData("""{ "name": "A", "components": [ { "type": "Spinner", "settings": { "kind": "Tarp" } } ] }""", "field 'kind'")]
    [InlineData("""{ "name": "A", "components": [ { "type": "Spinner", "settings": { "asset": "Gone" } } ] }""", "field 'asset': data/Gone.json: asset 'Gone' couldn't be found")]
    [InlineData("""{ "name": "A", "components": [ { "type": "Spinner", "settings": { "clip": "Boom" } } ] }""", "field 'clip': no AudioClip named 'Boom' in the resources")]
    [InlineData("""{ "name": "A", "components": [ { "type": "Spinner", "settings": { "spawn": "Nope" } } ] }""", "field 'spawn': no template 'Nope'")]
    [InlineData("""{ "name": "A", "template": "Nope" }""", "object 'A', field 'template': no template 'Nope'")]
    [InlineData("""{ "name": "A", "colour": "#FFFFFF" }""", "object 'A', field 'colour': unknown object key")]
    [InlineData("""{ "name": "A", "position": [1, 2] }""", "object 'A', field 'position': expected [x, y, z]")]
    [InlineData("""{ "tag": "Player" }""", "field 'name': an object needs a name")]
    [InlineData("""{ "name": "A", "children": [ { "name": "B", "children": [ { "tag": "Player" } ] } ] }""", "object 'A/B/?', field 'name': an object needs a name")]
    [InlineData("""{ "name": "A", "children": [ { "name": "B", "components": [ { "type": 3 } ] } ] }""", "object 'A/B', field 'type': expected a non-empty string")]
    [InlineData("""{ "name": "A", "children": [ { "name": "B", "scale": true } ] }""", "object 'A/B', field 'scale'")]
    public void FaultyDataFailsNamingFileObjectAndField(string objects, string expected)
    {
        // With two dollar signs a hole takes double braces, so the single braces stay plain JSON.
        folder.Write("scenes/Bad.json", $$"""{ "objects": [ {{objects}} ] }""");
        var (_, loader) = folder.Install();

        var e = Assert.Throws<SceneDataException>(() => loader.CheckScene("Bad"));

        // The whole message is passed as the failure text, since a bare true-or-false assertion
        // wouldn't show what the loader actually said.
        Assert.True(e.Message.StartsWith("scenes/Bad.json, ", StringComparison.Ordinal) && e.Message.Contains(expected, StringComparison.Ordinal), e.Message);
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void KeysAndColoursWrittenWithEscapesReadAsTheirPlainText()
    {
        folder.Write("scenes/Other.json", """
            { "objects": [ { "n\u0061me": "A", "components": [ { "type": "Counter" }, { "typ\u0065": "Spinner", "settings": {
                "sp\u0065ed": 3, "tint": "\u0023FF000080",
                "onHit": [ { "t\u0061rget": "A", "component": "Counter", "method": "Ping" } ] } } ] } ] }
            """);
        var (host, _) = folder.Install();
        var a = host.World.Scenes.LoadNow("Other")!.Find("A")!;

        a.GetComponent<Spinner>()!.OnHit.Invoke();

        Assert.Empty(host.LogRecorder.Errors);
        Assert.Equal(3f, a.GetComponent<Spinner>()!.Speed);
        Assert.Equal(new Color(1f, 0f, 0f, 128 / 255f), a.GetComponent<Spinner>()!.Tint);
        Assert.Equal(["ping"], a.GetComponent<Counter>()!.Calls);
    }

    [Fact]
    public void TextSettingsReadTheSameOnEveryLoadAndOneStringServesThemAll()
    {
        // Long enough to tell a path for short strings from one for text of any length. The
        // captions also cover plain ASCII, escapes, a non-ASCII letter, the empty string and null,
        // which reads as an empty caption.
        string longText = new('x', 300);
        folder.Write("scenes/Other.json", $$"""
            { "objects": [
                { "name": "Plain", "components": [ { "type": "Spinner", "settings": { "caption": "Tick" } } ] },
                { "name": "Escaped", "components": [ { "type": "Spinner", "settings": { "caption": "say \"h\u00e9\"" } } ] },
                { "name": "Accented", "components": [ { "type": "Spinner", "settings": { "caption": "héllo" } } ] },
                { "name": "Long", "components": [ { "type": "Spinner", "settings": { "caption": "{{longText}}" } } ] },
                { "name": "Empty", "components": [ { "type": "Spinner", "settings": { "caption": "" } } ] },
                { "name": "Null", "components": [ { "type": "Spinner", "settings": { "caption": null } } ] }
            ] }
            """);
        var (host, _) = folder.Install();
        (string Name, string Text)[] expected = [("Plain", "Tick"), ("Escaped", "say \"hé\""), ("Accented", "héllo"), ("Long", longText), ("Empty", ""), ("Null", "")];

        var first = host.World.Scenes.LoadNow("Other")!;
        // The captions are taken from the first load before the second starts, so the comparison
        // doesn't depend on the first scene's objects staying around.
        var captions = expected.Select(e => first.Find(e.Name)!.GetComponent<Spinner>()!.Caption).ToArray();
        var second = host.World.Scenes.LoadNow("Other")!;

        Assert.Empty(host.LogRecorder.Errors);
        for (int i = 0; i < expected.Length; i++)
        {
            var again = second.Find(expected[i].Name)!.GetComponent<Spinner>()!.Caption;
            Assert.Equal(expected[i].Text, captions[i]);
            Assert.Equal(expected[i].Text, again);
        }

        // Identity is demanded only for the plain and the accented caption. For the escaped and
        // the long one the test asks no more than equal text.
        Assert.Same(captions[0], second.Find("Plain")!.GetComponent<Spinner>()!.Caption);
        Assert.Same(captions[2], second.Find("Accented")!.GetComponent<Spinner>()!.Caption);
    }

    [Fact]
    public void AKeyWrittenTwiceFailsTheFile()
    {
        // The two "onHit" keys are kept apart by another key, so a check of neighbouring keys
        // alone wouldn't find them. The fault counts as invalid JSON for the file, which is why
        // the message names no object.
        folder.Write("scenes/Bad.json", """{ "objects": [ { "name": "A", "components": [ { "type": "Spinner", "settings": { "onHit": [], "speed": 1, "onHit": [] } } ] } ] }""");
        var (_, loader) = folder.Install();

        var e = Assert.Throws<SceneDataException>(() => loader.CheckScene("Bad"));

        Assert.StartsWith("scenes/Bad.json: not valid JSON: Duplicate property 'onHit'", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void FaultySceneLoadIsLoggedNotThrown()
    {
        // Bad is put in the build list as well, so that the world knows the scene by name and the
        // load gets as far as the faulty setting.
        folder.Write("scenes/Bad.json", """{ "objects": [ { "name": "A", "components": [ { "type": "Spinner", "settings": { "sped": 1 } } ] } ] }""")
            .Write("scenes/build.json", """["Main", "Bad"]""");
        var (host, _) = folder.Install();

        host.World.Scenes.LoadNow("Bad");

        Assert.Contains(host.LogRecorder.Errors, e => e.Message.Contains("field 'sped': unknown setting", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row replaces the whole build list. The fault is raised by the install itself, before a
    /// scene is asked for, so the test calls Install directly and has no loader to work with.
    /// </summary>
    [Theory]
    [InlineData("""["Main", "Main"]""", "scene 'Main' is listed twice")]
    [InlineData("""["Main", "Lost"]""", "scene 'Lost' has no file scenes/Lost.json")]
    [InlineData("""["../Main"]""", "entry 0 is not a scene name")]
    [InlineData("""[]""", "the build list is empty")]
    public void FaultyBuildListFails(string json, string expected)
    {
        folder.Write("scenes/build.json", json);
        var host = new HeadlessHost();

        var e = Assert.Throws<SceneDataException>(() => SceneDataLoader.Install(host.World, folder.Root, new ComponentCatalog()));

        Assert.StartsWith($"scenes/build.json: {expected}", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ResourceSourcesOfTheGameAssembliesRegisterBeforeScenesAreRead()
    {
        folder.Write("scenes/Chimes.json", """{ "objects": [ { "name": "A", "components": [ { "type": "AudioSource", "settings": { "clip": "Chime" } } ] } ] }""");
        var host = new HeadlessHost();

        // The assembly is passed in place of a ready catalog, so the install has to find the
        // resource source in it. The scene's clip "Chime" is written to no file here, and
        // CheckScene would throw if it weren't registered by then.
        var loader = SceneDataLoader.Install(host.World, folder.Root, typeof(ChimeResources).Assembly);
        loader.CheckScene("Chimes");

        Assert.NotNull(host.World.Resources.Get<AudioClip>("Chime"));
    }

    [Fact]
    public void TemplateThatContainsItselfFails()
    {
        // The template reaches itself through a child, not at its root, so the check must follow
        // nested templates. Without it the expansion would have no end.
        folder.Write("templates/Loop.json", """{ "name": "Loop", "children": [ { "name": "Inner", "template": "Loop" } ] }""");
        var (_, loader) = folder.Install();

        var e = Assert.Throws<SceneDataException>(() => loader.CheckTemplate("Loop"));

        Assert.Contains("template 'Loop' contains itself", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void TemplateReachingSceneObjectsChecksBesideItsScene()
    {
        var (_, loader) = folder.Install();

        // Alone, Spark fails because its partner "Big Wheel#Spinner" is nowhere in the template.
        // Checked beside Main, which has that object, the same template passes.
        Assert.Throws<SceneDataException>(() => loader.CheckTemplate("Spark"));
        loader.CheckTemplate("Spark", inScene: "Main");
    }
}
