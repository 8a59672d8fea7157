using Brassveil.Runtime;

namespace Brassveil.Game.Display;

/// <summary>An item that raises an event after each change of its values.</summary>
public interface IValueChangeNotifier
{
    GameEvent OnValueChange { get; }
}
