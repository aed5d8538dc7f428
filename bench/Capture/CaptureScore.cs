/*
 * Gathers per-frame colour errors, geometry errors and timings, then prints them as one table. A
 * caller reports each frame through Add, or through Untracked when there is nothing to measure,
 * and calls Print after the last one. Colour errors are kept apart by light, while geometry,
 * timing and allocation are pooled over all lights. Nothing is averaged until Print, because the
 * percentiles need the raw values.
 */
using System.Globalization;

namespace Tintaria.Bench.Capture;

/// <summary>The capture bench's tallies per light, and the table it prints.</summary>
sealed class CaptureScore
{
    sealed class Tally
    {
        public readonly List<double> Plain = [], Corrected = [], Baseline = [];
        public readonly List<double> FreshCorrected = [], FreshPlain = [], AllOverCorrected = [];
        /// <summary>
        /// Filled from wrong-pose frames too, unlike the lists above, so these two show what a bad
        /// pose costs.
        /// </summary>
        public readonly List<double> AllCorrected = [], AllBaseline = [];
        /// <summary>
        /// Frames includes the WrongPose ones but not the Untracked ones.
        /// </summary>
        public int Frames, Untracked, WrongPose;
    }

    /// <summary>
    /// Only printed in the heading. The decision itself reaches Add as poseRight, so changing this
    /// text moves no frame between the groups.
    /// </summary>
    const string WrongPoseText = "2";

    readonly Dictionary<string, Tally> lights = [];
    readonly List<double> interpolation = [], againstTruth = [], baselineGeometry = [];
    readonly List<double> captureMs = [], baselineMs = [];
    readonly List<long> bytes = [];

    /// <summary>
    /// Creates the tally on first use, so a light whose frames were all untracked still gets a row.
    /// </summary>
    Tally For(string light) => lights.TryGetValue(light, out var t) ? t : lights[light] = new Tally();

    public void Untracked(string light) => For(light).Untracked++;

    /// <summary>
    /// With an even count this takes the upper of the two middle values, not their mean: of 4
    /// values, the third smallest.
    /// </summary>
    public static double Median(List<double> v) => v.Count == 0 ? double.NaN : v.Order().ElementAt(v.Count / 2);

    public void Add(string light, bool fresh, bool allOver, bool poseRight, List<double> plain, List<double> corrected, List<double> baseline,
        CaptureGeometry.Errors geometry, List<double> baselineErrors, double? ms, double? baselineMilliseconds, long allocated)
    {
        var t = For(light);
        t.Frames++;
        t.AllCorrected.AddRange(corrected);
        t.AllBaseline.AddRange(baseline);
        // A wrong pose still counts towards the errors against the true page, which include the
        // pose error by design, but leaves before the per-pose colour lists, the interpolation
        // error and the timings.
        if (!poseRight)
        {
            t.WrongPose++;
            baselineGeometry.AddRange(baselineErrors);
            againstTruth.AddRange(geometry.AgainstTruth);
            return;
        }
        t.Plain.AddRange(plain);
        t.Corrected.AddRange(corrected);
        t.Baseline.AddRange(baseline);
        (fresh ? t.FreshCorrected : null)?.AddRange(corrected);
        (fresh ? t.FreshPlain : null)?.AddRange(plain);
        (allOver ? t.AllOverCorrected : null)?.AddRange(corrected);
        interpolation.AddRange(geometry.Interpolation);
        againstTruth.AddRange(geometry.AgainstTruth);
        baselineGeometry.AddRange(baselineErrors);
        // Without a time the allocation is dropped as well, so bytes and captureMs stay the same
        // length.
        if (ms is { } m)
        {
            captureMs.Add(m);
            bytes.Add(allocated);
        }
        if (baselineMilliseconds is { } b)
        {
            baselineMs.Add(b);
        }
    }

    public void Print()
    {
        static string F(double v) => v.ToString("0.00", CultureInfo.InvariantCulture);
        static double Mean(List<double> v) => v.Count == 0 ? double.NaN : v.Average();
        static double P95(List<double> v)
        {
            if (v.Count == 0)
            {
                return double.NaN;
            }
            var sorted = v.Order().ToList();
            // Nearest rank, without interpolation: of 30 values, ceil(28.5) - 1 = 28, the second
            // largest; of 10, index 9, the largest.
            return sorted[(int)Math.Min(sorted.Count - 1, Math.Ceiling(0.95 * sorted.Count) - 1)];
        }
        Console.WriteLine($"CIEDE2000 mean / p95 on frames with a right pose (capture within {WrongPoseText} texels of the true page):");
        Console.WriteLine("light    frames untracked wrong-pose regions | corrected     | uncorrected   | baseline warp | fresh pages corrected | coloured all over | all frames: corrected, baseline");
        foreach (var (name, t) in lights)
        {
            // The regions column counts colour errors from right-pose frames, not frames. A list
            // that stayed empty prints as NaN.
            Console.WriteLine($"{name,-8} {t.Frames,6} {t.Untracked,9} {t.WrongPose,10} {t.Corrected.Count,7} | {F(Mean(t.Corrected)),5} / {F(P95(t.Corrected)),5} " +
                $"| {F(Mean(t.Plain)),5} / {F(P95(t.Plain)),5} | {F(Mean(t.Baseline)),5} / {F(P95(t.Baseline)),5} | {F(Mean(t.FreshCorrected)),5} / {F(P95(t.FreshCorrected)),5}         " +
                $"| {F(Mean(t.AllOverCorrected)),5} / {F(P95(t.AllOverCorrected)),5}     " +
                $"| {F(Mean(t.AllCorrected)),5}, {F(Mean(t.AllBaseline)),5}");
        }
        // DefaultIfEmpty keeps Max from throwing when no frame had a right pose.
        Console.WriteLine($"geometry (capture texels): mesh vs exact rectification at the same pose: mean {F(Mean(interpolation))}, p95 {F(P95(interpolation))}, max {F(interpolation.DefaultIfEmpty(double.NaN).Max())}");
        Console.WriteLine($"  against the true page, all tracked frames (the tracker's pose error included): capture median {F(Median(againstTruth))}, mean {F(Mean(againstTruth))}, p95 {F(P95(againstTruth))}; " +
            $"baseline warp median {F(Median(baselineGeometry))}, mean {F(Mean(baselineGeometry))}, p95 {F(P95(baselineGeometry))}");
        var meanMs = Mean(captureMs);
        var baseMs = Mean(baselineMs);
        // The ratio divides the two means, as the lists may differ in length and cannot be paired
        // frame by frame.
        Console.WriteLine($"main thread per frame: capture {meanMs.ToString("0.000", CultureInfo.InvariantCulture)} ms (p95 {P95(captureMs).ToString("0.000", CultureInfo.InvariantCulture)}), " +
            $"baseline warp {baseMs.ToString("0.000", CultureInfo.InvariantCulture)} ms, ratio {F(meanMs / baseMs)}; allocated per frame: max {(bytes.Count == 0 ? 0 : bytes.Max())} bytes");
    }
}
