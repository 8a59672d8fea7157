using Brassveil.Runtime;

namespace Brassveil.Game.Display;

// The type parameters keep the names the game's other displayers are written against.
#pragma warning disable CA1715

/// <summary>
/// Shows one aspect of a displayer's item: at once each time it is enabled, and again on every
/// display of the displayer it follows. That displayer is the one set in scene data, or else the
/// nearest on this object or its ancestors, found once when the widget is created.
/// </summary>
public abstract class PropertyDisplayer<ITEM, EVENT, DISPLAYER> : Component
    where ITEM : DataAsset, IValueChangeNotifier, ISaveHandler
    where EVENT : GameEvent<ITEM>, new()
    where DISPLAYER : Displayer<ITEM, EVENT>
{
    [Setting]
    private DISPLAYER? displayer;

    private Action<ITEM>? displayListener;

    public DISPLAYER? Displayer
    {
        get => displayer;
        private set => displayer = value;
    }

    /// <summary>Shows the item; null when the displayer has none. The base shows nothing.</summary>
    public virtual void Display(ITEM? item)
    {
    }

    protected override void OnCreated() => Displayer ??= SceneObject.GetComponentInSelfOrAncestors<DISPLAYER>();

    protected override void OnEnabled()
    {
        StartListening();
        if (Displayer is { } followed)
        {
            Display(followed.Item);
        }
    }

    protected override void OnDisabled() => StopListening();

    private void StartListening()
    {
        if (Displayer is not { } followed)
        {
            Log.Error($"Property displayer {SceneObject.Name} does not have displayer when start listening", SceneObject);
            return;
        }

        displayListener ??= Display;
        followed.onDisplay.AddListener(displayListener);
    }

    private void StopListening()
    {
        if (Displayer is { } followed && displayListener is not null)
        {
            followed.onDisplay.RemoveListener(displayListener);
        }
    }
}
