using System.Numerics;
using Brassveil.Runtime;

namespace Brassveil.Desktop;

/// <summary>
/// A scene that exercises every engine piece: camera, meshes of each shape, particles and world
/// text, audio. The marker and the background are fixed so a captured picture can be checked at
/// known pixels; everything else moves.
/// </summary>
internal static class PlaceholderScene
{
    public const string Name = "Placeholder";

    public const string ClickClip = "placeholder-click";

    /// <summary>Camera background, checked in the window test.</summary>
    public static readonly Color Background = new(27 / 255f, 40 / 255f, 56 / 255f);

    /// <summary>Colour of the still marker box, checked in the window test.</summary>
    public static readonly Color MarkerColor = new(51 / 255f, 204 / 255f, 102 / 255f);

    /// <summary>Centre of the marker box in game units.</summary>
    public static readonly Vector3 MarkerPosition = new(-1.8f, -3.6f, 0f);

    public static readonly Vector3 MarkerScale = new(1.2f, 0.6f, 1f);

    public const float OrthographicSize = 5f;

    public static void RegisterResources(World world)
    {
        var click = Synth.Mix(
            ClickClip,
            Synth.Tone("click-tone", 880f, 0.12f, Waveform.Triangle, Envelope.Pluck, 0.4f),
            Synth.Noise("click-noise", 0.05f, Envelope.Pluck, 0.2f, 0.3f));
        world.Resources.Add(ClickClip, click);
    }

    public static void Build(World world, Scene scene)
    {
        var camera = world.CreateObject("Main Camera", scene);
        camera.Transform.LocalPosition = new Vector3(0f, 0f, -10f);
        var cam = camera.AddComponent<Camera>();
        cam.OrthographicSize = OrthographicSize;
        cam.BackgroundColor = Background;

        var face = world.CreateObject("Clock Face", scene);
        face.Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
        face.Transform.LocalScale = new Vector3(4f, 4f, 1f);
        Mesh(face, MeshShape.Disc, new Color(0.91f, 0.85f, 0.69f), 0);

        var ring = world.CreateObject("Platforms", scene);
        ring.Transform.LocalPosition = face.Transform.LocalPosition;
        ring.AddComponent<Spinner>().DegreesPerSecond = 25f;
        var brass = new Material { name = "Brass", color = new Color(0.78f, 0.63f, 0.4f) };
        for (int i = 0; i < 8; i++)
        {
            var platform = world.CreateObject($"Platform {i}", ring);
            float angle = i * 45f;
            float radians = angle * MathF.PI / 180f;
            platform.Transform.LocalPosition = new Vector3(2.5f * MathF.Cos(radians), 2.5f * MathF.Sin(radians), 0f);
            platform.Transform.LocalEulerAngles = new Vector3(0f, 0f, angle + 90f);
            platform.Transform.LocalScale = new Vector3(1f, 0.2f, 1f);
            var renderer = platform.AddComponent<MeshRenderer>();
            renderer.Shape = MeshShape.Box;
            renderer.SharedMaterial = brass;
            renderer.SortingOrder = 1;
        }

        // One platform of its own colour, through its own material copy, as bonus kinds are shown.
        ring.Children[2].GetComponent<MeshRenderer>()!.Material.color = new Color(1f, 0.39f, 0.39f);

        var hand = world.CreateObject("Hand", face);
        hand.Transform.LocalPosition = new Vector3(0f, 0.2f, 0f);
        hand.Transform.LocalScale = new Vector3(0.04f, 0.4f, 1f);
        Mesh(hand, MeshShape.Quad, new Color(0.25f, 0.2f, 0.15f), 2);
        face.AddComponent<Spinner>().DegreesPerSecond = -40f;

        var ball = world.CreateObject("Ball", scene);
        ball.Transform.LocalPosition = new Vector3(0f, 3.6f, 0f);
        ball.Transform.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
        Mesh(ball, MeshShape.Sphere, Color.White, 3);
        ball.AddComponent<Bobber>();

        var sparks = world.CreateObject("Sparks", scene);
        sparks.Transform.LocalPosition = face.Transform.LocalPosition;
        var particles = sparks.AddComponent<ParticleSystem>();
        particles.StartColor = new Color(1f, 0.85f, 0.4f);
        particles.EndColor = new Color(1f, 0.4f, 0.2f, 0f);
        particles.Lifetime = 0.9f;
        particles.Speed = 2.5f;
        particles.Size = 0.12f;
        particles.SortingOrder = 4;
        sparks.AddComponent<PeriodicEmitter>();

        var title = world.CreateObject("Title", scene);
        title.Transform.LocalPosition = new Vector3(0f, 4.3f, 0f);
        var label = title.AddComponent<WorldText>();
        label.Text = "Brassveil • 1.234 •";
        label.CharacterSize = 0.45f;
        label.SortingOrder = 5;

        var marker = world.CreateObject("Marker", scene);
        marker.Transform.LocalPosition = MarkerPosition;
        marker.Transform.LocalScale = MarkerScale;
        Mesh(marker, MeshShape.Box, MarkerColor, 0);

        var speaker = world.CreateObject("Speaker", scene);
        var source = speaker.AddComponent<AudioSource>();
        source.Clip = world.Resources.Get<AudioClip>(ClickClip);
        source.Volume = 0.6f;
    }

    private static MeshRenderer Mesh(SceneObject o, MeshShape shape, Color color, int order)
    {
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.Shape = shape;
        renderer.SharedMaterial = new Material { name = o.Name, color = color };
        renderer.SortingOrder = order;
        return renderer;
    }
}
