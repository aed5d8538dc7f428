/*
 * Runs three measurements on the PNG pages under the library folder: region fills on each chosen
 * page, then the undo memory and the painting frame time on the first page. One seeded Random
 * passes through them in that order, so adding or removing a draw early on changes the points and
 * colours used later. Only the frame measurement needs a display, so the fill and memory figures
 * are printed even where it gives up with code 2. A missed goal is printed but does not change the
 * exit code.
 */
using System.Diagnostics;
using System.Numerics;
using Tintaria.Engine;
using Tintaria.Host;
using Tintaria.Host.Painting;
using Tintaria.Host.UI;

namespace Tintaria.Bench.Painting;

/// <summary>
/// The colouring canvas's costs on the library's own pages at full resolution: a fill of each page's largest
/// region (goal 30 ms), the frame time while a 200-point crayon stroke is painted against an empty frame in the
/// same window (goal under 16.7 ms), and the memory 30 undo steps keep (goal 50 MB). Where each fill and stroke
/// goes is drawn from a seed, so no figure can be met by knowing the data.
/// </summary>
public static class ColouringBenchmark
{
    public static int Run(string[] args)
    {
        var quick = args.Contains("--quick");
        // Only the argument right after --seed is parsed, and text that is not a number throws.
        // Without the option the fixed default applies, so repeated runs use the same points.
        var seed = args.SkipWhile(a => a != "--seed").Skip(1).Select(int.Parse).FirstOrDefault(20261224);
        var pages = Pages();
        if (pages.Count == 0)
        {
            Console.Error.WriteLine("colouring: no library pages (run make content first)");
            return 2;
        }
        var random = new Random(seed);
        Console.WriteLine($"colouring: {pages.Count} library pages, seed {seed}");
        var worst = 0.0;
        foreach (var file in quick ? pages.Take(4) : pages)
        {
            var picture = PngPixels.Read(File.ReadAllBytes(file));
            var art = new LineArt(picture.Width, picture.Height, picture.Rgba);
            // Found once per page, outside the timing; the repeated fills below all start from
            // this point.
            var (x, y, size) = LargestRegion(art, random);
            var layer = new PaintLayer(picture.Width, picture.Height);
            var history = new PaintHistory(layer);
            var fill = new RegionFill(art);
            var times = new List<double>();
            for (var i = 0; i < (quick ? 5 : 20); i++)
            {
                var clock = Stopwatch.StartNew();
                fill.Fill(layer, x, y, PaintLayer.Pack((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256)));
                // Closing the undo step is inside the timing, so the figure covers the fill and
                // its history together.
                history.End();
                times.Add(clock.Elapsed.TotalMilliseconds);
            }
            // With 20 runs this takes index 10, the upper of the two middle values; with 5 runs it
            // takes index 2, the exact middle.
            var median = times.Order().ElementAt(times.Count / 2);
            worst = Math.Max(worst, median);
            Console.WriteLine($"  fill {Path.GetFileNameWithoutExtension(file),-10} {picture.Width}×{picture.Height}, largest region {size} px: {median:0.00} ms (median)");
        }
        Console.WriteLine($"  fill, slowest page    {worst:0.00} ms (goal 30 ms: {(worst <= 30 ? "met" : "missed")})");
        Memory(pages[0], random);
        return Frames(pages[0], random, quick ? 120 : 400);
    }

    static List<string> Pages()
    {
        // Relative to the working directory, so the benchmark must be started from the folder that
        // holds library. The ordinal sort keeps the choice of the first page, and of the first
        // four in a quick run, the same on each machine.
        var root = Path.Combine("library", "content", "pages");
        return Directory.Exists(root)
            ? Directory.EnumerateFiles(root, "*.png", SearchOption.AllDirectories).Order(StringComparer.Ordinal).ToList()
            : [];
    }

    /// <summary>The biggest region of the page, found by filling from seeded points; returns a point in it.</summary>
    static (int X, int Y, int Size) LargestRegion(LineArt art, Random random)
    {
        // Twelve samples make this a search by chance: a large region is likely to be hit, but a
        // bigger one can be missed. On a tie the earlier point stays, and if each sample counts
        // zero the result is (0, 0) with size 0.
        var fill = new RegionFill(art);
        var best = (X: 0, Y: 0, Size: 0);
        for (var i = 0; i < 12; i++)
        {
            int x = random.Next(art.Width), y = random.Next(art.Height);
            var size = fill.Region(x, y).Count(b => b);
            if (size > best.Size)
            {
                best = (x, y, size);
            }
        }
        return best;
    }

