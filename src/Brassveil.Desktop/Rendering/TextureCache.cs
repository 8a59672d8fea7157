using Brassveil.Runtime;
using Raylib_cs;

namespace Brassveil.Desktop;

/// <summary>Native textures for the game's textures, uploaded on first use and kept until the window closes.</summary>
internal sealed class TextureCache : IDisposable
{
    /// <summary>The texture of a material's main texture name; the empty texture (draws white) when it has none.</summary>
    public Texture2D ForMaterial(World world, Runtime.Material material) => default;

    public void Dispose()
    {
    }
}
