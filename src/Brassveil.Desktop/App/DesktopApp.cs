using Brassveil.Runtime;

namespace Brassveil.Desktop;

/// <summary>Entry of the desktop host: reads the command line and runs the given game content.</summary>
public static class DesktopApp
{
    /// <summary>Exit code of a run that could not start: the window, the data folder or the font failed.</summary>
    public const int StartFailed = 1;

    /// <summary>Exit code of a wrong command line or an unknown scene.</summary>
    public const int BadArguments = 2;

    public static int Run(string[] args, IGameContent content)
    {
        if (args is [WindowProbe.ChildArgument])
        {
            return WindowProbe.RunChild();
        }

        // What the content can make without a world is made while the command line is read.
        content.PrepareAhead();
        var options = CommandLine.Parse(args, content.Title, out int exitCode);
        if (options is null)
        {
            return exitCode;
        }

        if (options.Headless && options.Screenshot is not null)
        {
            Console.Error.WriteLine("--screenshot needs a window; a --headless run has none.");
            return BadArguments;
        }

        return new DesktopHost(options, content).Run();
    }
}
