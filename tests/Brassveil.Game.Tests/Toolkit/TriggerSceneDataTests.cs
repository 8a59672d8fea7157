/*
 * Loads a small scene from JSON and checks that events nested in a trigger's records and arrays
 * reach their listeners. A platform entry sets the Flag to true, then a date window starts a
 * StepTrigger whose single step sets it back to false. The two halves must run in this order,
 * because the second is visible only as a change from true to false.
 */
using Brassveil.Game.Toolkit;
using Brassveil.Runtime;

namespace Brassveil.Game.Tests.Toolkit;

/// <summary>Events that live inside a trigger's records and arrays are wired by scene data like event fields.</summary>
public sealed class TriggerSceneDataTests : IDisposable
{
    /// <summary>
    /// A new Guid per instance keeps runs from sharing files, and Dispose removes the whole folder.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "brassveil-trigger-data-" + Guid.NewGuid().ToString("N"));

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void PlatformEntriesDateWindowsAndStepsBindTheirListeners()
    {
        Directory.CreateDirectory(Path.Combine(folder, "scenes"));
        File.WriteAllText(Path.Combine(folder, "scenes", "build.json"), """["Wiring"]""");
        // The three nestings differ: a list of records, an array of records, and an array whose
        // elements are themselves listener lists. Desktop, Winter and Steps all name objects by
        // their scene names, and Winter refers to Steps before it appears in the file.
        File.WriteAllText(Path.Combine(folder, "scenes", "Wiring.json"), """
            { "objects": [
              { "name": "Flag", "components": [ { "type": "BoolState" } ] },
              { "name": "Desktop", "components": [ { "type": "PlatformDeviceTrigger", "settings": {
                "platforms": [ { "platforms": ["LinuxDesktop", "WindowsDesktop", "MacDesktop"],
                                 "onPlatformDetected": [ { "target": "Flag", "component": "BoolState", "method": "True" } ] } ] } } ] },
              { "name": "Winter", "components": [ { "type": "DateIntervalTrigger", "settings": {
                "intervals": [ { "name": "winter", "startMonth": 12, "startDay": 1, "endMonth": 2, "endDay": 28,
                                 "onInterval": [ { "target": "Steps", "component": "StepTrigger", "method": "StartStep" } ] } ] } } ] },
              { "name": "Steps", "components": [ { "type": "StepTrigger", "settings": {
                "steps": [ [ { "target": "Flag", "component": "BoolState", "method": "False" } ] ] } } ] }
            ] }
            """);
        // The platform and date are fixed to match the data: LinuxDesktop is listed, and January
        // 10 falls in the window from December to February, which crosses the year's end.
        var host = new HeadlessHost(platform: new PlatformInfo { Platform = RuntimePlatform.LinuxDesktop, Now = () => new DateTime(2027, 1, 10) });
        SceneDataLoader.Install(host.World, folder, typeof(GameInfo).Assembly);
        var scene = host.World.Scenes.LoadNow("Wiring")!;
        var flag = scene.Find("Flag")!.GetComponent<BoolState>()!;

        scene.Find("Desktop")!.GetComponent<PlatformDeviceTrigger>()!.Invoke();
        // The recorded log serves as the failure text, so a binding error shows up with the failed
        // assertion.
        Assert.True(flag.State, string.Join("\n", host.LogRecorder.Entries));

        scene.Find("Winter")!.GetComponent<DateIntervalTrigger>()!.Invoke();
        // StartStep begins a pass that fires during later frames, so the host has to step before
        // the flag can change.
        host.Step(2);
        Assert.False(flag.State);
        Assert.Empty(host.LogRecorder.Errors);
    }
}
