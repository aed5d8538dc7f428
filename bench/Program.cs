/*
 * Picks a benchmark by the first argument and passes it the remaining ones, or runs the whole set
 * when that argument is a mode or absent. Benchmarks that return a status decide the exit code;
 * the download, package load and hostile input ones return nothing and report failure by throwing,
 * which ends the process.
 */
using Tintaria.Bench.Capture;
using Tintaria.Bench.App;
using Tintaria.Bench.Content;
using Tintaria.Bench.Host;
using Tintaria.Bench.Recording;
using Tintaria.Bench.Tracking;

namespace Tintaria.Bench;

static class Program
{
    const string Usage = """
        usage: tintaria-bench [--quick|--full]            every benchmark
               tintaria-bench tracking [--quick|--full] [--only 640x480|1280x720] [--light neutral|warm|cool|dark|bright]
                                       [--seed N] [--seconds N] [--pages N] [--codec] [--photos] [--snapshot FILE.png [SEED [FRAME...]]]
               tintaria-bench tracking --colour-page PAGE.png OUT.png [SEED]   (a child's colouring of a page, for --page)
               tintaria-bench render [--quick]             (needs a display: run under xvfb-run)
               tintaria-bench download [--quick]
               tintaria-bench guard [--quick|--full] [--seed N]
               tintaria-bench colouring [--quick] [--seed N]  (needs a display and the built library)
               tintaria-bench capture [--quick|--full] [--seed N]   (needs a display and the built library)
               tintaria-bench hostile [--quick] [--seed N]  (localisation rows of thousands of cells, a manifest of 20,000 assets)
               tintaria-bench soak [--quick|--full] [--seed N]   (the app itself: needs a display)
               tintaria-bench record [--quick|--full] [--seed N] [--keep]   (needs a display)
        """;

    static int Main(string[] args)
    {
        var rest = args.Skip(1).ToArray();
        switch (args.FirstOrDefault())
        {
            case "tracking":
                return TrackingBench.Run(rest);
            case "render":
                return RenderBenchmark.Run(rest);
            case "guard":
                return CaptureGuardBench.Run(rest);
            case "colouring":
                return Painting.ColouringBenchmark.Run(rest);
            case "capture":
                return CaptureBench.Run(rest);
            case "soak":
                return SoakBenchmark.Run(rest);
            case "record":
                return RecordBenchmark.Run(rest);
            case "download":
                DownloadBenchmark.Run(quick: rest.Contains("--quick"));
                PackageLoadBenchmark.Run(quick: rest.Contains("--quick"));
                return 0;
            case "hostile":
                HostileInputBenchmark.Run(quick: rest.Contains("--quick"), Seed(rest));
                return 0;
            // With no arguments the mode is --quick. Only the mode is passed on here, so an option
            // after it, such as --seed, has no effect.
            case "--quick" or "--full" or null:
                var mode = args.FirstOrDefault() ?? "--quick";
                var status = TrackingBench.Run([mode]);
                // Statuses are combined with a bitwise or, so a non-zero one is kept while the
                // later benchmarks still run; 0 and 2 give 2. Rendering looks for --quick alone,
                // so the full mode is passed as an empty list.
                status |= RenderBenchmark.Run(mode == "--quick" ? ["--quick"] : []);
                status |= RecordBenchmark.Run([mode]);
                DownloadBenchmark.Run(quick: mode == "--quick");
                PackageLoadBenchmark.Run(quick: mode == "--quick");
                status |= CaptureGuardBench.Run([mode]);
                status |= Painting.ColouringBenchmark.Run([mode]);
                HostileInputBenchmark.Run(quick: mode == "--quick", Random.Shared.Next());
                return status;
            default:
                Console.Error.WriteLine(Usage);
                return 2;
        }
    }

    /// <summary>The seed after --seed; a fresh one otherwise, so that no figure rests on known data.</summary>
    static int Seed(string[] args)
    {
        var at = Array.IndexOf(args, "--seed");
        // A missing option, a missing value or one that is not an integer all fall back to a
        // random seed without a message.
        return at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], out var seed) ? seed : Random.Shared.Next();
    }
}
