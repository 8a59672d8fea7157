using System.Text.Json;
using System.Text.Json.Serialization;
using Brassveil.Autoplay;

namespace Brassveil.Desktop;

/// <summary>Per-frame timings and allocations of a run, summarized as JSON on exit.</summary>
internal sealed class FrameStats
{
    /// <summary>Frames left out of the allocation average: scene start-up and first-use compilation allocate by design.</summary>
    public const int WarmUpFrames = 30;

    private readonly List<double> updateMs;
    private readonly List<double> renderMs;
    private readonly List<long> allocatedBytes;
    private readonly List<double> intervalMs;

    public FrameStats(int expectedFrames = 1024)
    {
        updateMs = new List<double>(expectedFrames);
        renderMs = new List<double>(expectedFrames);
        allocatedBytes = new List<long>(expectedFrames);
        intervalMs = new List<double>(expectedFrames);
    }

    /// <summary>A frame that takes longer than this shows as a stutter on a 60 Hz display.</summary>
    public const double LateIntervalMs = 20.0;

    public int Count => updateMs.Count;

    public void Add(double updateMilliseconds, double renderMilliseconds, long bytesAllocated)
    {
        updateMs.Add(updateMilliseconds);
        renderMs.Add(renderMilliseconds);
        allocatedBytes.Add(bytesAllocated);
    }

    /// <summary>Time from one frame's start to the next one's, as the player sees the pace.</summary>
    public void AddInterval(double milliseconds) => intervalMs.Add(milliseconds);

    public Summary Summarize()
    {
        var steady = allocatedBytes.Count > WarmUpFrames ? allocatedBytes.Skip(WarmUpFrames).ToList() : allocatedBytes;
        return new Summary(
            Count,
            new Timing(Percentile(updateMs, 0.5), Percentile(updateMs, 0.99)),
            new Timing(Percentile(renderMs, 0.5), Percentile(renderMs, 0.99)),
            steady.Count == 0 ? 0 : Math.Round(steady.Average(), 3),
            steady.Count == 0 ? 0 : steady.Max(),
            Math.Min(WarmUpFrames, allocatedBytes.Count))
        {
            FrameIntervalMs = intervalMs.Count == 0 ? null : new Interval(Percentile(intervalMs, 0.5), Percentile(intervalMs, 0.99), intervalMs.Count(ms => ms > LateIntervalMs), intervalMs.Sum() / 1000.0),
        };
    }

    /// <summary>Writes the summary, with the games an autoplay run recorded when there are any.</summary>
    public void Write(string path, IReadOnlyList<GameRecord>? games = null)
    {
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        File.WriteAllText(path, JsonSerializer.Serialize(Summarize() with { Games = games }, StatsJson.Default.Summary));
    }

    /// <summary>The value below which the given share of the samples lie (nearest rank).</summary>
    public static double Percentile(IReadOnlyList<double> samples, double share)
    {
        if (samples.Count == 0)
        {
            return 0;
        }

        var sorted = samples.Order().ToArray();
        int rank = (int)Math.Ceiling(share * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)];
    }

    /// <summary>Milliseconds rounded to a microsecond: finer digits are noise of the clock and the sum.</summary>
    private static double Ms(double value) => Math.Round(value, 3);

    internal sealed record Timing(double Median, double P99)
    {
        [JsonPropertyName("median")]
        public double Median { get; } = Ms(Median);

        [JsonPropertyName("p99")]
        public double P99 { get; } = Ms(P99);
    }

    internal sealed record Interval(double Median, double P99, int Late, double Seconds)
    {
        /// <summary>From the first frame's start to the last one's.</summary>
        [JsonPropertyName("total_s")]
        public double Seconds { get; } = Math.Round(Seconds, 3);

        [JsonPropertyName("median")]
        public double Median { get; } = Ms(Median);

        [JsonPropertyName("p99")]
        public double P99 { get; } = Ms(P99);

        [JsonPropertyName("over_20_ms")]
        public int Late { get; } = Late;
    }

    internal sealed record Summary(
        [property: JsonPropertyName("frames")] int Frames,
        [property: JsonPropertyName("update_ms")] Timing UpdateMs,
        [property: JsonPropertyName("render_ms")] Timing RenderMs,
        [property: JsonPropertyName("bytes_allocated_per_frame")] double BytesAllocatedPerFrame,
        [property: JsonPropertyName("bytes_allocated_max_frame")] long BytesAllocatedMaxFrame,
        [property: JsonPropertyName("warm_up_frames")] int WarmUpFrames)
    {
        /// <summary>Frame-to-frame time of a windowed run; a headless run has no pace to show.</summary>
        [JsonPropertyName("frame_interval_ms")]
        [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
        public Interval? FrameIntervalMs { get; init; }

        [JsonPropertyName("games")]
        [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
        public IReadOnlyList<GameRecord>? Games { get; init; }
    }
}

[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(FrameStats.Summary))]
[JsonSerializable(typeof(GameRecord))]
internal sealed partial class StatsJson : JsonSerializerContext;
