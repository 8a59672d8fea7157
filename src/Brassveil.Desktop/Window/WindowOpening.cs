namespace Brassveil.Desktop;

/// <summary>
/// What a window's opening checks before it asks for a window: that there is a display, and
/// whether this setup opened one before (its kept record, taken away until the window is open).
/// Touches no window, so it may be made on any thread while the window's thread does other work.
/// Holds the display's connection until disposed, after the window has its own.
/// </summary>
internal sealed class WindowOpening : IDisposable
{
    private readonly IDisposable? display;

    private WindowOpening(string? noDisplay, IDisposable? display, WindowSetupRecord? setup, string? record)
    {
        NoDisplay = noDisplay;
        this.display = display;
        Setup = setup;
        Record = record;
    }

    /// <summary>Why no window can open here, or null when a display answered.</summary>
    public string? NoDisplay { get; }

    /// <summary>This process's setup, to be kept once a window opened; null without a display.</summary>
    public WindowSetupRecord? Setup { get; }

    /// <summary>The kept record of this very setup, or null when the probe's child has to try it first.</summary>
    public string? Record { get; }

    /// <summary>Checks the display and the kept setup record in <paramref name="dataFolder"/> (null: none kept).</summary>
    public static WindowOpening Check(string? dataFolder)
    {
        if (X11DisplayProbe.WhyNoDisplay(out string server, out var display) is { } reason)
        {
            return new WindowOpening(reason, display, null, null);
        }

        var setup = WindowSetupRecord.ForThisProcess(dataFolder, server);
        return new WindowOpening(null, display, setup, setup.Matches() ? setup.Take() : null);
    }

    public void Dispose() => display?.Dispose();
}
