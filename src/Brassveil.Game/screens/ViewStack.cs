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

    private readonly RoutineBodies<Change> changes;

    // Kept, so a change of view in play makes nothing; two changes may overlap, each on its own body.
    public ViewStack()
    {
        changes = new(() => new Change(this));
        changes.Reserve(1);
    }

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

        changes.Idle().Play(selection);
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

    /// <summary>The old view hides, the transition duration passes, the new view shows and then becomes current.</summary>
    private sealed class Change(ViewStack stack) : RoutineBody
    {
        private readonly KeptWait wait = new();
        private View? selection;
        private int step;

        public void Play(View view)
        {
            selection = view;
            Run(stack);
        }

        public override bool MoveNext()
        {
            switch (step)
            {
                case 0:
                    // With nothing current there is nothing to hide: the selection just shows.
                    if (stack.CurrentSelection is { } old)
                    {
                        stack.StartRoutine(old.Hide());
                        float seconds = old.TransitionDuration;
                        if (seconds > 0f)
                        {
                            step = 1;
                            Current = wait.For(seconds);
                            return true;
                        }
                    }

                    goto case 1;
                case 1:
                    var show = stack.StartRoutine(selection!.Display());
                    if (show is { IsRunning: true })
                    {
                        step = 2;
                        Current = show;
                        return true;
                    }

                    goto case 2;
                case 2:
                    step = 3;
                    stack.CurrentSelection = selection;
                    stack.onViewChange.Invoke(selection!.SceneObject);
                    return false;
                default:
                    return false;
            }
        }

        protected override void Restarting() => step = 0;
    }
}
