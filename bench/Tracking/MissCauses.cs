using System.Globalization;
using OpenCvSharp;
using Tintaria.Tracker.Geometry;
using Tintaria.Tracker.Sources;
using Tintaria.Tracker.Sources.Virtual;
using Tintaria.Tracker.Tracking;

namespace Tintaria.Bench.Tracking;

/// <summary>
/// Why a method missed frames where the page covers a quarter of the picture or more. Every such frame is tagged
/// with the conditions it was filmed in (a hand over the page, little of the page in view, motion blur, focus
/// blur, a steep view, hard light); the recognition under each condition is kept, and each missed frame is put
/// down to the first condition that holds, in that order. Misses are also split by whether the page had been
/// found since it came into view (lost) or not yet (not acquired).
/// </summary>
sealed class MissCauses
{
    public enum Cause { Hand, PartialView, Motion, Blur, Tilt, Light, None }

    // A frame is filmed under a condition from these on (focus and motion blur in pixels of a 640-wide frame).
    const double PartialBelow = 0.6;
    const double MotionFrom = 3;
    const double BlurFrom = 1.2;
    const double TiltFrom = 45;
    const double DarkBelow = 0.45;
    const double BrightFrom = 1.5;
    const double GlareFrom = 0.3;

    static readonly Cause[] All = Enum.GetValues<Cause>();
    readonly int[] frames = new int[All.Length];
    readonly int[] found = new int[All.Length];
    readonly int[] missedFirst = new int[All.Length];
    int notAcquired, lost;
    bool foundThisAppearance;

    /// <summary>The conditions of one frame (<see cref="Cause.None"/> never among them).</summary>
    public static List<Cause> Conditions(DeskShot shot, FrameTruth truth, FrameTruth? before, CameraIntrinsics camera)
    {
        var conditions = new List<Cause>();
        if (truth.Occluded)
        {
            conditions.Add(Cause.Hand);
        }
        if (truth.VisibleFraction < PartialBelow)
        {
            conditions.Add(Cause.PartialView);
        }
        if (before is not null && MotionSmear(truth, before, shot.Effects.Shutter, camera) * 640 / camera.Width >= MotionFrom)
        {
            conditions.Add(Cause.Motion);
        }
        if (shot.Effects.FocusBlur >= BlurFrom)
        {
            conditions.Add(Cause.Blur);
        }
        if (shot.View.Tilt >= TiltFrom)
        {
            conditions.Add(Cause.Tilt);
        }
        var level = shot.Effects.Light * shot.Exposure;
        if (level < DarkBelow || level >= BrightFrom || shot.Effects.Glare >= GlareFrom)
        {
            conditions.Add(Cause.Light);
        }
        return conditions;
    }

    /// <summary>Length of the smear motion leaves over the open shutter, frame pixels (as the renderer draws it).</summary>
    public static double MotionSmear(FrameTruth now, FrameTruth before, double shutter, CameraIntrinsics camera)
    {
        var (dx, dy) = DeskRenderer.MotionStreak(now.Pose, before.Pose, camera, shutter);
        return Math.Sqrt(dx * dx + dy * dy);
    }

    /// <summary>Takes one frame's outcome for the filmed page.</summary>
    public void Add(TargetResult? result, FrameTruth truth, IReadOnlyList<Cause> conditions)
    {
        var isFound = result is not null && result.Status.IsFound();
        if (!truth.PagePresent || truth.Coverage < Score.MinCoverage)
        {
            foundThisAppearance = false;
            return;
        }
        if (truth.Coverage >= Score.LargeCoverage)
        {
            foreach (var c in conditions.Append(Cause.None).Distinct())
            {
                if (c != Cause.None || conditions.Count == 0)
                {
                    frames[(int)c]++;
                    found[(int)c] += isFound ? 1 : 0;
                }
            }
            if (!isFound)
            {
                missedFirst[(int)(conditions.Count > 0 ? conditions[0] : Cause.None)]++;
                if (foundThisAppearance)
                {
                    lost++;
                }
                else
                {
                    notAcquired++;
                }
            }
        }
        foundThisAppearance |= isFound;
    }

    public void Print()
    {
        var misses = missedFirst.Sum();
        Console.WriteLine($"tracker misses (page >= 25%): {misses} ({notAcquired} not yet acquired, {lost} lost after being found)");
        Console.WriteLine($"  {"condition",-14}{"frames",8}{"found",8}{"misses put down to it",24}");
        foreach (var c in All)
        {
            var share = frames[(int)c] == 0 ? "-" : ((double)found[(int)c] / frames[(int)c]).ToString("0.000", CultureInfo.InvariantCulture);
            Console.WriteLine($"  {Name(c),-14}{frames[(int)c],8}{share,8}{missedFirst[(int)c],24}");
        }
    }

    static string Name(Cause c) => c switch
    {
        Cause.PartialView => "partial view",
        Cause.None => "none of them",
        _ => c.ToString().ToLowerInvariant(),
    };
}