    static void Memory(string file, Random random)
    {
        var picture = PngPixels.Read(File.ReadAllBytes(file));
        var art = new LineArt(picture.Width, picture.Height, picture.Rgba);
        var layer = new PaintLayer(picture.Width, picture.Height);
        // The limit equals the number of steps in the loop below, so no step is dropped for
        // exceeding it before the bytes are read.
        var history = new PaintHistory(layer, limit: 30);
        var fill = new RegionFill(art);
        var painter = new StrokePainter(layer, history);
        // Half fills, half long crayon strokes (the grain packs worst), as a child alternates.
        for (var step = 0; step < 30; step++)
        {
            if (step % 2 == 0)
            {
                fill.Fill(layer, random.Next(picture.Width), random.Next(picture.Height), PaintLayer.Pack((byte)random.Next(256), 120, 200));
                history.End();
                continue;
            }
            var at = new Vector2(random.Next(picture.Width), random.Next(picture.Height));
            painter.Begin(new Brush(BrushKind.Crayon, BrushSize.Large), PaintLayer.Pack(40, (byte)random.Next(256), 90), at);
            for (var p = 0; p < 200; p++)
            {
                // The upper bound of Next is exclusive, so each step moves from -12 to 12 pixels
                // on either axis. The clamp keeps the stroke on the page, with the last column and
                // row as its edge.
                at = Vector2.Clamp(at + new Vector2(random.Next(-12, 13), random.Next(-12, 13)), Vector2.Zero, new Vector2(picture.Width - 1, picture.Height - 1));
                painter.To(at);
            }
            painter.End();
        }
        var mb = history.Bytes / (1024.0 * 1024);
        Console.WriteLine($"  30 undo steps         {mb:0.00} MB kept (goal 50 MB: {(mb <= 50 ? "met" : "missed")}; the page itself is {picture.Width * picture.Height * 4 / (1024.0 * 1024):0.0} MB)");
    }

    /// <summary>The canvas's frame: the page in a paint view, the stroke's changed pixels composited and uploaded each frame.</summary>
    static int Frames(string file, Random random, int frames)
    {
        if (!DisplayCheck.HasDisplay)
        {
            Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
            return 2;
        }
        var picture = PngPixels.Read(File.ReadAllBytes(file));
        var art = new LineArt(picture.Width, picture.Height, picture.Rgba);
        using var window = new HostWindow(new HostOptions { Hidden = true, Width = 540, Height = 1170, TargetFps = 0, FixedStep = 1.0 / 60 });
        // Sets up the same canvas, page and camera for both passes, so the difference between them
        // is the painting work. Returns the average milliseconds of a frame, which includes
        // painting, compositing and upload when paint is true.
        double Measure(bool paint)
        {
            using var world = new World(1.0 / 60);
            var layer = new PaintLayer(picture.Width, picture.Height);
            var history = new PaintHistory(layer);
            var painter = new StrokePainter(layer, history);
            var texture = new Texture(picture.Width, picture.Height, art.Composite(layer));
            // The texture was just built from the whole layer, so nothing is pending, and the
            // first painted frame uploads only what its own stroke changes.
            layer.ClearDirty();
            var canvas = UiFactory.CreateCanvas("Canvas");
            var view = UiFactory.Element(canvas, "Page").SceneObject.AddComponent<PaintView>();
            view.Texture = texture;
            var camera = new SceneObject("Camera").AddComponent<Camera>();
            camera.SceneObject.Tag = Tags.MainCamera;
            // Sized for the whole page, so that any dirty rectangle fits and no buffer is
            // allocated during the measured frames.
            var scratch = new byte[picture.Width * picture.Height * 4];
            var at = new Vector2(picture.Width / 2f, picture.Height / 2f);
            var points = 0;
            for (var i = 0; i < 30; i++)
            {
                window.StepFrame(world);
            }
            var clock = Stopwatch.StartNew();
            for (var i = 0; i < frames; i++)
            {
                if (paint)
                {
                    // 200 points over the measured frames, a new stroke each time one ends.
                    if (points % 200 == 0)
                    {
                        // Also runs before the first Begin, so StrokePainter.End has to accept a
                        // call with no stroke open. With 400 frames strokes start at points 0 and
                        // 200; with 120 frames there is a single stroke.
                        painter.End();
                        painter.Begin(new Brush(BrushKind.Crayon, BrushSize.Large), PaintLayer.Pack(230, 60, 40), at);
                    }
                    at = Vector2.Clamp(at + new Vector2(random.Next(-14, 15), random.Next(-14, 15)), Vector2.Zero, new Vector2(picture.Width - 1, picture.Height - 1));
                    painter.To(at);
                    points++;
                    var (x0, y0, x1, y1) = layer.Dirty;
                    if (layer.IsDirty)
                    {
                        // The right and bottom edges are exclusive. A rectangle from (10, 20) to
                        // (40, 60) is 30 by 40 pixels: 4,800 bytes, in rows of 120. Rows are
                        // packed without gaps at the start of scratch, which is why SetRegion gets
                        // only that slice.
                        var size = (x1 - x0) * (y1 - y0) * 4;
                        art.Composite(layer, x0, y0, x1, y1, scratch, (x1 - x0) * 4);
                        texture.SetRegion(x0, y0, x1 - x0, y1 - y0, scratch.AsSpan(0, size));
                        // Without this the next frame would composite and upload this rectangle
                        // again along with its own.
                        layer.ClearDirty();
                    }
                }
                window.StepFrame(world);
            }
            var ms = clock.Elapsed.TotalMilliseconds / frames;
            world.DestroyImmediate(texture);
            return ms;
        }
        var empty = Measure(paint: false);
        var painting = Measure(paint: true);
        Console.WriteLine($"  empty canvas frame    {empty:0.000} ms (baseline 1.00)");
        Console.WriteLine($"  painting frame        {painting:0.000} ms ({painting / empty:0.00}× the empty frame; goal under 16.7 ms: {(painting < 16.7 ? "met" : "missed")})");
        return 0;
    }
}
