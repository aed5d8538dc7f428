using System.Diagnostics;

namespace Tintaria.Bench.Content;

/// <summary>How the content benchmarks time a step.</summary>
static class Timing
{
    /// <summary>Median milliseconds of <paramref name="rounds"/> runs after one warm-up.</summary>
    public static double Median(int rounds, Action action)
    {
        action();
        var times = new List<double>();
        for (var i = 0; i < rounds; i++)
        {
            var watch = Stopwatch.StartNew();
            action();
            times.Add(watch.Elapsed.TotalMilliseconds);
        }
        times.Sort();
        return times[times.Count / 2];
    }
}
