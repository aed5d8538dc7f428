using OpenCvSharp;

namespace Tintaria.Tracker.Vision;

/// <summary>
/// The straight streak that motion blur drew over a frame, measured so it can be taken out (see
/// <see cref="Unsmear"/>): its direction is the way the whole picture moved since the last frame (phase
/// correlation of the two, shrunk), its length is read off the frame, where the derivative along that
/// direction, being the difference of the sharp picture shifted half a streak either way, correlates negatively
/// with itself one streak along. A streak longer than the motion cannot be, so a sharp frame's line widths are
/// not taken for one. A camera's exposure changes slowly, so the streak's share of the motion on the frames
/// just before, where it was measured clearly, tells how long this frame's streak should be: a frame whose own
/// dip is faint (noise makes every dip shallower), or falls at twice the streak (a drawing's lines repeating),
/// is read at the dip near that length.
/// </summary>
/// <remarks>Keeps the last frame it saw; frames must come in order, from one thread.</remarks>
public sealed class SmearEstimate : IDisposable
{
    /// <summary>
    /// Longer side of the pictures the motion is measured between. Small, so that the desk's fine grain, smeared
    /// differently in each frame, is averaged out: at 96 the way a streaked 640x480 frame moved came right on a
    /// fifth more frames than at 160 (and at 240 or 320 on far fewer).
    /// </summary>
    public const int MotionSide = 96;

    /// <summary>Longer side of the picture the streak's length is measured on.</summary>
    public const int LengthSide = 640;

    // Streaks shorter than this (pixels at LengthSide) are left: the detector's smeared page views cover them,
    // and a frame taken out for nothing costs a second detection. A page seen steeply and close, smeared by 10
    // to 12 pixels, was found only once its smear was out.
    const double ShortestStreak = 10;
    const int LongestStreak = 40;
    // How weak a phase correlation peak may be and still tell the motion.
    const double LeastResponse = 0.05;
    // A streak of the whole motion means the shutter was open all the frame long; a little over that allows
    // for the error of the two measures.
    const double MostOfMotion = 1.2;
    // The dip in the derivative's self-correlation that makes a streak, against the correlation one pixel along.
    const double LeastDip = 0.2;
    // The derivative's own kernel (a central difference) makes noise correlate negatively two pixels along.
    const int FirstLag = 4;
    // Rows across the streak sampled this far apart: neighbouring rows tell much the same.
    const int RowStep = 3;
    // A dip this near the deepest counts as the streak's when it comes first.
    const double FirstDipShare = 0.8;
    // Frames whose streak counts towards the shutter's share: clearly measured, on a motion the phase
    // correlation is sure of, within this many frames.
    const double SureDip = 0.2;
    const double SureResponse = 0.3;
    const int ShareMemory = 12;
    // A streak this near what the shutter's share makes of the motion agrees with it, and a fainter dip is
    // enough there.
    const double AgreeingShare = 0.3;
    const double AgreeingDip = 0.1;

