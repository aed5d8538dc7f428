/*
 * Runs one tracking engine over a camera path from frame 0 to the last wanted frame and saves the
 * wanted ones as a single two-column picture.
 */
using OpenCvSharp;
using Tintaria.Tracker.Sources.Virtual;
using Tintaria.Tracker.Targets;
using Tintaria.Tracker.Tracking;

namespace Tintaria.Bench.Tracking;

/// <summary>Writes a virtual-camera frame with the tracker's outline (green) and the true outline (red) drawn on it.</summary>
static class Snapshot
{
    public static void Write(string file, PageTarget target, IReadOnlyList<PageTarget> active, VirtualDeskCamera camera, long[] frames)
    {
        using var engine = new TrackingEngine(active, camera.Intrinsics);
        var tiles = new List<Mat>();
        var wanted = new HashSet<long>(frames);
        // Unwanted frames are processed too, because the engine's state builds up from frame to
        // frame. Tiles come out once each in rising order, so 130, 70, 70 gives 70 then 130. An
        // empty list makes Max throw.
        for (long i = 0; i <= frames.Max(); i++)
        {
            using var frame = camera.Render(i);
            var result = engine.Process(frame);
            if (!wanted.Contains(i))
            {
                continue;
            }
            // The clone outlives the rendered frame, which is disposed at the end of this pass.
            var tile = frame.Image.Clone();
            if (frame.Truth is { PagePresent: true } truth)
            {
                tile.Polylines([truth.Corners.Select(p => new Point(p.X, p.Y)).ToArray()], true, new Scalar(0, 0, 255), 1, LineTypes.AntiAlias);
            }
            var t = result.Find(target.Name)!;
            if (t.Corners is { } c)
            {
                tile.Polylines([c.Select(p => new Point(p.X, p.Y)).ToArray()], true, new Scalar(0, 255, 0), 2, LineTypes.AntiAlias);
                // Marks corner 0, so a fit that is turned round shows even where the outlines
                // coincide.
                tile.Circle(new Point(c[0].X, c[0].Y), 6, new Scalar(255, 0, 255), 2);
            }
            tile.PutText($"#{i} {t.Status}", new Point(10, 30), HersheyFonts.HersheySimplex, 0.9, new Scalar(0, 255, 255), 2);
            tiles.Add(tile);
        }
        using var sheet = new Mat();
        var rows = new List<Mat>();
        for (var k = 0; k < tiles.Count; k += 2)
        {
            var row = new Mat();
            // An odd last tile is paired with a black one, since VConcat needs rows of equal
            // width: five tiles make three rows.
            Cv2.HConcat(k + 1 < tiles.Count ? [tiles[k], tiles[k + 1]] : [tiles[k], new Mat(tiles[k].Size(), tiles[k].Type(), Scalar.All(0))], row);
            rows.Add(row);
        }
        Cv2.VConcat(rows.ToArray(), sheet);
        Cv2.ImWrite(file, sheet);
        foreach (var m in tiles.Concat(rows))
        {
            m.Dispose();
        }
        Console.WriteLine($"wrote {file}");
    }
}
