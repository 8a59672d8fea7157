using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Brassveil.Runtime;

/// <summary>
/// Makes the delegate an event calls for one bound listener: the target's method as an open-typed
/// delegate bound to the target, wrapped once in a small closure that checks the target is alive
/// and passes the event's arguments or the fixed one. Nothing here runs per call but the closure.
/// </summary>
internal static class ListenerDelegates
{
    private static readonly MethodInfo[] NoArgumentWrappers = Wrappers(nameof(Plain0), nameof(Plain1), nameof(Plain2));
    private static readonly MethodInfo[] FixedWrappers = Wrappers(nameof(Fixed0), nameof(Fixed1), nameof(Fixed2));
    private static readonly MethodInfo[] PassWrappers = Wrappers(nameof(Plain0), nameof(Pass1), nameof(Pass2));

    // How a method is bound for an event's arguments depends on neither the target nor the load, so it is worked out once.
    private static readonly ConcurrentDictionary<(MethodInfo Method, Type[] EventArgs, bool Fixed), Plan> Plans = new();

    public static Delegate Create(object instance, MethodInfo method, Type[] eventArgs, bool fixedArgument, object? value, ListenerGuard guard)
    {
        var plan = Plans.GetOrAdd((method, eventArgs, fixedArgument), static k => PlanFor(k.Method, k.EventArgs, k.Fixed));
        if (plan.Bound is { } delegateType && Bind(instance, method, delegateType) is { } call)
        {
            return (Delegate)plan.Wrapper.Invoke(null, fixedArgument ? [call, value, guard] : [call, guard])!;
        }

        return (Delegate)plan.Passing.Invoke(null, [Compile(instance, method, eventArgs, fixedArgument, value), guard])!;
    }

    /// <summary>
    /// The delegate type the method binds to directly (null: it needs a compiled call), the wrapper
    /// that takes that delegate, and the wrapper that takes a compiled call instead.
    /// </summary>
    private sealed record Plan(Type? Bound, MethodInfo Wrapper, MethodInfo Passing);

    private static Plan PlanFor(MethodInfo method, Type[] eventArgs, bool fixedArgument)
    {
        var passing = Close(PassWrappers[eventArgs.Length], eventArgs);
        var ps = method.GetParameters();
        if (method.ReturnType != typeof(void))
        {
            return new Plan(null, passing, passing);
        }

        if (fixedArgument)
        {
            return new Plan(typeof(Action<>).MakeGenericType(ps[0].ParameterType), Close(FixedWrappers[eventArgs.Length], [.. eventArgs, ps[0].ParameterType]), passing);
        }

        // Parameters the event's arguments fit as they are (the same type or a base class) bind directly.
        return ps.Length == 0
            ? new Plan(typeof(Action), Close(NoArgumentWrappers[eventArgs.Length], eventArgs), passing)
            : new Plan(ActionOf(eventArgs), passing, passing);
    }

    /// <summary>A numeric conversion of the event's argument, or a value to drop, needs a compiled call.</summary>
    private static Delegate Compile(object instance, MethodInfo method, Type[] eventArgs, bool fixedArgument, object? value)
    {
        var parameters = eventArgs.Select(Expression.Parameter).ToArray();
        var ps = method.GetParameters();
        Expression[] callArgs = fixedArgument
            ? [Expression.Constant(value, ps[0].ParameterType)]
            : [.. ps.Select((p, i) => p.ParameterType == eventArgs[i] ? (Expression)parameters[i] : Expression.Convert(parameters[i], p.ParameterType))];
        var call = Expression.Call(Expression.Constant(instance, instance.GetType()), method, callArgs);
        return Expression.Lambda(ActionOf(eventArgs), call, parameters).Compile();
    }

    private static Delegate? Bind(object instance, MethodInfo method, Type delegateType) =>
        Delegate.CreateDelegate(delegateType, instance, method, throwOnBindFailure: false);

    private static Type ActionOf(Type[] args) => args.Length switch
    {
        0 => typeof(Action),
        1 => typeof(Action<>).MakeGenericType(args),
        _ => typeof(Action<,>).MakeGenericType(args),
    };

    private static MethodInfo Close(MethodInfo wrapper, Type[] typeArgs) =>
        typeArgs.Length == 0 ? wrapper : wrapper.MakeGenericMethod(typeArgs);

    private static MethodInfo[] Wrappers(params string[] names) =>
        [.. names.Select(n => typeof(ListenerDelegates).GetMethod(n, BindingFlags.NonPublic | BindingFlags.Static)!)];

    private static Action Plain0(Action call, ListenerGuard guard) => () =>
    {
        if (guard.Alive())
        {
            call();
        }
    };

    private static Action<T> Plain1<T>(Action call, ListenerGuard guard) => _ =>
    {
        if (guard.Alive())
        {
            call();
        }
    };

    private static Action<T1, T2> Plain2<T1, T2>(Action call, ListenerGuard guard) => (_, _) =>
    {
        if (guard.Alive())
        {
            call();
        }
    };

    private static Action<T> Pass1<T>(Action<T> call, ListenerGuard guard) => a =>
    {
        if (guard.Alive())
        {
            call(a);
        }
    };

    private static Action<T1, T2> Pass2<T1, T2>(Action<T1, T2> call, ListenerGuard guard) => (a, b) =>
    {
        if (guard.Alive())
        {
            call(a, b);
        }
    };

    private static Action Fixed0<TValue>(Action<TValue> call, TValue value, ListenerGuard guard) => () =>
    {
        if (guard.Alive())
        {
            call(value);
        }
    };

    private static Action<T> Fixed1<T, TValue>(Action<TValue> call, TValue value, ListenerGuard guard) => _ =>
    {
        if (guard.Alive())
        {
            call(value);
        }
    };

    private static Action<T1, T2> Fixed2<T1, T2, TValue>(Action<TValue> call, TValue value, ListenerGuard guard) => (_, _) =>
    {
        if (guard.Alive())
        {
            call(value);
        }
    };
}
