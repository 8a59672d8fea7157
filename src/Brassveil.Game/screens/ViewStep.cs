using Brassveil.Runtime;

namespace Brassveil.Game.Screens;

/// <summary>
/// A view's show or hide that acts, waits, and acts again, as a kept routine body: views change on
/// every game over and every menu, and a new routine each time allocated. The wait is one frame, or
/// <c>seconds()</c> of game time when given; the body runs on whichever component starts it.
/// </summary>
internal sealed class ViewStep(Action first, Func<float>? seconds = null, Action? last = null) : RoutineBody
{
    private readonly KeptWait wait = new();
    private bool waited;

    public override bool MoveNext()
    {
        if (!waited)
        {
            waited = true;
            first();
            Current = seconds is null ? null : wait.For(seconds());
            return true;
        }

        last?.Invoke();
        return false;
    }

    protected override void Restarting() => waited = false;
}
