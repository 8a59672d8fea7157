namespace Brassveil.Runtime;

/// <summary>
/// A state machine that many animators share: states, transitions and the default state, named by
/// animators as <c>"controller": "ViewFade"</c> (<c>assets/controllers/ViewFade.json</c>). Track
/// targets are paths below each animator's own object, so one controller drives every view built alike.
/// </summary>
[SharedAsset("controllers")]
public sealed class AnimatorController : INamedSharedAsset
{
    /// <summary>Empty for the first state.</summary>
    public string defaultState = string.Empty;

    public AnimatorState[] states = [];

    public AnimatorTransition[] transitions = [];

    public string SharedName { get; set; } = string.Empty;
}
