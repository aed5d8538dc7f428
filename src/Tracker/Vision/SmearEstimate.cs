using OpenCvSharp;

namespace Tintaria.Tracker.Vision;

/// <summary>
/// The straight streak that motion blur drew over a frame, measured so it can be taken out (see
/// <see cref="Unsmear"/>): its direction is the way the whole picture moved since the last frame (phase
/// correlation of the two, shrunk), its length is read off this frame alone, where the derivative along that
/// direction, being the difference of the sharp picture shifted half a streak either way, correlates negatively
/// with itself one streak along. A streak longer than the motion cannot be, so a sharp frame's line widths are
/// not taken for one.
/// </summary>
/// <remarks>Keeps the last frame it saw; frames must come in order, from one thread.</remarks>
public sealed class SmearEstimate : IDisposable
{
    /// <summary>Longer side of the pictures the motion is measured between.</summary>
    public const int MotionSide = 160;

    /// <summary>Longer side of the picture the streak's length is measured on.</summary>
    public const int LengthSide = 640;

    // Streaks shorter than this (pixels at LengthSide) are left: the detector's smeared page views cover them
    // (up to about 12 pixels of a 640-pixel frame), and a frame taken out for nothing costs a second detection.
    const double ShortestStreak = 12;
    const int LongestStreak = 40;
    // How weak a phase correlation peak may be and still tell the motion.
    const double LeastResponse = 0.05;
    // A streak of the whole motion means the shutter was open all the frame long; a little over that allows
    // for the error of the two measures.
    const double MostOfMotion = 1.2;
    // The dip in the derivative's self-correlation that makes a streak, against the correlation at rest (1).
    const double LeastDip = 0.2;

    Mat? previous;
    Mat? current;
    Mat? window;

    /// <summary>Takes in the next frame (BGR, BGRA or grey, any size).</summary>
    public void Observe(Mat frame)
    {
        previous?.Dispose();
        previous = current;
        using var small = ImagePrep.Fit(frame, MotionSide).Image;
        using var gray = ImagePrep.Gray(small);
        current = new Mat();
        gray.ConvertTo(current, MatType.CV_32FC1);
    }

    /// <summary>
    /// The streak (pixels of the last observed frame, <paramref name="frame"/>), or null when it is too short to
    /// matter or cannot be measured.
    /// </summary>
    public (double Dx, double Dy)? Streak(Mat frame)
    {
        if (previous is null || current is null || previous.Size() != current.Size())
        {
            return null;
        }
        if (window is null || window.Size() != current.Size())
        {
            window?.Dispose();
            window = new Mat();
            Cv2.CreateHanningWindow(window, current.Size(), MatType.CV_32FC1);
        }
        var shift = Cv2.PhaseCorrelate(previous, current, window, out var response);
        var motionScale = (double)current.Width / frame.Width;
        var lengthScale = Math.Min(1, (double)LengthSide / Math.Max(frame.Width, frame.Height));
        var motion = Math.Sqrt(shift.X * shift.X + shift.Y * shift.Y) / motionScale * lengthScale;
        if (!(response >= LeastResponse) || motion < ShortestStreak)
        {
            return null;
        }
        using var small = ImagePrep.Fit(frame, LengthSide).Image;
        using var picture = ImagePrep.Gray(small);
        var norm = Math.Sqrt(shift.X * shift.X + shift.Y * shift.Y);
        double ux = shift.X / norm, uy = shift.Y / norm;
        var longest = (int)Math.Min(LongestStreak, Math.Ceiling(motion * MostOfMotion));
        var (length, dip) = LengthAlong(picture, ux, uy, longest);
        var toFrame = (double)frame.Width / picture.Width;
        return length >= ShortestStreak && dip >= LeastDip ? (ux * length * toFrame, uy * length * toFrame) : null;
    }

    /// <summary>
    /// The lag (pixels, 2 to <paramref name="longest"/>) at which the derivative of <paramref name="gray"/> along
    /// (<paramref name="ux"/>, <paramref name="uy"/>) correlates most negatively with itself, and how negatively.
    /// </summary>
    public static (int Length, double Dip) LengthAlong(Mat gray, double ux, double uy, int longest)
    {
        if (longest < 2)
        {
            return (0, 0);
        }
        using var f = new Mat();
        gray.ConvertTo(f, MatType.CV_32FC1);
        // Turned so the streak runs along the rows, and squeezed to half as many rows: across the streak every
        // other row tells as much.
        var rotation = Cv2.GetRotationMatrix2D(new Point2f(f.Width / 2f, f.Height / 2f), Math.Atan2(uy, ux) * 180 / Math.PI, 1);
        rotation.GetArray(out double[] m);
        rotation.Dispose();
        using var squeeze = Mat.FromPixelData(2, 3, MatType.CV_64FC1, new[] { m[0], m[1], m[2], m[3] / 2, m[4] / 2, m[5] / 2 });
        using var turned = new Mat();
        Cv2.WarpAffine(f, turned, squeeze, new Size(f.Width, f.Height / 2), InterpolationFlags.Linear, BorderTypes.Reflect);
        using var derivative = new Mat();
        Cv2.Sobel(turned, derivative, MatType.CV_32FC1, 1, 0, 3);
        // The middle only, clear of what the turn mirrored in at the borders.
        var inset = (int)(Math.Min(f.Width, f.Height) * 0.2);
        var width = f.Width - 2 * inset - longest - 1;
        if (width < 8)
        {
            return (0, 0);
        }
        using var core = new Mat(derivative, new Rect(inset, inset / 2, f.Width - 2 * inset, turned.Height - inset));
        using var at = new Mat(core, new Rect(0, 0, width, core.Height));
        var energy = at.Dot(at);
        if (!(energy > 0))
        {
            return (0, 0);
        }
        double deepest = 0;
        var lag = 0;
        for (var k = 2; k <= longest; k++)
        {
            using var along = new Mat(core, new Rect(k, 0, width, core.Height));
            var r = at.Dot(along) / energy;
            if (r < deepest)
            {
                deepest = r;
                lag = k;
            }
        }
        return (lag, -deepest);
    }

    public void Dispose()
    {
        previous?.Dispose();
        current?.Dispose();
        window?.Dispose();
    }
}
