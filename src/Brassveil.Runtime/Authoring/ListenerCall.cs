namespace Brassveil.Runtime;

/// <summary>
/// A listener that scene data bound: which method of which target it calls, with what fixed
/// argument, and where it is written (for the target's own checks of what it is asked to do).
/// </summary>
public sealed record ListenerCall(object Target, string Method, object? Argument, bool HasArgument, string File, string? ObjectPath, string? Component, string Field, int Index);
