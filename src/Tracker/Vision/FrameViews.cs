using OpenCvSharp;
using Tintaria.Tracker.Geometry;

namespace Tintaria.Tracker.Vision;

/// <summary>
/// One camera frame as the tracker's steps need it, each view made once and only when asked for: the grey
/// picture, and the frame at the detector's working size in either page look.
/// </summary>
public sealed class FrameViews : IDisposable
{
    readonly Mat image;
    readonly bool normaliseExposure;
    Mat? gray;
    Mat? alignmentInk;
    readonly Dictionary<PageLook, Mat> working = [];

    /// <param name="image">The frame (BGR, BGRA or grey); borrowed, not disposed.</param>
    /// <param name="normaliseExposure">Bring the grey working image to a usable contrast first (CLAHE).</param>
    public FrameViews(Mat image, bool normaliseExposure = true)
    {
        this.image = image;
        this.normaliseExposure = normaliseExposure;
    }

    public int Width => image.Width;

    public int Height => image.Height;

    public Mat Gray => gray ??= ImagePrep.Gray(image);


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
        foreach (var view in working.Values)
        {
            view.Dispose();
        }
    }
}
