using OpenCvSharp;
using Tintaria.Tracker.Geometry;
using Tintaria.Tracker.Sources.Virtual;
using Tintaria.Tracker.Tests.Fixtures;
using Tintaria.Tracker.Vision;

namespace Tintaria.Tracker.Tests;

public sealed class FrameMotionTests(PageBook book) : IClassFixture<PageBook>
{
    static readonly DeskEffects Warm = new(1.2, 3, 0.95, 0.62, 0.9, 1.15, 0.2, 60, 0.3);

    // Between two frames the camera slides, turns and tilts further than the reference could be aligned across
    // from where the page was: the points of the page followed from one frame to the next give its motion.
    [Theory]
    [InlineData(0.0, 0, 0, 0.5)]
    [InlineData(0.12, 0, 0, 0.4)]
    [InlineData(0.08, 16, 0, 0.5)]
    [InlineData(0.07, 8, 5, 0.9)]
    public void The_page_is_followed_from_one_frame_to_the_next(double slide, double turn, double tilt, double scale)
    {
        var view = new DeskView(0.5, 0.5, 35, 30, 5, scale);
        var moved = view with { AimU = 0.5 + slide, Azimuth = view.Azimuth + turn, Tilt = view.Tilt + tilt };
        using var frames = Film(book.Pictures[1], view, moved);
        var page = book.Dataset.Targets[1].Features;
        var points = frames.PagePoints(page);

        var motion = FrameMotion.Between(frames.First, frames.Second, points);

        Assert.NotNull(motion);
        var truth = frames.TrueMotion(page);
        var errors = points.Select(p => motion.Value.Apply(p).DistanceTo(truth.Apply(p))).ToList();
        var travel = points.Average(p => p.DistanceTo(truth.Apply(p)));
        Assert.True(travel > 25 || slide == 0, $"the page moved {travel:0.0} px");
        // A guess for aligning the reference: it only has to land well within the alignment's reach.
        Assert.True(errors.Average() < 1.5, $"points land {errors.Average():0.00} px off on average, {errors.Max():0.00} at worst, after {travel:0.0} px");
    }

    // The page taken away between the frames: what its points land on does not move as one page, so there is no motion to give.
    [Fact]
    public void No_motion_is_given_when_the_page_is_gone()
    {
        var view = new DeskView(0.5, 0.5, 30, 30, 5, 0.5);
        using var frames = Film(book.Pictures[1], view, view, secondPresent: false);
        var points = frames.PagePoints(book.Dataset.Targets[1].Features);

        Assert.Null(FrameMotion.Between(frames.First, frames.Second, points));
    }

    static FramePair Film(Mat picture, DeskView first, DeskView second, bool secondPresent = true)
    {
        var path = DeskPath.Build(2, [new(0, (true, first)), new(1, (secondPresent, second))], [new(0, Warm)]);
        var camera = new VirtualDeskCamera(picture, 640, 480, seed: 9, path);
        using var a = camera.Render(0);
        using var b = camera.Render(1);
        camera.Release();
        using var viewsA = new FrameViews(a.Image);
        using var viewsB = new FrameViews(b.Image);
        return new FramePair(viewsA.Alignment(PageLook.LineArt).Image.Clone(), viewsB.Alignment(PageLook.LineArt).Image.Clone(),
            viewsA.Alignment(PageLook.LineArt).Scale, a.Truth!.Corners, b.Truth!.Corners);
    }

    sealed record FramePair(Mat First, Mat Second, double Scale, Point2f[] FirstCorners, Point2f[] SecondCorners) : IDisposable
    {
        Homography ToImage(TargetFeatures page, Point2f[] corners)
        {
            using var h = Cv2.GetPerspectiveTransform(page.Corners, corners);
            return FrameViews.ToAlignment(Scale).Multiply(Homography.FromMat(h)!.Value);
        }

        /// <summary>The page's track points where the first frame shows them, in the alignment picture's pixels.</summary>
        public List<Point2f> PagePoints(TargetFeatures page)
        {
            var h = ToImage(page, FirstCorners);
            return page.TrackPoints.Select(h.Apply).Where(p => p.X > 3 && p.Y > 3 && p.X < First.Width - 4 && p.Y < First.Height - 4).Take(64).ToList();
        }

        public Homography TrueMotion(TargetFeatures page) => ToImage(page, SecondCorners).Multiply(ToImage(page, FirstCorners).Inverse());

        public void Dispose()
        {
            First.Dispose();
            Second.Dispose();
        }
    }
}
