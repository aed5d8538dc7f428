/*
 * Draws small icons with OpenCV and hands them out as textures. The public methods pick a cache
 * key and a drawing method and pass both to Get, which returns the stored texture or draws,
 * converts and stores a new one. A problem other than darkness, glare or blur gets the whole-page
 * picture. The drawing methods paint in order on one shared canvas layout, so later shapes cover
 * earlier ones.
 */
using Tintaria.Tracker.Quality;
using Lumo.Capture;
using OpenCvSharp;
using Tintaria.Host;

namespace Lumo.Scenes;

/// <summary>
/// The model viewer's small pictures, drawn once per run: the camera held over a page (the camera hint), and one
/// picture per capture problem (the whole drawing in the frame, a sun for light, a shine on the page, a steady hand).
/// </summary>
public static class ViewerPictures
{
    /// <summary>
    /// Width and height in pixels; the drawing methods use fixed coordinates laid out for 256, so
    /// changing this alone does not rescale them.
    /// </summary>
    const int Side = 256;

    /// <summary>
    /// These colours are in blue, green, red, alpha order: Coral's (98, 112, 255) is red 255, green
    /// 112, blue 98.
    /// </summary>
    static readonly Scalar Ink = new(84, 52, 45, 255);
    static readonly Scalar Paper = new(255, 255, 255, 255);
    static readonly Scalar Coral = new(98, 112, 255, 255);
    static readonly Scalar Sun = new(61, 200, 255, 255);
    static readonly Scalar Sky = new(246, 166, 72, 255);
    static readonly Dictionary<string, Texture> Drawn = [];

    /// <summary>The picture for <paramref name="problem"/>.</summary>
    public static Texture For(CaptureProblem problem) => problem switch
    {
        CaptureProblem.TooDark => Get("light", DrawLight),
        CaptureProblem.Glare => Get("glare", DrawGlare),
        CaptureProblem.Blurred => Get("still", DrawStill),
        _ => Get("whole", DrawWhole),
    };

    /// <summary>A phone held flat above a coloured page.</summary>
    public static Texture HoldOverPage() => Get("hold", DrawHold);

    /// <summary>
    /// Only the name is looked up, so each name must stay with one drawing method.
    /// </summary>
    static Texture Get(string name, Action<Mat> draw)
    {
        // A cached texture that has since been destroyed is drawn again and its entry replaced.
        if (Drawn.TryGetValue(name, out var texture) && !texture.IsDestroyed)
        {
            return texture;
        }
        // Alpha starts at zero, so whatever is not painted stays transparent.
        using var picture = new Mat(Side, Side, MatType.CV_8UC4, Scalar.All(0));
        draw(picture);
        using var rgba = new Mat();
        Cv2.CvtColor(picture, rgba, ColorConversionCodes.BGRA2RGBA);
        var bytes = new byte[Side * Side * 4];
        // The copy takes 256 × 256 × 4 = 262,144 bytes in one run, which relies on the new matrix
        // having no padding between rows.
        System.Runtime.InteropServices.Marshal.Copy(rgba.Data, bytes, 0, bytes.Length);
        texture = new Texture(Side, Side, bytes, "viewer/" + name);
        Drawn[name] = texture;
        return texture;
    }

    /// <summary>
    /// The circle's radius is a quarter of the shorter side: a 116 by 140 page gets 29.
    /// </summary>
    static void Page(Mat m, Rect r)
    {
        m.Rectangle(r, Paper, -1, LineTypes.AntiAlias);
        m.Rectangle(r, Ink, 6, LineTypes.AntiAlias);
        var c = new Point(r.X + r.Width / 2, r.Y + r.Height / 2);
        m.Circle(c, Math.Min(r.Width, r.Height) / 4, Coral, -1, LineTypes.AntiAlias);
        m.Circle(c, Math.Min(r.Width, r.Height) / 4, Ink, 4, LineTypes.AntiAlias);
    }

