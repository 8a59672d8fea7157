/*
 * Checks how arguments become HostOptions, and which exit code and console text come with a
 * refusal or a help request. Two parsers are involved: QuickParse answers null when it leaves a
 * command line to FullParse, and the tests hold the two to the same reading wherever both answer.
 * Console output is caught by the Captured helper, which swaps a process-wide stream for the
 * length of one call.
 */
using System.CommandLine;
using System.CommandLine.Help;
using Brassveil.Autoplay;

namespace Brassveil.Desktop.Tests;

public sealed class CommandLineTests
{
    [Fact]
    public void EveryOptionIsRead()
    {
        var options = CommandLine.Parse(
            ["--data-dir", "d", "--scene", "Game", "--seed", "7", "--headless", "--frames", "30", "--stats", "s.json", "--dev", "--reset-profile", "--service", "host:7757", "--fixed-step"],
            "t",
            out int code);

        Assert.Equal(0, code);
        // The options are compared as a whole, so a value that lands in the wrong property fails
        // the test as surely as one that is lost.
        Assert.Equal(new HostOptions { DataDirectory = "d", Scene = "Game", Seed = 7, Headless = true, Frames = 30, Stats = "s.json", Development = true, ResetProfile = true, Service = "host:7757", FixedStep = true }, options);
    }

    [Fact]
    public void NothingGivenMeansAWindowedRunOfTheFirstScene()
    {
        var options = CommandLine.Parse([], "t", out int code);
        Assert.Equal(0, code);
        Assert.Equal(new HostOptions(), options);
    }

    /// <summary>
    /// The expected text is matched as a part of the output. For the unknown option only its quoted
    /// name is required, so the words around it may change.
    /// </summary>
    [Theory]
    [InlineData("--frames", "0", "--frames must be at least 1, not 0.")]
    [InlineData("--seed", "many", "--seed takes a whole number, not 'many'.")]
    [InlineData("--autoplay", "often", "--autoplay takes 'bot' or 'idle', not 'often'.")]
    [InlineData("--unknown", "x", "'--unknown'")]
    public void AWrongCommandLineIsRefusedInPlainWords(string option, string value, string said)
    {
        HostOptions? options = null;
        int code = 0;
        string errors = Captured(() => Console.Error, Console.SetError, () => options = CommandLine.Parse([option, value], "t", out code));

        Assert.Null(options);
        Assert.Equal(DesktopApp.BadArguments, code);
        Assert.Contains(said, errors, StringComparison.Ordinal);
        // A type name such as System.FormatException in the output would mean that a raw exception
        // text had reached the player.
        Assert.DoesNotContain("System.", errors, StringComparison.Ordinal);
    }

    [Fact]
    public void TheHelpDescribesTheGameAndRunsNothing()
    {
        HostOptions? options = null;
        // Starting from -1 proves that Parse itself set the 0 checked below.
        int code = -1;
        string shown = Captured(() => Console.Out, Console.SetOut, () => options = CommandLine.Parse(["--help"], "Title", out code));

        Assert.Null(options);
        Assert.Equal(0, code);
        Assert.Contains("Title: a ball bounces", shown, StringComparison.Ordinal);
        Assert.Contains("Files kept between runs", shown, StringComparison.Ordinal);
        Assert.Contains("--data-dir", shown, StringComparison.Ordinal);
    }

    /// <summary>
    /// A bare --autoplay means the bot. The last row shows that letter case is ignored and that an
    /// option after the value is read on its own.
    /// </summary>
    [Theory]
    [InlineData(new string[] { "--autoplay" }, AutoplayPlayer.Bot)]
    [InlineData(new string[] { "--autoplay", "idle" }, AutoplayPlayer.Idle)]
    [InlineData(new string[] { "--autoplay", "Bot", "--headless" }, AutoplayPlayer.Bot)]
    public void AutoplayNamesWhoPlays(string[] args, AutoplayPlayer expected) =>
        Assert.Equal(expected, CommandLine.Parse(args, "t", out _)!.Autoplay);

