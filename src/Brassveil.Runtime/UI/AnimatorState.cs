namespace Brassveil.Runtime;

/// <summary>
/// A named state of an animator: it plays its tracks over <see cref="length"/> seconds of game
/// time, then holds its last pose or, with <see cref="loop"/>, starts over. A length of 0 or less
/// takes the longest track's last key. Scene data:
/// <c>{ "name": "Display", "length": 0.5, "tracks": [ { "property": "GroupAlpha", "keys": [...] } ] }</c>.
/// </summary>
public sealed class AnimatorState
{
    public string name = string.Empty;

    /// <summary>Seconds of game time.</summary>
    public float length;

    public bool loop;

    public AnimatorTrack[] tracks = [];

    public AnimatorState()
    {
    }

    public AnimatorState(string name, float length, params AnimatorTrack[] tracks)
    {
        this.name = name;
        this.length = length;
        this.tracks = tracks;
    }

    /// <summary>The length in seconds the state plays for.</summary>
    public float Length
    {
        get
        {
            if (length > 0f)
            {
                return length;
            }

            float longest = 0f;
            foreach (var track in tracks)
            {
                longest = Math.Max(longest, track.Duration);
            }

            return longest;
        }
    }
}
