/*
 * Writes a one-object scene into a temporary folder and asks the scene data loader to check it
 * without loading it into play. Each case gives the object an Animator whose transitions wait for
 * "Display" and "Hide", and a view or popup that names a hide trigger. The result is the
 * exception's message, compared whole, so its wording is part of what is tested.
 */
using Brassveil.Runtime;

namespace Brassveil.Game.Tests.Screens;

/// <summary>The trigger names an animation view or a popup sets are checked against its animator's transitions.</summary>
public sealed class AnimationViewCheckTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "brassveil-view-check-" + Guid.NewGuid().ToString("N"));

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData("AnimationView", "\"Hide\"", null)]
    [InlineData("AnimationView", "\"Hdie\"", "scenes/View.json, object 'View', component AnimationView, field 'hideTriggerName': no transition of the Animator on 'View' waits for the trigger 'Hdie'")]
    [InlineData("Popup", "\"Hide\"", null)]
    [InlineData("Popup", "\"hide\"", "scenes/View.json, object 'View', component Popup, field 'hideTriggerName': no transition of the Animator on 'View' waits for the trigger 'hide'")]
    public void AMisspeltTriggerFailsTheCheck(string component, string hideTrigger, string? expected)
    {
        Directory.CreateDirectory(Path.Combine(folder, "scenes"));
        // Single braces are plain JSON here and double braces insert a value; hideTrigger brings
        // its own quotes.
        File.WriteAllText(Path.Combine(folder, "scenes", "View.json"), $$"""
            { "objects": [ { "name": "View", "components": [
              { "type": "Animator", "settings": { "states": [ { "name": "Hidden" }, { "name": "Shown" } ],
                "transitions": [ { "from": "*", "to": "Shown", "trigger": "Display" }, { "from": "*", "to": "Hidden", "trigger": "Hide" } ] } },
              { "type": "{{component}}", "settings": { "hideTriggerName": {{hideTrigger}} } } ] } ] }
            """);
        var loader = SceneDataLoader.Install(new HeadlessHost().World, folder, typeof(GameInfo).Assembly);

        // Record.Exception gives null when nothing is thrown, which matches the null expected for
        // "Hide"; "hide" fails because case counts.
        var e = Record.Exception(() => loader.CheckScene("View"));

        Assert.Equal(expected, e?.Message);
    }
}
