using System.Collections.Concurrent;
using System.Reflection;

namespace Brassveil.Runtime;

/// <summary>
/// Which per-frame callbacks a component type overrides. Most components only react to events, so
/// the frame and physics-step passes walk the components whose callbacks do something instead of
/// calling every empty one.
/// </summary>
internal readonly record struct ComponentHooks(bool Frame, bool PhysicsStep)
{
    // Worlds in different threads (tests) share the answers; a type's answer never changes.
    private static readonly ConcurrentDictionary<Type, ComponentHooks> ByType = new();

    public static ComponentHooks Of(Component c) =>
        ByType.GetOrAdd(c.GetType(), static t => new ComponentHooks(Overrides(t, "OnFrame"), Overrides(t, "OnPhysicsStep")));

    private static bool Overrides(Type type, string callback) =>
        type.GetMethod(callback, BindingFlags.Instance | BindingFlags.NonPublic, Type.EmptyTypes)?.DeclaringType != typeof(Component);
}
