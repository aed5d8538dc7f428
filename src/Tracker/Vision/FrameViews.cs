using OpenCvSharp;
using Tintaria.Tracker.Geometry;

namespace Tintaria.Tracker.Vision;

/// <summary>
/// One camera frame as the tracker's steps need it, each view made once and only when asked for: the grey
/// picture, and the frame at the detector's working size in either page look. A frame may be seen with a
/// measured motion streak taken out of every view (see <see cref="Unsmeared"/>).
/// </summary>
public sealed class FrameViews : IDisposable
{
    readonly Mat image;
    readonly bool normaliseExposure;
    readonly (double Dx, double Dy)? streak;
    Mat? gray;
    Mat? unsmearedWorking;
    Mat? alignmentInk;
    readonly Dictionary<PageLook, Mat> working = [];

    /// <param name="image">The frame (BGR, BGRA or grey); borrowed, not disposed.</param>
    /// <param name="normaliseExposure">Bring the grey working image to a usable contrast first (CLAHE).</param>
    public FrameViews(Mat image, bool normaliseExposure = true)
        : this(image, normaliseExposure, null)
    {
    }

    FrameViews(Mat image, bool normaliseExposure, (double Dx, double Dy)? streak)
    {
        this.image = image;
        this.normaliseExposure = normaliseExposure;
        this.streak = streak;
    }

    /// <summary>
    /// The same frame with a motion streak of (<paramref name="dx"/>, <paramref name="dy"/>) frame pixels taken out
    /// of its views (see <see cref="Unsmear"/>); it borrows the same image.
    /// </summary>
    public FrameViews Unsmeared(double dx, double dy) => new(image, normaliseExposure, (dx, dy));

    public int Width => image.Width;

    public int Height => image.Height;

    public Mat Gray => gray ??= MakeGray();

    Mat MakeGray()
    {
        var plain = ImagePrep.Gray(image);
        if (streak is not { } s)
        {
            return plain;
        }
        using (plain)
        using (var unsmear = new Unsmear(s.Dx, s.Dy, plain.Width, plain.Height))
        {
            return unsmear.Apply(plain);
        }
    }


    /// <summary>Working-image pixels per frame pixel in <paramref name="look"/> (see <see cref="PageDetector.WorkingSideFor(PageLook, int, int)"/>).</summary>
    public double WorkingScale(PageLook look)
    {
        var side = Math.Max(Width, Height);
        var working = PageDetector.WorkingSideFor(look, Width, Height);
        return side <= working ? 1 : Math.Round(Width * (double)working / side) / Width;
    }

    /// <summary>The frame's plain ink map (<see cref="InkMap.Compute"/> without the balance) at the working size, for following line art.</summary>
    public Mat AlignmentInk => alignmentInk ??= InkWorking(PageDetector.WorkingSideFor(PageLook.LineArt, Width, Height), balance: false);

    /// <summary>
    /// The picture pages of <paramref name="look"/> are followed on (the plain ink map at the working size for
    /// line art, the grey frame otherwise), and its pixels per frame pixel.
    /// </summary>
    public (Mat Image, double Scale) Alignment(PageLook look) =>
        look == PageLook.LineArt ? (AlignmentInk, WorkingScale(PageLook.LineArt)) : (Gray, 1);

    /// <summary>Frame pixel → pixel of <see cref="Alignment"/>'s picture (pixel centres at integers on both).</summary>
    public static Homography ToAlignment(double scale) => new([scale, 0, 0.5 * scale - 0.5, 0, scale, 0.5 * scale - 0.5, 0, 0, 1]);

    /// <summary>The frame at the working size, in <paramref name="look"/>.</summary>
    public Mat Working(PageLook look)
    {
        if (working.TryGetValue(look, out var ready))
        {
            return ready;
        }
        var side = PageDetector.WorkingSideFor(look, Width, Height);
        var view = look == PageLook.LineArt ? InkWorking(side) : GrayWorking(side);
        working[look] = view;
        return view;
    }

    Mat InkWorking(int side, bool balance = true)
    {
        if (streak is { } s)
        {
            // Both ink maps come from one unsmeared picture: taking the streak out is the costly step.
            if (unsmearedWorking is null || Math.Max(unsmearedWorking.Width, unsmearedWorking.Height) != side)
            {
                unsmearedWorking?.Dispose();
                var (shrunk, scale) = ImagePrep.Fit(image, side);
                using (shrunk)
                using (var unsmear = new Unsmear(s.Dx * scale, s.Dy * scale, shrunk.Width, shrunk.Height))
                {
                    unsmearedWorking = unsmear.Apply(shrunk);
                }
            }
            return InkMap.Compute(unsmearedWorking, balance: balance);
        }
        using var small = ImagePrep.Fit(image, side).Image;
        return InkMap.Compute(small, balance: balance);
    }

    Mat GrayWorking(int side)
    {
        var view = ImagePrep.Fit(Gray, side).Image;
        if (normaliseExposure)
        {
            ImagePrep.Equalise(view);
        }
        return view;
    }

    public void Dispose()
    {
        gray?.Dispose();
        alignmentInk?.Dispose();
        unsmearedWorking?.Dispose();
        foreach (var view in working.Values)
        {
            view.Dispose();
        }
    }
}
