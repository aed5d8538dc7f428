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
    // The derivative's own kernel (a central difference) makes noise correlate negatively two pixels along.
    const int FirstLag = 4;
    // Rows across the streak sampled this far apart: neighbouring rows tell much the same.
    const int RowStep = 3;
    // A dip this near the deepest counts as the streak's when it comes first.
    const double FirstDipShare = 0.8;

    Mat? previous;
    Mat? current;
    Mat? window;
    readonly Mat shrunk = new();
    readonly Mat grey = new();

    /// <summary>Takes in the next frame (BGR, BGRA or grey, any size).</summary>
    public void Observe(Mat frame)
    {
        // Two pictures kept in turn, and the shrinking done into buffers kept too: this runs on every frame.
        (previous, current) = (current, previous);
        current ??= new Mat();
        var scale = Math.Min(1, (double)MotionSide / Math.Max(frame.Width, frame.Height));
        var size = new Size(Math.Max(1, (int)Math.Round(frame.Width * scale)), Math.Max(1, (int)Math.Round(frame.Height * scale)));
        // Grey first: shrinking one channel costs a third of shrinking three.
        var source = frame;
        if (frame.Channels() > 1)
        {
            Cv2.CvtColor(frame, grey, frame.Channels() == 4 ? ColorConversionCodes.BGRA2GRAY : ColorConversionCodes.BGR2GRAY);
            source = grey;
        }
        Cv2.Resize(source, shrunk, size, 0, 0, InterpolationFlags.Area);
        shrunk.ConvertTo(current, MatType.CV_32FC1);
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
        var shiftLength = Math.Sqrt(shift.X * shift.X + shift.Y * shift.Y);
        var motion = shiftLength / motionScale * lengthScale;
        if (!(response >= LeastResponse) || motion < ShortestStreak)
        {
            return null;
        }
        using var picture = StreakPicture(frame);
        double ux = shift.X / shiftLength, uy = shift.Y / shiftLength;
        var longest = (int)Math.Min(LongestStreak, Math.Ceiling(motion * MostOfMotion));
        var (length, dip) = LengthAlong(picture, ux, uy, longest);
        var toFrame = (double)frame.Width / picture.Width;
        return length >= ShortestStreak && dip >= LeastDip ? (ux * length * toFrame, uy * length * toFrame) : null;
    }

    // The frame in grey at no more than LengthSide across, shrunk before it is made grey.
    static Mat StreakPicture(Mat frame)
    {
        if (Math.Max(frame.Width, frame.Height) <= LengthSide)
        {
            return ImagePrep.Gray(frame);
        }
        using var small = ImagePrep.Fit(frame, LengthSide).Image;
        return ImagePrep.Gray(small);
    }

    /// <summary>
    /// The lag (pixels, <see cref="FirstLag"/> to <paramref name="longest"/>) of the first deep dip in the
    /// self-correlation of the derivative of <paramref name="gray"/> along (<paramref name="ux"/>,
    /// <paramref name="uy"/>), and how deep it is (against 1 at no lag).
    /// </summary>
    static (int Length, double Dip) LengthAlong(Mat gray, double ux, double uy, int longest)
    {
        if (longest < FirstLag)
        {
            return (0, 0);
        }
        int columns = gray.Width, rows = gray.Height;
        // Turned so the streak runs along the rows, and squeezed to a third as many rows: across the streak
        // rows a few pixels apart tell as much as every row.
        var rotation = Cv2.GetRotationMatrix2D(new Point2f(columns / 2f, rows / 2f), Math.Atan2(uy, ux) * 180 / Math.PI, 1);
        rotation.GetArray(out double[] m);
        rotation.Dispose();
        using var squeeze = Mat.FromPixelData(2, 3, MatType.CV_64FC1, new[] { m[0], m[1], m[2], m[3] / RowStep, m[4] / RowStep, m[5] / RowStep });
        using var turned = new Mat();
        Cv2.WarpAffine(gray, turned, squeeze, new Size(columns, rows / RowStep), InterpolationFlags.Linear, BorderTypes.Reflect);
        using var f = new Mat();
        turned.ConvertTo(f, MatType.CV_32FC1);
        using var derivative = new Mat();
        Cv2.Sobel(f, derivative, MatType.CV_32FC1, 1, 0, 3);
        // The middle only, clear of what the turn mirrored in at the borders.
        var inset = (int)(Math.Min(columns, rows) * 0.2);
        var width = columns - 2 * inset - longest - 1;
        if (width < 8)
        {
            return (0, 0);
        }
        using var core = new Mat(derivative, new Rect(inset, inset / RowStep, columns - 2 * inset, turned.Height - 2 * (inset / RowStep)));
        using var at = new Mat(core, new Rect(0, 0, width, core.Height));
        var energy = at.Dot(at);
        if (!(energy > 0))
        {
            return (0, 0);
        }
        var correlation = new double[longest + 1];
        var deepest = 0.0;
        for (var k = FirstLag; k <= longest; k++)
        {
            using var along = new Mat(core, new Rect(k, 0, width, core.Height));
            correlation[k] = at.Dot(along) / energy;
            deepest = Math.Min(deepest, correlation[k]);
        }
        // The streak's own dip is the first deep one; a drawing's repeated motifs dip again further along.
        for (var k = FirstLag; k <= longest; k++)
        {
            if (correlation[k] <= FirstDipShare * deepest && (k == longest || correlation[k] <= correlation[k + 1]))
            {
                return (k, -correlation[k]);
            }
        }
        return (0, 0);
    }

    public void Dispose()
    {
        previous?.Dispose();
        current?.Dispose();
        window?.Dispose();
        shrunk.Dispose();
        grey.Dispose();
    }
}
