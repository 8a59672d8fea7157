namespace Brassveil.Runtime;

public enum RuntimePlatform
{
    LinuxDesktop,
    WindowsDesktop,
    MacDesktop,
    Android,
    IPhone,
    Headless,
}

/// <summary>What the game runs on, and whether this is a development run (the game's "editor").</summary>
public sealed class PlatformInfo
{
    public RuntimePlatform Platform { get; set; } = RuntimePlatform.Headless;

    public bool IsDevelopment { get; set; }

    public bool IsMobile => Platform is RuntimePlatform.Android or RuntimePlatform.IPhone;

    /// <summary>Screen size in pixels.</summary>
    public int ScreenWidth { get; set; } = 1080;

    public int ScreenHeight { get; set; } = 1920;

    /// <summary>Whether the host shows the pointer over the window.</summary>
    public bool CursorVisible { get; set; } = true;

    /// <summary>The local date and time; hosts and tests may pin it.</summary>
    public Func<DateTime> Now { get; set; } = () => DateTime.Now;

    /// <summary>Folder for files kept between runs (the profile, the installation's secret).</summary>
    public string PersistentDataPath { get; set; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "brassveil-headless");
}
