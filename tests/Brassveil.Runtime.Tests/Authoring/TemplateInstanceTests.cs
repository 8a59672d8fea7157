/*
 * Exercises what an instance may change in its copy of a template, how named materials and
 * controllers are shared, and whether a scene built in steps equals one built at once. The
 * constructor writes the templates Card and Plain, a material, a controller and two empty scenes,
 * and tests overwrite a scene or add files before they install the loader. Faults are provoked
 * through the check methods, whose messages must name file, object and field. The staged tests
 * reduce a scene to text with Describe and compare it with the text of a scene loaded whole.
 */
using System.Numerics;
using Brassveil.Runtime;

namespace Brassveil.Runtime.Tests.Authoring;

/// <summary>What a template instance may change in its copy, and the shared materials and controllers many objects name.</summary>
public sealed class TemplateInstanceTests : IDisposable
{
    /// <summary>
    /// A setting written as "$name" takes the value of that parameter, with its type: speed stays a
    /// number. The values under "parameters" are defaults, so an instance without "with" shows
    /// "Untitled" and turns at speed 1. Glow sits two levels down to give overrides a longer path
    /// to follow.
    /// </summary>
    private const string CardTemplate = """
        {
          "name": "Card",
          "parameters": { "title": "Untitled", "speed": 1 },
          "components": [ { "type": "Spinner", "settings": { "speed": "$speed" } } ],
          "children": [
            { "name": "Label", "components": [ { "type": "Text", "settings": { "text": "$title" } } ] },
            { "name": "Icon", "components": [ { "type": "Counter" } ],
              "children": [ { "name": "Glow", "components": [ { "type": "MeshRenderer", "settings": { "sharedMaterial": "Brass" } } ] } ] }
          ]
        }
        """;

    private readonly AssetFolder folder = new();

    public TemplateInstanceTests()
    {
        // Made before the files are written into them, since writing a file in .NET doesn't create
        // a missing directory.
        Directory.CreateDirectory(Path.Combine(folder.Root, "materials"));
        Directory.CreateDirectory(Path.Combine(folder.Root, "controllers"));
        // The controller lists Hidden first but names Shown as its default, so a reader that just
        // took the first state would be noticed. Shown has a single key that sets the scale to 2,
        // which makes the running state visible on the transform. The "*" lets the trigger Hide
        // lead to Hidden from any state.
        folder
            .Write("scenes/build.json", """["Menu", "Views"]""")
            .Write("scenes/Menu.json", """{ "objects": [] }""")
            .Write("scenes/Views.json", """{ "objects": [] }""")
            .Write("templates/Card.json", CardTemplate)
            .Write("templates/Plain.json", """{ "name": "Plain", "children": [ { "name": "Label" } ] }""")
            .Write("materials/Brass.json", """{ "color": "#D9A441", "mainTexture": "skin-brass" }""")
            .Write("controllers/Fade.json", """
                {
                  "defaultState": "Shown",
                  "states": [ { "name": "Hidden" }, { "name": "Shown", "tracks": [ { "property": "Scale", "keys": [ { "time": 0, "value": 2 } ] } ] } ],
                  "transitions": [ { "from": "*", "to": "Hidden", "trigger": "Hide" } ]
                }
                """);
    }

    public void Dispose() => folder.Dispose();

