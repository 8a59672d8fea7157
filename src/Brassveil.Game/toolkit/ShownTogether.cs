using Brassveil.Runtime;

namespace Brassveil.Game.Toolkit;

/// <summary>
/// Shows another object while this one is shown and hides it with this one: a backing that must
/// draw behind a label (so it cannot be the label's child) comes and goes with the label.
/// </summary>
public sealed class ShownTogether : Component
{
    [Setting]
    private SceneObject? companion;

    protected override void OnEnabled() => companion?.SetActive(true);

    protected override void OnDisabled()
    {
        if (companion is { IsDestroyed: false })
        {
            companion.SetActive(false);
        }
    }
}
