using System.Buffers.Binary;

namespace Brassveil.Runtime;

/// <summary>
/// A picture: either 8-bit RGBA pixels made in code (rows from the top, as image files store
/// them) or a PNG file that the host decodes when it draws. Registered in the world's resources
/// by <see cref="Name"/>, which is how materials and scene data refer to it.
/// </summary>
public sealed class Texture
{
    private const int BytesPerPixel = 4;

    private byte[]? pixels;

    // Pixels still being painted elsewhere; the first read of them waits and keeps them.
    private Task<byte[]>? painting;

    private Texture(string name, int width, int height, byte[]? pixels, string? filePath)
    {
        Name = name;
        Width = width;
        Height = height;
        this.pixels = pixels;
        FilePath = filePath;
    }

    public string Name { get; }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>RGBA bytes, row by row from the top; null for a texture read from a file.</summary>
    /// <remarks>For a texture made by <see cref="FromPainting"/>, the first read waits for the painting.</remarks>
    public byte[]? Pixels => Volatile.Read(ref painting) is { } pending ? Painted(pending) : pixels;

    /// <summary>The PNG file the host decodes; null for a texture made in code.</summary>
    public string? FilePath { get; }

    /// <summary>Grows each time pixels change, so the host knows to upload them again.</summary>
    public int Version { get; private set; }

    /// <summary>A texture of one colour, to paint on with <see cref="SetPixel"/>.</summary>
    public static Texture Create(string name, int width, int height, Color fill)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"texture '{name}' needs a positive size, not {width}x{height}");
        }

        var texture = new Texture(name, width, height, new byte[width * height * BytesPerPixel], null);
        texture.Fill(fill);
        return texture;
    }

    /// <summary>A texture over RGBA bytes made elsewhere (rows from the top); the array is kept, not copied.</summary>
    public static Texture FromPixels(string name, int width, int height, byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (width <= 0 || height <= 0 || rgba.Length != width * height * BytesPerPixel)
        {
            throw new ArgumentException($"texture '{name}': {rgba.Length} bytes do not make {width}x{height} RGBA pixels", nameof(rgba));
        }

        return new Texture(name, width, height, rgba, null);
    }

    /// <summary>
    /// A texture over RGBA bytes (rows from the top) that are still being painted, so that the
    /// painting runs beside what comes next; the first read of <see cref="Pixels"/> waits for them
    /// and throws what the painting threw, or when the bytes do not make the size.
    /// </summary>
    public static Texture FromPainting(string name, int width, int height, Task<byte[]> rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"texture '{name}' needs a positive size, not {width}x{height}");
        }

        return new Texture(name, width, height, null, null) { painting = rgba };
    }

    /// <summary>
    /// A texture from a PNG file. Its size is read from the file's header now; the host decodes the
    /// pixels. A missing or unreadable file logs an error and gives null.
    /// </summary>
    public static Texture? FromPngFile(string name, string path, Log log)
    {
        try
        {
            Span<byte> header = stackalloc byte[24];
            using (var stream = File.OpenRead(path))
            {
                stream.ReadExactly(header);
            }

            // Signature, then the first chunk, which must be the header with width and height.
            ReadOnlySpan<byte> signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
            if (!header[..8].SequenceEqual(signature) || !header[12..16].SequenceEqual("IHDR"u8))
            {
                log.Error($"Texture '{name}': {path} is not a PNG file");
                return null;
            }

            int width = BinaryPrimitives.ReadInt32BigEndian(header[16..20]);
            int height = BinaryPrimitives.ReadInt32BigEndian(header[20..24]);
            if (width <= 0 || height <= 0)
            {
                log.Error($"Texture '{name}': {path} has no usable size ({width}x{height})");
                return null;
            }

            return new Texture(name, width, height, null, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error($"Texture '{name}': cannot read {path}: {e.Message}");
            return null;
        }
    }

    /// <summary>The colour at a pixel, (0, 0) at the top left; clear for a file texture.</summary>
    public Color GetPixel(int x, int y)
    {
        if (Pixels is null || (uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            return Color.Clear;
        }

        int i = ((y * Width) + x) * BytesPerPixel;
        return new Color(Pixels[i] / 255f, Pixels[i + 1] / 255f, Pixels[i + 2] / 255f, Pixels[i + 3] / 255f);
    }

    /// <summary>Paints one pixel, (0, 0) at the top left; outside the texture, or on a file texture, nothing happens.</summary>
    public void SetPixel(int x, int y, Color color)
    {
        if (Pixels is null || (uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            return;
        }

        Write(((y * Width) + x) * BytesPerPixel, color);
        Version++;
    }

    public void Fill(Color color)
    {
        if (Pixels is null)
        {
            return;
        }

        for (int i = 0; i < Pixels.Length; i += BytesPerPixel)
        {
            Write(i, color);
        }

        Version++;
    }

    /// <summary>Adds the texture to the world's resources under its name.</summary>
    public Texture Register(World world)
    {
        world.Resources.Add(Name, this);
        return this;
    }

    /// <summary>The name, as scene data writes a texture.</summary>
    public override string ToString() => Name;

    private byte[] Painted(Task<byte[]> pending)
    {
        byte[] painted = pending.GetAwaiter().GetResult();
        if (painted.Length != Width * Height * BytesPerPixel)
        {
            throw new InvalidOperationException($"texture '{Name}': {painted.Length} painted bytes do not make {Width}x{Height} RGBA pixels");
        }

        pixels = painted;
        Volatile.Write(ref painting, null);
        return painted;
    }

    private void Write(int index, Color color)
    {
        var (r, g, b, a) = color.ToBytes();
        Pixels![index] = r;
        Pixels[index + 1] = g;
        Pixels[index + 2] = b;
        Pixels[index + 3] = a;
    }
}
