using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Brassveil.Runtime;

/// <summary>
/// Makes the delegate an event calls for one bound listener: a small guard that checks the target
/// is alive and calls the target's method with the event's arguments or the fixed one. The method
/// is bound once, as an open delegate the guard calls on its target, so a listener made at a load
/// is its guard and the event's delegate to it, made without reflection. Nothing here runs per call
/// but the guard.
/// </summary>
internal static class ListenerDelegates
{
    private static readonly Type[] NoArgumentGuards = [typeof(Plain0<>), typeof(Plain1<,>), typeof(Plain2<,,>)];
    private static readonly Type[] FixedGuards = [typeof(Fixed0<,>), typeof(Fixed1<,,>), typeof(Fixed2<,,,>)];
    private static readonly Type[] PassGuards = [typeof(Plain0<>), typeof(Pass1<,>), typeof(Pass2<,,>)];
    private static readonly Type[] CompiledGuards = [typeof(Compiled0), typeof(Compiled1<>), typeof(Compiled2<,>)];
    private static readonly Type[] OpenActions = [typeof(Action<>), typeof(Action<,>), typeof(Action<,,>)];

    // How a method is bound for an event's arguments depends on neither the target nor the load, so it is worked out once.
    private static readonly ConcurrentDictionary<(MethodInfo Method, Type[] EventArgs, bool Fixed), Maker> Plans = new();

    /// <summary>Makes a listener's guard and the delegate of the event's type that goes through it.</summary>
    private delegate Delegate Maker(object target, object? value, in ListenerPlace place);

    public static Delegate Create(object instance, MethodInfo method, Type[] eventArgs, bool fixedArgument, object? value, in ListenerPlace place)
    {
        var make = Plans.GetOrAdd((method, eventArgs, fixedArgument), static k => PlanFor(k.Method, k.EventArgs, k.Fixed));
        return make(instance, value, place);
    }

    private static Maker PlanFor(MethodInfo method, Type[] eventArgs, bool fixedArgument)
    {
        var ps = method.GetParameters();
        var declaring = method.DeclaringType!;
        Type[] called = fixedArgument ? [ps[0].ParameterType] : ps.Length == 0 ? [] : eventArgs;
        if (method.ReturnType == typeof(void) && !declaring.IsValueType
            && OpenDelegate(method, declaring, called) is { } open)
        {
            // Parameters the event's arguments fit as they are (the same type or a base class) bind directly.
            var guard = fixedArgument ? FixedGuards[eventArgs.Length].MakeGenericType([declaring, .. eventArgs, ps[0].ParameterType])
                : ps.Length == 0 ? NoArgumentGuards[eventArgs.Length].MakeGenericType([declaring, .. eventArgs])
                : PassGuards[eventArgs.Length].MakeGenericType([declaring, .. eventArgs]);
            var makeGuard = guard.GetMethod("Make", BindingFlags.Public | BindingFlags.Static)!.CreateDelegate<Func<Delegate, Maker>>();
            return makeGuard(open);
        }

        // A numeric conversion of the event's argument, or a value to drop, needs a compiled call for each target.
        var compiled = CompiledGuards[eventArgs.Length];
        var makeCompiled = (eventArgs.Length == 0 ? compiled : compiled.MakeGenericType(eventArgs))
            .GetMethod("Make", BindingFlags.Public | BindingFlags.Static)!.CreateDelegate<Func<Delegate, object, ListenerPlace, Delegate>>();
        return (object target, object? value, in ListenerPlace place) => makeCompiled(Compile(target, method, eventArgs, fixedArgument, value), target, place);
    }

    /// <summary>The method as a delegate taking its target first, then what it is called with; null when the types do not bind as they are.</summary>
    private static Delegate? OpenDelegate(MethodInfo method, Type declaring, Type[] called) =>
        Delegate.CreateDelegate(OpenActions[called.Length].MakeGenericType([declaring, .. called]), null, method, throwOnBindFailure: false);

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

    private static Type ActionOf(Type[] args) => args.Length switch
    {
        0 => typeof(Action),
        1 => typeof(Action<>).MakeGenericType(args),
        _ => typeof(Action<,>).MakeGenericType(args),
    };

    // A fixed value of a value type is never null: the serializer refuses a null for one.
    private static TValue Value<TValue>(object? value) => value is null ? default! : (TValue)value;

    private sealed class Plain0<TTarget>(Action<TTarget> call, TTarget target, in ListenerPlace place) : ListenerGuard(place, target!)
    {
        public static Maker Make(Delegate call) => (object target, object? value, in ListenerPlace place) =>
            new Action(new Plain0<TTarget>((Action<TTarget>)call, (TTarget)target, place).Invoke);

        private void Invoke()
        {
            if (Alive())
            {
                call(target);
            }
        }
    }

