using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using System.Globalization;
using Brassveil.Autoplay;

namespace Brassveil.Desktop;

/// <summary>The host's command-line options.</summary>
internal static class CommandLine
{
    /// <summary>
    /// Parses the arguments. Returns the options, or null with the exit code when the command line
    /// was only a help request (0) or was wrong (2, after one plain line per mistake).
    /// </summary>
    public static HostOptions? Parse(string[] args, string title, out int exitCode)
    {
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for the files kept between runs", HelpName = "DIR" };
        var scene = new Option<string?>("--scene") { Description = "Scene to open first, by name in any letter case (Menu, Game, Arena, or one screen: Settings, Skins, Loading, GameOver, Popup)", HelpName = "NAME" };
        var seed = new Option<int>("--seed") { Description = "Seed of the game's random draws", DefaultValueFactory = _ => 1, HelpName = "N", CustomParser = r => WholeNumber(r, "--seed", int.MinValue) };
        var headless = new Option<bool>("--headless") { Description = "Run without window or audio, fixed 1/60 s frames, as fast as possible" };
        var frames = new Option<int?>("--frames") { Description = "Quit after N frames", HelpName = "N", CustomParser = r => WholeNumber(r, "--frames", 1) };
        var screenshot = new Option<string?>("--screenshot") { Description = "Capture the screen to this PNG at the end of the last frame", HelpName = "FILE" };
        var stats = new Option<string?>("--stats") { Description = "Write frame statistics as JSON to this file on exit (also when stopped by a signal)", HelpName = "FILE" };
        var dev = new Option<bool>("--dev") { Description = "Development run (the game's editor behaviour)" };
        var resetProfile = new Option<bool>("--reset-profile") { Description = "Development: start the player profile in the data folder over, then run" };
        var autoplay = new Option<AutoplayPlayer?>("--autoplay")
        {
            Description = "A bot plays through the player's input and every game is recorded in --stats; 'idle' never steers, to compare with",
            HelpName = "bot|idle",
            Arity = ArgumentArity.ZeroOrOne,
            CustomParser = AutoplayKind,
        };
        var service = new Option<string?>("--service") { Description = "Game-services server to use, or \"none\" to stay offline (default: host it on this machine, or join the copy that does)", HelpName = "HOST:PORT" };
        var tutorial = new Option<bool>("--tutorial") { Description = "Run the tutorial in the first game" };
        var fixedStep = new Option<bool>("--fixed-step") { Description = "Fixed 1/60 s frames in the window too, so a screenshot shows a known moment of game time" };
        var match = new Option<string?>("--match") { Description = "Sign in and ask for a quick match at start", HelpName = "quick", CustomParser = MatchKind };
        var name = new Option<string?>("--name") { Description = "Display name to sign in with; kept for later runs", HelpName = "NAME" };

        var root = new RootCommand { dataDir, scene, seed, headless, frames, screenshot, stats, dev, resetProfile, autoplay, tutorial, service, fixedStep, match, name };
        var parsed = root.Parse(args);
        if (parsed.Errors.Count > 0)
        {
            foreach (var error in parsed.Errors)
            {
                Console.Error.WriteLine(error.Message);
            }

            Console.Error.WriteLine("Run with --help to see the options.");
            exitCode = DesktopApp.BadArguments;
            return null;
        }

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
            Service = result.GetValue(service),
            ResetProfile = result.GetValue(resetProfile),
            Autoplay = result.GetValue(autoplay),
            Tutorial = result.GetValue(tutorial),
            FixedStep = result.GetValue(fixedStep),
            Match = result.GetValue(match),
            Name = result.GetValue(name),
        });

        // Only the help shows the description, and it looks up the system's data folder.
        if (parsed.Action is HelpAction)
        {
            root.Description = Description(title);
        }

        // Help or version was shown when no options came back: nothing to run, nothing wrong.
        exitCode = parsed.Invoke();
        return options;
    }

    private static string Description(string title)
    {
        string folder = PersistentDataFolder.ForThisSystem(PlatformDetection.Current);
        return $"""
            {title}: a ball bounces on the platforms that ring a turning clock face.

            Controls: A / D or the arrow keys steer (or hold the left or right half of the window,
            or the gamepad's stick or d-pad); Enter, a click or the gamepad's south button plays
            again; Esc, P or the gamepad's start button pauses; in the menu Esc goes back; F11
            toggles fullscreen.

            Files kept between runs (the profile) go to {folder} unless --data-dir names another folder.
            A display is needed for the window (on a machine without one: xvfb-run).

            Example: Brassveil.Desktop --scene arena --seed 7
            """;
    }

    private static int WholeNumber(ArgumentResult result, string option, int least)
    {
        string text = result.Tokens.Count > 0 ? result.Tokens[0].Value : string.Empty;
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value))
        {
            result.AddError($"{option} takes a whole number, not '{text}'.");
            return 0;
        }

        if (value < least)
        {
            result.AddError($"{option} must be at least {least}, not {value}.");
        }

        return value;
    }

    private static AutoplayPlayer? AutoplayKind(ArgumentResult result)
    {
        string text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "bot";
        if (Enum.TryParse<AutoplayPlayer>(text, ignoreCase: true, out var player) && Enum.IsDefined(player))
        {
            return player;
        }

        result.AddError($"--autoplay takes 'bot' or 'idle', not '{text}'.");
        return null;
    }

    private static string? MatchKind(ArgumentResult result)
    {
        string text = result.Tokens.Count > 0 ? result.Tokens[0].Value : string.Empty;
        if (string.Equals(text, "quick", StringComparison.OrdinalIgnoreCase))
        {
            return "quick";
        }

        result.AddError($"--match takes 'quick', not '{text}'.");
        return null;
    }
}
