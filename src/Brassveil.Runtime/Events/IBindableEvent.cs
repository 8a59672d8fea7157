namespace Brassveil.Runtime;

/// <summary>Marks the bindable events, whose listeners are wiring in scene data and never record data.</summary>
public interface IBindableEvent
{
    int ListenerCount { get; }
}
