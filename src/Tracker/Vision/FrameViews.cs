using OpenCvSharp;

namespace Tintaria.Tracker.Vision;

/// <summary>
/// One camera frame as the tracker's steps need it, each view made once and only when asked for: the grey
/// picture, the ink map, and the frame at the detector's working size in either page look.
/// </summary>
public sealed class FrameViews : IDisposable
{
    readonly Mat image;
    readonly int workingSide;
    readonly bool normaliseExposure;
    Mat? gray;
    Mat? ink;
    readonly Dictionary<PageLook, Mat> working = [];

    /// <param name="image">The frame (BGR, BGRA or grey); borrowed, not disposed.</param>
    /// <param name="workingSide">Longer side of the detector's working image.</param>
    /// <param name="normaliseExposure">Bring the grey working image to a usable contrast first (CLAHE).</param>
    public FrameViews(Mat image, int workingSide, bool normaliseExposure = true)
    {
        this.image = image;
        this.workingSide = workingSide;
        this.normaliseExposure = normaliseExposure;
    }

    public int Width => image.Width;

    public int Height => image.Height;

    public Mat Gray => gray ??= ImagePrep.Gray(image);

    /// <summary>The frame's <see cref="InkMap"/> at full size, its window grown with the frame (lines are wider on a larger sensor image).</summary>
    public Mat Ink => ink ??= InkMap.Compute(image, InkWindow(Math.Max(Width, Height)));

    /// <summary>An odd window of about <see cref="InkMap.DefaultWindow"/> pixels per 900 pixels of the frame's longer side, at least 5.</summary>
    public static int InkWindow(int longSide) => Math.Max(5, (int)Math.Round(InkMap.DefaultWindow * longSide / 900.0)) | 1;

    /// <summary>Working-image pixels per frame pixel.</summary>
    public double WorkingScale
    {
        get
        {
            var side = Math.Max(Width, Height);
            return side <= workingSide ? 1 : Math.Round(Width * (double)workingSide / side) / Width;
        }
    }

    /// <summary>The frame at the working size, in <paramref name="look"/>.</summary>
    public Mat Working(PageLook look)
    {
        if (working.TryGetValue(look, out var ready))
        {
            return ready;
        }
        var view = look == PageLook.LineArt ? ImagePrep.Fit(Ink, workingSide).Image : GrayWorking();
        working[look] = view;
        return view;
    }

    Mat GrayWorking()
    {
        var view = ImagePrep.Fit(Gray, workingSide).Image;
        if (normaliseExposure)
        {
            ImagePrep.Equalise(view);
        }
        return view;
    }

    public void Dispose()
    {
        gray?.Dispose();
        ink?.Dispose();
        foreach (var view in working.Values)
        {
            view.Dispose();
        }
    }
}