    [Fact]
    public void OverridesChangeChildrenAndComponentsOfTheCopyOnly()
    {
        // The key of an override is a path inside the instance, with "#" and a type when it means
        // a component: "Icon" is the object itself, "Label#Text" a component on a child and
        // ".#Spinner" one on the instance's root. Quit uses the same template without changes, so
        // it shows whether an override leaked into the template.
        folder.Write("scenes/Menu.json", """
            {
              "objects": [
                { "name": "Play", "template": "Card", "with": { "title": "Play", "speed": 3 },
                  "overrides": {
                    "Label#Text": { "text": "Play now", "fontSize": 80 },
                    "Icon": { "active": false, "position": [1, 2, 0], "scale": [2, 2, 2] },
                    ".#Spinner": { "kind": "Bonus" },
                    "Icon/Glow#MeshRenderer": { "sortingOrder": 4 }
                  } },
                { "name": "Quit", "template": "Card" }
              ]
            }
            """);
        var (host, _) = folder.Install();
        var scene = host.World.Scenes.LoadNow("Menu")!;
        // Joins the logged messages into the failure text, so a load error is readable in the test
        // result instead of just a count.
        Assert.True(!host.LogRecorder.Errors.Any(), string.Join("\n", host.LogRecorder.Errors.Select(e => e.Message)));

        var play = scene.Find("Play")!;
        // The override must change the template's Label, not add a second child of that name.
        Assert.Single(play.Children, c => c.Name == "Label");
        var label = play.FindChild("Label")!.GetComponent<Text>()!;
        // Both "with" and the override set this text: the parameter would give "Play", and the
        // override is applied over it.
        Assert.Equal("Play now", label.Content);
        Assert.Equal(80f, label.FontSize);
        var icon = play.FindChild("Icon")!;
        Assert.False(icon.ActiveSelf);
        Assert.Equal(new Vector3(1, 2, 0), icon.Transform.LocalPosition);
        Assert.Equal(new Vector3(2), icon.Transform.LocalScale);
        // The speed of 3 comes from "with", although ".#Spinner" is overridden too: an override
        // replaces only the settings it names, here the kind. The value recorded at creation must
        // agree, so the parameter has to be in place before the component is created.
        Assert.Equal(3f, play.GetComponent<Spinner>()!.Speed);
        Assert.Equal(3f, play.GetComponent<Spinner>()!.SpeedWhenCreated);
        Assert.Equal(Kind.Bonus, play.GetComponent<Spinner>()!.Kind);
        Assert.Equal(4, play.FindDescendant("Icon/Glow")!.GetComponent<MeshRenderer>()!.SortingOrder);

        // Every value checked here is the template's own or a component default, though Play
        // changed the same ones.
        var quit = scene.Find("Quit")!;
        Assert.Equal("Untitled", quit.FindChild("Label")!.GetComponent<Text>()!.Content);
        Assert.True(quit.FindChild("Icon")!.ActiveSelf);
        Assert.Equal(1f, quit.GetComponent<Spinner>()!.Speed);
        Assert.Equal(Kind.None, quit.GetComponent<Spinner>()!.Kind);
        Assert.Equal(0, quit.FindDescendant("Icon/Glow")!.GetComponent<MeshRenderer>()!.SortingOrder);
    }

    [Fact]
    public void NamedMaterialAndControllerAreSharedByEveryObjectThatNamesThem()
    {
        // Both objects name the same controller, but B also sets a default state of its own. This
        // must hold for B alone and leave the shared controller, and with it A, in Shown.
        folder.Write("scenes/Views.json", """
            {
              "objects": [
                { "name": "A", "components": [ { "type": "MeshRenderer", "settings": { "sharedMaterial": "Brass" } }, { "type": "Animator", "settings": { "controller": "Fade" } } ] },
                { "name": "B", "components": [ { "type": "MeshRenderer", "settings": { "sharedMaterial": "Brass" } }, { "type": "Animator", "settings": { "controller": "Fade", "defaultState": "Hidden" } } ] }
              ]
            }
            """);
        var (host, _) = folder.Install();
        var scene = host.World.Scenes.LoadNow("Views")!;
        // The animators are read after one step, by which time the Shown state must have written
        // its scale of 2 to A.
        host.Step();
        Assert.True(!host.LogRecorder.Errors.Any(), string.Join("\n", host.LogRecorder.Errors.Select(e => e.Message)));

        var a = scene.Find("A")!;
        var b = scene.Find("B")!;
        var material = a.GetComponent<MeshRenderer>()!.SharedMaterial;
        Assert.Same(material, b.GetComponent<MeshRenderer>()!.SharedMaterial);
        // #D9A441 has no alpha pair, so alpha is 1, and the other pairs are divided by 255. The
        // name comes from the file, Brass.json, since the JSON has none.
        Assert.Equal(("Brass", new Color(0xD9 / 255f, 0xA4 / 255f, 0x41 / 255f, 1f), "skin-brass"), (material.name, material.color, material.mainTexture));

        // A renderer that recolours itself gets its own copy; the others keep the shared one.
        a.GetComponent<MeshRenderer>()!.Material.color = Color.White;
        // Read from B after A was recoloured to white: 0xD9 is 217, so about 0.851 is expected,
        // not 1.
        Assert.Equal(0xD9 / 255f, b.GetComponent<MeshRenderer>()!.SharedMaterial.color.r, 3);

        var fadeA = a.GetComponent<Animator>()!;
        Assert.Equal("Shown", fadeA.CurrentStateName);
        Assert.Equal(new Vector3(2), a.Transform.LocalScale);
        Assert.Equal("Hidden", b.GetComponent<Animator>()!.CurrentStateName);
        // No step lies between the trigger and the next line, so the transition must take effect
        // within the call.
        fadeA.SetTrigger("Hide");
        Assert.Equal("Hidden", fadeA.CurrentStateName);
    }