    static void Corners(Mat m, Rect r, Scalar colour)
    {
        const int arm = 34;
        // The signs point both arms inward: from the top-left corner (30, 24) they reach (64, 24)
        // and (30, 58).
        foreach (var (x, y, dx, dy) in new[] { (r.Left, r.Top, 1, 1), (r.Right, r.Top, -1, 1), (r.Right, r.Bottom, -1, -1), (r.Left, r.Bottom, 1, -1) })
        {
            m.Line(new Point(x, y), new Point(x + dx * arm, y), colour, 10, LineTypes.AntiAlias);
            m.Line(new Point(x, y), new Point(x, y + dy * arm), colour, 10, LineTypes.AntiAlias);
        }
    }

    static void DrawWhole(Mat m)
    {
        Page(m, new Rect(70, 60, 116, 140));
        Corners(m, new Rect(30, 24, 196, 212), Sky);
    }

    static void DrawLight(Mat m)
    {
        var c = new Point(128, 128);
        for (var i = 0; i < 8; i++)
        {
            // Rays are 45 degrees apart; for i = 1 the ray runs from (177, 177) to (207, 207),
            // leaving a gap around the disc.
            var a = i * Math.PI / 4;
            m.Line(new Point(c.X + (int)(70 * Math.Cos(a)), c.Y + (int)(70 * Math.Sin(a))),
                new Point(c.X + (int)(112 * Math.Cos(a)), c.Y + (int)(112 * Math.Sin(a))), Sun, 14, LineTypes.AntiAlias);
        }
        m.Circle(c, 54, Sun, -1, LineTypes.AntiAlias);
        m.Circle(c, 54, Ink, 5, LineTypes.AntiAlias);
    }

    static void DrawGlare(Mat m)
    {
        Page(m, new Rect(48, 40, 160, 190));
        // The shine goes on after the page so that it hides part of the drawing.
        m.Ellipse(new Point(160, 92), new Size(40, 22), -35, 0, 360, new Scalar(255, 250, 235, 255), -1, LineTypes.AntiAlias);
        m.Line(new Point(120, 70), new Point(200, 120), Sun, 8, LineTypes.AntiAlias);
        m.Line(new Point(140, 52), new Point(214, 98), Sun, 6, LineTypes.AntiAlias);
    }

    static void DrawStill(Mat m)
    {
        m.Rectangle(new Rect(88, 40, 80, 150), Ink, -1, LineTypes.AntiAlias);
        m.Rectangle(new Rect(98, 56, 60, 110), Sky, -1, LineTypes.AntiAlias);
        m.Circle(new Point(128, 178), 6, Paper, -1, LineTypes.AntiAlias);
        foreach (var side in new[] { -1, 1 })
        {
            // Mirrored about the phone's centre at x = 128: long bars at 58 and 198, shorter ones
            // at 36 and 220.
            var x = 128 + side * 70;
            m.Line(new Point(x, 70), new Point(x, 160), Coral, 8, LineTypes.AntiAlias);
            m.Line(new Point(x + side * 22, 90), new Point(x + side * 22, 140), Coral, 8, LineTypes.AntiAlias);
        }
        m.Line(new Point(60, 222), new Point(196, 222), Ink, 8, LineTypes.AntiAlias);
    }

    static void DrawHold(Mat m)
    {
        // The far edge is shorter than the near one, 124 against 176, so the page seems to lie
        // flat. The outline repeats these points and must change with them.
        Cv2.FillConvexPoly(m, new[] { new Point(40, 200), new Point(216, 200), new Point(190, 130), new Point(66, 130) }, Paper, LineTypes.AntiAlias);
        m.Polylines([[new Point(40, 200), new Point(216, 200), new Point(190, 130), new Point(66, 130)]], true, Ink, 5, LineTypes.AntiAlias);
        m.Ellipse(new Point(128, 166), new Size(34, 16), 0, 0, 360, Coral, -1, LineTypes.AntiAlias);
        m.Rectangle(new Rect(86, 26, 84, 60), Ink, -1, LineTypes.AntiAlias);
        m.Rectangle(new Rect(94, 32, 68, 48), Sky, -1, LineTypes.AntiAlias);
        foreach (var x in new[] { 100, 128, 156 })
        {
            // The rays fan out towards the page: x = 100 ends at 86, 128 stays, 156 ends at 170.
            m.Line(new Point(x, 96), new Point(x + (x - 128) / 2, 118), Sun, 5, LineTypes.AntiAlias);
        }
    }
}
