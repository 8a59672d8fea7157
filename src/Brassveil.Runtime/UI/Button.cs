namespace Brassveil.Runtime;

/// <summary>
/// Raises <see cref="onClick"/> when clicked, provided it is interactable itself and no canvas
/// group above it says otherwise. It needs a pointer-target graphic on its object or below it
/// to be pressed.
/// </summary>
public sealed class Button : Component, IPointerTarget
{
    public GameEvent onClick = new();

    [Setting]
    private bool interactable = true;

    public bool Interactable
    {
        get => interactable;
        set => interactable = value;
    }

    /// <summary>Whether a click would raise <see cref="onClick"/> now.</summary>
    public bool IsInteractable => interactable && IsActiveAndEnabled && CanvasGroup.InteractableAt(SceneObject);

    public void SetInteractable(bool value) => interactable = value;

    /// <summary>Clicks the button as the pointer would: nothing happens when it is not interactable.</summary>
    public void Click()
    {
        if (IsInteractable)
        {
            onClick.Invoke();
        }
    }

    void IPointerTarget.OnPointerClick(in PointerEvent pointer) => Click();
}