    /// <summary>
    /// Names must be unique among siblings, whether they come from the scene or from a template,
    /// and a clash needn't be between neighbours: Q stands between the two objects named P. An
    /// override whose path finds nothing is reported on the instance, 'C'. Once the child is found,
    /// a fault in its values is reported on 'C/Label'. A wrong parameter name is answered with the
    /// names the template does take.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "A" }, { "name": "A" }""", "object 'A', field 'name': a sibling already has this name")]
    [InlineData("""{ "name": "A", "children": [ { "name": "B" }, { "name": "B" } ] }""", "object 'A/B', field 'name': a sibling already has this name")]
    [InlineData("""{ "name": "P", "template": "Plain", "children": [ { "name": "Label" } ] }""", "object 'P/Label', field 'name': a sibling already has this name; names are unique among siblings (to change a template's child, use \"overrides\")")]
    [InlineData("""{ "name": "P", "template": "Plain" }, { "name": "Q", "template": "Plain" }, { "name": "P", "template": "Card", "with": { "speed": 1 } }""", "object 'P', field 'name': a sibling already has this name")]
    [InlineData("""{ "name": "C", "template": "Card", "with": { "speed": 1 }, "overrides": { "Lable#Text": { "text": "x" } } }""", "object 'C', field 'overrides.Lable#Text': no object 'Lable' in the instance")]
    [InlineData("""{ "name": "C", "template": "Card", "with": { "speed": 1 }, "overrides": { "Label#Image": { "sprite": "x" } } }""", "object 'C', field 'overrides.Label#Image': 'C/Label' has no Image component")]
    [InlineData("""{ "name": "C", "template": "Card", "with": { "speed": 1 }, "overrides": { "Label#Text": { "txt": "x" } } }""", "object 'C/Label', component Text, field 'txt': unknown setting")]
    [InlineData("""{ "name": "C", "template": "Card", "with": { "speed": 1 }, "overrides": { "Label": { "components": [] } } }""", "object 'C/Label', field 'overrides.Label.components': cannot be overridden")]
    [InlineData("""{ "name": "C", "template": "Card", "with": { "speed": 1, "titel": "x" } }""", "object 'C', field 'with.titel': templates/Card.json has no parameter 'titel' (it takes title, speed)")]
    [InlineData("""{ "name": "P", "template": "Plain", "with": { "title": "x" } }""", "object 'P', field 'with': templates/Plain.json takes no parameters")]
    [InlineData("""{ "name": "A", "overrides": { "B": { "active": false } } }""", "object 'A', field 'overrides': only a template instance takes this")]
    [InlineData("""{ "name": "A", "components": [ { "type": "Spinner", "settings": { "target": "../B" } } ] }""", "object 'A', component Spinner, field 'target': '../B' climbs above 'A', which has no parent")]
    [InlineData("""{ "name": "A", "components": [ { "type": "MeshRenderer", "settings": { "sharedMaterial": "Bras" } } ] }""", "object 'A', component MeshRenderer, field 'sharedMaterial': no Material named 'Bras' (materials/Bras.json)")]
    [InlineData("""{ "name": "A", "components": [ { "type": "Animator", "settings": { "controller": "Broken" } } ] }""", "field 'controller': controllers/Broken.json, component AnimatorController, field 'state': unknown setting")]
    public void FaultyInstanceOrSharedAssetFailsNamingWhere(string objects, string expected)
    {
        // Written for every row, though only the last one names it. There the fault lies in the
        // controller's file, and the message carries both places: it starts with the scene and
        // goes on to controllers/Broken.json.
        folder.Write("controllers/Broken.json", """{ "state": "Shown" }""")
            .Write("scenes/Bad.json", $$"""{ "objects": [ {{objects}} ] }""");
        var (_, loader) = folder.Install();

        var e = Assert.Throws<SceneDataException>(() => loader.CheckScene("Bad"));

        Assert.True(e.Message.StartsWith("scenes/Bad.json, ", StringComparison.Ordinal) && e.Message.Contains(expected, StringComparison.Ordinal), e.Message);
    }

