/*
 * Builds the desk picture in two passes driven by one seeded random generator. The first blends
 * two stretched grids of random values, one coarse and one streaky, into a brightness map and
 * tints it; the second draws clutter straight onto the result, anchored away from a centred
 * rectangle given by the caller. The same seed and rectangle give the same desk, and since both
 * passes share one random sequence, adding or reordering a draw changes what follows it.
 */
using OpenCvSharp;

namespace Tintaria.Tracker.Sources.Virtual;

/// <summary>
/// A procedurally drawn wooden desk with some clutter on it (a ruler, a sticky note with writing, pen strokes,
/// a coin), so that bare-desk frames are not featureless and can tempt a detector into false finds.
/// </summary>
static class DeskTexture
{
    /// <summary>Side of the square desk texture in pixels.</summary>
    public const int Pixels = 1600;

    /// <summary>
    /// The caller owns the returned 8-bit BGR image and must dispose it; keepClear is in texture
    /// pixels.
    /// </summary>
    public static Mat Create(int seed, Size keepClear)
    {
        var random = new Random(seed ^ 0x5eed);
        using var lowFreq = RandomField(random, 24, 24, Pixels, Pixels);
        // 420 cells across but 18 down makes each about 4 px wide and 89 px tall, hence streaks
        // running down the texture.
        using var grain = RandomField(random, 420, 18, Pixels, Pixels);
        using var value = new Mat();
        // With both fields near [-1, 1], brightness stays around 0.55 ± 0.30, so the tint is
        // scaled by about 0.25 to 0.85 and does not clip.
        Cv2.AddWeighted(lowFreq, 0.18, grain, 0.12, 0.55, value);
        var desk = new Mat();
        using (var bgr = new Mat())
        {
            Cv2.Merge([value, value, value], bgr);
            using var colour = new Mat(bgr.Size(), MatType.CV_32FC3, new Scalar(120, 165, 205));
            using var product = new Mat();
            Cv2.Multiply(bgr, colour, product);
            product.ConvertTo(desk, MatType.CV_8UC3);
        }
        DrawClutter(desk, random, keepClear);
        return desk;
    }

    // Smooth random values in [-1, 1] with the given number of cells across and down.
    static Mat RandomField(Random random, int across, int down, int width, int height)
    {
        using var cells = new Mat(down, across, MatType.CV_32FC1);
        var rows = cells.AsRows<float>();
        for (var y = 0; y < down; y++)
        {
            for (var x = 0; x < across; x++)
            {
                rows[y][x] = (float)(random.NextDouble() * 2 - 1);
            }
        }
        var field = new Mat();
        Cv2.Resize(cells, field, new Size(width, height), 0, 0, InterpolationFlags.Cubic);
        return field;
    }

    static void DrawClutter(Mat desk, Random random, Size keepClear)
    {
        var centre = new Point(Pixels / 2, Pixels / 2);
        Point Somewhere()
        {
            while (true)
            {
                var p = new Point(random.Next(100, Pixels - 100), random.Next(100, Pixels - 100));
                // Being clear on one axis is enough. Anchors lie at most 700 px from the centre on
                // an axis, so the loop can end only if one side of keepClear is under 1280.
                if (Math.Abs(p.X - centre.X) > keepClear.Width / 2 + 60 || Math.Abs(p.Y - centre.Y) > keepClear.Height / 2 + 60)
                {
                    return p;
                }
            }
        }
        // Ruler with tick marks.
        var ruler = Somewhere();
        var rulerAngle = random.NextDouble() * 180;
        var rect = new RotatedRect(ruler, new Size2f(300, 36), (float)rulerAngle);
        var pts = rect.Points().Select(p => new Point((int)p.X, (int)p.Y)).ToArray();
        desk.FillConvexPoly(pts, new Scalar(200, 225, 235), LineTypes.AntiAlias);
        var dir = new Point2d(Math.Cos(rulerAngle * Math.PI / 180), Math.Sin(rulerAngle * Math.PI / 180));
        var normal = new Point2d(-dir.Y, dir.X);
        for (var t = -140; t <= 140; t += 10)
        {
            // Starting 17 px off the centre line puts each tick's foot 1 px inside the edge of the
            // 36 px wide ruler.
            var basePoint = new Point2d(ruler.X + dir.X * t - normal.X * 17, ruler.Y + dir.Y * t - normal.Y * 17);
            var length = t % 50 == 0 ? 14 : 7;
            desk.Line(new Point((int)basePoint.X, (int)basePoint.Y),
                new Point((int)(basePoint.X + normal.X * length), (int)(basePoint.Y + normal.Y * length)), Scalar.Black, 1, LineTypes.AntiAlias);
        }
        // Sticky note with handwriting-like text.
        var note = Somewhere();
        desk.Rectangle(new Rect(note.X - 70, note.Y - 70, 140, 140), new Scalar(120, 235, 250), -1);
        string[] words = ["milk", "call gran", "paint", "Tue 4pm", "glue"];
        for (var i = 0; i < 4; i++)
        {
            // Baselines fall 40 and 12 px above the note's centre, then 16 and 44 below, within
            // its 70 px half-height; words may repeat.
            desk.PutText(words[random.Next(words.Length)], new Point(note.X - 60, note.Y - 40 + i * 28),
                HersheyFonts.HersheyScriptSimplex, 0.7, new Scalar(120, 60, 30), 1, LineTypes.AntiAlias);
        }
        // Pen strokes and a coin.
        for (var s = 0; s < 3; s++)
        {
            var a = Somewhere();
            var stroke = Enumerable.Range(0, 6).Select(_ => new Point(a.X + random.Next(-80, 80), a.Y + random.Next(-40, 40))).ToArray();
            desk.Polylines([stroke], false, new Scalar(140, 40, 30), 2, LineTypes.AntiAlias);
        }
        var coin = Somewhere();
        desk.Circle(coin, 22, new Scalar(90, 160, 190), -1, LineTypes.AntiAlias);
        desk.Circle(coin, 18, new Scalar(60, 120, 150), 2, LineTypes.AntiAlias);
    }
}
