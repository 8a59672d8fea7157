using Brassveil.Runtime;

namespace Brassveil.Desktop;

/// <summary>The host prints the game's log: information to standard output, errors to standard error.</summary>
internal static class ConsoleLog
{
    public static void Attach(Log log) => log.Written += entry =>
    {
        if (entry.Level == LogLevel.Error)
        {
            Console.Error.WriteLine(entry.ToString());
        }
        else
        {
            Console.Out.WriteLine(entry.ToString());
        }
    };
}