    [Fact]
    public void ANestedInstanceReachesTheRootOfTheTemplateHoldingIt()
    {
        // Inner is an instance of Plain inside the template Panel, and ".." must lead from it to
        // the root of that Panel copy, whatever the copy is called. With two copies in the scene,
        // a reference bound to the template or to the first match would ping Left.
        folder.Write("templates/Panel.json", """
            { "name": "Panel", "components": [ { "type": "Counter" } ],
              "children": [ { "name": "Inner", "template": "Plain",
                "components": [ { "type": "Spinner", "settings": { "onHit": [ { "target": "..", "component": "Counter", "method": "Ping" } ] } } ] } ] }
            """).Write("scenes/Menu.json", """{ "objects": [ { "name": "Left", "template": "Panel" }, { "name": "Right", "template": "Panel" } ] }""");
        var (host, _) = folder.Install();
        var scene = host.World.Scenes.LoadNow("Menu")!;

        // Fired on the second copy on purpose: Left must stay without calls while Right gets the
        // single ping.
        scene.Find("Right/Inner")!.GetComponent<Spinner>()!.OnHit.Invoke();

        Assert.Empty(scene.Find("Left")!.GetComponent<Counter>()!.Calls);
        Assert.Equal(["ping"], scene.Find("Right")!.GetComponent<Counter>()!.Calls);
    }

    [Fact]
    public void AnInstanceClimbsSeveralLevelsToTheRootOfTheTemplateHoldingIt()
    {
        // The object named Card is a plain child here, not an instance of the Card template. From
        // Inner, one ".." gives Card and the second gives the root of Panel, which is named Left
        // in the scene.
        folder.Write("templates/Panel.json", """
            { "name": "Panel", "components": [ { "type": "Counter" } ],
              "children": [ { "name": "Card", "children": [ { "name": "Inner", "template": "Plain",
                "components": [ { "type": "Spinner", "settings": { "onHit": [ { "target": "../..", "component": "Counter", "method": "Ping" } ] } } ] } ] } ] }
            """).Write("scenes/Menu.json", """{ "objects": [ { "name": "Left", "template": "Panel" } ] }""");
        var (host, _) = folder.Install();
        var scene = host.World.Scenes.LoadNow("Menu")!;

        scene.Find("Left/Card/Inner")!.GetComponent<Spinner>()!.OnHit.Invoke();

        Assert.Equal(["ping"], scene.Find("Left")!.GetComponent<Counter>()!.Calls);
    }

