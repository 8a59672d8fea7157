using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;

namespace Brassveil.Desktop;

/// <summary>The host's command-line options.</summary>
internal static class CommandLine
{
    // The library's help and version options, by the names its parser knows them: a quick parse
    // knows them too, so a token that would ask for help is never read as some option's value.
    internal static readonly string[] HelpNames = ["--help", "-h", "/h", "-?", "/?"];
    internal static readonly string[] VersionNames = ["--version"];

    // The quick parse's command: not the program's name, which the full root command skips as a first argument.
    private const string QuickCommandName = "<run>";

    /// <summary>
    /// Parses the arguments. Returns the options, or null with the exit code when the command line
    /// was only a help request (0) or was wrong (2, after one plain line per mistake).
    /// </summary>
    public static HostOptions? Parse(string[] args, string title, out int exitCode)
    {
        exitCode = 0;
        return QuickParse(args) ?? FullParse(args, title, out exitCode);
    }

    /// <summary>
    /// Reads a command line that asks for nothing but a run, without the library's root command:
    /// making that command's help option is the library's first lookup of its own texts, which
    /// costs more at start than the rest of the parse. Null when the full command has to answer:
    /// help or version asked for, a directive, a mistake, or anything this parse might read otherwise.
    /// </summary>
    internal static HostOptions? QuickParse(string[] args)
    {
        if (args.Contains(QuickCommandName, StringComparer.Ordinal))
        {
            return null;
        }

        var options = new HostOptionSet();
        var help = new Option<bool>(HelpNames[0], HelpNames[1..]) { Arity = ArgumentArity.Zero };
        var version = new Option<bool>(VersionNames[0], VersionNames[1..]) { Arity = ArgumentArity.Zero };
        var command = new Command(QuickCommandName);
        foreach (var option in options.All)
        {
            command.Options.Add(option);
        }

        command.Options.Add(help);
        command.Options.Add(version);
        var parsed = command.Parse(args);
        bool plainRun = parsed.Errors.Count == 0
            && parsed.UnmatchedTokens.Count == 0
            && parsed.GetResult(help) is null or { Implicit: true }
            && parsed.GetResult(version) is null or { Implicit: true }
            && !parsed.Tokens.Any(t => t.Type == TokenType.Directive);
        return plainRun ? options.Read(parsed) : null;
    }

    /// <summary>The full root command, with the library's help, version, directives and error texts.</summary>
    internal static HostOptions? FullParse(string[] args, string title, out int exitCode)
    {
        var options = new HostOptionSet();
        var root = new RootCommand();
        foreach (var option in options.All)
        {
            root.Options.Add(option);
        }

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

        HostOptions? read = null;
        root.SetAction(result => read = options.Read(result));

        // Only the help shows the description, and it looks up the system's data folder.
        if (parsed.Action is HelpAction)
        {
            root.Description = Description(title);
        }

        // Help or version was shown when no options came back: nothing to run, nothing wrong.
        exitCode = parsed.Invoke();
        return read;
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
}
