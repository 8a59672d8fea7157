using System.Text;
using System.Text.Json;

namespace Brassveil.Services;

/// <summary>
/// Structured log: one JSON object a line, with the time, the level, an event name and named
/// fields. Callers pass the fields they mean to show; no secret is ever one of them.
/// </summary>
public sealed class ServiceLog(Action<string> write)
{
    private readonly Lock gate = new();

    /// <summary>A log that writes each line to standard error, where a service's logs go.</summary>
    public static ServiceLog ToStandardError() => new(line => Console.Error.WriteLine(line));

    public void Info(string name, params (string Key, object? Value)[] fields) => Write("info", name, fields);

    public void Error(string name, params (string Key, object? Value)[] fields) => Write("error", name, fields);

    private void Write(string level, string name, (string Key, object? Value)[] fields)
    {
        var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", DateTimeOffset.UtcNow);
            json.WriteString("level", level);
            json.WriteString("event", name);
            foreach (var (key, value) in fields)
            {
                switch (value)
                {
                    case null:
                        json.WriteNull(key);
                        break;
                    case int or long or double or float:
                        json.WriteNumber(key, Convert.ToDouble(value, System.Globalization.CultureInfo.InvariantCulture));
                        break;
                    case bool flag:
                        json.WriteBoolean(key, flag);
                        break;
                    default:
                        json.WriteString(key, value.ToString());
                        break;
                }
            }

            json.WriteEndObject();
        }

        string line = Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
        lock (gate)
        {
            write(line);
        }
    }
}
