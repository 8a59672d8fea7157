namespace Brassveil.Desktop;

/// <summary>The rectangle of the window the game's screen fills, in window pixels from the top left.</summary>
internal readonly record struct Viewport(int X, int Y, int Width, int Height)
{
    /// <summary>Portrait 9:16, the shape of the phones the game is made for.</summary>
    public const int AspectWidth = 9;

    public const int AspectHeight = 16;

    /// <summary>The largest 9:16 rectangle centred in the window; the rest shows as bars.</summary>
    public static Viewport Letterbox(int windowWidth, int windowHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0)
        {
            return new Viewport(0, 0, 0, 0);
        }

        int width = windowHeight * AspectWidth / AspectHeight;
        int height = windowHeight;
        if (width > windowWidth)
        {
            width = windowWidth;
            height = windowWidth * AspectHeight / AspectWidth;
        }

        return new Viewport((windowWidth - width) / 2, (windowHeight - height) / 2, width, height);
    }

    /// <summary>
    /// A window pixel in the game's screen: pixels from the viewport's bottom left, as the game
    /// reads the pointer (y up).
    /// </summary>
    public System.Numerics.Vector2 ToScreen(System.Numerics.Vector2 windowPixel) =>
        new(windowPixel.X - X, Y + Height - windowPixel.Y);
}
