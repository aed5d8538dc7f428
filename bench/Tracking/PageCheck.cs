using System.Globalization;
using OpenCvSharp;
using Tintaria.Tracker.Sources.Virtual;
using Tintaria.Tracker.Tracking;

namespace Tintaria.Bench.Tracking;

/// <summary>
/// Whether a page a child coloured is found as fast and followed as steadily as the blank page: the session
/// the app's virtual camera films by default (`make run`, 1280x720, mixed light), with its seed and others,
/// filmed once with each page as printed and with colourings of it from seeds, through the tracker. Per page
/// and kind: frames from the page coming into view (a quarter of the picture or more) to its being found, the
/// share of such frames found, and frames where another page was reported found.
/// </summary>
static class PageCheck
{
    const int Width = 1280;
    const int Height = 720;

    public static void Run(BenchPages bench, int pages, int paths, int colourings, int seconds, int firstSeed)
    {
        Console.WriteLine();
        Console.WriteLine($"== blank and child-coloured pages on the app's desk session ({Width}x{Height}, mixed light, {seconds} s, " +
            $"desk seeds 1..{paths}, colouring seeds from {firstSeed})");
        Console.WriteLine($"{"page",-14}{"kind",-12}{"films",6}{"to found (frames)",19}{"worst",7}{"found (>= 25%)",16}{"wrong page",13}");
        var blankAll = new Tally();
        var colouredAll = new Tally();
        for (var p = 0; p < Math.Min(pages, bench.Dataset.Targets.Count); p++)
        {
            var target = bench.Dataset.Targets[p];
            var blank = new Tally();
            var coloured = new Tally();
            using var printed = Cv2.ImRead(target.PicturePath, ImreadModes.Color);
            for (var deskSeed = 1; deskSeed <= paths; deskSeed++)
            {
                Film(bench, printed, target.Name, $"blank, desk seed {deskSeed}", deskSeed, seconds, blank, blankAll);
                for (var c = 0; c < colourings; c++)
                {
                    var colouring = firstSeed + 100 * p + 10 * deskSeed + c;
                    using var picture = ChildColouring.Paint(printed, colouring);
                    Film(bench, picture, target.Name, $"coloured {colouring}, desk seed {deskSeed}", deskSeed, seconds, coloured, colouredAll);
                }
            }
            blank.Print(target.Name, "blank");
            coloured.Print(target.Name, "coloured");
        }
        blankAll.Print("all pages", "blank");
        colouredAll.Print("all pages", "coloured");
    }

    static void Film(BenchPages bench, Mat picture, string name, string film, int deskSeed, int seconds, params Tally[] into)
    {
        var camera = new VirtualDeskCamera(picture, Width, Height, deskSeed);
        using var engine = new TrackingEngine(bench.Dataset.Targets, camera.Intrinsics);
        var frames = Math.Min(camera.Path.Count, 30 * seconds);
        // The frame the page came into view at, until it is found (or goes); null while found or away.
        int? cameInto = null;
        var acquired = false;
        foreach (var tally in into)
        {
            tally.Films++;
        }
        for (long i = 0; i < frames; i++)
        {
            using var frame = camera.Render(i);
            using var result = engine.Process(frame);
            var truth = frame.Truth!;
            var inView = truth.PagePresent && truth.Coverage >= Score.LargeCoverage;
            var found = result.Find(name) is { } t && t.Status.IsFound();
            // Another page reported found while only this one is filmed: a model of the wrong drawing.
            var wrong = result.Targets.Where(other => other.Name != name && other.Status.IsFound()).Select(other => other.Name).ToList();
            foreach (var tally in into)
            {
                tally.Wrong += wrong.Count > 0 ? 1 : 0;
            }
            if (wrong.Count > 0 && TrackingBench.Trace)
            {
                Console.WriteLine($"wrong page: {name} {film} #{i}: {string.Join(", ", wrong)}");
            }
            if (inView)
            {
                if (!acquired)
                {
                    cameInto ??= (int)i;
                }
                foreach (var tally in into)
                {
                    tally.InView++;
                    tally.Found += found ? 1 : 0;
                }
            }
            if (cameInto is { } from && found)
            {
                foreach (var tally in into)
                {
                    tally.Waits.Add((int)i - from);
                }
                if (TrackingBench.Trace && i - from > 3)
                {
                    Console.WriteLine($"slow find: {name} {film}, in view from #{from}, found at #{i}");
                }
                cameInto = null;
                acquired = true;
            }
            if (!truth.PagePresent || truth.Coverage < 0.01)
            {
                // Gone from view: the next time it comes in counts afresh.
                cameInto = null;
                acquired = false;
            }
        }
        camera.Release();
    }

    sealed class Tally
    {
        public int Films;
        public int InView;
        public int Found;
        public int Wrong;
        public List<int> Waits { get; } = [];

        public void Print(string page, string kind)
        {
            string F(double v, string format) => double.IsNaN(v) ? "-" : v.ToString(format, CultureInfo.InvariantCulture);
            var mean = Waits.Count == 0 ? double.NaN : Waits.Average();
            var worst = Waits.Count == 0 ? double.NaN : Waits.Max();
            Console.WriteLine($"{page,-14}{kind,-12}{Films,6}{F(mean, "0.0"),19}{F(worst, "0"),7}{F(InView == 0 ? double.NaN : (double)Found / InView, "0.000"),16}{Wrong,13}");
        }
    }
}
