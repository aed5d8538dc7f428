using Tintaria.Tracker.Sources.Virtual;
using Tintaria.Tracker.Tests.Fixtures;
using Tintaria.Tracker.Tracking;

namespace Tintaria.Tracker.Tests;

public sealed class TrackingTests(PageBook book) : IClassFixture<PageBook>
{
    static readonly DeskEffects Phone = new(0.8, 3, 0.9, 0.95, 1.0, 1.08, 0.3, 40, 0.3);

    [Fact]
    public void A_page_that_enters_stays_and_leaves_is_found_once_and_lost_once()
    {
        var on = new DeskView(0.5, 0.5, 25, 30, 10, 0.4);
        var path = DeskPath.Build(200,
        [
            new(0, (true, Filming.OffPage(on, -2.6))),
            new(25, (true, on)),
            new(70, (true, on with { Tilt = 38, Azimuth = 80, Scale = 0.5 })),
            new(120, (true, on with { Roll = -15, Scale = 0.3 })),
            new(150, (true, on)),
            new(175, (true, Filming.OffPage(on, 3.6))),
        ], [new(0, Phone)]);

        var run = Filming.Run(book.Pictures[1], book, path);

        var changes = run.SelectMany(r => r.Result.Changes).Where(c => c.Name == "bus").ToList();
        var found = Assert.Single(changes, c => c.IsFoundEvent);
        var lost = Assert.Single(changes, c => c.IsLostEvent);
        Assert.DoesNotContain(run.SelectMany(r => r.Result.Changes), c => c.Name != "bus" && c.IsFoundEvent);
        var firstSeen = run.FindIndex(r => r.Truth.Coverage > 0.01);
        var wellInView = run.FindIndex(r => r.Truth.VisibleFraction >= 0.6);
        var lastSeen = run.FindLastIndex(r => r.Truth.Coverage > 0.01);
        var lastWellInView = run.FindLastIndex(r => r.Truth.VisibleFraction >= 0.4);
        Assert.InRange(found.FrameIndex, firstSeen, wellInView + 8);
        Assert.InRange(lost.FrameIndex, lastWellInView, lastSeen + new TrackerOptions().GraceFrames + 3);
        Assert.True(lost.FrameIndex - found.FrameIndex > 120, "the page should be followed the whole ~4 s it stays in view");
        // While the page is fully in view it is reported found on every frame.
        Assert.All(run.Where(r => r.Result.FrameIndex > wellInView + 8 && r.Result.FrameIndex < lastWellInView && r.Truth.VisibleFraction > 0.95),
            r => Assert.True(r.Result.Find("bus")!.Status.IsFound()));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Detection_finds_the_filmed_page_and_no_other(int filmed)
    {
        var path = DeskPath.Still(new DeskView(0.45, 0.55, 35, 60 + filmed * 50, 15, 0.35), 1, Phone);

        var (truth, result) = Assert.Single(Filming.Run(book.Pictures[filmed], book, path));

        for (var i = 0; i < PageBook.Names.Length; i++)
        {
            var target = result.Find(PageBook.Names[i])!;
            Assert.Equal(i == filmed ? TrackingStatus.Detected : TrackingStatus.NoPose, target.Status);
        }
        var corners = result.Find(PageBook.Names[filmed])!.Corners!;
        Assert.True(Filming.CornerError(corners, truth.Corners) < 3, "detected corners should sit on the page");
    }

    // The page crosses about two page widths in under a second, smeared over 15-25 pixels a frame on the way in.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_page_swept_fast_into_view_is_found_while_it_still_moves(int filmed)
    {
        var on = new DeskView(0.5, 0.5, 20, 30 + 40 * filmed, 10, 0.4);
        var path = DeskPath.Build(40, [new(0, (true, on with { AimU = -1.6 })), new(25, (true, on))], [new(0, Phone with { Shutter = 0.5 })]);

        var run = Filming.Run(book.Pictures[filmed], book, path);

        var name = PageBook.Names[filmed];
        var halfIn = run.FindIndex(r => r.Truth.VisibleFraction >= 0.5);
        var found = run.FindIndex(r => r.Result.Find(name)!.Status.IsFound());
        Assert.InRange(found, 0, halfIn + 4);
        Assert.All(run.Skip(found), r => Assert.True(r.Result.Find(name)!.Status.IsFound(), $"lost at frame {r.Result.FrameIndex}"));
        // Once the page has come to rest the outline has caught up with it.
        var settled = run.Skip(30).Max(r => Filming.CornerError(r.Result.Find(name)!.Corners!, r.Truth.Corners));
        Assert.True(settled < 3, $"corners {settled:0.0} px off after the page came to rest");
    }

    // A webcam indoors keeps its shutter open all the frame long: a coloured page swept in fast is smeared over
    // 35-50 pixels a frame, past what the detector's smeared page views cover. With the streak measured and
    // taken out, the page is found about when half of it is in view; left in, only once it has nearly stopped.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_page_swept_in_under_a_slow_shutter_is_found_once_its_smear_is_taken_out(int filmed)
    {
        var on = new DeskView(0.5, 0.5, 20, 30 + 40 * filmed, 10, 0.4);
        var path = DeskPath.Build(40, [new(0, (true, on with { AimU = -2.0 })), new(25, (true, on))], [new(0, Phone with { Shutter = 1 })]);
        using var coloured = ChildColouring.Paint(book.Pictures[filmed], 7 + filmed);
        var name = PageBook.Names[filmed];

        var run = Filming.Run(coloured, book.Dataset, path);
        var smeared = Filming.Run(coloured, book.Dataset, path, options: new TrackerOptions { UnsmearFrames = false });

        var halfIn = run.FindIndex(r => r.Truth.VisibleFraction >= 0.5);
        var found = run.FindIndex(r => r.Result.Find(name)!.Status.IsFound());
        var foundSmeared = smeared.FindIndex(r => r.Result.Find(name)!.Status.IsFound());
        Assert.InRange(found, 0, halfIn + 2);
        Assert.True(foundSmeared < 0 || foundSmeared > found + 3, $"found at frame {found}, and at {foundSmeared} with the smear left in");
        Assert.All(run.Skip(found), r => Assert.True(r.Result.Find(name)!.Status.IsFound(), $"lost at frame {r.Result.FrameIndex}"));
        Assert.True(run.Skip(30).Max(r => Filming.CornerError(r.Result.Find(name)!.Corners!, r.Truth.Corners)) < 3);
    }

    [Fact]
    public void Tracked_corners_stay_on_the_true_corners_and_the_pose_follows_the_camera()
    {
        var path = DeskPath.Build(90,
        [
            new(0, (true, new DeskView(0.5, 0.5, 15, 0, 0, 0.45))),
            new(30, (true, new DeskView(0.4, 0.6, 40, 70, 20, 0.6))),
            new(60, (true, new DeskView(0.6, 0.45, 30, 200, -20, 0.3))),
            new(89, (true, new DeskView(0.5, 0.5, 50, 300, 5, 0.5))),
        ], [new(0, Phone)]);

        var run = Filming.Run(book.Pictures[2], book, path, 1280, 720);

        var followed = run.Where(r => r.Result.Find("castle")!.Status.IsFound()).ToList();
        Assert.True(followed.Count >= 88, $"followed on {followed.Count} of 90 frames");
        var errors = followed.Select(r => Filming.CornerError(r.Result.Find("castle")!.Corners!, r.Truth.Corners)).ToList();
        Assert.True(errors.Average() < 2.5, $"mean corner error {errors.Average():0.00} px");
        Assert.True(errors.Max() < 6, $"largest corner error {errors.Max():0.00} px at followed frame {errors.IndexOf(errors.Max())}: {string.Join(" ", errors.Select(e => e.ToString("0.0")))}");
        foreach (var (truth, result) in followed)
        {
            var pose = result.Find("castle")!.CameraPose!;
            Assert.True((pose.Position - truth.Pose.Position).Length() < 0.01, "camera position within 1 cm");
        }
        // Partly out of the picture is extended tracking; wholly inside is plain tracking.
        Assert.All(followed.Skip(1).Where(r => r.Truth.VisibleFraction < 0.97),
            r => Assert.Equal(TrackingStatus.ExtendedTracked, r.Result.Find("castle")!.Status));
        Assert.All(followed.Skip(1).Where(r => r.Truth.VisibleFraction > 0.999 && r.Truth.Corners.All(c => c.X > 5 && c.Y > 5 && c.X < 1275 && c.Y < 715)),
            r => Assert.Equal(TrackingStatus.Tracked, r.Result.Find("castle")!.Status));
    }

    // The camera swung round the page faster than the motion so far foretold (a turn of the wrist while
    // close and steep over it, under a warm lamp, a little out of focus): the page is followed throughout, on the page.
    [Theory]
    [InlineData(40, 200, 80, 0.7, 8)]
    [InlineData(55, 100, 230, 0.85, 14)]
    [InlineData(45, 300, 200, 0.8, 8)]
    [InlineData(52, 200, 330, 1.2, 7)]
    public void A_page_under_a_camera_swung_fast_stays_followed(double tilt, double fromAzimuth, double toAzimuth, double scale, int swingFrames)
    {
        var warm = new DeskEffects(1.6, 3, 0.95, 0.62, 0.9, 1.15, 0.2, 60, 0.4);
        var start = new DeskView(0.5, 0.45, tilt, fromAzimuth, 10, scale);
        var path = DeskPath.Build(30 + swingFrames,
        [
            new(0, (true, start)),
            new(20, (true, start)),
            new(20 + swingFrames, (true, start with { Azimuth = toAzimuth, Roll = -20, AimV = 0.55 })),
        ], [new(0, warm)]);

        using var coloured = ChildColouring.Paint(book.Pictures[2], (int)tilt + swingFrames);
        var run = Filming.Run(coloured, book, path);

        Assert.True(run[19].Result.Find("castle")!.Status.IsFound(), "found before the swing");
        foreach (var (truth, result) in run.Skip(20).Where(r => r.Truth.VisibleFraction >= 0.5))
        {
            var castle = result.Find("castle")!;
            Assert.True(castle.Status.IsFound(), $"lost at frame {result.FrameIndex} ({castle.Status}, {truth.VisibleFraction:0.00} in view)");
            var off = Filming.CentreError(castle.Corners!, truth.Corners);
            Assert.True(off < 5, $"the frame centre lands {off:0.0} px off at frame {result.FrameIndex}");
        }
    }

    // Close over the page, most of it lies beyond the frame, yet what shows fills most of it: that
    // is enough to place the page. A page as far out of the frame but small on screen is not.
    [Theory]
    [InlineData(0.5, 0.5, 0, 90, 4.0, true)]
    [InlineData(0.5, 0.5, 30, 90, 2.5, true)]
    [InlineData(2.3, 0.5, 20, 0, 0.3, false)]
    public void A_page_partly_in_view_is_found_when_the_part_in_view_is_large(double aimU, double aimV, double tilt, double azimuth, double scale, bool found)
    {
        var path = DeskPath.Still(new DeskView(aimU, aimV, tilt, azimuth, 5, scale), 1, Phone);

        var (truth, result) = Assert.Single(Filming.Run(book.Pictures[0], book, path));

        Assert.True(truth.VisibleFraction is > 0.15 and < 0.45, $"{truth.VisibleFraction:0.00} of the page in view");
        var apple = result.Find("apple")!;
        Assert.True(found == apple.Status.IsFound(),
            $"status {apple.Status} with {truth.VisibleFraction:0.00} of the page in view covering {truth.Coverage:0.00} of the frame");
        if (found)
        {
            // The corners lie far outside the frame; what matters is that the part in view is placed right.
            var off = Filming.CentreError(apple.Corners!, truth.Corners);
            Assert.True(off < 3, $"the frame centre lands {off:0.0} px off");
        }
    }

    // The page vanishes for three frames in the middle of the picture while the camera keeps moving (as when
    // something is held over it): nothing is there, so it is not reported found on those frames, however sure
    // its motion made the guess; once it is back it is found again where it has got to.
    [Fact]
    public void A_page_that_vanishes_inside_the_picture_is_not_reported_until_it_is_seen_again()
    {
        var start = new DeskView(0.35, 0.5, 20, 30, 0, 0.4);
        var path = DeskPath.Build(40, [new(0, (true, start)), new(39, (true, start with { AimU = 0.75 }))], [new(0, Phone)]);
        var shots = path.Shots.Select((s, i) => i is >= 24 and < 27 ? s with { PagePresent = false } : s).ToList();
        var run = Filming.Run(book.Pictures[1], book, DeskPath.FromShots(shots));

        Assert.All(run.Skip(3).Take(21), r => Assert.True(r.Result.Find("bus")!.Status.IsFound(), $"not found at frame {r.Result.FrameIndex}"));
        Assert.All(run.Skip(24).Take(3), r => Assert.False(r.Result.Find("bus")!.Status.IsFound(), $"reported {r.Result.Find("bus")!.Status} at frame {r.Result.FrameIndex} with no page"));
        var back = run.Skip(27).First(r => r.Result.Find("bus")!.Status.IsFound());
        Assert.InRange(back.Result.FrameIndex, 27, 29);
        Assert.True(Filming.CornerError(run[32].Result.Find("bus")!.Corners!, run[32].Truth.Corners) < 3, "picked up again where the page has got to");
    }

    // A page swept out of the picture is carried along its motion as extended tracking for at most the grace
    // frames once it can no longer be confirmed, and then let go.
    [Fact]
    public void A_page_leaving_the_picture_coasts_as_extended_tracking_for_at_most_the_grace_frames()
    {
        var on = new DeskView(0.5, 0.5, 15, 30, 0, 0.4);
        var path = DeskPath.Build(45, [new(0, (true, on)), new(20, (true, on)), new(44, (true, Filming.OffPage(on, 3.2)))], [new(0, Phone)]);
        var run = Filming.Run(book.Pictures[1], book, path);

        var options = new TrackerOptions();
        var lastSeen = run.FindLastIndex(r => r.Truth.Coverage > 0);
        var lastFound = run.FindLastIndex(r => r.Result.Find("bus")!.Status.IsFound());
        Assert.True(lastSeen > 20 && lastSeen < run.Count - 1, $"the page was last in view at frame {lastSeen}");
        // Past the last frame that shows any of it, the page is carried on only as extended tracking, only for
        // the grace frames, and then never reported again.
        Assert.InRange(lastFound, lastSeen - 8, lastSeen + options.GraceFrames);
        Assert.All(run.Skip(lastSeen + 1).Take(lastFound - lastSeen),
            r => Assert.Equal(TrackingStatus.ExtendedTracked, r.Result.Find("bus")!.Status));
        Assert.InRange(options.GraceFrames, 0, 2);
    }

    // However fast a page leaves, it is let go once only a sliver of it is left: a model carried on a page that
    // is no longer in the picture would hang at the edge where nothing is.
    [Theory]
    [InlineData(20, 44, 3.2)]
    [InlineData(20, 60, 2.4)]
    [InlineData(10, 30, 4.0)]
    public void A_page_leaving_the_picture_is_not_reported_once_it_has_gone(int leaveFrom, int gone, double sweep)
    {
        var on = new DeskView(0.5, 0.5, 15, 30, 0, 0.4);
        var path = DeskPath.Build(gone + 1, [new(0, (true, on)), new(leaveFrom, (true, on)), new(gone, (true, Filming.OffPage(on, sweep)))], [new(0, Phone)]);
        var run = Filming.Run(book.Pictures[1], book, path);

        Assert.True(run[leaveFrom].Result.Find("bus")!.Status.IsFound(), "found while well in view");
        Assert.All(run.Where(r => r.Truth.Coverage < 0.005),
            r => Assert.False(r.Result.Find("bus")!.Status.IsFound(), $"reported at frame {r.Result.FrameIndex} with {r.Truth.Coverage:0.000} of the page in view"));
    }

    // The page is taken away from under a camera that hardly moves: the bare desk must not keep it found, however
    // little the desk's grain gives the alignment to disagree with.
    [Fact]
    public void A_page_taken_away_is_lost_and_not_found_again_on_the_bare_desk()
    {
        var on = new DeskView(0.5, 0.5, 25, 40, 5, 0.5);
        var path = DeskPath.Build(90, [new(0, (true, on)), new(89, (true, on with { AimU = 0.55, Tilt = 28 }))], [new(0, Phone)]);
        var shots = path.Shots.Select((s, i) => i >= 20 ? s with { PagePresent = false } : s);
        var run = Filming.Run(book.Pictures[1], book, DeskPath.FromShots(shots));

        var options = new TrackerOptions();
        var changes = run.SelectMany(r => r.Result.Changes).Where(c => c.Name == "bus").ToList();
        Assert.Single(changes, c => c.IsFoundEvent);
        var lost = Assert.Single(changes, c => c.IsLostEvent);
        Assert.InRange(lost.FrameIndex, 20, 20 + options.GraceFrames + 2);
        Assert.All(run.Skip(20 + options.GraceFrames + 3), r => Assert.False(r.Result.Find("bus")!.Status.IsFound(), $"found again at frame {r.Result.FrameIndex}"));
    }
}
