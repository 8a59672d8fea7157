/*
 * Supplies the components, data asset and temporary assets folder that the authoring tests share.
 * A test writes JSON into an AssetFolder and calls Install, which returns a headless host and a
 * loader that knows the fixture's types. Spinner exposes what the loader put into its private
 * settings, and Counter records the calls that bound listeners make. Files have to be written
 * before the scene or template that uses them is read.
 */
using System.Numerics;
using Brassveil.Runtime;

namespace Brassveil.Runtime.Tests.Authoring;

internal enum Kind
{
    None,
    Bonus,
    Trap,
}

/// <summary>
/// A plain record for nested settings; the initial 1 and 10 are what a fresh instance holds until
/// data replaces them.
/// </summary>
internal sealed class Limits
{
    public float min = 1f;
    public float max = 10f;
}

internal sealed class Rules : DataAsset
{
    public int lives = 3;
    public string title = "untitled";

    public void SetLives(int value) => lives = value;
}

/// <summary>A component with one setting of every kind scene data can write.</summary>
internal sealed class Spinner : Component
{
    [Setting]
    private float speed = 1f;

    [Setting]
    private Kind kind;

    [Setting]
    private Vector3 axis;

    [Setting]
    private Color tint;

    /// <summary>
    /// Starts at identity because a default Quaternion is all zeros, which is not a rotation.
    /// </summary>
    [Setting]
    private Quaternion tilt = Quaternion.Identity;

    [Setting]
    private Spinner? partner;

    [Setting]
    private Transform? pivot;

    [Setting]
    private SceneObject? target;

    [Setting]
    private Limits limits = new();

    [Setting]
    private Rules? asset;

    [Setting]
    private AudioClip? clip;

    [Setting]
    private Template? spawn;

    [Setting]
    private string caption = "";

    [Setting]
    private IntEvent onScore = new();

    [Setting]
    private GameEvent onHit = new();

    public float Speed => speed;

    /// <summary>
    /// Keeps the speed seen at the moment of creation, which tells whether settings were applied
    /// before OnCreated ran. It stays at -1 until then, a value distinct from the field's initial
    /// 1.
    /// </summary>
    public float SpeedWhenCreated { get; private set; } = -1f;

    public Kind Kind => kind;

    public Vector3 Axis => axis;

    public Color Tint => tint;

    public Quaternion Tilt => tilt;

    public Spinner? Partner => partner;

    public Transform? Pivot => pivot;

    public SceneObject? Target => target;

    public Limits Limits => limits;

    public Rules? Asset => asset;

    public AudioClip? Clip => clip;

    public Template? Spawn => spawn;

    public string Caption => caption;

    public IntEvent OnScore => onScore;

    public GameEvent OnHit => onHit;

    protected override void OnCreated() => SpeedWhenCreated = speed;
}

/// <summary>A listener target that records what it was called with.</summary>
internal sealed class Counter : Component
{
    /// <summary>
    /// Calls are kept in the order they arrive, so a test can check both the sequence of listeners
    /// and the converted arguments.
    /// </summary>
    public List<string> Calls { get; } = [];

    /// <summary>
    /// Setting this adds nothing to Calls; a listener that assigns it is checked by reading the
    /// property.
    /// </summary>
    public string Label { get; set; } = "";

    public void Add(int n) => Calls.Add($"add {n}");

    public void Ping() => Calls.Add("ping");

    public void Scale(float f) => Calls.Add($"scale {f}");

    /// <summary>
    /// Takes object so that an event's int argument can be passed as a base type; 7 is recorded as
    /// "note 7".
    /// </summary>
    public void Note(object value) => Calls.Add($"note {value}");

    /// <summary>
    /// Returns a value so that a listener can be bound to a method whose result the event has no
    /// use for.
    /// </summary>
    public bool Toggle()
    {
        Calls.Add("toggle");
        return true;
    }
}

/// <summary>A throwaway assets folder holding the files a test writes.</summary>
internal sealed class AssetFolder : IDisposable
{
    public AssetFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "brassveil-authoring-" + Guid.NewGuid().ToString("N"));
        // Write does not create folders, so a test that writes outside these three has to create
        // its own first.
        Directory.CreateDirectory(Path.Combine(Root, "scenes"));
        Directory.CreateDirectory(Path.Combine(Root, "templates"));
        Directory.CreateDirectory(Path.Combine(Root, "data"));
    }

    public string Root { get; }

    /// <summary>
    /// Replaces a file of the same name and returns the folder, so that writes can be chained.
    /// </summary>
    public AssetFolder Write(string relative, string json)
    {
        File.WriteAllText(Path.Combine(Root, relative), json);
        return this;
    }

    /// <summary>A headless world reading this folder, with the test components and a "Tick" clip.</summary>
    public (HeadlessHost Host, SceneDataLoader Loader) Install()
    {
        var host = new HeadlessHost();
        host.World.Resources.Add("Tick", new AudioClip("Tick", new float[10], 1000));
        // The types are added one by one, so scene data here can name Spinner, Counter and Rules
        // without a scan of the assembly.
        var catalog = new ComponentCatalog();
        catalog.Add(typeof(Spinner));
        catalog.Add(typeof(Counter));
        catalog.Add(typeof(Rules));
        var loader = SceneDataLoader.Install(host.World, Root, catalog);
        return (host, loader);
    }

    public void Dispose() => Directory.Delete(Root, recursive: true);
}

/// <summary>Registers a clip the way the game registers what it synthesizes.</summary>
internal sealed class ChimeResources : IResourceSource
{
    public void Register(World world) => world.Resources.Add("Chime", new AudioClip("Chime", new float[4], 1000));
}
