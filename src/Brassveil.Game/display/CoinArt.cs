using Brassveil.Runtime;

namespace Brassveil.Game.Display;

/// <summary>Paints the reward's coin: a gold disc with a darker rim, transparent around it.</summary>
public sealed class CoinArt : IResourceSource
{
    /// <summary>Resource name of the coin's texture and sprite.</summary>
    public const string Name = "coin";

    /// <summary>Side of the picture in pixels.</summary>
    public const int Side = 64;

    private static readonly (byte R, byte G, byte B) Face = (0xFF, 0xD2, 0x7A);
    private static readonly (byte R, byte G, byte B) Rim = (0xC9, 0x8A, 0x1F);

    public void Register(World world)
    {
        if (world.Resources.Get<Sprite>(Name) is null)
        {
            new Sprite(Name, Texture.FromPixels(Name, Side, Side, Paint())).Register(world);
        }
    }

    private static byte[] Paint()
    {
        var pixels = new byte[Side * Side * 4];
        for (int y = 0; y < Side; y++)
        {
            for (int x = 0; x < Side; x++)
            {
                // Distance from the centre in radii, at the pixel's centre.
                float dx = ((x + 0.5f) / Side * 2f) - 1f;
                float dy = ((y + 0.5f) / Side * 2f) - 1f;
                float r = MathF.Sqrt((dx * dx) + (dy * dy));
                var (cr, cg, cb) = r > 0.78f ? Rim : Face;
                int i = ((y * Side) + x) * 4;
                pixels[i] = cr;
                pixels[i + 1] = cg;
                pixels[i + 2] = cb;
                pixels[i + 3] = r <= 1f ? (byte)255 : (byte)0;
            }
        }

        return pixels;
    }
}
