using System.Collections;
using Brassveil.Runtime;

namespace Brassveil.Game.Screens;

/// <summary>
/// Knows the current view and replaces it on request: the old view hides, the stack waits the old
/// view's transition duration, then the new view shows and becomes current. It keeps no history;
/// "back" follows each view's authored back link. Every transition runs on the stack itself.
/// </summary>
public sealed class ViewStack : Component
{
    /// <summary>The view shown on the first frame, then the current view.</summary>
    [Setting]
    private View? currentSelection;

    /// <summary>Raised with the new view's object once a change has ended and that view is current.</summary>
    public GameObjectEvent onViewChange = new();

    private View? CurrentSelection
    {
        get => currentSelection;
        set => currentSelection = value;
    }

    /// <summary>Changes to <paramref name="selection"/> unless it is already current; an empty selection is ignored.</summary>
    public void Select(View? selection)
    {
        if (selection is null || selection == CurrentSelection)
        {
            return;
        }

        StartRoutine(ChangeView(selection));
    }

    /// <summary>Changes to the current view's previous view, if it has one.</summary>
    public void SelectBack()
    {
        if (CurrentSelection?.PreviousView is { } previous)
        {
            Select(previous);
        }
    }

    /// <summary>Bindable, and changes nothing: the current view stays shown.</summary>
    public void SelectNone()
    {
    }

    protected override void OnFirstFrame()
    {
        if (CurrentSelection is { } first)
        {
            StartRoutine(first.Display());
        }
    }

    private IEnumerator ChangeView(View selection)
    {
        // With nothing current there is nothing to hide: the selection just shows.
        if (CurrentSelection is { } old)
        {
            StartRoutine(old.Hide());
            float wait = old.TransitionDuration;
            if (wait > 0f)
            {
                yield return Wait.Seconds(wait);
            }
        }

        var show = StartRoutine(selection.Display());
        if (show is { IsRunning: true })
        {
            yield return show;
        }

        CurrentSelection = selection;
        onViewChange.Invoke(selection.SceneObject);
    }
}
