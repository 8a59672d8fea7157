/*
 * Maps each runtime texture to one native texture and the version it was uploaded at. Get answers
 * from that map, refreshing the pixels in place when the version has moved on, and calls Upload
 * only for a texture it has not met. ForMaterial turns a name into a texture and then goes through
 * Get. Dispose must run while the window is still open, because unloading needs its graphics
 * context.
 */
using Brassveil.Runtime;
using Raylib_cs;

namespace Brassveil.Desktop;

/// <summary>
/// Native textures for the game's textures: uploaded on first use, uploaded again when their
/// pixels change, kept until the window closes. A texture that cannot be loaded logs one error and draws white.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private readonly Dictionary<Texture, Entry> entries = [];

    /// <summary>The native texture of a material's main texture; the empty texture (draws white) when it names none.</summary>
    public Texture2D ForMaterial(World world, Runtime.Material material)
    {
        if (string.IsNullOrEmpty(material.mainTexture))
        {
            return default;
        }

        // A texture of that name wins over a sprite; a sprite contributes its whole texture, not
        // just its own rectangle.
        var texture = world.Resources.Get<Texture>(material.mainTexture) ?? world.Resources.Get<Sprite>(material.mainTexture)?.Texture;
        return texture is null ? default : Get(texture, world.Log);
    }

    public Texture2D Get(Texture texture, Log log)
    {
        if (entries.TryGetValue(texture, out var entry))
        {
            // The update reads as many bytes as the native texture's size needs, so changed pixels
            // must keep the uploaded width and height.
            if (entry.Version != texture.Version && texture.Pixels is { } changed && entry.Native.Id != 0)
            {
                fixed (byte* data = changed)
                {
                    Raylib.UpdateTexture(entry.Native, data);
                }

                entries[texture] = entry with { Version = texture.Version };
            }

            return entry.Native;
        }

        var native = Upload(texture, log);
        // A failed upload is stored too, with Id 0, so later calls neither retry nor log again.
        entries[texture] = new Entry(native, texture.Version);
        return native;
    }

    public void Dispose()
    {
        foreach (var entry in entries.Values)
        {
            if (entry.Native.Id != 0)
            {
                Raylib.UnloadTexture(entry.Native);
            }
        }

        entries.Clear();
    }

    private static Texture2D Upload(Texture texture, Log log)
    {
        Texture2D native;
        if (texture.Pixels is { } pixels)
        {
            fixed (byte* data = pixels)
            {
                var image = new Raylib_cs.Image
                {
                    Data = data,
                    Width = texture.Width,
                    Height = texture.Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                // The pixels are copied to the GPU during this call, so they need to stay pinned
                // only until it returns.
                native = Raylib.LoadTextureFromImage(image);
            }
        }
        else if (texture.FilePath is { } path && File.Exists(path))
        {
            native = Raylib.LoadTexture(path);
        }
        else
        {
            native = default;
        }

        if (native.Id == 0)
        {
            log.Error($"Texture '{texture.Name}' could not be loaded; it draws white");
            return default;
        }

        Raylib.SetTextureFilter(native, TextureFilter.Bilinear);
        return native;
    }

    private readonly record struct Entry(Texture2D Native, int Version);
}
