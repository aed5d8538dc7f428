/*
 * Times single tracker steps over a rendered sequence and prints mean, median and sample count for
 * each. Every frame goes through separate blocks, each with its own FrameViews, so no block
 * profits from what another computed. The local function Time gathers the milliseconds under the
 * step's name, and the alignments run only on frames that show enough of the page.
 */
using System.Diagnostics;
using OpenCvSharp;
using Tintaria.Tracker.Sources.Virtual;
using Tintaria.Tracker.Vision;

namespace Tintaria.Bench.Tracking;

/// <summary>
/// What each of the tracker's steps costs on the frames of one bench sequence, run one at a time on the same
/// frames: the ink maps, ORB on the working image, the whole detection, and one alignment of a page.
/// </summary>
static class StepProfile
{
    public static void Run(BenchPages bench, int seed, int width, int height, int frames)
    {
        // Page 0 is the one filmed and aligned, while the detector searches all pages of the
        // dataset.
        var target = bench.Dataset.Targets[0];
        using var picture = bench.Coloured(0, seed);
        var camera = new VirtualDeskCamera(picture, width, height, seed, new DeskScript { Light = DeskLight.Neutral }.Generate(seed, frames));
        using var detector = new PageDetector(bench.Dataset.Targets.Select(t => t.Features).ToList());
        using var orb = FeatureExtractor.ForFrames();
        var steps = new Dictionary<string, List<double>>();
        void Time(string name, Action step)
        {
            var start = Stopwatch.GetTimestamp();
            step();
            var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            if (!steps.TryGetValue(name, out var list))
            {
                steps[name] = list = [];
            }
            list.Add(ms);
        }
        for (long i = 0; i < frames; i++)
        {
            using var frame = camera.Render(i);
            using (var views = new FrameViews(frame.Image))
            {
                Time("grey", () => _ = views.Gray);
            }
            using (var views = new FrameViews(frame.Image))
            {
                Time("ink map, balanced (detection)", () => _ = views.Working(PageLook.LineArt));
                Time("ink map, plain (alignment)", () => _ = views.AlignmentInk);
                // The working image was already requested above, outside this step's time;
                // releasing the descriptors is included.
                Time("ORB on the working image", () => orb.Extract(views.Working(PageLook.LineArt)).Descriptors.Dispose());
            }
            using (var views = new FrameViews(frame.Image))
            {
                Time("detection with its ink map", () => detector.Detect(views, _ => true));
            }
            if (frame.Truth is { PagePresent: true, Coverage: > 0.2 } truth)
            {
                using var views = new FrameViews(frame.Image);
                // Read before any timer starts, so that preparing the ink is not charged to the
                // first alignment; it has its own figure above.
                _ = views.AlignmentInk;
                using var h = Cv2.GetPerspectiveTransform(target.Features.Corners, truth.Corners);
                // Alignment starts from the true pose, so these figures show its cost from an
                // ideal start.
                var exact = Tintaria.Tracker.Geometry.Homography.FromMat(h)!.Value;
                Time("one alignment (1 pass)", () => TemplateAligner.Align(views, target.Features, exact));
                Time("refinement (2 passes)", () => TemplateAligner.Align(views, target.Features, exact, passes: 2));
            }
        }
        camera.Release();
        foreach (var (name, list) in steps)
        {
            // Slow first calls, such as those paying for JIT compilation, raise the mean but
            // hardly the median. A step that never ran has no entry, so Average never meets an
            // empty list.
            Console.WriteLine($"{name,-34}{list.Average(),8:0.00} ms (median {list.Order().ElementAt(list.Count / 2):0.00}, {list.Count} frames)");
        }
    }
}
