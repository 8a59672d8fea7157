/*
 * Turns listener entries in scene data into delegates on an event. Bind makes sure the field holds
 * an event, then BindInto walks the array: Signature gives the event's argument types and a typed
 * adder, Create resolves the target, picks the method and has ListenerDelegates make the guarded
 * delegate. Bad entries surface as JsonException, to which BindInto adds the entry's index. The
 * two static caches outlive a load, so they hold types, methods and adders but no target or
 * loader.
 */
using System.Collections.Concurrent;
using System.Reflection;
using System.Text.Json;

namespace Brassveil.Runtime;

/// <summary>
/// Binds the listeners that scene data lists for a bindable event. Each becomes, at load, a
/// delegate bound to the target's method (an expression is compiled only where the event's argument
/// needs a numeric conversion or the method returns a value), so invoking the event costs no
/// reflection. A listener whose target has been destroyed is skipped and logged once.
/// </summary>
internal static class ListenerBinder
{
    // Every load binds the same listeners again, and finding a method by its name through
    // reflection allocates and takes microseconds: the answers are kept, per event class and per
    // target class, method name, event class and kind of fixed argument (none: null).
    private static readonly ConcurrentDictionary<Type, (Type[] ArgTypes, Action<IBindableEvent, Delegate> AddListener)> Signatures = new();
    /// <summary>
    /// Argument is the C# null when the key is absent and JsonValueKind.Null when it is written as
    /// null; the two choose methods by different rules, so they must stay separate keys.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type Target, string Method, Type Event, JsonValueKind? Argument), MethodInfo> Chosen = new();

    public static void Bind(SceneDataLoader loader, object owner, FieldInfo field, JsonElement list)
    {
        if (list.ValueKind != JsonValueKind.Array)
        {
            throw new JsonException("listeners are written as an array of { \"target\", \"component\", \"method\" }");
        }

        // An event the owner already made is kept and added to; only a null field gets a new one,
        // of the field's declared type, which therefore needs a parameterless constructor.
        var evt = (IBindableEvent?)field.GetValue(owner);
        if (evt is null)
        {
            evt = (IBindableEvent)Activator.CreateInstance(field.FieldType)!;
            field.SetValue(owner, evt);
        }

        BindInto(loader, evt, list, field.Name);
    }

    /// <summary>Adds the listeners of <paramref name="list"/> to an event that is not a field of its own (one inside a record or an array).</summary>
    public static void BindInto(SceneDataLoader loader, IBindableEvent evt, JsonElement list, string field)
    {
        if (list.ValueKind != JsonValueKind.Array)
        {
            throw new JsonException("listeners are written as an array of { \"target\", \"component\", \"method\" }");
        }

        // The cache also hands out the same argTypes array for an event class each time.
        // ListenerDelegates keys its plans by that array, and arrays compare by reference, so a
        // fresh array per call would miss its cache and grow it.
        var (argTypes, addListener) = Signatures.GetOrAdd(evt.GetType(), Signature);
        int index = 0;
        foreach (var entry in list.EnumerateArray())
        {
            Delegate listener;
            try
            {
                listener = Create(loader, entry, evt.GetType(), argTypes, field, index);
            }
            catch (JsonException e)
            {
                // Wrapped here because Create doesn't put the index in all its messages. Entries
                // before the failing one have already been added to the event.
                throw new JsonException($"listener {index}: {e.Message}", e);
            }

            addListener(evt, listener);
            index++;
        }
    }

