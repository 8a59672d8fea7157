/*
 * Checks how event listeners written in scene data are bound and called. The constructor writes a
 * Menu scene in which a Keeper's Spinner events call Counter methods on the Keeper itself and on a
 * Label. Tests install the folder, load the scene, invoke the events and read what the counters
 * recorded. One test replaces the scene file first, and another loads the scene twice to see what
 * happens to listeners whose targets are gone.
 */
using Brassveil.Runtime;

namespace Brassveil.Runtime.Tests.Authoring;

public sealed class ListenerBindingTests : IDisposable
{
    private readonly AssetFolder folder = new();

    public ListenerBindingTests()
    {
        // The listeners cover an int parameter, a float parameter, an unused result and a method
        // without parameters. Keeper stands before Label, so its listeners name an object that
        // appears later in the file. The test runner makes a new instance per test, so each starts
        // from this version.
        folder.Write("scenes/Menu.json", """
            {
              "objects": [
                { "name": "Keeper", "components": [ { "type": "Spinner", "settings": {
                    "onScore": [
                      { "target": "Label", "component": "Counter", "method": "Add" },
                      { "target": "Label", "component": "Counter", "method": "Scale" },
                      { "target": "Label", "component": "Counter", "method": "Toggle" },
                      { "target": "Keeper", "component": "Counter", "method": "Ping" }
                    ] } }, { "type": "Counter" } ] },
                { "name": "Label", "components": [ { "type": "Counter" } ] }
              ]
            }
            """).Write("scenes/build.json", """["Menu"]""");
    }

    public void Dispose() => folder.Dispose();

    [Fact]
    public void ListenersConvertTheArgumentOrDropAResult()
    {
        var (host, _) = folder.Install();
        var scene = host.World.Scenes.LoadNow("Menu")!;

        // The one int 2 reaches Add as it is and Scale as a float, while Toggle and Ping ignore
        // it.
        scene.Find("Keeper")!.GetComponent<Spinner>()!.OnScore.Invoke(2);

        Assert.Equal(["add 2", "scale 2", "toggle"], scene.Find("Label")!.GetComponent<Counter>()!.Calls);
        Assert.Equal(["ping"], scene.Find("Keeper")!.GetComponent<Counter>()!.Calls);
    }

    [Fact]
    public void ListenersTakeFixedValuesOfEveryKindAndEventArgumentsAsABaseType()
    {
        // Overwrites the constructor's scene, which works because nothing has been loaded yet.
        // OnHit carries no argument, so its values come from the data: a number, a string assigned
        // to the Label property, and a bool. The component name SceneObject addresses the target
        // object itself.
        folder.Write("scenes/Menu.json", """
            {
              "objects": [
                { "name": "Keeper", "components": [ { "type": "Spinner", "settings": {
                    "onHit": [
                      { "target": "Label", "component": "Counter", "method": "Add", "argument": 5 },
                      { "target": "Label", "component": "Counter", "method": "Label", "argument": "hi" },
                      { "target": "Label", "component": "Counter", "method": "Ping" },
                      { "target": "Label", "component": "SceneObject", "method": "SetActive", "argument": false }
                    ],
                    "onScore": [ { "target": "Keeper", "component": "Counter", "method": "Note" } ]
                  } }, { "type": "Counter" } ] },
                { "name": "Label", "components": [ { "type": "Counter" } ] }
              ]
            }
            """);
        var (host, _) = folder.Install();
        var scene = host.World.Scenes.LoadNow("Menu")!;
        var keeper = scene.Find("Keeper")!;
        var label = scene.Find("Label")!;

        keeper.GetComponent<Spinner>()!.OnHit.Invoke();
        keeper.GetComponent<Spinner>()!.OnScore.Invoke(7);

        // The Label assignment leaves no entry between the two calls, and the property is checked
        // separately.
        Assert.Equal(["add 5", "ping"], label.GetComponent<Counter>()!.Calls);
        Assert.Equal("hi", label.GetComponent<Counter>()!.Label);
        Assert.False(label.ActiveSelf);
        // The event's own int arrives in a parameter of type object.
        Assert.Equal(["note 7"], keeper.GetComponent<Counter>()!.Calls);
    }

    [Fact]
    public void ASurvivingListenerSkipsItsDestroyedTargetAfterAReloadAndSaysSoOnce()
    {
        var (host, _) = folder.Install();
        var keeper = host.World.Scenes.LoadNow("Menu")!.Find("Keeper")!;
        // Marking has to come before the second load, which destroys the objects of the first
        // scene that are not marked.
        keeper.MarkSurvivesSceneLoad();
        var spinner = keeper.GetComponent<Spinner>()!;
        // The old counter is fetched now because ActiveScene refers to the new scene after the
        // reload.
        var oldLabel = host.World.Scenes.ActiveScene!.Find("Label")!.GetComponent<Counter>()!;

        var scene = host.World.Scenes.LoadNow("Menu")!;
        // Invoking twice separates an error per listener from an error per call.
        spinner.OnScore.Invoke(1);
        spinner.OnScore.Invoke(2);

        Assert.True(oldLabel.IsDestroyed);
        Assert.Empty(oldLabel.Calls);
        // The new Label has the same name, but the surviving listeners do not switch over to it.
        Assert.Empty(scene.Find("Label")!.GetComponent<Counter>()!.Calls);

        // The survivor's own counter is alive, so that listener still runs.
        Assert.Equal(["ping", "ping"], keeper.GetComponent<Counter>()!.Calls);
        var errors = host.LogRecorder.Errors.Select(e => e.Message).ToList();
        // Three of the four listeners point at the destroyed Label, and each reports once: 3
        // errors over two invocations, where a report per call would give 6.
        Assert.Equal(3, errors.Count);
        Assert.All(errors, m => Assert.Contains("scenes/Menu.json, object 'Keeper', component Spinner, field 'onScore': listener", m, StringComparison.Ordinal));
        // Listeners are numbered from 0, so number 1 is the Scale entry.
        Assert.Contains(errors, m => m.Contains("listener 1 (Label Counter.Scale): its target 'Label' was destroyed; the listener is skipped", StringComparison.Ordinal));
    }
}
