using Lumo.Colouring;
using OpenCvSharp;
using Tintaria.Host.Painting;
using Tintaria.Tracker.Sources;
using Tintaria.Tracker.Sources.Virtual;

namespace Lumo.Tests.Colouring;

/// <summary>
/// The colour-on-screen demo played on the real app: the page coloured on screen is saved, the undone stroke is
/// gone from it, the model viewer's virtual desk camera films that very page, and the model wears its colours.
/// </summary>
public sealed class ColourOnScreenTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("tintaria-colour-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void The_demo_colours_the_page_undoes_its_stroke_and_brings_it_to_life_wearing_the_colours_filled()
    {
        Assert.True(AppProcess.HasDisplay, "make test runs this under Xvfb");
        Assert.True(Tintaria.Bench.Capture.ColourScience.SelfCheck());
        var script = Path.Combine(AppProcess.RepositoryRoot, "scripts", "demo", "colour-on-screen.txt");
        var pictures = Path.Combine(folder, "pictures");
        var result = AppProcess.RunIn(folder, TimeSpan.FromSeconds(150), "--script", script, "--pictures-dir", pictures, "--size", "540x1170", "--still-desk",
            "--library", Path.Combine(AppProcess.RepositoryRoot, "library", "content"),
            "--data-dir", Path.Combine(folder, "data"), "--cache-dir", Path.Combine(folder, "cache"));
        Assert.True(result.ExitCode == 0, result.Output);
        foreach (var screen in new[] { "drawings", "filled", "stroke", "undone", "viewer" })
        {
            Assert.True(File.Exists(Path.Combine(folder, "out", "colour-on-screen", screen + ".png")), $"{screen} was not written");
        }

        var store = new ColouredPageStore(Path.Combine(folder, "data"), "Animals", "Cat");
        var page = PngPixels.Read(File.ReadAllBytes(store.ColouredFile));
        // Every fill of the script, read back from the page the camera films.
        var fills = File.ReadLines(script).Select(l => l.Split(' ')).Where(w => w[0] == "fill").ToList();
        Assert.NotEmpty(fills);
        var differences = fills.Select(w =>
        {
            Assert.True(ColouringPalette.TryParse(w[3], out var wanted));
            return DeltaE(PaintLayer.Unpack(wanted), At(page, int.Parse(w[1]), int.Parse(w[2])));
        }).ToList();
        Assert.True(differences.Average() <= 3, string.Join(", ", differences.Select(d => d.ToString("0.00"))));
        // The blue crayon stroke below the cat was undone: its path is white paper again.
        Assert.Equal(((byte)255, (byte)255, (byte)255), At(page, 500, 1480));
        Assert.Contains("The virtual camera films the coloured page " + store.ColouredFile, result.Output);
        Assert.Contains("Camera source virtual desk camera (coloured.png) started", result.Output);

        // What the model wears: the capture texture, as the snapshots saved it (the whole page, flattened), read
        // where the library marks each colour-bearing region's sample point, against what the child filled there.
        // The capture is live, so a snapshot taken while the hand covers the page or the camera sweeps past shows
        // that; the middle one of the five must meet the capture's goal.
        var snapshots = Directory.GetFiles(pictures, "*.png", SearchOption.AllDirectories);
        Assert.NotEmpty(snapshots);
        var worn = snapshots.Select(file => Worn(PngPixels.Read(File.ReadAllBytes(file)), page)).OrderBy(w => w.Average()).ToList();
        var middle = worn[worn.Count / 2];
        Assert.True(middle.Count >= 4, $"only {middle.Count} coloured regions");
        Assert.True(middle.Average() <= 3, "worn: " + string.Join(" | ", worn.Select(w => string.Join(", ", w.Select(d => d.ToString("0.0"))))));

        // What the desk camera films: in frames where the whole page is in view, each filled region shows its colour.
        // The paper of the page's left and right margins serves as white, as the capture corrects by the paper.
        var points = fills.Select(w => new Point2f(float.Parse(w[1]), float.Parse(w[2]))).Append(new Point2f(14, 877)).Append(new Point2f(page.Width - 14, 877)).ToList();
        var filmed = Filmed(store.ColouredFile, page.Width, page.Height, points);
        var white = (R: (filmed[^1].R + filmed[^2].R) / 2.0, G: (filmed[^1].G + filmed[^2].G) / 2.0, B: (filmed[^1].B + filmed[^2].B) / 2.0);
        static byte Balance(byte v, double w) => (byte)Math.Clamp(Math.Round(v * 255 / w), 0, 255);
        var seen = fills.Select((w, i) =>
        {
            ColouringPalette.TryParse(w[3], out var wanted);
            var c = filmed[i];
            return DeltaE(PaintLayer.Unpack(wanted), (Balance(c.R, white.R), Balance(c.G, white.G), Balance(c.B, white.B)));
        }).ToList();
        Assert.True(seen.Average() <= FilmedTolerance, "filmed: " + string.Join(", ", seen.Select(d => d.ToString("0.0"))));
    }

    /// <summary>The capture's goal: the colours filmed, balanced by the paper's white, within a mean CIEDE2000 of 3.</summary>
    const double FilmedTolerance = 3;

    /// <summary>The mean colour around each page point over the first frames that see the whole page, unhidden.</summary>
    static List<(byte R, byte G, byte B)> Filmed(string pageFile, int width, int height, List<Point2f> points)
    {
        using var camera = new VirtualDeskCamera(pageFile, 720, 1280, seed: 1);
        var sums = new double[points.Count, 3];
        var frames = 0;
        for (long index = 0; index < 1800 && frames < 5; index += 7)
        {
            using var frame = camera.Render(index);
            if (frame.Truth is not { PageInView: true, VisibleFraction: > 0.99, Occluded: false, Coverage: > 0.25 } truth)
            {
                continue;
            }
            using var toFrame = Cv2.GetPerspectiveTransform(
                [new Point2f(0, 0), new Point2f(width, 0), new Point2f(width, height), new Point2f(0, height)], truth.Corners);
            var inFrame = Cv2.PerspectiveTransform(points, toFrame);
            for (var p = 0; p < points.Count; p++)
            {
                var at = new Rect((int)inFrame[p].X - 2, (int)inFrame[p].Y - 2, 5, 5);
                var mean = frame.Image[at].Mean();
                // Frames are BGR.
                sums[p, 0] += mean.Val2;
                sums[p, 1] += mean.Val1;
                sums[p, 2] += mean.Val0;
            }
            frames++;
        }
        Assert.True(frames > 0, "no frame saw the whole page");
        return Enumerable.Range(0, points.Count)
            .Select(p => ((byte)(sums[p, 0] / frames), (byte)(sums[p, 1] / frames), (byte)(sums[p, 2] / frames))).ToList();
    }

    /// <summary>
    /// CIEDE2000 between the page's colour and the snapshot's at each coloured region's sample point. The capture
    /// texture holds the drawing's region once the dataset's region is placed, the whole page before that.
    /// </summary>
    static List<double> Worn(PngPixels.Picture snapshot, PngPixels.Picture page)
    {
        var (box, regions) = SamplePoints("Animals", "Cat");
        var holdsRegion = Math.Abs((double)snapshot.Width / snapshot.Height - box.Width / box.Height) < 0.02;
        var worn = new List<double>();
        foreach (var (u, v, radius) in regions)
        {
            var (x, y) = (box.X + u * box.Width, box.Y + v * box.Height);
            var wanted = At(page, (int)x, (int)y);
            if (wanted == ((byte)255, (byte)255, (byte)255))
            {
                continue;
            }
            var (sx, sy, scale) = holdsRegion
                ? (u * snapshot.Width, v * snapshot.Height, snapshot.Width / box.Width)
                : (x * snapshot.Width / page.Width, y * snapshot.Height / page.Height, (double)snapshot.Width / page.Width);
            worn.Add(DeltaE(wanted, Mean(snapshot, (int)sx, (int)sy, Math.Max(1, (int)(radius * scale)))));
        }
        return worn;
    }

    /// <summary>A drawing's region on its page and its colour-bearing regions' sample points in it (0..1), as the library records them.</summary>
    static ((double X, double Y, double Width, double Height) Box, List<(double U, double V, double Radius)> Regions) SamplePoints(string book, string drawing)
    {
        var path = Path.Combine(AppProcess.RepositoryRoot, "library", "content", "coloured", book, drawing, "1.json");
        using var json = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path));
        var box = json.RootElement.GetProperty("regionPixels");
        var regions = json.RootElement.GetProperty("regions").EnumerateArray().Where(r => r.GetProperty("colourBearing").GetBoolean())
            .Select(r => (r.GetProperty("u").GetDouble(), r.GetProperty("v").GetDouble(), r.GetProperty("sampleRadiusPx").GetDouble())).ToList();
        return ((box.GetProperty("x").GetDouble(), box.GetProperty("y").GetDouble(), box.GetProperty("width").GetDouble(), box.GetProperty("height").GetDouble()), regions);
    }

    /// <summary>CIEDE2000 between two 8-bit sRGB colours.</summary>
    static double DeltaE((byte R, byte G, byte B) a, (byte R, byte G, byte B) b) =>
        Tintaria.Bench.Capture.ColourScience.Difference((a.R / 255.0, a.G / 255.0, a.B / 255.0), (b.R / 255.0, b.G / 255.0, b.B / 255.0));

    static (byte R, byte G, byte B) Mean(PngPixels.Picture picture, int x, int y, int radius)
    {
        double r = 0, g = 0, b = 0;
        var n = 0;
        for (var dy = -radius; dy <= radius; dy++)
        {
            for (var dx = -radius; dx <= radius; dx++)
            {
                var c = At(picture, Math.Clamp(x + dx, 0, picture.Width - 1), Math.Clamp(y + dy, 0, picture.Height - 1));
                (r, g, b, n) = (r + c.R, g + c.G, b + c.B, n + 1);
            }
        }
        return ((byte)(r / n), (byte)(g / n), (byte)(b / n));
    }

    static (byte R, byte G, byte B) At(PngPixels.Picture page, int x, int y)
    {
        var i = (y * page.Width + x) * 4;
        return (page.Rgba[i], page.Rgba[i + 1], page.Rgba[i + 2]);
    }
}
