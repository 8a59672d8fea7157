/*
 * Declares the host's command-line options and turns a finished parse of them into a HostOptions.
 * Each option is one field: All hands these objects to whoever builds the command, and Read looks
 * the values up by the same objects, so the parse result must come from a command that was given
 * this instance's options. Options with a rule of their own carry a custom parser, a static method
 * below, which records a message on the argument's result instead of throwing. The remaining
 * options are converted by the library, and their text reaches HostOptions as typed.
 */
using System.CommandLine;
using System.CommandLine.Completions;
using System.CommandLine.Parsing;
using System.Globalization;
using Brassveil.Autoplay;

namespace Brassveil.Desktop;

/// <summary>The host's options as the command-line library knows them, and how a parse of them reads.</summary>
internal sealed class HostOptionSet
{
    private readonly Option<string?> dataDir = new("--data-dir") { Description = "Folder for the files kept between runs", HelpName = "DIR" };
    private readonly Option<string?> scene = new("--scene") { Description = "Scene to open first, by name in any letter case (Menu, Game, Arena, or one screen: Settings, Skins, Loading, GameOver, Popup)", HelpName = "NAME" };
    /// <summary>
    /// With int.MinValue as the least value the range check can't fail, so negative seeds pass. The
    /// factory supplies 1 when the option is not given.
    /// </summary>
    private readonly Option<int> seed = new("--seed") { Description = "Seed of the game's random draws", DefaultValueFactory = _ => 1, HelpName = "N", CustomParser = r => WholeNumber(r, "--seed", int.MinValue) };
    private readonly Option<bool> headless = new("--headless") { Description = "Run without window or audio, fixed 1/60 s frames, as fast as possible" };
    // Whole numbers and names are read as int and string, not as int? and the enum: each other
    // value type the library's generics are made for is compiled at start, as no precompiled code holds it.
    private readonly Option<int> frames = new("--frames") { Description = "Quit after N frames", HelpName = "N", CustomParser = r => WholeNumber(r, "--frames", 1) };
    private readonly Option<string?> screenshot = new("--screenshot") { Description = "Capture the screen to this PNG at the end of the last frame", HelpName = "FILE" };
    private readonly Option<string?> stats = new("--stats") { Description = "Write frame statistics as JSON to this file on exit (also when stopped by a signal)", HelpName = "FILE" };
    private readonly Option<bool> dev = new("--dev") { Description = "Development run (the game's editor behaviour)" };
    private readonly Option<bool> resetProfile = new("--reset-profile") { Description = "Development: start the player profile in the data folder over, then run" };
    /// <summary>
    /// The arity lets --autoplay stand alone; AutoplayKind then fills in the player. The value
    /// stays a string until Read turns it into the enum.
    /// </summary>
    private readonly Option<string?> autoplay = new("--autoplay")
    {
        Description = "A bot plays through the player's input and every game is recorded in --stats; 'idle' never steers, to compare with",
        HelpName = "bot|idle",
        Arity = ArgumentArity.ZeroOrOne,
        CustomParser = AutoplayKind,
        CompletionSources = { _ => Enum.GetNames<AutoplayPlayer>().Select(n => new CompletionItem(n)) },
    };

    /// <summary>
    /// Nothing is checked here: a malformed address is not reported by the parse.
    /// </summary>
    private readonly Option<string?> service = new("--service") { Description = "Game-services server to use, or \"none\" to stay offline (default: host it on this machine, or join the copy that does)", HelpName = "HOST:PORT" };
    private readonly Option<bool> tutorial = new("--tutorial") { Description = "Run the tutorial in the first game" };
    private readonly Option<bool> fixedStep = new("--fixed-step") { Description = "Fixed 1/60 s frames in the window too, so a screenshot shows a known moment of game time" };
    private readonly Option<string?> match = new("--match") { Description = "Sign in and ask for a quick match at start", HelpName = "quick", CustomParser = MatchKind };
    private readonly Option<string?> name = new("--name") { Description = "Display name to sign in with; kept for later runs", HelpName = "NAME" };

    /// <summary>Every option, in the order the help lists them.</summary>
    public IEnumerable<Option> All => [dataDir, scene, seed, headless, frames, screenshot, stats, dev, resetProfile, autoplay, tutorial, service, fixedStep, match, name];

    /// <summary>
    /// Frames needs the extra look at its result: an int option that was not given reads as 0,
    /// while HostOptions wants null for no limit. Enum.Parse is case-sensitive here, which holds
    /// because AutoplayKind returns the enum's own spelling.
    /// </summary>
    public HostOptions Read(ParseResult result) => new()
    {
        DataDirectory = result.GetValue(dataDir),
        Scene = result.GetValue(scene),
        Seed = result.GetValue(seed),
        Headless = result.GetValue(headless),
        Frames = result.GetResult(frames) is { Implicit: false } ? result.GetValue(frames) : null,
        Screenshot = result.GetValue(screenshot),
        Stats = result.GetValue(stats),
        Development = result.GetValue(dev),
        Service = result.GetValue(service),
        ResetProfile = result.GetValue(resetProfile),
        Autoplay = result.GetValue(autoplay) is { } player ? Enum.Parse<AutoplayPlayer>(player) : null,
        Tutorial = result.GetValue(tutorial),
        FixedStep = result.GetValue(fixedStep),
        Match = result.GetValue(match),
        Name = result.GetValue(name),
    };

    /// <summary>
    /// The least value is itself allowed: for --frames, 1 passes and 0 is reported as "--frames
    /// must be at least 1, not 0." The option's name serves only the messages, so it must be kept
    /// equal to the name in the declaration.
    /// </summary>
    private static int WholeNumber(ArgumentResult result, string option, int least)
    {
        string text = result.Tokens.Count > 0 ? result.Tokens[0].Value : string.Empty;
        // Only digits with an optional leading sign pass, in every culture. Spaces, separators and
        // decimals fail, and so does a number too big for an int, such as 3000000000, with the
        // same message.
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value))
        {
            result.AddError($"{option} takes a whole number, not '{text}'.");
            return 0;
        }

        if (value < least)
        {
            // Recording the error doesn't end the method; the value below the limit is still
            // returned, and the error is what marks it as refused.
            result.AddError($"{option} must be at least {least}, not {value}.");
        }

        return value;
    }

    /// <summary>The player's name as the enum spells it.</summary>
    private static string? AutoplayKind(ArgumentResult result)
    {
        string text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "bot";
        // Enum.TryParse also accepts numeric text, even a number no member has; IsDefined turns
        // that away.
        if (Enum.TryParse<AutoplayPlayer>(text, ignoreCase: true, out var player) && Enum.IsDefined(player))
        {
            return player.ToString();
        }

        result.AddError($"--autoplay takes 'bot' or 'idle', not '{text}'.");
        return null;
    }

    /// <summary>
    /// Accepts any letter case but returns one spelling, so QUICK arrives in HostOptions as quick
    /// and later comparisons can be exact.
    /// </summary>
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
