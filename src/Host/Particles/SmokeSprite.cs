namespace Tintaria.Host;

/// <summary>The soft round puff particles draw by default: white, its alpha falling smoothly from the middle to the edge.</summary>
public static class SmokeSprite
{
    const int Size = 64;
    static Texture? shared;

    public static Texture Texture => shared is { IsDestroyed: false } ? shared : shared = Create();

    /// <summary>Straight RGBA8 pixels of a <paramref name="size"/>² puff.</summary>
    public static byte[] Pixels(int size)
    {
        var pixels = new byte[size * size * 4];
        var centre = (size - 1) / 2f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var dx = (x - centre) / centre;
                var dy = (y - centre) / centre;
                var r = MathF.Min(1f, MathF.Sqrt(dx * dx + dy * dy));
                // Smoothstep fall-off squared: dense middle, no visible rim.
                var s = 1 - r * r * (3 - 2 * r);
                var i = (y * size + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)MathF.Round(s * s * 255);
            }
        }
        return pixels;
    }

    static Texture Create() => new(Size, Size, Pixels(Size), "Smoke Puff");
}
