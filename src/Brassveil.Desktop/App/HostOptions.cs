using Brassveil.Autoplay;

namespace Brassveil.Desktop;

/// <summary>How the host was asked to run, from the command line.</summary>
internal sealed record HostOptions
{
    /// <summary>Overrides the persistent data folder.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Scene to open instead of the first of the build list.</summary>
    public string? Scene { get; init; }

    public int Seed { get; init; } = 1;

    /// <summary>No window, no audio, fixed 1/60 s frames as fast as they run.</summary>
    public bool Headless { get; init; }

    /// <summary>Quit after this many frames; null runs until the window closes or the game quits.</summary>
    public int? Frames { get; init; }

    /// <summary>PNG written at the end of the last frame.</summary>
    public string? Screenshot { get; init; }

    /// <summary>JSON file of frame statistics written on exit.</summary>
    public string? Stats { get; init; }

    public bool Development { get; init; }

    /// <summary>The game-services server as HOST:PORT, or "none" to stay offline; null for the default (see <see cref="OnlineServices"/>).</summary>
    public string? Service { get; init; }

    /// <summary>Reset the player profile in the data folder before the game starts.</summary>
    public bool ResetProfile { get; init; }

    /// <summary>Who plays instead of the player, through the same input a player uses; null for the player.</summary>
    public AutoplayPlayer? Autoplay { get; init; }

    /// <summary>The first game teaches the two controls (until the profile decides when).</summary>
    public bool Tutorial { get; init; }

    /// <summary>The window's frames last a fixed 1/60 s of game time, as headless ones do, so a capture lands on a known moment.</summary>
    public bool FixedStep { get; init; }

    /// <summary>Frames run as fast as they can instead of at 60 per second (benchmarks).</summary>
    public bool Uncapped { get; init; }

    /// <summary>"quick": sign in and ask for a quick match at start.</summary>
    public string? Match { get; init; }

    /// <summary>The display name to sign in with, kept for later runs; null keeps the one chosen before.</summary>
    public string? Name { get; init; }
}
