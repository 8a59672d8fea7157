using System.Numerics;

namespace Brassveil.Desktop.Tests;

public sealed class ViewportTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)] // the default window is exactly portrait
    [InlineData(1920, 1080, 656, 0, 607, 1080)] // landscape fullscreen: bars left and right
    [InlineData(540, 1500, 0, 270, 540, 960)] // too tall: bars above and below
    [InlineData(0, 960, 0, 0, 0, 0)] // minimized
    public void LetterboxKeepsNineBySixteenCentred(int windowWidth, int windowHeight, int x, int y, int width, int height) =>
        Assert.Equal(new Viewport(x, y, width, height), Viewport.Letterbox(windowWidth, windowHeight));

    [Fact]
    public void WindowPixelsBecomeGameScreenPixelsFromTheBottomLeft()
    {
        var viewport = Viewport.Letterbox(1920, 1080);
        Assert.Equal(new Vector2(0f, 1080f), viewport.ToScreen(new Vector2(656f, 0f)));
        Assert.Equal(new Vector2(607f, 0f), viewport.ToScreen(new Vector2(656f + 607f, 1080f)));

        // A click in the left bar lands left of the game's screen, not on its edge.
        Assert.True(viewport.ToScreen(new Vector2(10f, 500f)).X < 0f);
    }

    [Fact]
    public void WorldToWindowPutsTheCameraAtTheCentreAndTurnsAgainstIt()
    {
        var viewport = new Viewport(100, 0, 540, 960);
        var straight = ViewTransform.WorldToWindow(new Vector2(1f, 2f), 0f, 5f, viewport);
        AssertNear(new Vector2(370f, 480f), Vector2.Transform(new Vector2(1f, 2f), straight));

        // Five units up from the camera is the top edge; y grows downward in the window.
        AssertNear(new Vector2(370f, 0f), Vector2.Transform(new Vector2(1f, 7f), straight));

        // A camera turned 90° counter-clockwise sees a point to its right at the bottom of the picture.
        var turned = ViewTransform.WorldToWindow(Vector2.Zero, MathF.PI / 2f, 5f, viewport);
        AssertNear(new Vector2(370f, 480f + 96f), Vector2.Transform(new Vector2(1f, 0f), turned));
    }

    [Fact]
    public void AngleAboutZReadsTheTurnOfARotation()
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);
        Assert.Equal(0.5f, ViewTransform.AngleAboutZ(q), 4);
    }

    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
    }
}
