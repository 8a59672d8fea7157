using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Brassveil.Runtime;

/// <summary>
/// Makes the delegate an event calls for one bound listener: the target's method as an open-typed
/// delegate bound to the target, held by a small guard that checks the target is alive and passes
/// the event's arguments or the fixed one. Nothing here runs per call but the guard.
/// </summary>
internal static class ListenerDelegates
{
    private static readonly MethodInfo[] NoArgumentGuards = Makers(typeof(Plain0), typeof(Plain1<>), typeof(Plain2<,>));
    private static readonly MethodInfo[] FixedGuards = Makers(typeof(Fixed0<>), typeof(Fixed1<,>), typeof(Fixed2<,,>));
    private static readonly MethodInfo[] PassGuards = Makers(typeof(Plain0), typeof(Pass1<>), typeof(Pass2<,>));

    // How a method is bound for an event's arguments depends on neither the target nor the load, so it is worked out once.
    private static readonly ConcurrentDictionary<(MethodInfo Method, Type[] EventArgs, bool Fixed), Plan> Plans = new();

    /// <summary>Makes a guard around a call (and a fixed value), and the delegate of the event's type that goes through it.</summary>
    private delegate Delegate GuardMaker(Delegate call, object? value, in ListenerPlace place, object target);

    public static Delegate Create(object instance, MethodInfo method, Type[] eventArgs, bool fixedArgument, object? value, in ListenerPlace place)
    {
        var plan = Plans.GetOrAdd((method, eventArgs, fixedArgument), static k => PlanFor(k.Method, k.EventArgs, k.Fixed));
        if (plan.Bound is { } delegateType && Bind(instance, method, delegateType) is { } call)
        {
            return plan.Guard(call, value, place, instance);
        }

        return plan.Passing(Compile(instance, method, eventArgs, fixedArgument, value), null, place, instance);
    }

    /// <summary>
    /// The delegate type the method binds to directly (null: it needs a compiled call), the guard
    /// that takes that delegate, and the guard that takes a compiled call instead.
    /// </summary>
    private sealed record Plan(Type? Bound, GuardMaker Guard, GuardMaker Passing);

    private static Plan PlanFor(MethodInfo method, Type[] eventArgs, bool fixedArgument)
    {
        var passing = Close(PassGuards[eventArgs.Length], eventArgs);
        var ps = method.GetParameters();
        if (method.ReturnType != typeof(void))
        {
            return new Plan(null, passing, passing);
        }

        if (fixedArgument)
        {
            return new Plan(typeof(Action<>).MakeGenericType(ps[0].ParameterType), Close(FixedGuards[eventArgs.Length], [.. eventArgs, ps[0].ParameterType]), passing);
        }

        // Parameters the event's arguments fit as they are (the same type or a base class) bind directly.
        return ps.Length == 0
            ? new Plan(typeof(Action), Close(NoArgumentGuards[eventArgs.Length], eventArgs), passing)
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

    private static GuardMaker Close(MethodInfo make, Type[] typeArgs) =>
        (typeArgs.Length == 0 ? make : make.DeclaringType!.MakeGenericType(typeArgs).GetMethod(make.Name, BindingFlags.Public | BindingFlags.Static)!)
            .CreateDelegate<GuardMaker>();

    private static MethodInfo[] Makers(params Type[] guards) =>
        [.. guards.Select(g => g.GetMethod(nameof(Plain0.Make), BindingFlags.Public | BindingFlags.Static)!)];

    // A fixed value of a value type is never null: the serializer refuses a null for one.
    private static TValue Value<TValue>(object? value) => value is null ? default! : (TValue)value;

    private sealed class Plain0(Action call, in ListenerPlace place, object target) : ListenerGuard(place, target)
    {
        public static Delegate Make(Delegate call, object? value, in ListenerPlace place, object target) => new Action(new Plain0((Action)call, place, target).Invoke);

        private void Invoke()
        {
            if (Alive())
            {
                call();
            }
        }
    }

    private sealed class Plain1<T>(Action call, in ListenerPlace place, object target) : ListenerGuard(place, target)
    {
        public static Delegate Make(Delegate call, object? value, in ListenerPlace place, object target) => new Action<T>(new Plain1<T>((Action)call, place, target).Invoke);

        private void Invoke(T _)
        {
            if (Alive())
            {
                call();
            }
        }
    }

    private sealed class Plain2<T1, T2>(Action call, in ListenerPlace place, object target) : ListenerGuard(place, target)
    {
        public static Delegate Make(Delegate call, object? value, in ListenerPlace place, object target) => new Action<T1, T2>(new Plain2<T1, T2>((Action)call, place, target).Invoke);

        private void Invoke(T1 _, T2 __)
        {
            if (Alive())
            {
                call();
            }
        }
    }

    private sealed class Pass1<T>(Action<T> call, in ListenerPlace place, object target) : ListenerGuard(place, target)
    {
        public static Delegate Make(Delegate call, object? value, in ListenerPlace place, object target) => new Action<T>(new Pass1<T>((Action<T>)call, place, target).Invoke);

        private void Invoke(T a)
        {
            if (Alive())
            {
                call(a);
            }
        }
    }

    private sealed class Pass2<T1, T2>(Action<T1, T2> call, in ListenerPlace place, object target) : ListenerGuard(place, target)
    {
        public static Delegate Make(Delegate call, object? value, in ListenerPlace place, object target) => new Action<T1, T2>(new Pass2<T1, T2>((Action<T1, T2>)call, place, target).Invoke);

        private void Invoke(T1 a, T2 b)
        {
            if (Alive())
            {
                call(a, b);
            }
        }
    }

    private sealed class Fixed0<TValue>(Action<TValue> call, TValue value, in ListenerPlace place, object target) : ListenerGuard(place, target)
    {
        public static Delegate Make(Delegate call, object? value, in ListenerPlace place, object target) =>
            new Action(new Fixed0<TValue>((Action<TValue>)call, Value<TValue>(value), place, target).Invoke);

        private void Invoke()
        {
            if (Alive())
            {
                call(value);
            }
        }
    }

    private sealed class Fixed1<T, TValue>(Action<TValue> call, TValue value, in ListenerPlace place, object target) : ListenerGuard(place, target)
    {
        public static Delegate Make(Delegate call, object? value, in ListenerPlace place, object target) =>
            new Action<T>(new Fixed1<T, TValue>((Action<TValue>)call, Value<TValue>(value), place, target).Invoke);

        private void Invoke(T _)
        {
            if (Alive())
            {
                call(value);
            }
        }
    }

    private sealed class Fixed2<T1, T2, TValue>(Action<TValue> call, TValue value, in ListenerPlace place, object target) : ListenerGuard(place, target)
    {
        public static Delegate Make(Delegate call, object? value, in ListenerPlace place, object target) =>
            new Action<T1, T2>(new Fixed2<T1, T2, TValue>((Action<TValue>)call, Value<TValue>(value), place, target).Invoke);

        private void Invoke(T1 _, T2 __)
        {
            if (Alive())
            {
                call(value);
            }
        }
    }
}
