using System.Numerics;
using System.Runtime.CompilerServices;

namespace Brassveil.Runtime;

/// <summary>Settings a world starts with.</summary>
public sealed class WorldOptions
{
    public int Seed { get; init; } = 1;

    public IFrameTimer? Timer { get; init; }

    public IInputSource? Input { get; init; }

    /// <summary>Folder of data asset files.</summary>
    public string? AssetFolder { get; init; }

    public PlatformInfo? Platform { get; init; }
}

/// <summary>
/// One running game: its clock, scenes, objects, routines, input and engine systems. Everything
/// runs on the thread that calls <see cref="RunFrame"/>; nothing is locked.
/// </summary>
public sealed class World
{
    /// <summary>Physics steps run in one frame at most; beyond that the simulation lags rather than spiral.</summary>
    public const int MaxPhysicsStepsPerFrame = 8;

    private readonly HashSet<Type> singletons = [];
    private object?[] services = new object?[16];
    private FrameSystemCall[] afterInputSystems = [];
    private FrameSystemCall[] renderSystems = [];
    private double physicsTime;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Clock = new GameClock();
        Log = new Log(() => Clock.FrameCount);
        Timer = options.Timer ?? new FixedFrameTimer();
        InputSource = options.Input;
        Random = new GameRandom(options.Seed);
        Platform = options.Platform ?? new PlatformInfo();
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        Scenes = new SceneManager(this);
        Assets = new AssetLibrary(this, options.AssetFolder);
    }

    public GameClock Clock { get; }

    public Log Log { get; }

    public IFrameTimer Timer { get; set; }

    public IInputSource? InputSource { get; set; }

    public InputState Input { get; } = new();

    public GameRandom Random { get; }

    public PlatformInfo Platform { get; }

    public Lifecycle Lifecycle { get; }

    public RoutineScheduler Routines { get; }

    public SceneManager Scenes { get; }

    public AssetLibrary Assets { get; }

    /// <summary>The pause switch of all sound.</summary>
    public AudioListener AudioListener { get; } = new();

    /// <summary>Clips, textures and other engine resources by name.</summary>
    public ResourceRegistry Resources { get; } = new();

    public IPhysicsSimulation? Physics { get; set; }

    /// <summary>Reads authored scenes, templates and data assets; set by <see cref="SceneDataLoader.Install"/>.</summary>
    public SceneDataLoader? SceneData { get; set; }

    /// <summary>Counts changes of any transform's local pose or parent, so world matrices worked out since the last one still hold.</summary>
    internal long PoseChanges { get; set; }

    /// <summary>Counts changes of any transform's local scale or parent, so lossy scales worked out since the last one still hold.</summary>
    internal long ScaleChanges { get; set; }

    /// <summary>
    /// Counts changes of the local scale or parent of transforms that collider shapes are built from
    /// (<see cref="Transform.ShapesDependOn"/>), so lossy scales checked since the last one still hold.
    /// </summary>
    internal long ShapeScaleChanges { get; set; }

    /// <summary>Counts changes of any object's parent or components (added, destroyed, removed), so component look-ups made since the last one still hold.</summary>
    internal long StructureChanges { get; set; }

    /// <summary>Set by a quit request; the host stops after the current frame.</summary>
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;

    /// <summary>Adds a system to the frame loop, called in the phases it names, after the systems added before it.</summary>
    public void AddSystem(IFrameSystem system)
    {
        ArgumentNullException.ThrowIfNull(system);
        var phases = system.Phases;
        var call = new FrameSystemCall(system, system.Run);
        if ((phases & FramePhaseSet.AfterInput) != 0)
        {
            afterInputSystems = [.. afterInputSystems, call];
        }

        if ((phases & FramePhaseSet.Render) != 0)
        {
            renderSystems = [.. renderSystems, call];
        }
    }

    /// <summary>Engine-wide services (audio backend, game-services client) that components look up by type.</summary>
    public void SetService<T>(T service)
        where T : class
    {
        int slot = TypeSlot.Of<T>();
        services = TypeSlot.Fit(services, slot);
        services[slot] = service;
    }

    public T? GetService<T>()
        where T : class
    {
        int slot = TypeSlot.Of<T>();
        var table = services;
        // The slot is T's own, so what sits in it was set as a T.
        return (uint)slot < (uint)table.Length && table[slot] is { } s ? Unsafe.As<T>(s) : null;
    }

    /// <summary>
    /// The process-wide flag of a singleton type: true for the first caller, which keeps the role;
    /// false for later ones, which destroy their own objects.
    /// </summary>
    public bool ClaimSingleton(Type type) => singletons.Add(type);

    public void ReleaseSingleton(Type type) => singletons.Remove(type);

    public bool IsSingletonClaimed(Type type) => singletons.Contains(type);

    /// <summary>A new object at the root of a scene (the active one by default), alive at once if the scene is loaded.</summary>
    public SceneObject CreateObject(string name, Scene? scene = null)
    {
        scene ??= Scenes.ActiveScene ?? Scenes.CreateEmptyScene("Untitled");
        var o = new SceneObject(this, scene, name);
        scene.AddRoot(o);
        o.RefreshActive();
        return o;
    }

    /// <summary>A new child object.</summary>
    public SceneObject CreateObject(string name, SceneObject parent)
    {
        var o = new SceneObject(this, parent.Scene, name);
        parent.Scene.AddRoot(o);
        o.SetParentInternal(parent);
        return o;
    }

    /// <summary>
    /// A new copy of a template (<c>assets/templates/&lt;Name&gt;.json</c>) under <paramref name="parent"/>,
    /// or at the root of the active scene; alive at once if its place is. Null, with a logged error, when
    /// the template is missing or broken.
    /// </summary>
    public SceneObject? Instantiate(string template, SceneObject? parent = null) => InstantiateAt(template, null, parent);

    /// <summary>A new copy of a template, placed at a local position before its components come alive.</summary>
    public SceneObject? Instantiate(string template, Vector3 localPosition, SceneObject? parent = null) => InstantiateAt(template, localPosition, parent);

    /// <summary>Marks the object and its subtree destroyed at once; they are removed at the end of the frame.</summary>
    public void Destroy(SceneObject? o)
    {
        if (o is not null)
        {
            Lifecycle.Destroy(o);
        }
    }

    public void Destroy(Component? c)
    {
        if (c is not null)
        {
            Lifecycle.Destroy(c);
        }
    }

    /// <summary>The one enabled component of a type on an active object of the loaded scenes.</summary>
    public T? FindOne<T>()
        where T : class
    {
        var index = Lifecycle.LiveOf<T>();
        var components = index.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i].IsActiveAndEnabled)
            {
                return index.Items[i];
            }
        }

        return null;
    }

    /// <summary>
    /// Every enabled component of a type on an active object, in creation order, into
    /// <paramref name="into"/> (cleared first): what a pass that draws or runs them each frame wants.
    /// </summary>
    public void FindEnabled<T>(List<T> into)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        var index = Lifecycle.LiveOf<T>();
        var components = index.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i].IsActiveAndEnabled)
            {
                into.Add(index.Items[i]);
            }
        }
    }

    /// <summary>Every component of a type on active objects of the loaded scenes, in creation order.</summary>
    public List<T> FindAll<T>(List<T>? into = null)
        where T : class
    {
        into ??= [];
        var index = Lifecycle.LiveOf<T>();
        var components = index.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (!components[i].IsDestroyed && components[i].SceneObject.ActiveInHierarchy)
            {
                into.Add(index.Items[i]);
            }
        }

        return into;
    }

    /// <summary>Calls every enabled component of the object that a contact began.</summary>
    public void DeliverContact(SceneObject target, in Contact contact)
    {
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            Lifecycle.DeliverContact(components[i], contact);
        }
    }

    /// <summary>Runs one whole frame in the order the runtime fixes.</summary>
    public void RunFrame()
    {
        // 1. Clock.
        Clock.BeginFrame(Timer.NextFrameSeconds());

        // 2. Input, sampled once.
        Input.ClearTyped();
        InputSource?.Sample(Input);
        RunSystems(FramePhase.AfterInput);

        // 3. Physics steps due by this frame's game time.
        RunPhysicsSteps();

        // 4. First frames, then frame callbacks.
        Lifecycle.RunFirstFrames();
        Lifecycle.RunFrames();

        // 5. Routines waiting frames, seconds, routines or operations.
        Routines.ResumeFrameWaiters();

        // 6. Scene loading.
        Scenes.Advance();

        // 7. World pass, then UI pass.
        RunSystems(FramePhase.Render);

        // 8. End of frame.
        Routines.ResumeEndOfFrameWaiters();

        // 9. Removal of what was destroyed.
        Lifecycle.RemoveDestroyed();
    }

    private SceneObject? InstantiateAt(string template, Vector3? localPosition, SceneObject? parent)
    {
        if (SceneData is null)
        {
            Log.Error($"Template '{template}' couldn't be instantiated because no scene data is installed", parent);
            return null;
        }

        try
        {
            return SceneData.Instantiate(template, parent, localPosition);
        }
        catch (SceneDataException e)
        {
            Log.Error($"Template '{template}' couldn't be instantiated: {e.Message}", parent);
            return null;
        }
    }

    private void RunPhysicsSteps()
    {
        const double epsilon = 1e-6;
        int steps = 0;
        while (physicsTime + GameClock.PhysicsStep <= Clock.TimeExact + epsilon)
        {
            if (steps == MaxPhysicsStepsPerFrame)
            {
                physicsTime = Clock.TimeExact;
                break;
            }

            physicsTime += GameClock.PhysicsStep;
            steps++;
            Clock.InPhysicsStep = true;
            try
            {
                Lifecycle.RunPhysicsSteps();
                Physics?.Step(this, GameClock.PhysicsStep);
                Routines.ResumePhysicsWaiters();
            }
            finally
            {
                Clock.InPhysicsStep = false;
            }
        }
    }

    private void RunSystems(FramePhase phase)
    {
        var systems = phase == FramePhase.AfterInput ? afterInputSystems : renderSystems;
        for (int i = 0; i < systems.Length; i++)
        {
            try
            {
                systems[i].Run(this, phase);
            }
            catch (Exception e)
            {
                Log.Error($"{systems[i].System.GetType().Name} failed: {e}");
            }
        }
    }

    /// <summary>
    /// A system with its run method bound once: the call site sees every kind of system, and an
    /// interface call there is looked up again on each call, where a bound method is called directly.
    /// </summary>
    private readonly record struct FrameSystemCall(IFrameSystem System, Action<World, FramePhase> Run);
}
