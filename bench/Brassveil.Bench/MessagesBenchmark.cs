/*
 * Takes each sample message from values to bytes and back through MatchMessage and prints the time
 * and size per message. Run makes a short pass whose result is dropped, then times RoundTrip on
 * one sample after another, adding up bytes, seconds and a checksum. RoundTrip returns the bytes
 * it encoded and passes back the sum of the numbers it parsed.
 */
using System.Diagnostics;
using System.Globalization;
using Brassveil.Game.Online;

namespace Brassveil.Bench;

/// <summary>
/// Encodes and decodes a million match messages of each kind, the way a sender and a receiving
/// component do: text, bytes, then back to text, fields and numbers.
/// </summary>
public sealed class MessagesBenchmark : IBenchmark
{
    private const int Count = 1_000_000;

    /// <summary>
    /// Built and boxed once, so the timed loop does not pay for making the arguments. Rounding
    /// makes the first position 1.235.
    /// </summary>
    private static readonly (DataStreamType Kind, object[] Values)[] Samples =
    [
        (DataStreamType.Position, [Math.Round(1.23456, 3), Math.Round(-2.5, 3)]),
        (DataStreamType.Bounce, [7]),
        (DataStreamType.Bonus, [3, 2]),
        (DataStreamType.Synchronization, [0.3826834f]),
        (DataStreamType.Score, [128]),
        (DataStreamType.Lose, ["1"]),
        (DataStreamType.PlayerBounce, [5, 0.25f, -1.5f]),
    ];

    public string Name => "messages";

    public int Run(string[] args)
    {
        // A missing, unparsable or non-positive first argument falls back to Count: "5000" gives
        // 5,000 rounds per kind, "0" a million.
        int count = args.Length > 0 && int.TryParse(args[0], CultureInfo.InvariantCulture, out int n) && n > 0 ? n : Count;
        // Untimed rounds, so that first-call costs such as compilation do not all land on the
        // first kind measured.
        RoundTrip(Samples[0], 10_000, out _);

        long totalBytes = 0;
        double totalSeconds = 0;
        double checksum = 0;
        foreach (var sample in Samples)
        {
            var watch = Stopwatch.StartNew();
            long bytes = RoundTrip(sample, count, out double sum);
            watch.Stop();
            totalBytes += bytes;
            totalSeconds += watch.Elapsed.TotalSeconds;
            checksum += sum;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{sample.Kind}: {watch.Elapsed.TotalSeconds * 1e9 / count:F1} ns, {bytes / (double)count:F0} bytes"));
        }

        // The cast comes before the product, which could overflow an int. Every kind ran equally
        // often, so the averages weigh them alike.
        long messages = (long)count * Samples.Length;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"messages: {messages}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ns_per_message: {totalSeconds * 1e9 / messages:F1}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bytes_per_message: {totalBytes / (double)messages:F2}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"checksum: {checksum:F0}"));
        return 0;
    }

    /// <summary>
    /// A field that does not parse adds nothing to sum, so a different checksum at the same count
    /// shows that the decoded values changed.
    /// </summary>
    private static long RoundTrip((DataStreamType Kind, object[] Values) sample, int count, out double sum)
    {
        long bytes = 0;
        sum = 0;
        for (int i = 0; i < count; i++)
        {
            byte[] data = MatchMessage.Encode(MatchMessage.Format(sample.Kind, sample.Values));
            bytes += data.Length;
            string[] row = MatchMessage.Split(MatchMessage.Decode(data));
            if (MatchMessage.TryParseInt(row[0], out int kind))
            {
                sum += kind;
            }

            for (int f = 1; f < row.Length; f++)
            {
                if (MatchMessage.TryParseDouble(row[f], out double value))
                {
                    sum += value;
                }
            }
        }

        return bytes;
    }
}
