using Tintaria.Bench.Capture;
using Tintaria.Bench.Content;
using Tintaria.Bench.Host;
using Tintaria.Bench.Tracking;

namespace Tintaria.Bench;

static class Program
{
    const string Usage = """
        usage: tintaria-bench [--quick|--full]            every benchmark
               tintaria-bench tracking [--quick|--full] [--only 640x480|1280x720] [--codec] [--snapshot FILE.png]
               tintaria-bench render [--quick]             (needs a display: run under xvfb-run)
               tintaria-bench download [--quick]
               tintaria-bench guard [--quick|--full] [--seed N]
               tintaria-bench capture [--quick|--full] [--seed N]   (needs a display and the built library)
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
            case "capture":
                return CaptureBench.Run(rest);
            case "download":
                DownloadBenchmark.Run(quick: rest.Contains("--quick"));
                PackageLoadBenchmark.Run(quick: rest.Contains("--quick"));
                return 0;
            case "--quick" or "--full" or null:
                var mode = args.FirstOrDefault() ?? "--quick";
                var status = TrackingBench.Run([mode]);
                status |= RenderBenchmark.Run(mode == "--quick" ? ["--quick"] : []);
                DownloadBenchmark.Run(quick: mode == "--quick");
                PackageLoadBenchmark.Run(quick: mode == "--quick");
                status |= CaptureGuardBench.Run([mode]);
                return status;
            default:
                Console.Error.WriteLine(Usage);
                return 2;
        }
    }
}
