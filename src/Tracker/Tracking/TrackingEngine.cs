using System.Diagnostics;
using OpenCvSharp;
using Tintaria.Tracker.Geometry;
using Tintaria.Tracker.Sources;
using Tintaria.Tracker.Targets;
using Tintaria.Tracker.Vision;

namespace Tintaria.Tracker.Tracking;

/// <summary>
/// The per-frame tracking work, run on one thread: follows every page already found by aligning its reference
/// image to the new frame, in the page's look (line art by its ink, whatever the colouring; other pages by
/// their grey picture) (see <see cref="TemplateAligner"/>), from where its motion foretold it or, when that misses,
/// from where its motion since the last frame took it (see <see cref="FrameMotion"/>), detects pages not followed (every frame while
/// none is, every <see cref="TrackerOptions.DetectEvery"/>-th frame otherwise, and at once when a followed page
/// degrades), smooths the corners and solves the camera pose. Frames must come in capture order.
/// </summary>
public sealed class TrackingEngine : IFrameProcessor
{
    readonly TrackerOptions options;
    readonly CameraIntrinsics intrinsics;
    readonly List<TargetTrack> tracks;
    // One detector per page look among the targets, with the engine's index of each of its targets.
    readonly List<(PageDetector Detector, int[] Tracks)> detectors = [];
    readonly LastFrame lastFrame = new();
    readonly SmearEstimate smear = new();
    // The frame being processed, as it came, and the same with each streak it may hold taken out: made when
    // first asked for (see Unsmeared), let go when the frame is done.
    Mat? smearedImage;
    IReadOnlyList<(double Dx, double Dy)>? streaks;
    FrameViews?[] unsmeared = [];
    long processed;

    public TrackingEngine(IEnumerable<PageTarget> targets, CameraIntrinsics intrinsics, TrackerOptions? options = null)
    {
        this.options = options ?? new TrackerOptions();
        this.intrinsics = intrinsics;
        tracks = targets.Select(t => new TargetTrack(t, this.options)).ToList();
        foreach (var group in Enumerable.Range(0, tracks.Count).GroupBy(i => tracks[i].Target.Features.Look))
        {
            var members = group.ToArray();
            detectors.Add((new PageDetector(members.Select(i => tracks[i].Target.Features).ToList(), this.options.SharedLayouts, this.options.RepeatedMotifs, this.options.ClusteredMatches), members));
        }
    }

    public IReadOnlyList<PageTarget> Targets => tracks.Select(t => t.Target).ToList();

    public TrackingResult Process(CameraFrame frame)
    {
        var started = Stopwatch.GetTimestamp();
        var time = (double)frame.CaptureTimestamp / Stopwatch.Frequency;
        int width = frame.Image.Width, height = frame.Image.Height;
        using var views = new FrameViews(frame.Image, options.NormaliseExposure);
        if (options.UnsmearFrames)
        {
            smear.Observe(frame.Image);
            smearedImage = frame.Image;
            streaks = null;
        }
        var previous = tracks.Select(t => t.Status).ToArray();
        var confirmed = new bool[tracks.Count];

        for (var i = 0; i < tracks.Count; i++)
        {
            confirmed[i] = Follow(tracks[i], views, time);
        }
        var trackingDone = Stopwatch.GetTimestamp();

        var anyConfirmed = confirmed.Any(c => c);
        var degraded = tracks.Where((t, i) => t.IsFollowed && !confirmed[i]).Any();
        var detectionRan = false;
        if (confirmed.Any(c => !c) && (!anyConfirmed || degraded || processed % options.DetectEvery == 0))
        {
            detectionRan = true;
            var candidates = Candidates(views, confirmed);
            // A page swept into view may show only once its smear is taken out.
            for (var k = 0; candidates.Count == 0 && Unsmeared(views, k) is { } clear; k++)
            {
                candidates = Candidates(clear, confirmed);
            }
            foreach (var (index, fit, _) in Distinguish(candidates, confirmed, width, height))
            {
                var track = tracks[index];
                var wasFound = track.Status.IsFound();
                track.Confirm(fit.Homography, time, fresh: !wasFound, width, height);
                track.Status = wasFound ? StatusInView(track, width, height) : TrackingStatus.Detected;
                confirmed[index] = true;
            }
        }
        var detectionDone = Stopwatch.GetTimestamp();

        for (var i = 0; i < tracks.Count; i++)
        {
            if (!confirmed[i])
            {
                Degrade(tracks[i], width, height);
            }
        }
        // Only pages the next frame may follow from their motion need this frame's pictures; any other would have
        // its picture made for nothing.
        lastFrame.Keep(views, tracks.Where(t => t.IsFollowed && t.UnconfirmedFrames <= options.GraceFrames).Select(t => t.Target.Features.Look));
        processed++;
        LetGoUnsmeared();
        smearedImage = null;

        var results = tracks.Select(Describe).ToList();
        var changes = new List<StatusChange>();
        for (var i = 0; i < tracks.Count; i++)
        {
            if (tracks[i].Status != previous[i])
            {
                changes.Add(new StatusChange(tracks[i].Target.Name, previous[i], tracks[i].Status, frame.Index));
            }
        }
        var done = Stopwatch.GetTimestamp();
        var timings = new FrameTimings(
            Seconds(done - started),
            detectionRan ? Seconds(detectionDone - trackingDone) : 0,
            Seconds(trackingDone - started),
            detectionRan);
        return new TrackingResult(frame.Index, frame.CaptureTimestamp, done, results, changes, timings);
    }

