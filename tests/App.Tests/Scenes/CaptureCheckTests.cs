using OpenCvSharp;
using Tintaria.Tracker;
using Tintaria.Tracker.Quality;

namespace Lumo.Tests.Scenes;

/// <summary>The capture guard's verdict on camera pictures of a page made here: in view, cut off, dim, glaring, shaken.</summary>
public sealed class CaptureCheckTests
{
    static readonly Point2f[] Corners = [new(170, 60), new(470, 70), new(460, 430), new(180, 420)];

    // The page as a camera sees it: warped to the corners on a grey desk, lit by light (1 normal).
    static Mat Frame(double light = 1, Point2f[]? corners = null)
    {
        using var page = DemoPage.Draw(5);
        var frame = new Mat(480, 640, MatType.CV_8UC3, new Scalar(90, 100, 110));
        using var h = Cv2.GetPerspectiveTransform(
            [new(0, 0), new(page.Width, 0), new(page.Width, page.Height), new(0, page.Height)], corners ?? Corners);
        Cv2.WarpPerspective(page, frame, h, frame.Size(), InterpolationFlags.Linear, BorderTypes.Transparent);
        // A well exposed page is light grey paper, not clipped white.
        frame.ConvertTo(frame, MatType.CV_8UC3, 0.92 * light);
        return frame;
    }

    static Point2f[] Region(Point2f[]? corners = null) => CaptureCheck.RegionCorners(corners ?? Corners, 0.1, 0.2, 0.8, 0.6);

    [Fact]
    public void A_steady_well_lit_page_in_view_passes()
    {
        using var frame = Frame();
        Assert.Equal(CaptureProblem.None, CaptureCheck.Judge(frame, Region(), Region()));
    }

    [Fact]
    public void A_region_reaching_past_the_picture_is_out_of_view()
    {
        var shifted = Corners.Select(c => new Point2f(c.X + 260, c.Y)).ToArray();
        using var frame = Frame(corners: shifted);
        Assert.Equal(CaptureProblem.OutOfView, CaptureCheck.Judge(frame, Region(shifted)));
    }

    [Fact]
    public void A_dim_page_is_too_dark()
    {
        using var frame = Frame(light: 0.3);
        Assert.Equal(CaptureProblem.TooDark, CaptureCheck.Judge(frame, Region()));
    }

    [Fact]
    public void A_blown_spot_on_the_paper_is_glare_but_evenly_bright_paper_is_not()
    {
        using var spot = Frame();
        spot.Circle(new Point(320, 250), 70, Scalar.All(255), -1);
        Assert.Equal(CaptureProblem.Glare, CaptureCheck.Judge(spot, Region()));

        using var bright = Frame(light: 1.25);
        Assert.NotEqual(CaptureProblem.Glare, CaptureCheck.Judge(bright, Region()));
    }

    [Fact]
    public void A_page_moving_fast_between_frames_is_blurred()
    {
        using var frame = Frame();
        var before = Region().Select(c => new Point2f(c.X - 30, c.Y + 10)).ToArray();
        Assert.Equal(CaptureProblem.Blurred, CaptureCheck.Judge(frame, Region(), before));
    }

    [Fact]
    public void A_heavily_smeared_picture_is_blurred()
    {
        using var frame = Frame();
        Cv2.GaussianBlur(frame, frame, new Size(0, 0), 6);
        Assert.Equal(CaptureProblem.Blurred, CaptureCheck.Judge(frame, Region()));
    }
}
