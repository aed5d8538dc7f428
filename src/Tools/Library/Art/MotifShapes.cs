/*
 * Builds closed Skia outlines from a kind name, a centre and a size, with y growing downwards.
 * Path picks the drawing steps by name and turns the finished shape last, so each case describes
 * only the upright form. AddStar also serves the authored stars of ShapeGeometry. Each call to
 * Path makes a new path, which belongs to the caller.
 */
using SkiaSharp;

namespace Tintaria.Tools.Library.Art;

/// <summary>The little closed shapes that decorate borders and covers (a child can colour them too).</summary>
public static class MotifShapes
{
    /// <summary>
    /// Each name except circle has its own case in Path; circle is drawn by the default branch, so
    /// a name added here without a case also comes out as a circle.
    /// </summary>
    public static readonly IReadOnlyList<string> Kinds = ["star", "heart", "flower", "paw", "cloud", "snowflake", "leaf", "diya", "circle", "diamond"];

    /// <summary>The shape <paramref name="kind"/> centred on (cx, cy), about 2r across, turned by <paramref name="degrees"/>.</summary>
    public static SKPath Path(string kind, float cx, float cy, float r, float degrees)
    {
        var path = new SKPath();
        switch (kind)
        {
            case "star":
                AddStar(path, cx, cy, r, r * 0.45f, 5);
                break;
            case "snowflake":
                AddStar(path, cx, cy, r, r * 0.3f, 6);
                break;
            case "heart":
                path.MoveTo(cx, cy + r * 0.9f);
                path.CubicTo(cx - r * 1.3f, cy - r * 0.1f, cx - r * 0.6f, cy - r * 1.1f, cx, cy - r * 0.4f);
                path.CubicTo(cx + r * 0.6f, cy - r * 1.1f, cx + r * 1.3f, cy - r * 0.1f, cx, cy + r * 0.9f);
                path.Close();
                break;
            case "flower":
                // Petal centres lie 0.55r out and petals are 0.45r in radius, so the tips reach
                // exactly r. Neighbouring centres are 0.55r apart, so the petals overlap and stay
                // separate contours.
                for (var i = 0; i < 6; i++)
                {
                    var a = i * Math.PI / 3;
                    path.AddCircle(cx + r * 0.55f * (float)Math.Cos(a), cy + r * 0.55f * (float)Math.Sin(a), r * 0.45f);
                }
                path.AddCircle(cx, cy, r * 0.35f);
                break;
            case "paw":
                path.AddOval(new SKRect(cx - r * 0.55f, cy - r * 0.05f, cx + r * 0.55f, cy + r * 0.8f));
                for (var i = 0; i < 4; i++)
                {
                    // The angles run from 207 to about 333 degrees, evenly about straight up
                    // (270), which sets the four toes in an arc above the pad.
                    var a = Math.PI * (1.15 + i * 0.233);
                    path.AddCircle(cx + r * 0.7f * (float)Math.Cos(a), cy + r * 0.7f * (float)Math.Sin(a) + r * 0.1f, r * 0.22f);
                }
                break;
            case "cloud":
                path.AddRoundRect(new SKRect(cx - r, cy - r * 0.1f, cx + r, cy + r * 0.55f), r * 0.32f, r * 0.32f);
                path.AddCircle(cx - r * 0.35f, cy - r * 0.1f, r * 0.42f);
                path.AddCircle(cx + r * 0.25f, cy - r * 0.25f, r * 0.55f);
                // Merges the three overlapping contours into their outer outline, so a stroke does
                // not show the arcs inside. If Simplify gives null, the overlapping contours are
                // kept.
                using (var merged = path.Simplify())
                {
                    if (merged is not null)
                    {
                        path.Reset();
                        path.AddPath(merged);
                    }
                }
                break;
            case "leaf":
                path.MoveTo(cx, cy - r);
                path.CubicTo(cx + r * 0.9f, cy - r * 0.5f, cx + r * 0.7f, cy + r * 0.6f, cx, cy + r);
                path.CubicTo(cx - r * 0.7f, cy + r * 0.6f, cx - r * 0.9f, cy - r * 0.5f, cx, cy - r);
                path.Close();
                break;
            case "diya":
                path.MoveTo(cx - r, cy + r * 0.1f);
                path.CubicTo(cx - r * 0.9f, cy + r * 0.9f, cx + r * 0.9f, cy + r * 0.9f, cx + r, cy + r * 0.1f);
                path.QuadTo(cx, cy + r * 0.35f, cx - r, cy + r * 0.1f);
                path.Close();
                // A second contour: the lower one's rim sags to cy + 0.225r in the middle, so this
                // foot at cy + 0.15r stays just clear of it.
                path.MoveTo(cx, cy + r * 0.15f);
                path.CubicTo(cx - r * 0.45f, cy - r * 0.2f, cx - r * 0.1f, cy - r * 0.6f, cx, cy - r);
                path.CubicTo(cx + r * 0.1f, cy - r * 0.6f, cx + r * 0.45f, cy - r * 0.2f, cx, cy + r * 0.15f);
                path.Close();
                break;
            case "diamond":
                path.AddPoly([new(cx, cy - r), new(cx + r * 0.7f, cy), new(cx, cy + r), new(cx - r * 0.7f, cy)]);
                break;
            default:
                path.AddCircle(cx, cy, r * 0.7f);
                break;
        }
        if (degrees != 0)
        {
            path.Transform(SKMatrix.CreateRotationDegrees(degrees, cx, cy));
        }
        return path;
    }

    internal static void AddStar(SKPath path, float cx, float cy, float outer, float inner, int points)
    {
        var corners = new SKPoint[points * 2];
        for (var i = 0; i < corners.Length; i++)
        {
            // Corners start straight up and alternate outer and inner radius. With 5 points there
            // are 10 corners 36 degrees apart, the tips at -90, -18, 54 degrees and so on.
            var angle = -Math.PI / 2 + i * Math.PI / points;
            var radius = i % 2 == 0 ? outer : inner;
            corners[i] = new SKPoint(cx + radius * (float)Math.Cos(angle), cy + radius * (float)Math.Sin(angle));
        }
        path.AddPoly(corners);
    }
}