    Mat? previous;
    Mat? current;
    Mat? window;
    // The last observed frame's motion and the self-correlation of its derivative along it, when it moved enough
    // to be smeared; measured once, for the shutter's share and for the streak asked for.
    Sweep? last;
    // The streak's share of the motion on recent frames where both were sure, with the frame each came from.
    readonly Queue<(long Frame, double Share)> shares = new();
    long observed;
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
        observed++;
        last = Measure(frame);
        while (shares.Count > 0 && shares.Peek().Frame <= observed - ShareMemory)
        {
            shares.Dequeue();
        }
        if (last is { Response: >= SureResponse } sure && FirstDip(sure.Correlation) is { Dip: >= SureDip } dip)
        {
            shares.Enqueue((observed, dip.Length / sure.Motion));
        }
    }

    // The way the picture moved since the last frame, how far (pixels at LengthSide) and how sure the phase
    // correlation was of it, and the derivative's self-correlation along it up to the longest streak that motion allows.
    sealed record Sweep(double Ux, double Uy, double Motion, double Response, double[] Correlation);

    /// <summary>
    /// The streak (pixels of the last observed frame, <paramref name="frame"/>), or null when it is too short to
    /// matter or cannot be measured.
    /// </summary>
    public (double Dx, double Dy)? Streak(Mat frame) => Streaks(frame) is [var first, ..] ? first : null;

    /// <summary>
    /// The streaks the last observed frame (<paramref name="frame"/>) may hold, likeliest first (see
    /// <see cref="DipLags"/>); empty when none is long enough to matter.
    /// </summary>
    public IReadOnlyList<(double Dx, double Dy)> Streaks(Mat frame)
    {
        var found = new List<(double Dx, double Dy)>(2);
        if (last is not { } m)
        {
            return found;
        }
        foreach (var lag in DipLags(m.Correlation, ShutterShare() is { } share ? share * m.Motion : null))
        {
            // A streak L long spreads a point over L + 1 pixels (see LineBlur.Kernel), where the dip falls.
            var streak = (lag - 1) / LengthScale(frame);
            if (lag - 1 >= ShortestStreak)
            {
                found.Add((m.Ux * streak, m.Uy * streak));
            }
        }
        return found;
    }

    /// <summary>
    /// Where the streak's dip may lie in the self-correlation of the derivative along it (<paramref name="correlation"/>,
    /// by lag, against 1 one pixel along), likeliest first: the first dip near the deepest, unless it falls beyond
    /// the length the shutter's share makes of the motion (<paramref name="expected"/>; a drawing's lines
    /// repeating dip again at twice the streak), when the dip near that length is taken; and then the first
    /// clear dip where that falls well short of the first. The share is told by the motion, and where the
    /// motion measure is pulled off the streak's (a page swept into view moves faster across the picture than
    /// the desk whose mean streak it bears), the dip of the drawing's own pattern near the share's length may be
    /// taken instead; the first dip is then the streak's. A dip short of the share's length stands: a streak
    /// dips first at its own length.
    /// </summary>
    public static IReadOnlyList<int> DipLags(IReadOnlyList<double> correlation, double? expected)
    {
        var length = 0;
        if (FirstDip(correlation) is { } own && own.Dip >= LeastDip && (expected is not { } e || own.Length <= (1 + AgreeingShare) * e))
        {
            length = own.Length;
        }
        else if (expected is { } near && DipNear(correlation, near) is { } agreeing)
        {
            length = agreeing;
        }
        if (length == 0)
        {
            return [];
        }
        return EarliestDip(correlation) is { } earlier && earlier * (1 + AgreeingShare) < length ? [length, earlier] : [length];
    }

    // The last observed frame's sweep; null when it cannot have been smeared enough to matter.
    Sweep? Measure(Mat frame)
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
        var shiftLength = Math.Sqrt(shift.X * shift.X + shift.Y * shift.Y);
        var motion = shiftLength / motionScale * LengthScale(frame);
        if (!(response >= LeastResponse) || motion < ShortestStreak)
        {
            return null;
        }
        using var picture = StreakPicture(frame);
        double ux = shift.X / shiftLength, uy = shift.Y / shiftLength;
        var longest = (int)Math.Min(LongestStreak, Math.Ceiling(motion * MostOfMotion));
        return Correlation(picture, ux, uy, longest) is { } correlation ? new Sweep(ux, uy, motion, response, correlation) : null;
    }

    static double LengthScale(Mat frame) => Math.Min(1, (double)LengthSide / Math.Max(frame.Width, frame.Height));

    // The median share of the motion the streak took on recent sure frames; null before two of them.
    double? ShutterShare()
    {
        if (shares.Count < 2)
        {
            return null;
        }
        var sorted = shares.Select(s => s.Share).Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

    static bool Agrees(double length, double expected) => Math.Abs(length - expected) <= AgreeingShare * expected;

    // The deepest local dip within the agreeing range of the expected length, if it is deep enough.
    static int? DipNear(IReadOnlyList<double> correlation, double expected)
    {
        int? best = null;
        for (var k = FirstLag + 1; k < correlation.Count; k++)
        {
            if (IsDip(correlation, k) && Agrees(k, expected) && correlation[k] <= -AgreeingDip && (best is not { } b || correlation[k] < correlation[b]))
            {
                best = k;
            }
        }
        return best;
    }

    // No higher than its neighbours (the last lag has one).
    static bool IsDip(IReadOnlyList<double> correlation, int k) =>
        correlation[k] <= correlation[k - 1] && (k == correlation.Count - 1 || correlation[k] <= correlation[k + 1]);

    // The lag of the first local dip at least as deep as an agreeing one has to be.
    static int? EarliestDip(IReadOnlyList<double> correlation)
    {
        for (var k = FirstLag + 1; k < correlation.Count - 1; k++)
        {
            if (correlation[k] <= -AgreeingDip && IsDip(correlation, k))
            {
                return k;
            }
        }
        return null;
    }

    // The lag of the first deep dip (a drawing's repeated motifs dip again further along) and how deep it is
    // (against 1 one pixel along).
    static (int Length, double Dip)? FirstDip(IReadOnlyList<double> correlation)
    {
        var deepest = 0.0;
        for (var k = FirstLag; k < correlation.Count; k++)
        {
            deepest = Math.Min(deepest, correlation[k]);
        }
        var longest = correlation.Count - 1;
        for (var k = FirstLag; k <= longest; k++)
        {
            if (correlation[k] <= FirstDipShare * deepest && (k == longest || correlation[k] <= correlation[k + 1]))
            {
                return deepest < 0 ? (k, -correlation[k]) : null;
            }
        }
        return null;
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
    /// The self-correlation of the derivative of <paramref name="gray"/> along (<paramref name="ux"/>,
    /// <paramref name="uy"/>) at each lag up to <paramref name="longest"/> (against 1 one pixel along; lags under
    /// <see cref="FirstLag"/> left at 0), or null when the picture is too small to tell.
    /// </summary>
    static double[]? Correlation(Mat gray, double ux, double uy, int longest)
    {
        if (longest < FirstLag)
        {
            return null;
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
            return null;
        }
        using var core = new Mat(derivative, new Rect(inset, inset / RowStep, columns - 2 * inset, turned.Height - 2 * (inset / RowStep)));
        using var at = new Mat(core, new Rect(0, 0, width, core.Height));
        // Measured against the correlation one pixel along, not at rest: the central difference leaves a
        // frame's noise uncorrelated one pixel along, so a dim frame's dip is not made shallower by its noise.
        using var next = new Mat(core, new Rect(1, 0, width, core.Height));
        var energy = at.Dot(next);
        if (!(energy > 0))
        {
            return null;
        }
        var correlation = new double[longest + 1];
        for (var k = FirstLag; k <= longest; k++)
        {
            using var along = new Mat(core, new Rect(k, 0, width, core.Height));
            correlation[k] = at.Dot(along) / energy;
        }
        return correlation;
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
