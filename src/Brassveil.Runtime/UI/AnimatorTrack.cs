namespace Brassveil.Runtime;

/// <summary>
/// One property of one object, animated through a state by keys, straight lines between them and
/// held before the first and after the last. <see cref="target"/> is a path of child names below the
/// animator's object; empty or "." is the object itself.
/// </summary>
public sealed class AnimatorTrack
{
    public string target = string.Empty;

    public AnimatedProperty property;

    /// <summary>In time order.</summary>
    public AnimatorKey[] keys = [];

    public AnimatorTrack()
    {
    }

    public AnimatorTrack(string target, AnimatedProperty property, params AnimatorKey[] keys)
    {
        this.target = target;
        this.property = property;
        this.keys = keys;
    }

    /// <summary>The last key's time in seconds; 0 without keys.</summary>
    public float Duration => keys.Length == 0 ? 0f : keys[^1].time;

    public float Evaluate(float seconds)
    {
        if (keys.Length == 0)
        {
            return 0f;
        }

        if (seconds <= keys[0].time)
        {
            return keys[0].value;
        }

        for (int i = 1; i < keys.Length; i++)
        {
            var b = keys[i];
            if (seconds <= b.time)
            {
                var a = keys[i - 1];
                float span = b.time - a.time;
                return span <= 0f ? b.value : a.value + ((b.value - a.value) * ((seconds - a.time) / span));
            }
        }

        return keys[^1].value;
    }
}
