using System.Diagnostics;
using OpenCvSharp;
using Tintaria.Tracker.Sources;
using Tintaria.Tracker.Sources.Virtual;
using Tintaria.Tracker.Vision;

namespace Tintaria.Bench.Tracking;

/// <summary>
/// How well the motion streak of a frame is measured (see <see cref="SmearEstimate"/>), on bench sequences
/// whose renderer drew a known streak: of the frames with a page in view smeared by 12 pixels or more (at 640
/// across), the share measured within a quarter of the length and 10 degrees, and of the frames smeared by
/// under 6, the share given a streak at all (which costs a second detection for nothing).
/// </summary>
static class StreakCheck
{
    public static void Run(BenchPages bench, int firstSeed, int pages, int frames, DeskLight? only = null)
    {
        Console.WriteLine($"streak check: {pages} page(s) x {frames} frames per light and size, first seed {firstSeed}");
        Console.WriteLine("size       light     long  measured  within   short  streak given  ms/frame  length right  direction right");
        foreach (var (width, height) in new[] { (640, 480), (1280, 720) })
        {
            foreach (var light in only is { } one ? [one] : Enum.GetValues<DeskLight>().Where(l => l != DeskLight.Mixed))
            {
                int longCount = 0, measured = 0, within = 0, shortCount = 0, given = 0, lengthRight = 0, turnRight = 0;
                var time = 0.0;
                var calls = 0;
                for (var p = 0; p < pages; p++)
                {
                    var seed = firstSeed + 37 * p;
                    using var picture = bench.Coloured(p, seed);
                    var camera = new VirtualDeskCamera(picture, width, height, seed, new DeskScript { Light = light }.Generate(seed, frames));
                    using var estimate = new SmearEstimate();
                    FrameTruth? before = null;
                    for (long i = 0; i < frames; i++)
                    {
                        using var frame = camera.Render(i);
                        // The motion and the streak's measure are made as each frame comes in; asking for the streak then costs nothing.
                        var observing = Stopwatch.GetTimestamp();
                        estimate.Observe(frame.Image);
                        time += Stopwatch.GetElapsedTime(observing).TotalMilliseconds;
                        calls++;
                        var truth = frame.Truth!;
                        if (truth.PagePresent && truth.Coverage >= 0.1 && before is not null)
                        {
                            var (tx, ty) = DeskRenderer.MotionStreak(truth.Pose, before.Pose, camera.Intrinsics, camera.Path[i].Effects.Shutter);
                            // The renderer draws streaks no longer than its longest.
                            var drawn = Math.Sqrt(tx * tx + ty * ty);
                            if (drawn > LineBlur.LongestStreak)
                            {
                                (tx, ty) = (tx * LineBlur.LongestStreak / drawn, ty * LineBlur.LongestStreak / drawn);
                            }
                            var length = Math.Sqrt(tx * tx + ty * ty) * 640 / width;
                            if (length >= 12 || length < 6)
                            {
                                var found = estimate.Streak(frame.Image);
                                if (length >= 12)
                                {
                                    longCount++;
                                    if (found is { } s)
                                    {
                                        measured++;
                                        var got = Math.Sqrt(s.Dx * s.Dx + s.Dy * s.Dy) * 640 / width;
                                        var cosine = Math.Abs(s.Dx * tx + s.Dy * ty) / (got * width / 640 * length * width / 640);
                                        var lengthOk = got >= 0.75 * length && got <= 1.25 * length;
                                        var turnOk = cosine >= Math.Cos(10 * Math.PI / 180);
                                        lengthRight += lengthOk ? 1 : 0;
                                        turnRight += turnOk ? 1 : 0;
                                        within += lengthOk && turnOk ? 1 : 0;
                                    }
                                }
                                else
                                {
                                    shortCount++;
                                    given += found is null ? 0 : 1;
                                }
                            }
                        }
                        before = truth.PagePresent ? truth : null;
                    }
                    camera.Release();
                }
                Console.WriteLine(FormattableString.Invariant(
                    $"{width}x{height,-5} {light,-8} {longCount,5}  {Share(measured, longCount),8}  {Share(within, longCount),6}  {shortCount,6}  {Share(given, shortCount),12}  {(calls > 0 ? time / calls : 0),8:0.00}  {Share(lengthRight, longCount),12}  {Share(turnRight, longCount),15}"));
            }
        }
    }

    static string Share(int part, int whole) => whole == 0 ? "-" : ((double)part / whole).ToString("0.000", System.Globalization.CultureInfo.InvariantCulture);
}
