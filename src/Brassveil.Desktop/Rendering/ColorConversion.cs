namespace Brassveil.Desktop;

internal static class ColorConversion
{
    /// <summary>The runtime's float colour as the native library's bytes, with its alpha multiplied by <paramref name="alpha"/>.</summary>
    public static Raylib_cs.Color ToNative(this Runtime.Color c, float alpha = 1f) =>
        new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a * alpha));

    private static byte ToByte(float v) => (byte)Math.Clamp((int)((v * 255f) + 0.5f), 0, 255);
}
