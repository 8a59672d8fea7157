using System.CommandLine;

namespace Brassveil.Desktop;

/// <summary>The host's command-line options.</summary>
internal static class CommandLine
{
    /// <summary>
    /// Parses the arguments. Returns the options, or null with the exit code when the command line
    /// was only a help request or was wrong (the parser has printed why).
    /// </summary>
    public static HostOptions? Parse(string[] args, string title, out int exitCode)
    {
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for the files kept between runs", HelpName = "DIR" };
        var scene = new Option<string?>("--scene") { Description = "Scene to open first (by name)", HelpName = "NAME" };
        var seed = new Option<int>("--seed") { Description = "Seed of the game's random draws", DefaultValueFactory = _ => 1, HelpName = "N" };
        var headless = new Option<bool>("--headless") { Description = "Run without window or audio, fixed 1/60 s frames, as fast as possible" };
        var frames = new Option<int?>("--frames") { Description = "Quit after N frames", HelpName = "N" };
        var screenshot = new Option<string?>("--screenshot") { Description = "Capture the screen to this PNG at the end of the last frame", HelpName = "FILE" };
        var stats = new Option<string?>("--stats") { Description = "Write frame statistics as JSON to this file on exit", HelpName = "FILE" };
        var dev = new Option<bool>("--dev") { Description = "Development run (the game's editor behaviour)" };
        var resetProfile = new Option<bool>("--reset-profile") { Description = "Development: start the player profile in the data folder over, then run" };
        var autoplay = new Option<bool>("--autoplay") { Description = "A simple bot plays, steering through the player's input; games are recorded in --stats" };
        var tutorial = new Option<bool>("--tutorial") { Description = "Run the tutorial in the first game" };
        frames.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<int?>() is < 1)
            {
                r.AddError("--frames must be at least 1");
            }
        });

        var root = new RootCommand(title) { dataDir, scene, seed, headless, frames, screenshot, stats, dev, resetProfile, autoplay, tutorial };
        HostOptions? options = null;
        root.SetAction(result => options = new HostOptions
        {
            DataDirectory = result.GetValue(dataDir),
            Scene = result.GetValue(scene),
            Seed = result.GetValue(seed),
            Headless = result.GetValue(headless),
            Frames = result.GetValue(frames),
            Screenshot = result.GetValue(screenshot),
            Stats = result.GetValue(stats),
            Development = result.GetValue(dev),
            ResetProfile = result.GetValue(resetProfile),
            Autoplay = result.GetValue(autoplay),
            Tutorial = result.GetValue(tutorial),
        });

        exitCode = root.Parse(args).Invoke();
        if (options is null && exitCode == 0)
        {
            // Help or version was shown: nothing to run, nothing wrong.
            return null;
        }

        return options;
    }
}
