namespace Brassveil.Runtime;

/// <summary>An orthographic camera looking down +z. Its transform's rotation about z turns the view (the shake uses it).</summary>
public sealed class Camera : Component
{
    [Setting]
    private float orthographicSize = 5f;

    [Setting]
    private Color backgroundColor = new(0.1f, 0.1f, 0.12f);

    public float OrthographicSize
    {
        get => orthographicSize;
        set => orthographicSize = value;
    }

    public Color BackgroundColor
    {
        get => backgroundColor;
        set => backgroundColor = value;
    }

    /// <summary>The first enabled camera of the loaded scenes.</summary>
    public static Camera? Main(World world) => world.FindOne<Camera>();
}
