namespace Brassveil.Runtime;

/// <summary>A value at a moment of a state, in seconds from the state's start. Scene data: <c>{ "time": 0.25, "value": 1 }</c>.</summary>
public sealed class AnimatorKey
{
    public float time;

    public float value;

    public AnimatorKey()
    {
    }

    public AnimatorKey(float time, float value)
    {
        this.time = time;
        this.value = value;
    }
}
