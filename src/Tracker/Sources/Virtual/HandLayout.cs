using OpenCvSharp;

namespace Tintaria.Tracker.Sources.Virtual;

/// <summary>
/// Where a hand and the shapes that go with it fall in a frame, and their tones: the hand itself, the soft shadow
/// it casts and the lighter patch that shades it.
/// </summary>
public sealed record HandLayout(Point2d Centre, double Radius, double Angle)
{
    /// <summary>The hand's colour (BGR) before its shading is added.</summary>
    public static readonly Scalar Skin = new(118, 148, 200);

    /// <summary>Grey levels the shading adds over the lit side of the hand.</summary>
    public const int ShadeLevel = 22;

    /// <summary>Share of the light the shadow takes away at its darkest.</summary>
    public const double ShadowDepth = 0.5;

    public static HandLayout Of(HandPlacement hand, Size frame) =>
        new(new Point2d(hand.X * frame.Width, hand.Y * frame.Height), hand.Size * frame.Height, hand.Angle);

    // Light from the upper left: the shadow falls down and to the right of the hand.
    public Point2d ShadowCentre => Centre + new Point2d(0.35 * Radius, 0.55 * Radius);

    public double ShadowSigma => Math.Max(1, 0.45 * Radius);

    /// <summary>
    /// The side of the shadow's blur kernel: what OpenCV picks for <see cref="ShadowSigma"/> on 8-bit pictures,
    /// stated so the shadow's reach is known.
    /// </summary>
    public int ShadowKernel => (int)Math.Round(ShadowSigma * 6 + 1) | 1;

    public Point2d ShadeCentre => Centre + new Point2d(-0.15 * Radius, -0.2 * Radius);

    public double ShadeRadius => 0.85 * Radius;

    /// <summary>Draws the hand's outline (palm, fingers, thumb, forearm) at <paramref name="centre"/>, turned as the hand is.</summary>
    public void Draw(Mat target, Point2d centre, double radius, Scalar colour)
    {
        var a = Angle * Math.PI / 180;
        var d = new Point2d(Math.Cos(a), Math.Sin(a));
        var n = new Point2d(-d.Y, d.X);
        Point P(Point2d p) => new((int)Math.Round(p.X), (int)Math.Round(p.Y));
        var r = Math.Max(2, radius);
        // Forearm out past the frame edge.
        target.Line(P(centre), P(centre - d * (6 * r)), colour, (int)(1.5 * r), LineTypes.AntiAlias);
        target.Ellipse(new RotatedRect(new Point2f((float)centre.X, (float)centre.Y), new Size2f((float)(2.1 * r), (float)(1.9 * r)), (float)Angle),
            colour, -1, LineTypes.AntiAlias);
        double[] offsets = [-0.6, -0.2, 0.2, 0.6];
        double[] lengths = [1.0, 1.3, 1.25, 1.05];
        for (var i = 0; i < 4; i++)
        {
            var root = centre + d * (0.6 * r) + n * (offsets[i] * r);
            var spread = d + n * (offsets[i] * 0.15);
            target.Line(P(root), P(root + spread * (lengths[i] * r)), colour, Math.Max(1, (int)(0.36 * r)), LineTypes.AntiAlias);
        }
        var thumbRoot = centre + n * (0.75 * r);
        var thumbDir = d * 0.6 + n * 0.8;
        target.Line(P(thumbRoot), P(thumbRoot + thumbDir * (0.9 * r)), colour, Math.Max(1, (int)(0.4 * r)), LineTypes.AntiAlias);
    }
}