    // Detections refined per frame, best first: pages of one book sharing their layout all come up together.
    const int MaxRefined = 3;

    /// <summary>
    /// The frame with the <paramref name="choice"/>-th streak it may hold taken out (likeliest first, see
    /// <see cref="SmearEstimate.Streaks"/>), or null when it has no more worth taking out. Made once a frame
    /// and only when a step found nothing in the frame as it is: each costs a few milliseconds, and a sharp frame
    /// needs none of it. Every frame of a sweep gets it: a page swept in shows first on the frames after several
    /// that found nothing, so leaving out the frame after one that found nothing lost it.
    /// </summary>
    FrameViews? Unsmeared(FrameViews views, int choice = 0)
    {
        if (!options.UnsmearFrames || smearedImage is null)
        {
            return null;
        }
        if (streaks is null)
        {
            streaks = smear.Streaks(smearedImage);
            unsmeared = new FrameViews?[streaks.Count];
        }
        if (choice >= streaks.Count)
        {
            return null;
        }
        var (dx, dy) = streaks[choice];
        return unsmeared[choice] ??= views.Unsmeared(dx, dy);
    }

    void LetGoUnsmeared()
    {
        foreach (var view in unsmeared)
        {
            view?.Dispose();
        }
        unsmeared = [];
    }

    /// <summary>Pages not yet confirmed that the detectors find in <paramref name="views"/>, refined and past the found check.</summary>
    List<(int Index, Alignment Fit, Point2f[] Outline)> Candidates(FrameViews views, bool[] confirmed)
    {
        int width = views.Width, height = views.Height;
        var candidates = new List<(int Index, Alignment Fit, Point2f[] Outline)>();
        foreach (var (detector, members) in detectors)
        {
            foreach (var detection in detector.Detect(views, i => !confirmed[members[i]]).Take(MaxRefined))
            {
                var index = members[detection.Target];
                var features = tracks[index].Target.Features;
                // A page detected where another was just refined shares its layout: one pass from that fit
                // tells how well its own drawing agrees there, which is all the comparison needs.
                var outline = detection.Homography.Apply(features.Corners);
                var near = candidates.Where(c => QuadCheck.SamePlace(c.Outline, outline, width, height)).Select(c => c.Fit).FirstOrDefault();
                var refined = near is not null
                    ? TemplateAligner.Align(views, features, near.Homography, camera: intrinsics)
                    : TemplateAligner.Align(views, features, detection.Homography, passes: 2, camera: intrinsics);
                if (refined is not null && PassesFoundCheck(refined) &&
                    QuadCheck.IsPlausible(refined.Homography.Apply(features.Corners), width, height, 0.005) &&
                    CouldBePage(features, refined.Homography))
                {
                    candidates.Add((index, refined, refined.Homography.Apply(features.Corners)));
                }
            }
        }
        return candidates;
    }