    private static (Type[] ArgTypes, Action<IBindableEvent, Delegate> AddListener) Signature(Type eventType)
    {
        // Climbs the base classes so that a named event class works too: for a class deriving from
        // GameEvent<int>, the second step finds GameEvent<int> and yields [int] with Add1<int>.
        for (var t = eventType; t is not null; t = t.BaseType)
        {
            if (t == typeof(GameEvent) || (t.IsGenericType && (t.GetGenericTypeDefinition() == typeof(GameEvent<>) || t.GetGenericTypeDefinition() == typeof(GameEvent<,>))))
            {
                var args = t.IsGenericType ? t.GetGenericArguments() : [];
                var add = args.Length switch
                {
                    0 => typeof(ListenerBinder).GetMethod(nameof(Add0), BindingFlags.NonPublic | BindingFlags.Static)!,
                    1 => typeof(ListenerBinder).GetMethod(nameof(Add1), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(args),
                    _ => typeof(ListenerBinder).GetMethod(nameof(Add2), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(args),
                };
                return (args, add.CreateDelegate<Action<IBindableEvent, Delegate>>());
            }
        }

        throw new JsonException($"{eventType.Name} is not a GameEvent, so scene data cannot bind its listeners");
    }

    // Typed once per event class, so a listener is added by a plain call rather than through reflection.
    private static void Add0(IBindableEvent evt, Delegate listener) => ((GameEvent)evt).AddListener((Action)listener);

    /// <summary>
    /// Both casts rely on Signature and ListenerDelegates using the same argument types: the guard
    /// is wrapped in exactly Action&lt;T&gt;, never in an action of the method's own parameter
    /// type.
    /// </summary>
    private static void Add1<T>(IBindableEvent evt, Delegate listener) => ((GameEvent<T>)evt).AddListener((Action<T>)listener);

    private static void Add2<T1, T2>(IBindableEvent evt, Delegate listener) => ((GameEvent<T1, T2>)evt).AddListener((Action<T1, T2>)listener);

    private static Delegate Create(SceneDataLoader loader, JsonElement entry, Type eventType, Type[] argTypes, string field, int index)
    {
        if (entry.ValueKind != JsonValueKind.Object)
        {
            throw new JsonException("a listener is written as { \"target\", \"component\", \"method\" }");
        }

        // A key written twice keeps its last value; of several unknown keys, the first is
        // reported.
        var keys = EntryKeys.Read<ListenerEntry>(entry);
        if (keys.Unknown is { } unknown)
        {
            throw new JsonException($"unknown listener key '{unknown.Name}'");
        }

        string methodName = RequiredString(loader, keys.Method, "method");
        string componentName;
        string? assetName = null;
        string? target = null;
        object instance;
        // Tests for presence, not for a usable value: an asset written as null still enters this
        // branch and is refused by RequiredString.
        if (keys.Asset.ValueKind != JsonValueKind.Undefined)
        {
            // A data asset as the target: the profile's setters are called this way.
            if (keys.Target.ValueKind != JsonValueKind.Undefined || keys.Component.ValueKind != JsonValueKind.Undefined)
            {
                throw new JsonException("a listener names either an \"asset\" or a \"target\" with its \"component\"");
            }

            assetName = RequiredString(loader, keys.Asset, "asset");
            instance = loader.Resolve(typeof(DataAsset), assetName);
            componentName = instance.GetType().Name;
        }
        else
        {
            target = RequiredString(loader, keys.Target, "target");
            componentName = RequiredString(loader, keys.Component, "component");
            var obj = loader.ResolveObject(target);
            // These two names are answered from the object itself and never reach the catalog.
            instance = componentName switch
            {
                "SceneObject" => obj,
                "Transform" => obj.Transform,
                _ => FindComponent(loader, obj, target, componentName),
            };
        }

        var argument = keys.Argument;
        bool fixedArgument = argument.ValueKind != JsonValueKind.Undefined;
        var place = new ListenerPlace(loader.World.Log, loader.CurrentScope, field, index, assetName, target, componentName, methodName);
        // Uses the instance's runtime class, since the component found may derive from the one
        // named. The event class stands for argTypes, which follow from it. A failed choice throws
        // before it is stored, so it is worked out again next time.
        var key = (instance.GetType(), methodName, eventType, fixedArgument ? argument.ValueKind : (JsonValueKind?)null);
        if (!Chosen.TryGetValue(key, out var chosen))
        {
            chosen = Choose(instance.GetType(), methodName, argTypes, fixedArgument ? argument.ValueKind : null, componentName, place.What());
            Chosen.TryAdd(key, chosen);
        }

        // Choose returns a one-parameter method whenever there is a fixed argument, so index 0
        // exists. The value is read once, at binding, and each invocation passes that same value.
        object? value = fixedArgument ? JsonSerializer.Deserialize(argument, chosen.GetParameters()[0].ParameterType, loader.Options) : null;
        loader.RecordCall(instance, methodName, value, fixedArgument, field, index);
        return ListenerDelegates.Create(instance, chosen, argTypes, fixedArgument, value, place);
    }

    /// <summary>The method a listener calls; <paramref name="argument"/> is the kind of its fixed argument, null when it has none.</summary>
    private static MethodInfo Choose(Type target, string methodName, Type[] argTypes, JsonValueKind? argument, string componentName, string what)
    {
        var candidates = target.GetMethods(BindingFlags.Public | BindingFlags.Instance)
            .Where(m => m.Name == methodName && !m.IsGenericMethodDefinition)
            .ToList();
        // Reflection lists a setter as set_Name, so the name match above misses it; looking up the
        // property lets data write the plain property name as the method.
        if (target.GetProperty(methodName, BindingFlags.Public | BindingFlags.Instance)?.SetMethod is { IsPublic: true } setter)
        {
            candidates.Add(setter);
        }

        if (candidates.Count == 0)
        {
            throw new JsonException($"{componentName} has no public method or settable property '{methodName}' ({what})");
        }

        if (argument is { } kind)
        {
            // A lone one-parameter candidate is taken without checking the kind, leaving a
            // mismatch to the deserializer. Fits only decides between overloads: with Set(int) and
            // Set(string), the argument 3 picks Set(int).
            var oneArg = candidates.Where(m => m.GetParameters().Length == 1).ToList();
            return (oneArg.Count == 1 ? oneArg[0] : oneArg.FirstOrDefault(m => Fits(kind, m.GetParameters()[0].ParameterType)))
                ?? throw new JsonException($"{componentName}.{methodName} takes no single argument of that kind ({what})");
        }

        // An overload taking the event's arguments wins over one taking nothing: for
        // GameEvent<int>, Show(float) is chosen before Show(). An event without arguments goes
        // straight to the second search.
        return candidates.FirstOrDefault(m => TakesEventArguments(m, argTypes))
            ?? candidates.FirstOrDefault(m => m.GetParameters().Length == 0)
            ?? throw new JsonException(
                $"{componentName}.{methodName} takes neither the event's argument ({string.Join(", ", argTypes.Select(t => t.Name))}) nor nothing; give it an \"argument\" ({what})");
    }

    private static Component FindComponent(SceneDataLoader loader, SceneObject obj, string target, string componentName)
    {
        Type type;
        try
        {
            type = loader.Catalog.Component(componentName);
        }
        catch (KeyNotFoundException e)
        {
            // Rethrown as JsonException because BindInto catches only that type to add the
            // listener's index.
            throw new JsonException(e.Message);
        }

        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            // Accepts derived classes and takes the first live match in the object's component
            // order.
            if (type.IsInstanceOfType(components[i]) && !components[i].IsDestroyed)
            {
                return components[i];
            }
        }

        throw new JsonException($"'{target}' has no {componentName} component");
    }

    private static bool TakesEventArguments(MethodInfo m, Type[] argTypes)
    {
        var ps = m.GetParameters();
        // With no event arguments this answers false even for a parameterless method, which Choose
        // finds by its own fallback.
        if (ps.Length != argTypes.Length || argTypes.Length == 0)
        {
            return false;
        }

        for (int i = 0; i < ps.Length; i++)
        {
            var p = ps[i].ParameterType;
            // Any two number types match, narrowing included. Such a method can't bind as it is,
            // so ListenerDelegates compiles a conversion: a float event of 2.7 reaches an int
            // parameter as 2.
            if (!p.IsAssignableFrom(argTypes[i]) && !(IsNumber(p) && IsNumber(argTypes[i])))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Strings and the default case (objects and arrays) are judged by exclusion, because the
    /// loader's options may read them into many types. Null fits reference types only, so a
    /// Nullable parameter doesn't match.
    /// </summary>
    private static bool Fits(JsonValueKind kind, Type type) => kind switch
    {
        JsonValueKind.True or JsonValueKind.False => type == typeof(bool),
        JsonValueKind.Number => IsNumber(type) || type.IsEnum,
        JsonValueKind.String => !IsNumber(type) && type != typeof(bool),
        JsonValueKind.Null => !type.IsValueType,
        _ => !IsNumber(type) && type != typeof(bool) && type != typeof(string),
    };

    /// <summary>
    /// Other numeric types, such as uint and decimal, don't count: they get no conversion from the
    /// event's argument, and a JSON number doesn't select them among overloads.
    /// </summary>
    private static bool IsNumber(Type t) =>
        t == typeof(int) || t == typeof(float) || t == typeof(double) || t == typeof(long) || t == typeof(short) || t == typeof(byte);

    /// <summary>
    /// A missing key has kind Undefined, so it gives the same error as a value of the wrong kind or
    /// an empty string.
    /// </summary>
    private static string RequiredString(SceneDataLoader loader, JsonElement v, string key) =>
        v.ValueKind == JsonValueKind.String && loader.KeptString(v) is { Length: > 0 } s
            ? s
            : throw new JsonException($"a listener needs a \"{key}\" string");

    /// <summary>A listener entry's keys.</summary>
    private struct ListenerEntry : IEntryKeys
    {
        /// <summary>
        /// These start as default elements of kind Undefined, which is how Create tells an absent
        /// key from one written as null.
        /// </summary>
        public JsonElement Target;
        public JsonElement Component;
        public JsonElement Asset;
        public JsonElement Method;
        public JsonElement Argument;

        public JsonProperty? Unknown { get; set; }

        /// <summary>
        /// Names are compared byte for byte, so case matters: "Target" is an unknown key.
        /// </summary>
        public bool Take(ReadOnlySpan<byte> name, JsonElement value)
        {
            if (name.SequenceEqual("target"u8))
            {
                Target = value;
            }
            else if (name.SequenceEqual("component"u8))
            {
                Component = value;
            }
            else if (name.SequenceEqual("asset"u8))
            {
                Asset = value;
            }
            else if (name.SequenceEqual("method"u8))
            {
                Method = value;
            }
            else if (name.SequenceEqual("argument"u8))
            {
                Argument = value;
            }
            else
            {
                // Makes EntryKeys.Read record the property in Unknown, which Create turns into an
                // error. A new key needs a branch here, or entries using it are refused.
                return false;
            }

            return true;
        }
    }
}