    private sealed class Plain1<TTarget, T>(Action<TTarget> call, TTarget target, in ListenerPlace place) : ListenerGuard(place, target!)
    {
        public static Maker Make(Delegate call) => (object target, object? value, in ListenerPlace place) =>
            new Action<T>(new Plain1<TTarget, T>((Action<TTarget>)call, (TTarget)target, place).Invoke);

        private void Invoke(T _)
        {
            if (Alive())
            {
                call(target);
            }
        }
    }

    private sealed class Plain2<TTarget, T1, T2>(Action<TTarget> call, TTarget target, in ListenerPlace place) : ListenerGuard(place, target!)
    {
        public static Maker Make(Delegate call) => (object target, object? value, in ListenerPlace place) =>
            new Action<T1, T2>(new Plain2<TTarget, T1, T2>((Action<TTarget>)call, (TTarget)target, place).Invoke);

        private void Invoke(T1 _, T2 __)
        {
            if (Alive())
            {
                call(target);
            }
        }
    }

    private sealed class Pass1<TTarget, T>(Action<TTarget, T> call, TTarget target, in ListenerPlace place) : ListenerGuard(place, target!)
    {
        public static Maker Make(Delegate call) => (object target, object? value, in ListenerPlace place) =>
            new Action<T>(new Pass1<TTarget, T>((Action<TTarget, T>)call, (TTarget)target, place).Invoke);

        private void Invoke(T a)
        {
            if (Alive())
            {
                call(target, a);
            }
        }
    }

    private sealed class Pass2<TTarget, T1, T2>(Action<TTarget, T1, T2> call, TTarget target, in ListenerPlace place) : ListenerGuard(place, target!)
    {
        public static Maker Make(Delegate call) => (object target, object? value, in ListenerPlace place) =>
            new Action<T1, T2>(new Pass2<TTarget, T1, T2>((Action<TTarget, T1, T2>)call, (TTarget)target, place).Invoke);

        private void Invoke(T1 a, T2 b)
        {
            if (Alive())
            {
                call(target, a, b);
            }
        }
    }

    private sealed class Fixed0<TTarget, TValue>(Action<TTarget, TValue> call, TTarget target, TValue value, in ListenerPlace place) : ListenerGuard(place, target!)
    {
        public static Maker Make(Delegate call) => (object target, object? value, in ListenerPlace place) =>
            new Action(new Fixed0<TTarget, TValue>((Action<TTarget, TValue>)call, (TTarget)target, Value<TValue>(value), place).Invoke);

        private void Invoke()
        {
            if (Alive())
            {
                call(target, value);
            }
        }
    }

    private sealed class Fixed1<TTarget, T, TValue>(Action<TTarget, TValue> call, TTarget target, TValue value, in ListenerPlace place) : ListenerGuard(place, target!)
    {
        public static Maker Make(Delegate call) => (object target, object? value, in ListenerPlace place) =>
            new Action<T>(new Fixed1<TTarget, T, TValue>((Action<TTarget, TValue>)call, (TTarget)target, Value<TValue>(value), place).Invoke);

        private void Invoke(T _)
        {
            if (Alive())
            {
                call(target, value);
            }
        }
    }

    private sealed class Fixed2<TTarget, T1, T2, TValue>(Action<TTarget, TValue> call, TTarget target, TValue value, in ListenerPlace place) : ListenerGuard(place, target!)
    {
        public static Maker Make(Delegate call) => (object target, object? value, in ListenerPlace place) =>
            new Action<T1, T2>(new Fixed2<TTarget, T1, T2, TValue>((Action<TTarget, TValue>)call, (TTarget)target, Value<TValue>(value), place).Invoke);

        private void Invoke(T1 _, T2 __)
        {
            if (Alive())
            {
                call(target, value);
            }
        }
    }

    /// <summary>A compiled call, which holds its target itself.</summary>
    private sealed class Compiled0(Action call, object target, in ListenerPlace place) : ListenerGuard(place, target)
    {
        public static Delegate Make(Delegate call, object target, ListenerPlace place) => new Action(new Compiled0((Action)call, target, place).Invoke);

        private void Invoke()
        {
            if (Alive())
            {
                call();
            }
        }
    }

    private sealed class Compiled1<T>(Action<T> call, object target, in ListenerPlace place) : ListenerGuard(place, target)
    {
        public static Delegate Make(Delegate call, object target, ListenerPlace place) => new Action<T>(new Compiled1<T>((Action<T>)call, target, place).Invoke);

        private void Invoke(T a)
        {
            if (Alive())
            {
                call(a);
            }
        }
    }

    private sealed class Compiled2<T1, T2>(Action<T1, T2> call, object target, in ListenerPlace place) : ListenerGuard(place, target)
    {
        public static Delegate Make(Delegate call, object target, ListenerPlace place) => new Action<T1, T2>(new Compiled2<T1, T2>((Action<T1, T2>)call, target, place).Invoke);

        private void Invoke(T1 a, T2 b)
        {
            if (Alive())
            {
                call(a, b);
            }
        }
    }
}