    /// <summary>
    /// The found pages among refined detections. Pages sharing a layout fit the same outline; the page whose own
    /// reference agrees clearly best there is the one in view, and if none does (only the shared border in
    /// view), none is. An outline where a page is already followed is that page.
    /// </summary>
    List<(int Index, Alignment Fit, Point2f[] Outline)> Distinguish(List<(int Index, Alignment Fit, Point2f[] Outline)> candidates,
        bool[] confirmed, int width, int height)
    {
        bool Coincide(Point2f[] a, Point2f[] b) => QuadCheck.SamePlace(a, b, width, height);
        var followed = tracks.Where((t, i) => confirmed[i]).Select(t => t.Fit!.Value.Apply(t.Target.Features.Corners)).ToList();
        var chosen = new List<(int, Alignment, Point2f[])>();
        foreach (var candidate in candidates.OrderByDescending(c => c.Fit.Inliers))
        {
            // A page may be detected in two places; the one its reference agrees with best is where it is.
            if (followed.Any(f => Coincide(f, candidate.Outline)) || chosen.Any(c => c.Item1 == candidate.Index || Coincide(c.Item3, candidate.Outline)))
            {
                continue;
            }
            var rival = candidates.Where(c => c.Index != candidate.Index && Coincide(c.Outline, candidate.Outline))
                .Select(c => c.Fit.Inliers).DefaultIfEmpty(0).Max();
            if (candidate.Fit.Inliers - rival >= Math.Max(5, 0.1 * candidate.Fit.Usable))
            {
                chosen.Add(candidate);
            }
            else
            {
                // Too close to call: the outline is taken by neither.
                followed.Add(candidate.Outline);
            }
        }
        return chosen;
    }


    // The fit's outline is a flat page of the reference's aspect as this camera would see it (see
    // QuadCheck.IsRectangleInView). Part of the honest statuses: the older behaviour had no such check.
    bool CouldBePage(TargetFeatures features, Homography fit) =>
        !options.HonestStatuses || QuadCheck.IsRectangleInView(fit.Apply(features.Corners), (double)features.Height / features.Width, intrinsics);

    bool PassesFoundCheck(Alignment a) => a.Inliers >= options.MinFoundInliers && a.InlierRatio >= options.MinFoundInlierShare;

    bool Follow(TargetTrack track, FrameViews frame, double time)
    {
        // A page reported Limited for long has gone unconfirmed too long for its last outline to be a guess worth
        // checking: the alignment would settle on whatever lies there now (bare desk grain agrees with a guess
        // that does not move). It has to be detected again. Shortly after it was lost, the guess is still good,
        // but a fit from it has to pass the found check, as a detection would.
        var recovering = track.Status == TrackingStatus.Limited;
        if (recovering && (!options.HonestStatuses || track.LimitedFrames > options.RecoverFrames) || track.Predict() is not { } guess)
        {
            return false;
        }
        // A camera swung faster than the motion so far foretold leaves the guess too far off for the reference
        // to be aligned from it; how the page moved since the last frame then gives a guess that is close.
        // When even that does not confirm the page (a frame too blurred), the measured motion still tells where
        // it is, for carrying it on and for aligning the next frame from.
        var alignment = FollowFrom(track, frame, guess, recovering);
        var moved = alignment is null ? MotionSince(track, frame) : null;
        if (moved is { } measured)
        {
            // Measured from a place the page was only carried to, the motion may be the desk's: nothing then
            // spares the fit the found check.
            alignment = FollowFrom(track, frame, measured, recovering, expected: track.UnconfirmedFrames == 0 ? measured : guess);
            if (alignment is null)
            {
                track.Carry(measured);
            }
        }
        // Smeared past what the reference can be aligned on, the frame may still hold the page once the smear is out.
        for (var k = 0; alignment is null && Unsmeared(frame, k) is { } clear; k++)
        {
            alignment = FollowFrom(track, clear, moved ?? guess, recovering, expected: track.UnconfirmedFrames == 0 && moved is not null ? moved : guess);
        }
        if (alignment is null || IsSliver(alignment.Homography.Apply(track.Target.Features.Corners), frame.Width, frame.Height))
        {
            return false;
        }
        track.Confirm(alignment.Homography, time, fresh: false, frame.Width, frame.Height);
        track.Status = StatusInView(track, frame.Width, frame.Height);
        return true;
    }

