using OpenCvSharp;
using Tintaria.Tracker.Geometry;
using Tintaria.Tracker.Sources.Virtual;
using Tintaria.Tracker.Tests.Fixtures;
using Tintaria.Tracker.Tracking;
using Tintaria.Tracker.Vision;

namespace Tintaria.Tracker.Tests;

public sealed class AlignmentTests(PageBook book) : IClassFixture<PageBook>
{
    static readonly DeskEffects Phone = new(0.8, 3, 0.9, 0.95, 1.0, 1.08, 0.3, 40, 0.3);

    // A small page is a soft picture next to the full-size reference; a steep one is squashed; a fast one smeared.
    [Theory]
    [InlineData(0.12, 10, 0.0, true)]
    [InlineData(0.16, 50, 0.0, true)]
    [InlineData(0.5, 20, 0.0, true)]
    [InlineData(0.35, 25, 0.12, false)]
    public void The_reference_locks_onto_the_page_from_a_guess_a_few_pixels_off(double scale, double tilt, double slide, bool enoughToFind)
    {
        var view = new DeskView(0.5, 0.5, tilt, 40, 10, scale);
        // Two frames: the second moves by `slide` page widths, so it carries the motion blur of that move.
        var path = DeskPath.Build(2, [new(0, (true, view with { AimU = 0.5 - slide })), new(1, (true, view))],
            [new(0, Phone with { Shutter = 0.5 })]);
        var camera = new VirtualDeskCamera(book.Pictures[0], 640, 480, seed: 3, path);
        using var frame = camera.Render(1);
        camera.Release();
        var features = book.Dataset.Targets[0].Features;
        var truth = frame.Truth!.Corners;
        var off = truth.Select((c, i) => new Point2f(c.X + 4 - 2 * i, c.Y + 3)).ToArray();
        using var guessMat = Cv2.GetPerspectiveTransform(features.Corners, off);
        using var views = new FrameViews(frame.Image);

        var fit = TemplateAligner.Align(views, features, Homography.FromMat(guessMat)!.Value);

        Assert.NotNull(fit);
        // A smeared frame only has to be good enough to keep following the page.
        var options = new TrackerOptions();
        var (inliers, share) = enoughToFind ? (options.MinFoundInliers, options.MinFoundInlierShare) : (options.MinTrackInliers, options.MinTrackInlierShare);
        Assert.True(fit.Inliers >= inliers && fit.InlierRatio >= share, $"{fit.Inliers} of {fit.Usable} track points agree");
        var error = Filming.CornerError(fit.Homography.Apply(features.Corners), truth);
        Assert.True(error < (enoughToFind ? 1.5 : 3), $"corners {error:0.00} px off");
    }

    // Close over a corner of the page, most of it out of the frame (and smeared, where the view slides): the part in
    // view fits a free homography that bends the rest of the page far off, where a flat page through the known
    // camera cannot go so far.
    [Theory]
    [InlineData(0.1, 0.1, 2.0, 30, 0.0)]
    [InlineData(0.85, 0.2, 1.6, 50, 0.1)]
    [InlineData(0.2, 0.8, 2.0, 30, 0.1)]
    public void A_page_mostly_out_of_the_frame_is_fitted_as_a_flat_page_through_the_camera(double aimU, double aimV, double scale, double tilt, double slide)
    {
        var view = new DeskView(aimU, aimV, tilt, 30, 5, scale);
        var path = DeskPath.Build(2, [new(0, (true, view with { AimU = aimU - slide })), new(1, (true, view))],
            [new(0, Phone with { Shutter = 0.5 })]);
        var camera = new VirtualDeskCamera(book.Pictures[0], 640, 480, seed: 5, path);
        using var frame = camera.Render(1);
        var intrinsics = camera.Intrinsics;
        camera.Release();
        Assert.True(frame.Truth!.VisibleFraction < 0.5, $"{frame.Truth.VisibleFraction:0.00} of the page in view");
        var features = book.Dataset.Targets[0].Features;
        var truth = frame.Truth.Corners;
        using var views = new FrameViews(frame.Image);
        using var guessMat = Cv2.GetPerspectiveTransform(features.Corners, truth.Select((c, i) => new Point2f(c.X + 3 - i, c.Y - 2)).ToArray());
        var guess = Homography.FromMat(guessMat)!.Value;

        var posed = TemplateAligner.Align(views, features, guess, camera: intrinsics);
        var free = TemplateAligner.Align(views, features, guess);

        Assert.NotNull(posed);
        Assert.NotNull(free);
        var posedError = Filming.CornerError(posed.Homography.Apply(features.Corners), truth);
        var freeError = Filming.CornerError(free.Homography.Apply(features.Corners), truth);
        // The far corners of a steep close view stay uncertain either way; the pose's are well under half as far off.
        Assert.True(posedError < 0.5 * freeError, $"{frame.Truth.VisibleFraction:0.00} in view: corners {posedError:0.00} px off through the camera, {freeError:0.00} px free");
    }

    [Fact]
    public void A_page_seen_small_is_aligned_at_a_coarser_level()
    {
        var features = book.Dataset.Targets[0].Features;
        Assert.True(features.NormalisedLevels.Count >= 3);
        Assert.Equal(0, TemplateAligner.LevelFor(features, Homography.Identity));
        Assert.Equal(1, TemplateAligner.LevelFor(features, Homography.Scale(0.5, 0.5)));
        Assert.Equal(2, TemplateAligner.LevelFor(features, Homography.Scale(0.25, 0.25)));
        Assert.Equal(features.NormalisedLevels.Count - 1, TemplateAligner.LevelFor(features, Homography.Scale(0.01, 0.01)));
    }
}
