namespace Brassveil.Runtime;

/// <summary>What the player hears of the world as a whole: while paused, every source holds where it is.</summary>
public sealed class AudioListener
{
    /// <summary>Holds every playing clip (a pause screen sets it); cleared, they go on from where they were.</summary>
    public bool Paused { get; set; }
}
