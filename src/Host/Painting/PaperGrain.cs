namespace Tintaria.Host.Painting;

/// <summary>
/// The tooth of drawing paper: a fixed, tiling field of soft bumps. A crayon leaves its colour on the bumps and
/// skips the hollows, so its strokes show the grain; pressing over the same place fills the hollows in.
/// </summary>
public static class PaperGrain
{
    const int Size = 128;
    static readonly float[] Field = Build();

    /// <summary>How much of a crayon's colour stays at a page pixel, 0.3..1.</summary>
    public static float At(int x, int y) => Field[(y & (Size - 1)) * Size + (x & (Size - 1))];

    static float[] Build()
    {
        // A fixed seed: the same page looks the same every time it is coloured.
        var random = new Random(20261224);
        var noise = new float[Size * Size];
        for (var i = 0; i < noise.Length; i++)
        {
            noise[i] = (float)random.NextDouble();
        }
        // Two box blurs over a wrapping field make bumps a few pixels wide.
        var smooth = Blur(Blur(noise, 1), 1);
        float min = smooth.Min(), max = smooth.Max();
        return smooth.Select(v => 0.3f + 0.7f * MathF.Pow((v - min) / (max - min), 0.7f)).ToArray();
    }

    static float[] Blur(float[] field, int radius)
    {
        var result = new float[field.Length];
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var sum = 0f;
                for (var dy = -radius; dy <= radius; dy++)
                {
                    for (var dx = -radius; dx <= radius; dx++)
                    {
                        sum += field[((y + dy) & (Size - 1)) * Size + ((x + dx) & (Size - 1))];
                    }
                }
                result[y * Size + x] = sum / ((2 * radius + 1) * (2 * radius + 1));
            }
        }
        return result;
    }
}
