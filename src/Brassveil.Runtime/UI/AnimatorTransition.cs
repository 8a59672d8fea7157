namespace Brassveil.Runtime;

/// <summary>
/// A move from one state to another. With a <see cref="trigger"/> it happens when that trigger is
/// set; without one, when the state has played to its end. <see cref="from"/> "*" leaves any
/// state. Scene data: <c>{ "from": "Hidden", "to": "Display", "trigger": "Display" }</c>.
/// </summary>
public sealed class AnimatorTransition
{
    /// <summary>Matches every state.</summary>
    public const string AnyState = "*";

    public string from = string.Empty;

    public string to = string.Empty;

    public string trigger = string.Empty;

    public AnimatorTransition()
    {
    }

    public AnimatorTransition(string from, string to, string trigger = "")
    {
        this.from = from;
        this.to = to;
        this.trigger = trigger;
    }
}
