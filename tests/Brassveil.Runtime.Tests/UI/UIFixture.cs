/*
 * Sets up the world that the UI tests share: a host with the given screen size, an empty scene and
 * a canvas. Tests then hang rects and images on the canvas or on a parent they pass, and step Host
 * to run frames. With the default arguments one canvas unit is one screen pixel.
 */
using System.Numerics;
using Brassveil.Runtime;

namespace Brassveil.Runtime.Tests.UI;

/// <summary>A headless world with one canvas at a chosen screen size.</summary>
internal sealed class UIFixture
{
    public UIFixture(int screenWidth = 1080, int screenHeight = 1920, float match = 0.5f)
    {
        Host = new HeadlessHost(platform: new PlatformInfo { ScreenWidth = screenWidth, ScreenHeight = screenHeight });
        // The scene's build callback adds nothing, so the tests start from the canvas alone.
        Host.World.Scenes.SetBuildList([new CodeScene("UI", (_, _) => { })]);
        Host.World.Scenes.LoadNow("UI");
        CanvasObject = World.CreateObject("Canvas");
        Canvas = CanvasObject.AddComponent<Canvas>();
        Canvas.MatchWidthOrHeight = match;
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public SceneObject CanvasObject { get; }

    public Canvas Canvas { get; }

    public UIRect AddRect(string name, SceneObject? parent = null, Vector2? anchorMin = null, Vector2? anchorMax = null, Vector2? sizeDelta = null, Vector2? anchoredPosition = null, Vector2? pivot = null)
    {
        var o = World.CreateObject(name, parent ?? CanvasObject);
        var rect = o.AddComponent<UIRect>();
        rect.AnchorMin = anchorMin ?? new Vector2(0.5f);
        // A lone anchorMin gives a point anchor, where sizeDelta is the rect's size; a stretched
        // rect needs both anchors.
        rect.AnchorMax = anchorMax ?? anchorMin ?? new Vector2(0.5f);
        rect.SizeDelta = sizeDelta ?? new Vector2(100f);
        rect.AnchoredPosition = anchoredPosition ?? Vector2.Zero;
        rect.Pivot = pivot ?? new Vector2(0.5f);
        return rect;
    }

    /// <summary>
    /// The default centre is the middle of a 1080 x 1920 canvas.
    /// </summary>
    public Image AddImage(string name, SceneObject? parent = null, Vector2? center = null, Vector2? size = null)
    {
        // Anchored at the canvas's lower-left corner, so the anchored position is the centre in canvas units.
        var rect = AddRect(name, parent, anchorMin: Vector2.Zero, sizeDelta: size ?? new Vector2(200f), anchoredPosition: center ?? new Vector2(540f, 960f));
        return rect.SceneObject.AddComponent<Image>();
    }
}
