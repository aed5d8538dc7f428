using OpenCvSharp;

namespace Tintaria.Tracker.Sources.Virtual;

/// <summary>Draws a hand (palm, fingers, thumb, forearm) and the soft shadow it casts, in image space.</summary>
static class HandPainter
{
    static readonly Scalar Skin = new(118, 148, 200);

    /// <summary>Darkens <paramref name="frame"/> under the hand's shadow, then paints the hand; returns the hand's mask.</summary>
    public static Mat Paint(Mat frame, HandPlacement hand)
    {
        var radius = hand.Size * frame.Height;
        var centre = new Point2d(hand.X * frame.Width, hand.Y * frame.Height);
        // Light from the upper left: the shadow falls down and to the right of the hand.
        using (var shadow = new Mat(frame.Size(), MatType.CV_8UC1, Scalar.All(0)))
        {
            DrawShape(shadow, centre + new Point2d(0.35 * radius, 0.55 * radius), radius, hand.Angle, Scalar.All(255));
            var sigma = Math.Max(1, 0.45 * radius);
            Cv2.GaussianBlur(shadow, shadow, new Size(0, 0), sigma);
            using var factor = new Mat();
            shadow.ConvertTo(factor, MatType.CV_8UC1, -0.5, 255);
            using var factor3 = new Mat();
            Cv2.CvtColor(factor, factor3, ColorConversionCodes.GRAY2BGR);
            Cv2.Multiply(frame, factor3, frame, 1 / 255.0);
        }
        var mask = new Mat(frame.Size(), MatType.CV_8UC1, Scalar.All(0));
        DrawShape(mask, centre, radius, hand.Angle, Scalar.All(255));
        using var skin = new Mat(frame.Size(), MatType.CV_8UC3, Skin);
        // A little shading across the hand so it is not a flat cut-out.
        using var shade = new Mat(frame.Size(), MatType.CV_8UC3, Scalar.All(0));
        DrawShape(shade, centre + new Point2d(-0.15 * radius, -0.2 * radius), radius * 0.85, hand.Angle, Scalar.All(22));
        Cv2.Add(skin, shade, skin);
        skin.CopyTo(frame, mask);
        return mask;
    }

    static void DrawShape(Mat target, Point2d centre, double radius, double angleDegrees, Scalar colour)
    {
        var a = angleDegrees * Math.PI / 180;
        var d = new Point2d(Math.Cos(a), Math.Sin(a));
        var n = new Point2d(-d.Y, d.X);
        Point P(Point2d p) => new((int)Math.Round(p.X), (int)Math.Round(p.Y));
        var r = Math.Max(2, radius);
        // Forearm out past the frame edge.
        target.Line(P(centre), P(centre - d * (6 * r)), colour, (int)(1.5 * r), LineTypes.AntiAlias);
        target.Ellipse(new RotatedRect(new Point2f((float)centre.X, (float)centre.Y), new Size2f((float)(2.1 * r), (float)(1.9 * r)), (float)angleDegrees),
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
