namespace Brassveil.Runtime;

public enum LogLevel
{
    Information,
    Error,
}

/// <summary>One line of the log. <see cref="Context"/> is the scene object an error concerns, when there is one.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, SceneObject? Context, int Frame)
{
    public override string ToString() => Context is null
        ? $"[{Level}] {Message}"
        : $"[{Level}] {Message} (on '{Context.Path}')";
}

/// <summary>The game's log, two levels. Sinks see every line; the host decides where lines go.</summary>
public sealed class Log
{
    private readonly Func<int> frame;

    public Log(Func<int>? frame = null) => this.frame = frame ?? (() => 0);

    public event Action<LogEntry>? Written;

    public void Info(string message) => Write(new LogEntry(LogLevel.Information, message, null, frame()));

    /// <summary>An error line names the scene object concerned and carries it as context.</summary>
    public void Error(string message, SceneObject? context = null) => Write(new LogEntry(LogLevel.Error, message, context, frame()));

    private void Write(LogEntry entry) => Written?.Invoke(entry);
}

/// <summary>Keeps every line written, for tests and for the host to print.</summary>
public sealed class LogRecorder
{
    private readonly List<LogEntry> entries = [];

    public LogRecorder(Log log) => log.Written += e =>
    {
        lock (entries)
        {
            entries.Add(e);
        }
    };

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (entries)
            {
                return entries.ToArray();
            }
        }
    }

    public IEnumerable<LogEntry> Errors => Entries.Where(e => e.Level == LogLevel.Error);

    public bool Contains(string text) => Entries.Any(e => e.Message.Contains(text, StringComparison.Ordinal));
}
