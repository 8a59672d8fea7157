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

    public FrameStats(int expectedFrames = 1024)
    {
        updateMs = new List<double>(expectedFrames);
        renderMs = new List<double>(expectedFrames);
        allocatedBytes = new List<long>(expectedFrames);
    }

    public int Count => updateMs.Count;

    public void Add(double updateMilliseconds, double renderMilliseconds, long bytesAllocated)
    {
        updateMs.Add(updateMilliseconds);
        renderMs.Add(renderMilliseconds);
        allocatedBytes.Add(bytesAllocated);
    }

    public Summary Summarize()
    {
        var steady = allocatedBytes.Count > WarmUpFrames ? allocatedBytes.Skip(WarmUpFrames).ToList() : allocatedBytes;
        return new Summary(
            Count,
            new Timing(Percentile(updateMs, 0.5), Percentile(updateMs, 0.99)),
            new Timing(Percentile(renderMs, 0.5), Percentile(renderMs, 0.99)),
            steady.Count == 0 ? 0 : steady.Average(),
            steady.Count == 0 ? 0 : steady.Max(),
            Math.Min(WarmUpFrames, allocatedBytes.Count));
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

    internal sealed record Timing(
        [property: JsonPropertyName("median")] double Median,
        [property: JsonPropertyName("p99")] double P99);

    internal sealed record Summary(
        [property: JsonPropertyName("frames")] int Frames,
        [property: JsonPropertyName("update_ms")] Timing UpdateMs,
        [property: JsonPropertyName("render_ms")] Timing RenderMs,
        [property: JsonPropertyName("bytes_allocated_per_frame")] double BytesAllocatedPerFrame,
        [property: JsonPropertyName("bytes_allocated_max_frame")] long BytesAllocatedMaxFrame,
        [property: JsonPropertyName("warm_up_frames")] int WarmUpFrames)
    {
        [JsonPropertyName("games")]
        [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
        public IReadOnlyList<GameRecord>? Games { get; init; }
    }
}

[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(FrameStats.Summary))]
[JsonSerializable(typeof(GameRecord))]
internal sealed partial class StatsJson : JsonSerializerContext;
