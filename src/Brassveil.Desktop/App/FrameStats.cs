using System.Text.Json;
using System.Text.Json.Serialization;
using Brassveil.Autoplay;

namespace Brassveil.Desktop;

/// <summary>
/// Per-frame timings and allocations of a run, summarized as JSON on exit. The top-level figures are
/// those of steady frames; start-up frames (the warm-up, see <see cref="FramePhases"/>) and the frames
/// of scene loads are summarized apart, since they allocate and compile by design.
/// </summary>
internal sealed class FrameStats
{
    private readonly List<double> updateMs;
    private readonly List<double> renderMs;
    private readonly List<long> allocatedBytes;
    private readonly List<FrameKind> kinds;
    private readonly List<double> intervalMs;

    public FrameStats(int expectedFrames = 1024)
    {
        updateMs = new List<double>(expectedFrames);
        renderMs = new List<double>(expectedFrames);
        allocatedBytes = new List<long>(expectedFrames);
        kinds = new List<FrameKind>(expectedFrames);
        intervalMs = new List<double>(expectedFrames);
    }

    /// <summary>A frame that takes longer than this shows as a stutter on a 60 Hz display.</summary>
    public const double LateIntervalMs = 20.0;

    public int Count => updateMs.Count;

    public void Add(double updateMilliseconds, double renderMilliseconds, long bytesAllocated, FrameKind kind = FrameKind.Steady)
    {
        updateMs.Add(updateMilliseconds);
        renderMs.Add(renderMilliseconds);
        allocatedBytes.Add(bytesAllocated);
        kinds.Add(kind);
    }

    /// <summary>Time from one frame's start to the next one's, as the player sees the pace.</summary>
    public void AddInterval(double milliseconds) => intervalMs.Add(milliseconds);

    public Summary Summarize()
    {
        var steady = Of(FrameKind.Steady);
        var steadyUpdate = steady.Select(i => updateMs[i]).ToList();
        var steadyRender = steady.Select(i => renderMs[i]).ToList();
        var steadyBytes = steady.Select(i => allocatedBytes[i]).ToList();
        return new Summary(
            Count,
            new Timing(Percentile(steadyUpdate, 0.5), Percentile(steadyUpdate, 0.99)),
            new Timing(Percentile(steadyRender, 0.5), Percentile(steadyRender, 0.99)),
            steadyBytes.Count == 0 ? 0 : Math.Round(steadyBytes.Average(), 3),
            steadyBytes.Count == 0 ? 0 : steadyBytes.Max(),
            Of(FrameKind.StartUp).Count)
        {
            SteadyFrames = steady.Count,
            FramesAllocatingNothing = steadyBytes.Count == 0 ? 0 : Math.Round(steadyBytes.Count(b => b == 0) / (double)steadyBytes.Count, 4),
            StartUp = Phase(FrameKind.StartUp),
            Reload = Phase(FrameKind.Reload),
            FrameIntervalMs = intervalMs.Count == 0 ? null : new Interval(Percentile(intervalMs, 0.5), Percentile(intervalMs, 0.99), intervalMs.Count(ms => ms > LateIntervalMs), intervalMs.Sum() / 1000.0),
        };
    }

    private List<int> Of(FrameKind kind) => [.. Enumerable.Range(0, kinds.Count).Where(i => kinds[i] == kind)];

    private PhaseSummary Phase(FrameKind kind)
    {
        var frames = Of(kind);
        var update = frames.Select(i => updateMs[i]).ToList();
        var render = frames.Select(i => renderMs[i]).ToList();
        return new PhaseSummary(
            frames.Count,
            new Timing(Percentile(update, 0.5), Percentile(update, 0.99)),
            new Timing(Percentile(render, 0.5), Percentile(render, 0.99)),
            update.Count == 0 ? 0 : update.Max(),
            frames.Count == 0 ? 0 : Math.Round(frames.Average(i => (double)allocatedBytes[i]), 3));
    }

    /// <summary>Writes the summary, with the games an autoplay run recorded when there are any.</summary>
    public void Write(string path, IReadOnlyList<GameRecord>? games = null, string? matchJson = null)
    {
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        File.WriteAllText(path, JsonSerializer.Serialize(Summarize() with { Games = games, Match = matchJson is null ? null : JsonDocument.Parse(matchJson).RootElement.Clone() }, StatsJson.Default.Summary));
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

    internal sealed record PhaseSummary(
        [property: JsonPropertyName("frames")] int Frames,
        [property: JsonPropertyName("update_ms")] Timing UpdateMs,
        [property: JsonPropertyName("render_ms")] Timing RenderMs,
        double MaxMs,
        [property: JsonPropertyName("bytes_allocated_per_frame")] double BytesAllocatedPerFrame)
    {
        [JsonPropertyName("update_max_ms")]
        public double MaxMs { get; } = Ms(MaxMs);
    }

    internal sealed record Summary(
        [property: JsonPropertyName("frames")] int Frames,
        [property: JsonPropertyName("update_ms")] Timing UpdateMs,
        [property: JsonPropertyName("render_ms")] Timing RenderMs,
        [property: JsonPropertyName("bytes_allocated_per_frame")] double BytesAllocatedPerFrame,
        [property: JsonPropertyName("bytes_allocated_max_frame")] long BytesAllocatedMaxFrame,
        [property: JsonPropertyName("warm_up_frames")] int WarmUpFrames)
    {
        [JsonPropertyName("steady_frames")]
        public int SteadyFrames { get; init; }

        /// <summary>Share of steady frames, 0 to 1, that allocated nothing.</summary>
        [JsonPropertyName("steady_frames_allocating_nothing")]
        public double FramesAllocatingNothing { get; init; }

        [JsonPropertyName("start_up")]
        public PhaseSummary? StartUp { get; init; }

        [JsonPropertyName("reload")]
        public PhaseSummary? Reload { get; init; }

        /// <summary>Frame-to-frame time of a windowed run; a headless run has no pace to show.</summary>
        [JsonPropertyName("frame_interval_ms")]
        [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
        public Interval? FrameIntervalMs { get; init; }

        [JsonPropertyName("games")]
        [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
        public IReadOnlyList<GameRecord>? Games { get; init; }

        /// <summary>The online match of the run, as the game reports it.</summary>
        [JsonPropertyName("match")]
        [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
        public JsonElement? Match { get; init; }
    }
}

[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(FrameStats.Summary))]
[JsonSerializable(typeof(GameRecord))]
internal sealed partial class StatsJson : JsonSerializerContext;
