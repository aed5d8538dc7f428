/*
 * Supplies pages to film, each with the colours that should be found at sample points in its
 * regions. Library loads pages already coloured and takes the truths from the JSON beside each
 * picture. Fresh paints blank pages: Owners maps pixels to regions, Colour tints them through the
 * strokes made by Grain, and only then does Median read the truths. Both are lazy iterators, so a
 * page is made when the consumer asks for it, and the consumer must dispose it.
 */
using System.Text.Json;
using OpenCvSharp;
using SkiaSharp;
using Tintaria.Tracker.Sources.Virtual;

namespace Tintaria.Bench.Capture;

/// <summary>
/// The pages the capture bench films: every coloured page of the built library with the true colours of its
/// sidecar, and pages coloured afresh from a seed (random colours with a crayon grain filled into a blank page's
/// regions), whose truth is taken round each region's sample point as the library's is.
/// </summary>
static class BenchPages
{
    /// <summary>
    /// A null limit takes all usable pages. A limit counts pages handed out, so skipped sidecars do
    /// not use it up.
    /// </summary>
    public static IEnumerable<BenchPage> Library(string content, int? limit)
    {
        // Ordinal sorting lets a limited run take the same pages whatever order the file system
        // lists them in.
        var files = Directory.EnumerateFiles(Path.Combine(content, "coloured"), "*.json", SearchOption.AllDirectories)
            .Order(StringComparer.Ordinal).ToList();
        var taken = 0;
        foreach (var sidecar in files)
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(sidecar));
            var root = doc.RootElement;
            if (root.GetProperty("style").GetString() == "Blank" || root.GetProperty("book").GetString() == "Demo")
            {
                continue;
            }
            // Tested after the skip and before the picture is loaded: with a limit of 3, the
            // fourth usable sidecar ends the sequence without its image being read.
            if (limit is { } most && taken >= most)
            {
                yield break;
            }
            var truths = new List<(double, double, double, (double, double, double))>();
            foreach (var region in root.GetProperty("regions").EnumerateArray())
            {
                if (region.GetProperty("pigment").ValueKind == JsonValueKind.Null || !region.GetProperty("colourBearing").GetBoolean())
                {
                    continue;
                }
                truths.Add((region.GetProperty("u").GetDouble(), region.GetProperty("v").GetDouble(),
                    region.GetProperty("sampleRadiusPx").GetDouble(), Hex(region.GetProperty("colour").GetString()!)));
            }
            var picture = Cv2.ImRead(Path.ChangeExtension(sidecar, ".png"), ImreadModes.Color);
            taken++;
            yield return new BenchPage(root.GetProperty("book").GetString()!, root.GetProperty("drawing").GetString()!,
                "library " + Path.GetRelativePath(Path.Combine(content, "coloured"), sidecar), picture, Rect(root.GetProperty("regionPixels")), truths);
        }
    }

    /// <summary>
    /// Blank pages of the library coloured with random colours from <paramref name="seed"/>; with
    /// <paramref name="allOver"/>, the rest of the page (margins, border band, ribbon) is coloured first as a
    /// child colours it, so that little paper is left white.
    /// </summary>
    public static IEnumerable<BenchPage> Fresh(string content, int count, int seed, bool allOver = false)
    {
        using var manifest = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(content, "manifest.json")));
        var drawings = new List<(string Book, JsonElement Region, JsonElement Drawing)>();
        foreach (var book in manifest.RootElement.GetProperty("books").EnumerateArray())
        {
            if (book.GetProperty("demo").GetBoolean())
            {
                continue;
            }
            foreach (var drawing in book.GetProperty("drawings").EnumerateArray())
            {
                drawings.Add((book.GetProperty("name").GetString()!, book.GetProperty("regionPixels").Clone(), drawing.Clone()));
            }
        }
        // One generator serves all pages, drawn from in a fixed order: the drawing, the all-over
        // seed, the grain's slant, then the colours. Adding or moving a draw changes the pages
        // that follow for the same seed.
        var random = new Random(seed);
        for (var n = 0; n < count; n++)
        {
            var (book, regionJson, drawing) = drawings[random.Next(drawings.Count)];
            var region = Rect(regionJson);
            var picture = Cv2.ImRead(Path.Combine(content, drawing.GetProperty("pagePng").GetString()!), ImreadModes.Color);
            if (allOver)
            {
                // The second name keeps hold of the loaded picture, so that it is disposed at the
                // end of this block while the painted one lives on.
                using var blank = picture;
                picture = ChildColouring.Paint(blank, random.Next());
            }
            var truths = new List<(double, double, double, (double, double, double))>();
            using var grain = Grain(picture.Size(), random);
            var parts = drawing.GetProperty("regions").EnumerateArray().ToList();
            var owner = Owners(parts, region, picture.Width, picture.Height);
            // White leaves a region as printed, since Mix with a colour of 1 returns the pixel
            // underneath. The list keeps one entry per region so that the indices in owner fit it.
            var colours = parts.Select(p => p.GetProperty("colourBearing").GetBoolean() ? RandomColour(random) : (1.0, 1.0, 1.0)).ToList();
            Colour(picture, grain, owner, colours);
            for (var i = 0; i < parts.Count; i++)
            {
                // Regions with little clearance are painted but not sampled. A clearance of 6
                // gives a radius of 2, 10 gives 6, and from 16 up the radius stays at 12.
                var clearance = parts[i].GetProperty("clearancePx").GetDouble();
                if (!parts[i].GetProperty("colourBearing").GetBoolean() || clearance < 6)
                {
                    continue;
                }
                var (u, v) = (parts[i].GetProperty("sampleU").GetDouble(), parts[i].GetProperty("sampleV").GetDouble());
                var radius = Math.Min(12, clearance - 4);
                // Measured on the painted picture and not copied from the colour list, because the
                // grain and the page underneath shift what can be seen.
                truths.Add((u, v, radius, Median(picture, new Point(region.X + u * region.Width, region.Y + v * region.Height), radius)));
            }
            yield return new BenchPage(book, drawing.GetProperty("name").GetString()!, $"{(allOver ? "all over" : "fresh")} {n} ({book}/{drawing.GetProperty("name").GetString()})",
                picture, region, truths);
        }
    }

    static (double, double, double) RandomColour(Random random)
    {
        // OpenCV keeps 8-bit hue in 0 to 179. Saturation runs from 90 to 239 and value from 110 to
        // 249, which keeps clear of greys and near-blacks.
        using var hsv = new Mat(1, 1, MatType.CV_8UC3, new Scalar(random.Next(180), 90 + random.Next(150), 110 + random.Next(140)));
        using var bgr = new Mat();
        Cv2.CvtColor(hsv, bgr, ColorConversionCodes.HSV2BGR);
        var c = bgr.At<Vec3b>(0, 0);
        return (c.Item2 / 255.0, c.Item1 / 255.0, c.Item0 / 255.0);
    }

    // Crayon strokes: streaks of paper showing through, drawn along one slant.
    static Mat Grain(Size size, Random random)
    {
        var noise = new Mat(size, MatType.CV_32FC1);
        Cv2.Randu(noise, new Scalar(0), new Scalar(1));
        var slanted = new Mat();
        // Nine weights of 1/9 on one diagonal average the noise along it, which leaves streaks in
        // that direction and keeps the values within 0 to 1.
        using var kernel = Mat.Zeros(9, 9, MatType.CV_32FC1).ToMat();
        var slant = random.NextDouble() < 0.5;
        for (var i = 0; i < 9; i++)
        {
            kernel.Set(i, slant ? i : 8 - i, 1f / 9);
        }
        Cv2.Filter2D(noise, slanted, -1, kernel);
        noise.Dispose();
        return slanted;
    }

    // Which region each page pixel belongs to (-1 none): the regions' outlines filled in drawing order, later ones on top.
    static int[] Owners(List<JsonElement> parts, OpenCvSharp.Rect region, int width, int height)
    {
        var owner = new int[width * height];
        Array.Fill(owner, -1);
        using var mask = new SKBitmap(width, height, SKColorType.Alpha8, SKAlphaType.Premul);
        using var canvas = new SKCanvas(mask);
        using var paint = new SKPaint { IsAntialias = false, Style = SKPaintStyle.Fill, Color = SKColors.White };
        for (var i = 0; i < parts.Count; i++)
        {
            using var path = SKPath.ParseSvgPathData(parts[i].GetProperty("path").GetString()!);
            // A path that cannot be parsed owns no pixels, but its index is still used up, so
            // later indices go on matching the regions and their colours.
            if (path is null)
            {
                continue;
            }
            // Outlines are in shares of the region, so they are scaled first and then moved: with
            // a region at x 100 and 800 wide, 0.5 lands at 400 + 100 = 500.
            path.Transform(SKMatrix.CreateScale(region.Width, region.Height).PostConcat(SKMatrix.CreateTranslation(region.X, region.Y)));
            // The mask is reused, so without clearing it this region would also claim the pixels
            // of earlier ones.
            canvas.Clear(SKColors.Transparent);
            canvas.DrawPath(path, paint);
            var alpha = mask.GetPixelSpan();
            for (var p = 0; p < owner.Length; p++)
            {
                if (alpha[p] > 127)
                {
                    owner[p] = i;
                }
            }
        }
        return owner;
    }

    static void Colour(Mat picture, Mat grain, int[] owner, List<(double R, double G, double B)> colours)
    {
        var rows = picture.AsRows<Vec3b>();
        var g = grain.AsRows<float>();
        int height = picture.Rows, width = picture.Cols;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var o = owner[y * width + x];
                if (o < 0)
                {
                    continue;
                }
                var colour = colours[o];
                // Where the grain is high the paper shows through a little; the printed lines stay as they are.
                var paper = Math.Clamp((g[y][x] - 0.45) * 1.6, 0, 0.35);
                // A grain of 0.45 or less gives full colour, 0.5 lets a share of 0.08 of the paper
                // through, and from about 0.67 the share stays at 0.35.
                var p = rows[y][x];
                rows[y][x] = new Vec3b(Mix(p.Item0, colour.B, paper), Mix(p.Item1, colour.G, paper), Mix(p.Item2, colour.R, paper));
            }
        }
    }

    /// <summary>
    /// Multiplying by the pixel underneath keeps black lines black. Over white, 255, a colour of
    /// 0.2 with a paper share of 0.08 gives (0.184 + 0.08) * 255, rounded to 67.
    /// </summary>
    static byte Mix(byte under, double colour, double paper) =>
        (byte)Math.Clamp(Math.Round((colour * (1 - paper) + paper) * under), 0, 255);

    /// <summary>The median of each channel round <paramref name="at"/> within <paramref name="radius"/>, as 0..1 RGB.</summary>
    public static (double R, double G, double B) Median(Mat picture, Point at, double radius)
    {
        var (r, g, b) = (new List<byte>(), new List<byte>(), new List<byte>());
        var rows = picture.AsRows<Vec3b>();
        var reach = (int)Math.Ceiling(radius);
        for (var dy = -reach; dy <= reach; dy++)
        {
            for (var dx = -reach; dx <= reach; dx++)
            {
                var (x, y) = (at.X + dx, at.Y + dy);
                // Cuts the square down to a disc, edge included, and drops what lies outside the
                // picture. A radius of 2 well inside it takes 13 pixels.
                if (dx * dx + dy * dy > radius * radius || x < 0 || y < 0 || x >= picture.Cols || y >= picture.Rows)
                {
                    continue;
                }
                var p = rows[y][x];
                b.Add(p.Item0);
                g.Add(p.Item1);
                r.Add(p.Item2);
            }
        }
        static double Mid(List<byte> values)
        {
            values.Sort();
            // An even count takes the upper of the two middle values; with no pixel in reach the
            // channel is 0.
            return values.Count == 0 ? 0 : values[values.Count / 2] / 255.0;
        }
        return (Mid(r), Mid(g), Mid(b));
    }

    static OpenCvSharp.Rect Rect(JsonElement e) => new(e.GetProperty("x").GetInt32(), e.GetProperty("y").GetInt32(),
        e.GetProperty("width").GetInt32(), e.GetProperty("height").GetInt32());

    /// <summary>
    /// Expects one leading character, then two hex digits per channel: #FF8000 becomes 1, about
    /// 0.502 and 0.
    /// </summary>
    static (double, double, double) Hex(string hex) =>
        (Convert.ToInt32(hex[1..3], 16) / 255.0, Convert.ToInt32(hex[3..5], 16) / 255.0, Convert.ToInt32(hex[5..7], 16) / 255.0);
}
