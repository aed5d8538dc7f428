using System.Diagnostics;
using System.Globalization;
using Tintaria.Content.Cache;
using Tintaria.Engine;
using Tintaria.Server;

namespace Tintaria.Bench.Content;

/// <summary>
/// Throughput of a 50 MB package download from the content server through <see cref="PackageCache"/> (hash
/// checked, written to disk, checked as a package and renamed into place), as a ratio to `curl -s -o /dev/null` against the same server in the
/// same run. Measured twice: as the app runs it (flushed to disk before the rename) and without the flush, which
/// shows the transfer alone, since curl writes nothing. Each figure is the median of several rounds; the cache
/// is emptied before every round, outside the timing.
/// </summary>
public static class DownloadBenchmark
{
    const int PackageBytes = 50 * 1024 * 1024;
    const string PackageName = "bench_package";

    public static void Run(bool quick)
    {
        var rounds = quick ? 3 : 9;
        var root = Path.Join(Path.GetTempPath(), "tintaria-bench-download-" + Guid.NewGuid().ToString("N")[..8]);
        var content = Path.Join(root, "content");
        Directory.CreateDirectory(content);
        var console = Log.ToConsole;
        Log.ToConsole = false;
        try
        {
            // A real package, since the cache checks every download as one before it keeps it.
            var bytes = new byte[PackageBytes];
            new Random(1).NextBytes(bytes);
            new PackageBuilder(PackageName).AddBytes("payload", "Bytes", bytes).Write(Path.Join(content, PackageName));
            var server = new ContentServer(content);
            server.Start();
            try
            {
                Compare(server.AddressOf(PackageName).ToString(), Path.Join(root, "cache"), rounds);
            }
            finally
            {
                server.Stop();
            }
        }
        finally
        {
            Log.ToConsole = console;
            Directory.Delete(root, recursive: true);
        }
    }

    static void Compare(string address, string cacheFolder, int rounds)
    {
        var durable = new PackageCache(cacheFolder);
        var unflushed = new PackageCache(cacheFolder, flushToDisk: false);
        // Warm-up: the server hashes the file once, the JIT and the connection pool settle.
        Timed(durable, address);
        if (Curl(address) is null)
        {
            Console.WriteLine("download: curl not found; no baseline, skipped");
            return;
        }
        var curl = new List<double>();
        var ours = new List<double>();
        var transferOnly = new List<double>();
        for (var i = 0; i < rounds; i++)
        {
            curl.Add(Curl(address)!.Value);
            ours.Add(Timed(durable, address));
            transferOnly.Add(Timed(unflushed, address));
        }
        var baseline = Median(curl);
        Console.WriteLine(Line($"download: 50 MB package, median of {rounds}: curl -o /dev/null {Rate(baseline):0} MB/s ({baseline * 1000:0.0} ms)"));
        Console.WriteLine(Line($"download: PackageCache, flushed to disk (as the app runs) {Report(Median(ours), baseline)}"));
        Console.WriteLine(Line($"download: PackageCache, no disk flush (transfer, checks, rename) {Report(Median(transferOnly), baseline)}"));
        var check = Median([.. Enumerable.Range(0, rounds).Select(_ => Checked(durable, address))]);
        Console.WriteLine(Line($"download: of which the whole-package check (zip, manifest, every entry's SHA-256) {check * 1000:0.0} ms; without it the ratio to curl would be {baseline / (Median(ours) - check):0.00}"));
    }

    /// <summary>The check the cache makes of every download before keeping it, alone, over the cached file, in seconds.</summary>
    static double Checked(PackageCache cache, string address)
    {
        using var request = cache.Download(address, 0);
        var path = request.Task.GetAwaiter().GetResult() ?? throw new InvalidOperationException("Benchmark download failed: " + request.Error);
        var clock = Stopwatch.StartNew();
        ContentPackage.Check(path);
        return clock.Elapsed.TotalSeconds;
    }

    static string Report(double seconds, double baseline) =>
        Line($"{Rate(seconds):0} MB/s ({seconds * 1000:0.0} ms); ratio to curl {baseline / seconds:0.00} (goal 0.90 or better)");

    static string Line(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);

    /// <summary>One download into an emptied cache, in seconds.</summary>
    static double Timed(PackageCache cache, string address)
    {
        cache.Remove(PackageName);
        var clock = Stopwatch.StartNew();
        using var request = cache.Download(address, 0);
        if (request.Task.GetAwaiter().GetResult() is null)
        {
            throw new InvalidOperationException("Benchmark download failed: " + request.Error);
        }
        return clock.Elapsed.TotalSeconds;
    }

    /// <summary>curl's own transfer time (time_total), so its process start is not counted against it.</summary>
    static double? Curl(string address)
    {
        try
        {
            var start = new ProcessStartInfo("curl", ["-s", "-o", "/dev/null", "-w", "%{time_total}", address]) { RedirectStandardOutput = true };
            using var process = Process.Start(start)!;
            var output = process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            return process.ExitCode == 0 ? double.Parse(output, CultureInfo.InvariantCulture) : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }

    static double Median(List<double> values) => values.Order().ElementAt(values.Count / 2);

    static double Rate(double seconds) => PackageBytes / (1024.0 * 1024.0) / seconds;
}
