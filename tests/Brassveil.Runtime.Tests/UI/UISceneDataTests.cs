/*
 * Loads a whole UI scene from JSON and plays through it: layout, drawing values, a button click
 * and an animation. The scene and its build list are written to a temporary asset folder, and the
 * loader is installed on the world before the scene is loaded by name. The button reaches the
 * label only through the target, component and method named in the data, so the click tests that
 * binding as well.
 */
using System.Numerics;
using Brassveil.Runtime;
using Brassveil.Runtime.Tests.Authoring;

namespace Brassveil.Runtime.Tests.UI;

public sealed class UISceneDataTests : IDisposable
{
    /// <summary>
    /// Paths such as "Canvas/Score" and the sprite name "Round" must match what the test looks up
    /// and registers.
    /// </summary>
    private const string MenuScene = """
        {
          "objects": [
            { "name": "Canvas", "components": [ { "type": "Canvas", "settings": { "matchWidthOrHeight": 1 } } ],
              "children": [
                { "name": "Play",
                  "components": [
                    { "type": "UIRect", "settings": { "anchorMin": [0.5, 0], "anchorMax": [0.5, 0], "pivot": [0.5, 0], "anchoredPosition": [0, 100], "sizeDelta": [400, 120] } },
                    { "type": "Image", "settings": { "color": "#20A0FF", "sprite": "Round" } },
                    { "type": "Button", "settings": { "onClick": [ { "target": "Canvas/Score", "component": "Text", "method": "SetText", "argument": "12-<color=#FF6363>9</color>" } ] } }
                  ] },
                { "name": "Score",
                  "components": [
                    { "type": "UIRect", "settings": { "anchorMin": [0, 1], "anchorMax": [1, 1], "pivot": [0.5, 1], "sizeDelta": [-40, 200] } },
                    { "type": "Text", "settings": { "text": "0", "fontSize": 96, "alignment": "UpperCenter", "pointerTarget": false } },
                    { "type": "CanvasGroup", "settings": { "alpha": 0.5 } },
                    { "type": "Animator", "settings": {
                        "states": [ { "name": "Idle" }, { "name": "Pulse", "length": 0.2, "tracks": [ { "property": "Scale", "keys": [ { "time": 0, "value": 1.5 }, { "time": 0.2, "value": 1 } ] } ] } ],
                        "transitions": [ { "from": "*", "to": "Pulse", "trigger": "Score" }, { "from": "Pulse", "to": "Idle" } ] } }
                  ] }
              ] }
          ]
        }
        """;

    private readonly AssetFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void UISceneLoadsFromDataAndItsButtonDrivesTheLabel()
    {
        folder.Write("scenes/Menu.json", MenuScene).Write("scenes/build.json", """["Menu"]""");
        var host = new HeadlessHost(platform: new PlatformInfo { ScreenWidth = 540, ScreenHeight = 960 });
        // Registered before the scene loads, so that the image's sprite name has something to
        // resolve to.
        new Sprite("Round", Texture.Create("RoundTexture", 8, 8, Color.White)).Register(host.World);
        SceneDataLoader.Install(host.World, folder.Root, new ComponentCatalog());
        host.World.Scenes.LoadNow("Menu");
        host.Step();

        var scene = host.World.Scenes.ActiveScene!;
        var play = scene.Find("Canvas/Play")!;
        var score = scene.Find("Canvas/Score")!.GetComponent<Text>()!;
        Assert.Equal("Round", play.GetComponent<Image>()!.Sprite!.Name);
        // The label's own alpha is 1, so the 0.5 comes from the canvas group on the same object.
        Assert.Equal(0.5f, score.DrawColor.a);
        Assert.Equal(TextAnchor.UpperCenter, score.Alignment);
        var bounds = score.Rect!.WorldBounds;
        // Stretched over 1080 units with a size delta of -40, the label is 1040 wide and starts at
        // 20. Its top pivot hangs the 200 units down from 1920.
        Assert.Equal(new Vector2(20f, 1720f), bounds.Min);
        Assert.Equal(new Vector2(1060f, 1920f), bounds.Max);

        // The play button's centre: 160 canvas units up from the bottom, at half scale on screen.
        host.Tap(new Vector2(270f, 80f));
        Assert.Equal(["12-", "9"], score.Runs.Select(r => r.Text));

        var pulse = score.SceneObject.GetComponent<Animator>()!;
        pulse.SetTrigger("Score");
        // No frame runs in between, so setting the trigger must itself enter the state and apply
        // its first key.
        Assert.Equal(1.5f, score.Transform.LocalScale.X);
        // Longer than the 0.2 second pulse, so the transition without a trigger returns to Idle,
        // leaving the scale at the last key's 1.
        host.StepSeconds(0.25f);
        Assert.Equal("Idle", pulse.CurrentStateName);
        Assert.Equal(1f, score.Transform.LocalScale.X);
    }
}
