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

    public static Delegate Create(object instance, MethodInfo method, Type[] eventArgs, bool fixedArgument, object? value, ListenerGuard guard)
    {
        var ps = method.GetParameters();
        if (method.ReturnType == typeof(void))
        {
            if (fixedArgument)
            {
                var call = Bind(instance, method, typeof(Action<>).MakeGenericType(ps[0].ParameterType));
                if (call is not null)
                {
                    return Wrap(FixedWrappers[eventArgs.Length], [.. eventArgs, ps[0].ParameterType], call, value, guard);
                }
            }
            else if (ps.Length == 0)
            {
                var call = Bind(instance, method, typeof(Action));
                if (call is not null)
                {
                    return Wrap(NoArgumentWrappers[eventArgs.Length], eventArgs, call, guard);
                }
            }
            else
            {
                // Parameters the event's arguments fit as they are (the same type or a base class) bind directly.
                var call = Bind(instance, method, ActionOf(eventArgs));
                if (call is not null)
                {
                    return Wrap(PassWrappers[eventArgs.Length], eventArgs, call, guard);
                }
            }
        }

        return Wrap(PassWrappers[eventArgs.Length], eventArgs, Compile(instance, method, eventArgs, fixedArgument, value), guard);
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

    private static Delegate Wrap(MethodInfo wrapper, Type[] typeArgs, params object?[] args) =>
        (Delegate)(typeArgs.Length == 0 ? wrapper : wrapper.MakeGenericMethod(typeArgs)).Invoke(null, args)!;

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
