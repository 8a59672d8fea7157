namespace Brassveil.Game.Online;

/// <summary>How one match went, as this phone saw it; times are seconds of game time from the room's connection.</summary>
public sealed class MatchRecord
{
    public string LocalName { get; init; } = string.Empty;

    public string OpponentName { get; init; } = string.Empty;

    public int LocalScore { get; set; }

    public int OpponentScore { get; set; }

    /// <summary>When the local ball was lost; null while it plays.</summary>
    public double? LocalLossTime { get; set; }

    /// <summary>When this phone learnt of the opponent's loss (its message, or its leaving).</summary>
    public double? OpponentLossTime { get; set; }

    /// <summary>"win" or "lose" once decided; null before.</summary>
    public string? Result { get; set; }
}