    /// <summary>
    /// A run's command line is read without the library's root command. Whatever that quick parse
    /// answers must be what the full one reads; help, version and directives are the full one's.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(true, "--frames", "1", "--service", "none", "--data-dir", "d")]
    [InlineData(true, "--seed=4", "--autoplay", "--headless")]
    [InlineData(true, "--seed:-4", "--autoplay", "idle")]
    [InlineData(true, "--name", "[Bob]")]
    [InlineData(false, "--help")]
    [InlineData(false, "-h")]
    [InlineData(false, "/h")]
    [InlineData(false, "-?")]
    [InlineData(false, "/?")]
    [InlineData(false, "-h?")]
    [InlineData(false, "--seed", "3", "--version")]
    [InlineData(false, "[suggest]")]
    [InlineData(false, "[diagram]", "--seed", "3")]
    [InlineData(false, "--frames", "0")]
    [InlineData(false, "--", "--help")]
    [InlineData(false, "@no-such-file.rsp")]
    [InlineData(null, "--name", "--help")]
    [InlineData(null, "--name", "--version")]
    [InlineData(null, "--name", "<run>")]
    [InlineData(null, "--autoplay", "--help")]
    public void AQuickParseReadsARunAsTheFullParseDoes(bool? quickAnswers, params string[] args)
    {
        var quick = CommandLine.QuickParse(args);
        HostOptions? full = null;
        int code = -1;
        // Help goes to one stream and errors to the other, so both are captured, one call inside
        // the other. The text is thrown away; only the options and the code matter here.
        _ = Captured(() => Console.Out, Console.SetOut, () => Captured(() => Console.Error, Console.SetError, () => full = CommandLine.FullParse(args, "t", out code)));

        // True means the quick parse must answer and false that it must decline. Null leaves it
        // free to do either, as long as an answer agrees with the full parse.
        if (quickAnswers is { } answers)
        {
            Assert.Equal(answers, quick is not null);
        }

        // A declined line needs no further check, since the full parse may well have refused it.
        // An answer is stricter: the full parse must succeed with code 0 and give equal options.
        if (quick is not null)
        {
            Assert.Equal(0, code);
            Assert.Equal(full, quick);
        }
    }

    [Fact]
    public void TheQuickParseSkipsNoArgumentThatTheFullOneTakesForItsName()
    {
        // The library takes the root command's name from the running program, so it is asked for
        // here rather than written out.
        string name = new RootCommand().Name;
        var full = CommandLine.FullParse([name, "--seed", "5"], "t", out int code);
        var quick = CommandLine.QuickParse([name, "--seed", "5"]);
        // Declining is acceptable; the failure would be an answer that reads the leading name
        // differently from the full parse.
        Assert.True(quick is null || (code == 0 && quick == full));
    }

    [Fact]
    public void TheQuickParseKnowsTheHelpAndVersionOptionsByTheLibrarysNames()
    {
        var help = new HelpOption();
        var version = new VersionOption();
        // The order counts as well: the option's own name first, then its aliases. If the library
        // gains or renames one, this fails before the quick parse can miss it.
        Assert.Equal(CommandLine.HelpNames, help.Aliases.Prepend(help.Name));
        Assert.Equal(CommandLine.VersionNames, version.Aliases.Prepend(version.Name));
    }

    /// <summary>
    /// This goes through DesktopApp.Run instead of the parser, so the code checked is the one the
    /// whole start-up path returns.
    /// </summary>
    [Fact]
    public void AHeadlessScreenshotIsRefusedBeforeAnythingRuns() =>
        Assert.Equal(DesktopApp.BadArguments, DesktopApp.Run(["--headless", "--screenshot", "x.png"], new PlaceholderContent()));

    /// <summary>What <paramref name="run"/> wrote to one of the console's streams.</summary>
    private static string Captured(Func<TextWriter> stream, Action<TextWriter> redirect, Action run)
    {
        var captured = new StringWriter();
        // The stream is passed as a function so that the writer in place at this moment is the one
        // remembered; nested captures then unwind in the right order.
        var previous = stream();
        redirect(captured);
        try
        {
            run();
        }
        finally
        {
            // The redirect is undone even when the action throws, or later tests would go on
            // writing into this buffer.
            redirect(previous);
        }

        return captured.ToString();
    }
}
