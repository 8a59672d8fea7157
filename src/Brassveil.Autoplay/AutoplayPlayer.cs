namespace Brassveil.Autoplay;

/// <summary>Who plays an autoplay run.</summary>
public enum AutoplayPlayer
{
    /// <summary>The steering bot.</summary>
    Bot,

    /// <summary>A player who never steers: only the tap that plays again after a loss.</summary>
    Idle,
}
