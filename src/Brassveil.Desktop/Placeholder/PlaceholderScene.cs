/*
 * Builds a demo scene in code and holds the constants that picture checks compare against. Opening
 * TestCard runs RegisterResources, which synthesises a click and paints two textures, and then
 * Build, which looks resources up by name, so that order matters. Build creates the world objects,
 * most solid shapes through Mesh, and passes its audio source to BuildUi, which lays out the
 * canvas through Rect and wires the button to the sound. Motion comes from the Spinner, Bobber,
 * PeriodicEmitter and GroupPulse components; none of them sits on the marker, the seal or the top
 * bar.
 */
using System.Numerics;
using Brassveil.Runtime;

namespace Brassveil.Desktop;

/// <summary>
/// A scene that exercises every engine piece: camera, meshes of each shape, a sprite, particles,
/// world text, a canvas with a rich-text label, images, a fading canvas group and a button that
/// plays a sound. The marker, the top bar and the background are fixed so a captured picture can
/// be checked at known pixels; everything else moves.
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

    /// <summary>
    /// Around MarkerPosition this covers x from -2.4 to -1.2 and y from -3.9 to -3.3.
    /// </summary>
    public static readonly Vector3 MarkerScale = new(1.2f, 0.6f, 1f);

    /// <summary>
    /// The marker and the seal land on other pixels when this changes, so picture checks depend on
    /// it.
    /// </summary>
    public const float OrthographicSize = 5f;

    public const string BadgeSprite = "placeholder-badge";

    /// <summary>A still disc textured in two halves, checked in the window test: textured circles show their texture, the right way up.</summary>
    public const string SealTexture = "placeholder-seal";

    /// <summary>
    /// With SealDiameter 0.8 the disc covers y from -2.0 to -1.2, clear of the marker's top edge at
    /// -3.3; the two colours meet at y -1.6.
    /// </summary>
    public static readonly Vector3 SealPosition = new(-2.1f, -1.6f, 0f);

    /// <summary>Diameter of the seal in game units.</summary>
    public const float SealDiameter = 0.8f;

    /// <summary>
    /// Not a whole byte value, unlike the marker's colour: 0.9 × 255 is 229.5, so an 8-bit picture
    /// may hold 229 or 230.
    /// </summary>
    public static readonly Color SealTop = new(0.9f, 0.3f, 0.2f);

    public static readonly Color SealBottom = new(0.2f, 0.4f, 0.9f);

    /// <summary>Colour of the still bar across the top of the UI, checked in the window test.</summary>
    public static readonly Color BarColor = new(46 / 255f, 74 / 255f, 98 / 255f);

    /// <summary>Height of the top bar in canvas units.</summary>
    public const float BarHeight = 140f;

    /// <summary>The score label: two colours from one colour tag, and the bullet of the bounce counter.</summary>
    public const string ScoreText = "12-<color=#FF6363>9</color>   1.234 •";

    /// <summary>
    /// The same colour as the #FF6363 tag in ScoreText; the two have to change together.
    /// </summary>
    public static readonly Color ScoreRed = new(1f, 0x63 / 255f, 0x63 / 255f);

    /// <summary>
    /// Has to run before Build, which fetches the badge sprite and the click clip by the names they
    /// get here.
    /// </summary>
    public static void RegisterResources(World world)
    {
        var click = Synth.Mix(
            ClickClip,
            Synth.Tone("click-tone", 880f, 0.12f, Waveform.Triangle, Envelope.Pluck, 0.4f),
            Synth.Noise("click-noise", 0.05f, Envelope.Pluck, 0.2f, 0.3f));
        world.Resources.Add(ClickClip, click);

        // A brass badge: a ring on a transparent square, made in code.
        var badge = Texture.Create(BadgeSprite, 32, 32, Color.Clear);
        for (int y = 0; y < 32; y++)
        {
            for (int x = 0; x < 32; x++)
            {
                // Distance from the middle of the square: pixels run 0 to 31, so the centre lies
                // at 15.5, between pixels 15 and 16.
                float d = MathF.Sqrt(((x - 15.5f) * (x - 15.5f)) + ((y - 15.5f) * (y - 15.5f)));
                // Pixels in the outermost rows and columns are at least 15.5 away, so they fail
                // this test and stay clear.
                if (d < 15.5f)
                {
                    // Beyond 11 is the brass ring, within it a translucent blue fill. Along row
                    // 15, x = 4 gives d of about 11.51 and is brass; x = 5 gives about 10.51 and
                    // is blue.
                    badge.SetPixel(x, y, d > 11f ? new Color(0.85f, 0.68f, 0.3f) : new Color(0.35f, 0.55f, 0.75f, 0.8f));
                }
            }
        }

        // Registered as a Sprite because the badge renderer and the button icon ask for that type;
        // the seal below stays a plain texture that a material refers to by name.
        new Sprite(BadgeSprite, badge).Register(world);

        var seal = Texture.Create(SealTexture, 8, 8, SealBottom);
        // Rows 0 to 3 take SealTop and rows 4 to 7 keep the SealBottom fill, so a texture drawn
        // upside down shows up as swapped colours.
        for (int y = 0; y < 4; y++)
        {
            for (int x = 0; x < 8; x++)
            {
                seal.SetPixel(x, y, SealTop);
            }
        }

        world.Resources.Add(SealTexture, seal);
    }

    /// <summary>The scene as a test card: it registers its own resources when it opens.</summary>
    public static readonly ISceneSource TestCard = new CodeScene(Name, (world, scene) =>
    {
        RegisterResources(world);
        Build(world, scene);
    });

    public static void Build(World world, Scene scene)
    {
        var camera = world.CreateObject("Main Camera", scene);
        // Stands back from the z = 0 plane that holds the visible objects. As they share one
        // depth, SortingOrder is what settles which covers which.
        camera.Transform.LocalPosition = new Vector3(0f, 0f, -10f);
        var cam = camera.AddComponent<Camera>();
        cam.OrthographicSize = OrthographicSize;
        cam.BackgroundColor = Background;

        var face = world.CreateObject("Clock Face", scene);
        face.Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
        face.Transform.LocalScale = new Vector3(4f, 4f, 1f);
        Mesh(face, MeshShape.Disc, new Color(0.91f, 0.85f, 0.69f), 0);

        var ring = world.CreateObject("Platforms", scene);
        // Placed at the face's position but not made its child, so the platforms take on neither
        // the face's scale of 4 nor its turning.
        ring.Transform.LocalPosition = face.Transform.LocalPosition;
        ring.AddComponent<Spinner>().DegreesPerSecond = 25f;
        // One material for the eight platforms: a change made through SharedMaterial would
        // recolour them all.
        var brass = new Material { name = "Brass", color = new Color(0.78f, 0.63f, 0.4f) };
        for (int i = 0; i < 8; i++)
        {
            var platform = world.CreateObject($"Platform {i}", ring);
            float angle = i * 45f;
            float radians = angle * MathF.PI / 180f;
            // Places the platforms on a circle of radius 2.5. For i = 2 the angle is 90 degrees,
            // which gives (0, 2.5), straight above the centre.
            platform.Transform.LocalPosition = new Vector3(2.5f * MathF.Cos(radians), 2.5f * MathF.Sin(radians), 0f);
            // The extra 90 degrees lays the long side along the circle: platform 0, at the far
            // right, stands upright.
            platform.Transform.LocalEulerAngles = new Vector3(0f, 0f, angle + 90f);
            platform.Transform.LocalScale = new Vector3(1f, 0.2f, 1f);
            var renderer = platform.AddComponent<MeshRenderer>();
            renderer.Shape = MeshShape.Box;
            renderer.SharedMaterial = brass;
            renderer.SortingOrder = 1;
        }

        // One platform of its own colour, through its own material copy, as bonus kinds are shown.
        ring.Children[2].GetComponent<MeshRenderer>()!.Material.color = new Color(1f, 0.39f, 0.39f);

        // A child of the face, so it turns with the face's Spinner and is scaled with it: 0.4 high
        // locally becomes 1.6.
        var hand = world.CreateObject("Hand", face);
        // Half the hand's height of 0.4, so its lower end sits on the face's centre and it sweeps
        // round like a clock hand.
        hand.Transform.LocalPosition = new Vector3(0f, 0.2f, 0f);
        hand.Transform.LocalScale = new Vector3(0.04f, 0.4f, 1f);
        Mesh(hand, MeshShape.Quad, new Color(0.25f, 0.2f, 0.15f), 2);
        face.AddComponent<Spinner>().DegreesPerSecond = -40f;

        var ball = world.CreateObject("Ball", scene);
        // Set before Bobber is added, since Bobber takes its rest point from the transform in
        // OnCreated. With its default height the ball moves between y 3.6 and 4.2.
        ball.Transform.LocalPosition = new Vector3(0f, 3.6f, 0f);
        ball.Transform.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
        Mesh(ball, MeshShape.Sphere, Color.White, 3);
        ball.AddComponent<Bobber>();

        var sparks = world.CreateObject("Sparks", scene);
        sparks.Transform.LocalPosition = face.Transform.LocalPosition;
        var particles = sparks.AddComponent<ParticleSystem>();
        particles.StartColor = new Color(1f, 0.85f, 0.4f);
        // Alpha 0 at the end lets the sparks fade out instead of vanishing at full colour.
        particles.EndColor = new Color(1f, 0.4f, 0.2f, 0f);
        particles.Lifetime = 0.9f;
        particles.Speed = 2.5f;
        particles.Size = 0.12f;
        particles.SortingOrder = 4;
        // With its defaults this asks the particle system on the same object for 8 particles every
        // 0.5 s.
        sparks.AddComponent<PeriodicEmitter>();

        var title = world.CreateObject("Title", scene);
        title.Transform.LocalPosition = new Vector3(0f, -2.6f, 0f);
        var label = title.AddComponent<WorldText>();
        label.Text = "Brassveil • 1.234 •";
        label.CharacterSize = 0.4f;
        label.SortingOrder = 5;

        var badge = world.CreateObject("Badge", scene);
        badge.Transform.LocalPosition = new Vector3(1.9f, -3.4f, 0f);
        badge.Transform.LocalScale = new Vector3(2.5f, 2.5f, 1f);
        var badgeRenderer = badge.AddComponent<SpriteRenderer>();
        badgeRenderer.Sprite = world.Resources.Get<Sprite>(BadgeSprite);
        badgeRenderer.SortingOrder = 2;
        badge.AddComponent<Spinner>().DegreesPerSecond = 60f;

        var marker = world.CreateObject("Marker", scene);
        marker.Transform.LocalPosition = MarkerPosition;
        marker.Transform.LocalScale = MarkerScale;
        Mesh(marker, MeshShape.Box, MarkerColor, 0);

        // Drawn after quads of the same frame, which is where a textured circle once lost its texture.
        var seal = world.CreateObject("Seal", scene);
        seal.Transform.LocalPosition = SealPosition;
        seal.Transform.LocalScale = new Vector3(SealDiameter, SealDiameter, SealDiameter);
        // Mesh gives each object a material of its own, so setting the texture here touches the
        // seal alone. Order 6 is the highest in the scene.
        Mesh(seal, MeshShape.Sphere, Color.White, 6).SharedMaterial.mainTexture = SealTexture;

        var speaker = world.CreateObject("Speaker", scene);
        var source = speaker.AddComponent<AudioSource>();
        source.Clip = world.Resources.Get<AudioClip>(ClickClip);
        source.Volume = 0.6f;

        // The source goes along because the Play button's click listener calls it.
        BuildUi(world, scene, source);
    }

    private static void BuildUi(World world, Scene scene, AudioSource speaker)
    {
        var canvas = world.CreateObject("Canvas", scene);
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<UIRect>();

        // The anchors span the full width at the top edge, so a width delta of 0 means as wide as
        // the canvas, while BarHeight is the whole height. The pivot at the top makes the bar hang
        // down from the edge.
        var bar = Rect(world, canvas, "Top Bar", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, BarHeight));
        var barImage = bar.SceneObject.AddComponent<Image>();
        barImage.Color = BarColor;

        var score = Rect(world, bar.SceneObject, "Score", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var scoreText = score.SceneObject.AddComponent<Text>();
        scoreText.Content = ScoreText;
        scoreText.FontSize = 80f;
        scoreText.PointerTarget = false;

        var hint = Rect(world, canvas, "Hint", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(40f, 40f), new Vector2(600f, 150f));
        hint.SceneObject.AddComponent<CanvasGroup>();
        // GroupPulse looks for the CanvasGroup on its own object, so the two belong together here;
        // without the group it does nothing.
        hint.SceneObject.AddComponent<GroupPulse>();
        var hintBack = hint.SceneObject.AddComponent<Image>();
        hintBack.Color = new Color(0f, 0f, 0f, 0.45f);
        hintBack.PointerTarget = false;
        // Stretched over the hint and 20 narrower: 600 - 20 = 580, which the centred pivot splits
        // into a margin of 10 on each side.
        var hintLabel = Rect(world, hint.SceneObject, "Label", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-20f, 0f));
        var hintText = hintLabel.SceneObject.AddComponent<Text>();
        hintText.Content = "Hold left or right to steer • tap <color=#FFD24A>Play</color> for a sound";
        hintText.FontSize = 40f;
        hintText.PointerTarget = false;

        // Anchor and pivot are both the bottom right corner, so -40 and 40 are the gaps to the
        // right and bottom edges, mirroring the hint on the left.
        var play = Rect(world, canvas, "Play Button", new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-40f, 40f), new Vector2(360f, 150f));
        var playImage = play.SceneObject.AddComponent<Image>();
        playImage.Color = new Color(0.78f, 0.63f, 0.4f);
        var button = play.SceneObject.AddComponent<Button>();
        button.onClick.AddListener(speaker.Play);

        var icon = Rect(world, play.SceneObject, "Icon", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(110f, 110f));
        var iconImage = icon.SceneObject.AddComponent<Image>();
        iconImage.Sprite = world.Resources.Get<Sprite>(BadgeSprite);
        // Sprite and rectangle are both square now; this matters once either of them is not.
        iconImage.PreserveAspect = true;

        // Starts at 0.35 × 360 = 126 from the button's left edge, about where the icon ends (20 +
        // 110 = 130).
        var caption = Rect(world, play.SceneObject, "Caption", new Vector2(0.35f, 0f), Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var captionText = caption.SceneObject.AddComponent<Text>();
        captionText.Content = "Play";
        captionText.FontSize = 64f;
        captionText.Color = new Color(0.16f, 0.12f, 0.08f);
    }

    /// <summary>
    /// Anchors are fractions of the parent, with y upwards. The size delta is added to the span
    /// between them: where the anchors coincide it is the size itself, where they stretch it widens
    /// or, if negative, narrows.
    /// </summary>
    private static UIRect Rect(World world, SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        var o = world.CreateObject(name, parent);
        var rect = o.AddComponent<UIRect>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot;
        rect.AnchoredPosition = anchoredPosition;
        rect.SizeDelta = sizeDelta;
        return rect;
    }

    /// <summary>
    /// Creates a new material per call, so objects made here can be recoloured separately; the
    /// platforms skip this helper in order to share one.
    /// </summary>
    private static MeshRenderer Mesh(SceneObject o, MeshShape shape, Color color, int order)
    {
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.Shape = shape;
        renderer.SharedMaterial = new Material { name = o.Name, color = color };
        renderer.SortingOrder = order;
        return renderer;
    }
}