    /// <summary>The reference aligned from <paramref name="guess"/>, when the fit is good enough to follow the page by.</summary>
    /// <param name="expected">Where the page is believed to be, which a fit far from must pass the found check; the guess by default.</param>
    Alignment? FollowFrom(TargetTrack track, FrameViews frame, Homography guess, bool recovering, Homography? expected = null)
    {
        var alignment = TemplateAligner.Align(frame, track.Target.Features, guess, camera: intrinsics);
        if (alignment is null || alignment.Inliers < options.MinTrackInliers || alignment.InlierRatio < options.MinTrackInlierShare ||
            !QuadCheck.IsPlausible(alignment.Homography.Apply(track.Target.Features.Corners), frame.Width, frame.Height, 0.002) ||
            !CouldBePage(track.Target.Features, alignment.Homography))
        {
            return null;
        }
        // A fit far from where the page is believed to be may have locked onto something else: it has to pass the
        // check a newly found page passes before it is believed. The page's motion measured since a frame that
        // confirmed it is itself evidence of where it went, so a fit near it is believed as one near the foretold place is.
        if (options.HonestStatuses && (recovering || track.Distance(expected ?? guess, alignment.Homography) > TargetTrack.JumpPixels) && !PassesFoundCheck(alignment))
        {
            return null;
        }
        return alignment;
    }

    /// <summary>
    /// Where the page was in the last frame carried along its motion since; null unless the page was fitted or
    /// carried there, within the grace frames of its last fit.
    /// </summary>
    Homography? MotionSince(TargetTrack track, FrameViews frame) =>
        track.UnconfirmedFrames <= options.GraceFrames && track.LastPlace is { } place ? lastFrame.Carry(track.Target.Features, place, frame) : null;

    // A page whose outline keeps less than this share of the frame is let go at once, fitted there or not: the
    // sliver left is too little to place a model by, and the model would hang at the edge where nothing is.
    const double GoneShare = 0.02;

    static bool IsSliver(Point2f[] outline, int width, int height) => !(QuadCheck.AreaInFrame(outline, width, height) > GoneShare * width * height);

    void Degrade(TargetTrack track, int width, int height)
    {
        if (!track.IsFollowed)
        {
            return;
        }
        track.UnconfirmedFrames++;
        var corners = track.ExpectedOutline();
        // The motion measured since the last frame cannot be checked against the page's reference here, so where
        // it and the motion so far disagree on whether the page has gone, it is taken as gone.
        if (IsSliver(corners, width, height) || IsSliver(track.ForetoldOutline(), width, height))
        {
            // The page went out of the picture, or all but a sliver it cannot be confirmed by: nothing is left to
            // wait for, and a model carried on it would hang at the edge where nothing is.
            track.Forget();
            return;
        }
        if (track.UnconfirmedFrames <= options.GraceFrames)
        {
            // Only a page on its way out of the picture is carried along its motion, and then as extended
            // tracking: one that vanished inside the frame (covered, taken away) is not there to report.
            if (!options.HonestStatuses)
            {
                track.Coast();
                return;
            }
            if (!Inside(corners, width, height))
            {
                track.Coast();
                track.Status = TrackingStatus.ExtendedTracked;
                return;
            }
        }
        track.Status = TrackingStatus.Limited;
        if (++track.LimitedFrames > options.LimitedFrames)
        {
            track.Forget();
        }
    }

    static TrackingStatus StatusInView(TargetTrack track, int width, int height)
    {
        return Inside(track.Fit!.Value.Apply(track.Target.Features.Corners), width, height) ? TrackingStatus.Tracked : TrackingStatus.ExtendedTracked;
    }

    static bool Inside(Point2f[] corners, int width, int height)
    {
        const float tolerance = 2;
        return corners.All(c => c.X >= -tolerance && c.Y >= -tolerance && c.X <= width - 1 + tolerance && c.Y <= height - 1 + tolerance);
    }

    TargetResult Describe(TargetTrack track)
    {
        var page = track.Target.Page;
        if (track.Status == TrackingStatus.NoPose || track.SmoothedCorners is not { } corners)
        {
            return new TargetResult(track.Target.Name, TrackingStatus.NoPose, null, null, page);
        }
        return new TargetResult(track.Target.Name, track.Status, corners, page.SolvePose(corners, intrinsics), page);
    }

    static double Seconds(long ticks) => (double)ticks / Stopwatch.Frequency;

    public void Dispose()
    {
        foreach (var (detector, _) in detectors)
        {
            detector.Dispose();
        }
        lastFrame.Dispose();
        smear.Dispose();
        LetGoUnsmeared();
    }
}