    [Fact]
    public void AFaultInsideATemplateNamesTheInstanceByItsOwnName()
    {
        // The value comes from the scene, but the setting that can't take "fast" is written in the
        // template, so the message starts with templates/Card.json. The object is still called
        // Quit, the instance's name, because "Card" wouldn't say which copy is meant.
        folder.Write("scenes/Bad.json", """{ "objects": [ { "name": "Quit", "template": "Card", "with": { "speed": "fast" } } ] }""");
        var (_, loader) = folder.Install();

        var e = Assert.Throws<SceneDataException>(() => loader.CheckScene("Bad"));

        Assert.StartsWith("templates/Card.json, object 'Quit', component Spinner, field 'speed'", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void TemplateUsingAnUndeclaredParameterFails()
    {
        // The parameter is declared as "title" and used as "$titel". The fault must be found when
        // the template is checked, not be taken as the literal text "$titel".
        folder.Write("templates/Typo.json", """{ "name": "Typo", "parameters": { "title": "x" }, "components": [ { "type": "Text", "settings": { "text": "$titel" } } ] }""");
        var (_, loader) = folder.Install();

        var e = Assert.Throws<SceneDataException>(() => loader.CheckTemplate("Typo"));

        Assert.StartsWith("templates/Typo.json, field 'parameters': '$titel' is used but not declared", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ASceneBuiltOverFramesAndBuiltAgainComesInAsOneBuiltAtOnce()
    {
        // A row of many instances is one entry with far more objects than a frame builds ahead.
        string row = string.Join(", ", Enumerable.Range(0, 40).Select(i => $$"""{ "name": "Card {{i}}", "template": "Card", "with": { "title": "T{{i % 3}}", "speed": {{i % 3}} } }"""));
        // Row is inactive and holds 40 copies of the four-object Card, while Play before it has
        // overrides and Quit after it has a position. Titles and speeds repeat every three cards,
        // so a value given to the wrong neighbour shows up in the description.
        folder.Write("scenes/Menu.json", $$"""
            {
              "objects": [
                { "name": "Play", "template": "Card", "with": { "title": "Play", "speed": 3 },
                  "overrides": { "Label#Text": { "text": "Play now" }, "Icon": { "active": false, "position": [1, 2, 0] } } },
                { "name": "Row", "active": false, "children": [ {{row}} ] },
                { "name": "Quit", "template": "Card", "position": [0, -1, 0] }
              ]
            }
            """);
        // The reference is loaded in one go on a host of its own, so the staged loads below can't
        // affect it.
        var (whole, _) = folder.Install();
        string expected = Describe(whole.World.Scenes.LoadNow("Menu")!);
        var (staged, _) = folder.Install();

        // The second round loads the same scene on the same host, so anything kept from the first
        // build has to give the same result again.
        for (int load = 0; load < 2; load++)
        {
            var op = staged.World.Scenes.LoadAsync("Menu")!;
            // The limit of 1000 steps turns a load that never finishes into a failed test instead
            // of a hang.
            Assert.True(staged.StepUntil(() => op.IsDone, 1000));
            Assert.Equal(expected, Describe(op.Scene!));
            // Looks at the last two cards, the ones built latest: 38 % 3 is 2 and 39 % 3 is 0, so
            // they expect T2 with speed 2 and T0 with speed 0. The 0 also shows that a given zero
            // isn't mistaken for a missing value and replaced by the default 1.
            for (int i = 38; i < 40; i++)
            {
                var card = op.Scene!.Find($"Row/Card {i}")!;
                Assert.Equal($"T{i % 3}", card.FindChild("Label")!.GetComponent<Text>()!.Content);
                Assert.Equal(i % 3, card.GetComponent<Spinner>()!.Speed);
            }
        }

        Assert.Empty(staged.LogRecorder.Errors);
    }

    [Theory]
    [InlineData("cards")]
    [InlineData("plain objects after the last settings")]
    public void A_staged_build_ends_on_the_same_step_however_much_of_its_work_is_done_ahead(string kind)
    {
        // Objects, template instances with settings and overrides, and objects without settings made after every setting is known.
        string row = string.Join(", ", Enumerable.Range(0, 30).Select(i => $$"""{ "name": "Card {{i}}", "template": "Card", "with": { "title": "T{{i}}", "speed": {{i % 4}} } }"""));
        string plain = string.Join(", ", Enumerable.Range(0, 20).Select(i => $$"""{ "name": "Plain {{i}}" }"""));
        // In the second form the only settings belong to Wheel, the first child, and 20 objects
        // without settings follow it. Work is then left over after the last setting is known,
        // which could shift the step on which the build ends.
        folder.Write("scenes/Menu.json", kind == "cards"
            ? $$"""
                {
                  "objects": [
                    { "name": "Play", "template": "Card", "with": { "title": "Play", "speed": 3 }, "overrides": { "Label#Text": { "text": "Play now" } } },
                    { "name": "Row", "children": [ {{row}} ] },
                    { "name": "Quit", "template": "Card" }
                  ]
                }
                """
            : $$"""{ "objects": [ { "name": "Board", "children": [ { "name": "Wheel", "components": [ { "type": "Spinner", "settings": { "speed": 2 } } ] }, {{plain}} ] } ] }""");
        var (whole, _) = folder.Install();
        string expected = Describe(whole.World.Scenes.LoadNow("Menu")!);

        // Per number of pieces done ahead of each step: the step that ended the build, the step its progress first read full, what it built.
        var ends = new List<(int Ended, int Full, string Built)>();
        // With 0 nothing is done ahead, and this first run is the measure for the others. With
        // int.MaxValue the inner loop goes on until BuildAhead has no more to do.
        foreach (int ahead in (ReadOnlySpan<int>)[0, 1, 2, 12, int.MaxValue])
        {
            // A new host and loader for every amount, so no run can profit from what an earlier
            // one has built or cached.
            var (host, loader) = folder.Install();
            var op = new SceneLoadOperation(loader.Scene("Menu"), 0, SceneLoadMode.Single);
            // The build is driven by hand here, not by the world, so the test decides how much is
            // done ahead of each step. It fills the operation's target, which LoadBuilt later
            // takes into the world.
            var build = ((IStagedSceneSource)op.Source).Prepare(op.Target);
            int steps = 0;
            int full = 0;
            bool more = true;
            while (more)
            {
                // The work happens in the condition, so the body stays empty. With ahead at 0 the
                // left side is false at once and BuildAhead isn't called.
                for (int i = 0; i < ahead && build.BuildAhead(); i++)
                {
                }

                more = build.Step();
                steps++;
                // Keeps the first step on which progress read full; 0 means not yet, which is
                // clear because steps has already been raised to at least 1. If the last settings
                // are finished on step 7, full stays 7 and the build must end on step 8.
                full = full == 0 && build.Progress >= 1f ? steps : full;
                Assert.True(steps < 10_000, "the build never ended");
            }

            // The finished build is brought into the world before it is described, so the text can
            // be compared with that of the scene loaded whole.
            ends.Add((steps, full, Describe(host.World.Scenes.LoadBuilt(op))));
        }

        // The last settings read full, and one more step ends the build, as when every step did its own work.
        Assert.All(ends, e => Assert.Equal((ends[0].Ended, ends[0].Ended - 1, expected), e));
    }

    /// <summary>
    /// Turns a scene into text, one line per object, so that two scenes can be compared as strings.
    /// A Play with speed 3 at the origin starts with "Play True &lt;0, 0, 0&gt;: Spinner 3 3".
    /// Rotation, scale and the settings of other component types aren't written, so differences in
    /// those go unnoticed unless they are added here.
    /// </summary>
    private static string Describe(Scene scene)
    {
        var text = new System.Text.StringBuilder();
        // Writes an object before its children and goes through them in their own order, so a
        // changed sibling order counts as a difference just like a changed value.
        void Add(SceneObject o)
        {
            text.Append($"{o.Path} {o.ActiveSelf} {o.Transform.LocalPosition}:");
            foreach (var c in o.Components)
            {
                // Spinner shows its present speed and the one recorded at creation, which reveals
                // settings that were applied too late. Components without a case of their own
                // appear by type name only.
                text.Append(' ').Append(c switch
                {
                    Text t => $"Text '{t.Content}'",
                    Spinner s => $"Spinner {s.Speed} {s.SpeedWhenCreated}",
                    _ => c.GetType().Name,
                });
            }

            text.AppendLine();
            foreach (var child in o.Children)
            {
                Add(child);
            }
        }

        foreach (var root in scene.Roots)
        {
            Add(root);
        }

        return text.ToString();
    }
}
