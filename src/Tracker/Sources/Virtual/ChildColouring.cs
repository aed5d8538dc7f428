using OpenCvSharp;

namespace Tintaria.Tracker.Sources.Virtual;

/// <summary>
/// Colours a printed page in as children do, from a seed: every space the lines enclose (border motifs, margin
/// bands, title ribbons and the drawing alike) gets a strong colour of its own or is left white, in wax crayon
/// (hatched, with paper showing through) or felt-tip, with strokes that run across the lines into the next
/// space. The colour is multiplied onto the print, so a line under crayon stays black as it does on paper. Any
/// page picture will do; the same seed gives the same colouring.
/// </summary>
public static class ChildColouring
{
    const double LeftWhite = 0.15;

    /// <summary>A coloured copy (BGR, same size) of a page picture (BGR, BGRA or grey).</summary>
    public static Mat Paint(Mat page, int seed)
    {
        var random = new Random(seed);
        using var print = ToBgr(page);
        using var gray = new Mat();
        Cv2.CvtColor(print, gray, ColorConversionCodes.BGR2GRAY);
        using var spaces = new Mat();
        Cv2.Threshold(gray, spaces, 150, 255, ThresholdTypes.Binary);
        using var labels = new Mat();
        using var stats = new Mat();
        using var centroids = new Mat();
        var count = Cv2.ConnectedComponentsWithStats(spaces, labels, stats, centroids, PixelConnectivity.Connectivity4, MatType.CV_32S);
        var felt = random.NextDouble() < 0.3;
        var pigments = new Vec3b?[count];
        for (var i = 1; i < count; i++)
        {
            var left = stats.At<int>(i, (int)ConnectedComponentsTypes.Left);
            var top = stats.At<int>(i, (int)ConnectedComponentsTypes.Top);
            var touchesEdge = left == 0 || top == 0 ||
                left + stats.At<int>(i, (int)ConnectedComponentsTypes.Width) >= page.Width ||
                top + stats.At<int>(i, (int)ConnectedComponentsTypes.Height) >= page.Height;
            // The paper round the print is not part of the page a child colours.
            pigments[i] = touchesEdge || random.NextDouble() < LeftWhite ? null : StrongColour(random);
        }
        using var layer = Layer(labels, pigments, random, felt, page.Width);
        AddStrayStrokes(layer, gray, random, page.Width);
        var coloured = new Mat();
        Cv2.Multiply(print, layer, coloured, 1 / 255.0);
        return coloured;
    }

    /// <summary>Writes a seeded child colouring of the page picture at <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static void PaintFile(string from, string to, int seed)
    {
        using var page = Cv2.ImRead(from, ImreadModes.Color);
        if (page.Empty())
        {
            throw new IOException($"'{from}' is not a readable picture.");
        }
        using var coloured = Paint(page, seed);
        Cv2.ImWrite(to, coloured);
    }

    static Mat ToBgr(Mat page)
    {
        var bgr = new Mat();
        switch (page.Channels())
        {
            case 1:
                Cv2.CvtColor(page, bgr, ColorConversionCodes.GRAY2BGR);
                break;
            case 4:
                Cv2.CvtColor(page, bgr, ColorConversionCodes.BGRA2BGR);
                break;
            default:
                page.CopyTo(bgr);
                break;
        }
        return bgr;
    }

    // A strong crayon colour: any hue, well saturated, light to fairly dark.
    static Vec3b StrongColour(Random r)
    {
        using var hsv = new Mat(1, 1, MatType.CV_8UC3, new Scalar(r.Next(180), 150 + r.Next(106), 120 + r.Next(136)));
        using var bgr = new Mat();
        Cv2.CvtColor(hsv, bgr, ColorConversionCodes.HSV2BGR);
        return bgr.At<Vec3b>(0, 0);
    }

    // The colour of each space, laid down as crayon hatching (strength varies across strokes, with paper specks)
    // or as even felt-tip.
    static Mat Layer(Mat labels, Vec3b?[] pigments, Random random, bool felt, int pageWidth)
    {
        labels.GetArray(out int[] ids);
        int width = labels.Width, height = labels.Height;
        var pixels = new byte[ids.Length * 3];
        var angle = random.NextDouble() * Math.PI;
        var (ca, sa) = (Math.Cos(angle), Math.Sin(angle));
        var period = 5.0 * pageWidth / 1240;
        var phase = random.NextDouble() * 10;
        var speckSeed = random.Next();
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var i = y * width + x;
                var o = i * 3;
                if (pigments[ids[i]] is not { } c)
                {
                    pixels[o] = pixels[o + 1] = pixels[o + 2] = 255;
                    continue;
                }
                double strength;
                if (felt)
                {
                    strength = 0.93;
                }
                else
                {
                    var along = (x * ca + y * sa) / period;
                    strength = 0.72 + 0.2 * Math.Sin(2 * Math.PI * along + phase + 0.8 * Math.Sin((x * sa - y * ca) / (9 * period)));
                    // Wax skips over the paper's grain.
                    if (Speck(speckSeed, x / 2, y / 2))
                    {
                        strength *= 0.25;
                    }
                }
                pixels[o] = Blend(c.Item0, strength);
                pixels[o + 1] = Blend(c.Item1, strength);
                pixels[o + 2] = Blend(c.Item2, strength);
            }
        }
        using var flat = new Mat(height, width * 3, MatType.CV_8UC1);
        flat.SetArray(pixels);
        return flat.Reshape(3).Clone();
    }

    // A fixed integer hash (HashCode is seeded per process), so a seed gives the same specks in every run.
    static bool Speck(int seed, int x, int y)
    {
        var h = (uint)seed * 0x9E3779B1u ^ (uint)x * 0x85EBCA77u ^ (uint)y * 0xC2B2AE3Du;
        h ^= h >> 15;
        h *= 0x2C1B3C6Du;
        h ^= h >> 12;
        return h % 23 == 0;
    }

    static byte Blend(byte pigment, double strength) => (byte)Math.Clamp(Math.Round(255 - strength * (255 - pigment)), 0, 255);

    // Strokes that start in a space and run across its line into the next one, in the first space's colour.
    static void AddStrayStrokes(Mat layer, Mat gray, Random random, int pageWidth)
    {
        var unit = pageWidth / 1240.0;
        var strokes = 12 + random.Next(18);
        for (int k = 0, attempts = 0; k < strokes && attempts < 4000; attempts++)
        {
            var x = random.Next(gray.Width);
            var y = random.Next(gray.Height);
            if (gray.At<byte>(y, x) > 100)
            {
                continue;
            }
            // (x, y) lies on a line: start a little to one side of it and cross over.
            var a = random.NextDouble() * 2 * Math.PI;
            var (dx, dy) = (Math.Cos(a), Math.Sin(a));
            var reach = (12 + random.NextDouble() * 14) * unit;
            var from = new Point(x - dx * reach, y - dy * reach);
            var to = new Point(x + dx * reach * 1.3, y + dy * reach * 1.3);
            if (from.X < 0 || from.Y < 0 || from.X >= layer.Width || from.Y >= layer.Height)
            {
                continue;
            }
            var colour = layer.At<Vec3b>(from.Y, from.X);
            if (colour.Item0 == 255 && colour.Item1 == 255 && colour.Item2 == 255)
            {
                continue;
            }
            layer.Line(from, to, new Scalar(colour.Item0, colour.Item1, colour.Item2), (int)Math.Max(2, Math.Round((6 + random.NextDouble() * 4) * unit)), LineTypes.AntiAlias);
            k++;
        }
    }
}
