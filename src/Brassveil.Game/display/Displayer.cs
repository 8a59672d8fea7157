using Brassveil.Runtime;

namespace Brassveil.Game.Display;

// The type parameters keep the names the game's other displayers are written against.
#pragma warning disable CA1715

/// <summary>
/// Holds one data asset and passes it on through <see cref="onDisplay"/> after each of its
/// changes. Loads the item when created and follows its change event while enabled; the
/// widgets on this object or below it show one aspect of the item each.
/// </summary>
public class Displayer<ITEM, EVENT> : Component
    where ITEM : DataAsset, IValueChangeNotifier, ISaveHandler
    where EVENT : GameEvent<ITEM>, new()
{
    [Setting]
    private ITEM? item;

    /// <summary>Raised with the item on every display; widgets and scene data listen.</summary>
    public EVENT onDisplay = new();

    private bool isListening;

    // One delegate for the whole lifetime, so subscribing allocates nothing and removal finds it.
    private Action? displayListener;

    /// <summary>The displayed item; null, with an error naming this object, while none is set.</summary>
    public ITEM? Item
    {
        get
        {
            if (item is not null)
            {
                return item;
            }

            Log.Error($"Displayer {SceneObject.Name} does not contain any item to display", SceneObject);
            return null;
        }
    }

    /// <summary>Raises <see cref="onDisplay"/> with the item, null while none is set.</summary>
    public virtual void Display() => onDisplay.Invoke(item!);

    /// <summary>Loads the item afresh: every scene that shows it starts from storage.</summary>
    protected override void OnCreated()
    {
        if (Item is ISaveHandler saveHandler)
        {
            saveHandler.Load();
        }
    }

    protected override void OnFirstFrame() => StartListening();

    protected override void OnEnabled() => StartListening();

    protected override void OnDisabled() => StopListening();

    private void StartListening()
    {
        if (Item is not IValueChangeNotifier notifier || isListening)
        {
            return;
        }

        displayListener ??= Display;
        notifier.OnValueChange.AddListener(displayListener);
        isListening = true;
    }

    private void StopListening()
    {
        if (Item is not IValueChangeNotifier notifier || !isListening)
        {
            return;
        }

        notifier.OnValueChange.RemoveListener(displayListener!);
        isListening = false;
    }
}
