using OpenCvSharp;
using Tintaria.Tracker;
using Tintaria.Tracker.Quality;
using Tintaria.Tracker.Sources.Virtual;

namespace Lumo.Tests.Scenes;

/// <summary>
/// The capture guard's verdict on camera pictures of a page made here: in view, cut off, dim, glaring, shaken; and,
/// knowing the page's print, a shine over a coloured drawing told from bright light, a blur and a hand.
/// </summary>
public sealed class CaptureCheckTests
{
    static readonly Point2f[] Corners = [new(170, 60), new(470, 70), new(460, 430), new(180, 420)];

    // The page as a camera sees it: warped to the corners on a grey desk, lit by light (1 normal).
    static Mat Frame(double light = 1, Point2f[]? corners = null, Mat? picture = null)
    {
        using var drawn = DemoPage.Draw(5);
        var page = picture ?? drawn;
        var frame = new Mat(480, 640, MatType.CV_8UC3, new Scalar(90, 100, 110));
        using var h = Cv2.GetPerspectiveTransform(
            [new(0, 0), new(page.Width, 0), new(page.Width, page.Height), new(0, page.Height)], corners ?? Corners);
        Cv2.WarpPerspective(page, frame, h, frame.Size(), InterpolationFlags.Linear, BorderTypes.Transparent);
        // A well exposed page is light grey paper, not clipped white.
        frame.ConvertTo(frame, MatType.CV_8UC3, 0.92 * light);
        return frame;
    }

    // The demo page's print of the test region, as the guard reads it from the dataset.
    static CaptureReference Print()
    {
        using var page = DemoPage.Draw(5);
        return CaptureReference.FromPage(page, 0.1, 0.2, 0.8, 0.6);
    }

    // The demo page coloured in by a child, filmed in light; then what happens to the picture.
    static Mat Coloured(double light, Action<Mat> change)
    {
        using var page = DemoPage.Draw(5);
        using var coloured = ChildColouring.Paint(page, 12);
        var frame = Frame(light, picture: coloured);
        change(frame);
        return frame;
    }

    // A lamp mirrored in glossy paper: a soft white patch added over the drawing, strongest at its centre.
    static void Reflection(Mat frame)
    {
        using var spot = new Mat(frame.Size(), MatType.CV_8UC3, Scalar.All(0));
        spot.Circle(new Point(380, 200), 60, Scalar.All(255), -1);
        Cv2.GaussianBlur(spot, spot, new Size(0, 0), 45);
        Cv2.Add(frame, spot, frame);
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

    // Shapes left white inside the drawing, blown out by a bright lamp, look like glare patches clear of the
    // region's edges; knowing the print, their lines are seen still dark round them, while a shine washes out the
    // lines it lies on.
    [Theory]
    [InlineData(1.3, false, false)]
    [InlineData(1.6, false, false)]
    [InlineData(1.0, true, true)]
    [InlineData(1.3, true, true)]
    public void Paper_left_white_and_blown_is_not_glare_but_a_blown_shine_over_lines_is(double light, bool shine, bool glare)
    {
        // A big round shape in the middle of the drawing, its inside left uncoloured; the shine lies beside it.
        using var page = DemoPage.Draw(5);
        var centre = new Point(page.Width / 2, page.Height / 2);
        var radius = page.Width / 7;
        page.Circle(centre, radius, Scalar.All(255), -1);
        page.Circle(centre, radius, Scalar.All(20), Math.Max(2, page.Width / 150));
        using var frame = Frame(light, picture: page);
        if (shine)
        {
            frame.Circle(new Point(252, 182), 40, Scalar.All(255), -1);
        }
        var print = CaptureReference.FromPage(page, 0.1, 0.2, 0.8, 0.6);
        var measures = CaptureCheck.Measure(frame, Region(), Region(), print);
        Assert.True(glare == (measures.Problem == CaptureProblem.Glare),
            $"light {light}, shine {shine}: {measures.Problem} (blown {measures.BlownShare:0.000}, faded {measures.FadedShare:0.00}); without the print {CaptureCheck.Measure(frame, Region(), Region()).Problem} (blown {CaptureCheck.Measure(frame, Region(), Region()).BlownShare:0.000})");
    }

    [Fact]
    public void A_soft_reflection_over_a_coloured_drawing_is_glare_told_by_its_faded_lines_when_the_print_is_known()
    {
        using var frame = Coloured(1.3, Reflection);
        var print = Print();
        var measures = CaptureCheck.Measure(frame, Region(), Region(), print);
        Assert.Equal(CaptureProblem.Glare, measures.Problem);
        Assert.True(measures.FadedShare >= CaptureCheck.MaxFadedShare, $"faded {measures.FadedShare:0.00}");
        // Unseen without the print: the shine blows out no patch clear of the region's edges.
        Assert.Equal(CaptureProblem.None, CaptureCheck.Judge(frame, Region(), Region()));
    }

    public static TheoryData<string, double, Action<Mat>> NoShine => new()
    {
        { "evenly lit", 1, _ => { } },
        { "bright light blowing the paper out", 1.5, _ => { } },
        { "a camera a little out of focus", 1, f => Cv2.GaussianBlur(f, f, new Size(0, 0), 1.2) },
        { "a hand over the drawing", 1, f => f.Ellipse(new Point(330, 260), new Size(90, 50), 30, 0, 360, new Scalar(118, 148, 200), -1) },
    };

    [Theory]
    [MemberData(nameof(NoShine))]
    public void Without_a_shine_the_lines_of_a_coloured_drawing_do_not_make_it_glare(string what, double light, Action<Mat> change)
    {
        using var frame = Coloured(light, change);
        var measures = CaptureCheck.Measure(frame, Region(), Region(), Print());
        Assert.True(measures.Problem != CaptureProblem.Glare, $"{what}: glare (faded {measures.FadedShare:0.00}, blown {measures.BlownShare:0.000})");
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
