namespace Brassveil.Runtime;

/// <summary>Where an animator stands: its current state, that state's length and how far it has played, in seconds of game time.</summary>
public readonly record struct AnimatorStateInfo(string Name, float Length, float Time, bool Loop)
{
    /// <summary>Time over length; 1 at the end of a state that holds; 0 for a state without length.</summary>
    public float NormalizedTime => Length > 0f ? Time / Length : 0f;

    public bool IsName(string name) => string.Equals(Name, name, StringComparison.Ordinal);
}
