namespace Brassveil.Runtime;

/// <summary>
/// A picture cut from a texture: the whole texture, or a rectangle of it in pixels measured from
/// the texture's top-left corner. Registered in the world's resources by name; images and the
/// skin catalogue refer to sprites that way.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, Texture texture)
        : this(name, texture, 0, 0, texture?.Width ?? 0, texture?.Height ?? 0)
    {
    }

    public Sprite(string name, Texture texture, int x, int y, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (width <= 0 || height <= 0 || x < 0 || y < 0 || x + width > texture.Width || y + height > texture.Height)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"sprite '{name}': {x},{y} {width}x{height} does not fit texture '{texture.Name}' ({texture.Width}x{texture.Height})");
        }

        Name = name;
        Texture = texture;
        X = x;
        Y = y;
        Width = width;
        Height = height;
    }

    public string Name { get; }

    public Texture Texture { get; }

    /// <summary>Left edge in texture pixels.</summary>
    public int X { get; }

    /// <summary>Top edge in texture pixels, from the texture's top.</summary>
    public int Y { get; }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>Width over height.</summary>
    public float Aspect => Width / (float)Height;

    /// <summary>Adds the sprite, and its texture when it is not there yet, to the world's resources.</summary>
    public Sprite Register(World world)
    {
        if (world.Resources.Get<Texture>(Texture.Name) is null)
        {
            Texture.Register(world);
        }

        world.Resources.Add(Name, this);
        return this;
    }

    /// <summary>The name, as scene data writes a sprite.</summary>
    public override string ToString() => Name;
}
