using System.Text.Json.Serialization;

namespace Brassveil.Autoplay;

/// <summary>One game as the statistics file reports it.</summary>
public sealed record GameRecord(
    [property: JsonPropertyName("duration_s")] double DurationSeconds,
    [property: JsonPropertyName("bounces")] IReadOnlyDictionary<string, int> Bounces,
    [property: JsonPropertyName("bounce_total")] int BounceTotal,
    [property: JsonPropertyName("score")] int Score,
    [property: JsonPropertyName("exit")] string Exit,
    [property: JsonPropertyName("longest_without_bounce_s")] double LongestWithoutBounceSeconds);
