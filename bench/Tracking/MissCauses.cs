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
    public static List<Cause> Conditions(DeskShot shot, FrameTruth truth, FrameTruth? before, int width)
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
        if (before is not null && MotionSmear(truth.Corners, before.Corners, shot.Effects.Shutter) * 640 / width >= MotionFrom)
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

    /// <summary>Length of the smear the page's motion leaves over the open shutter, frame pixels (as the renderer draws it).</summary>
    public static double MotionSmear(Point2f[] now, Point2f[] before, double shutter)
    {
        var (dx, dy) = MotionStreak(now, before, shutter);
        // Corners behind the camera project anywhere: such a frame counts as smeared, but only so far.
        return Math.Min(99, Math.Sqrt(dx * dx + dy * dy));
    }

    /// <summary>The streak the page's motion leaves over the open shutter: the corners' mean motion times the shutter, frame pixels.</summary>
    public static (double Dx, double Dy) MotionStreak(Point2f[] now, Point2f[] before, double shutter)
    {
        double dx = 0, dy = 0;
        for (var i = 0; i < 4; i++)
        {
            dx += (now[i].X - before[i].X) / 4;
            dy += (now[i].Y - before[i].Y) / 4;
        }
        return (dx * shutter, dy * shutter);
    }

    // Pixels of the frame the desk's motion in view is averaged over: a grid of this many a side.
    const int ViewGrid = 9;

    /// <summary>
    /// The streak the motion of the desk in view would leave over the open shutter: the mean motion of a grid of
    /// the frame's pixels on the desk's plane, frame pixels. The renderer smears the whole frame by the page
    /// corners' motion instead (<see cref="MotionStreak"/>); where the corners lie far out of the picture or near
    /// the camera's plane (a page seen close and steep), the two part, and a streak measured from the picture's
    /// own motion cannot undo the smear drawn.
    /// </summary>
    public static (double Dx, double Dy) InViewStreak(FrameTruth now, FrameTruth before, double shutter, CameraIntrinsics camera)
    {
        var planeNow = now.Pose.PlaneHomography(camera);
        var planeBefore = before.Pose.PlaneHomography(camera);
        var back = planeNow.Inverse();
        double dx = 0, dy = 0;
        var count = 0;
        for (var row = 0; row < ViewGrid; row++)
        {
            for (var column = 0; column < ViewGrid; column++)
            {
                var pixel = new Point2f((float)((column + 0.5) * camera.Width / ViewGrid), (float)((row + 0.5) * camera.Height / ViewGrid));
                var onDesk = back.Apply(pixel);
                // Beyond the horizon the pixel's ray meets the desk's plane behind the camera: no desk is seen there.
                if (!(planeNow.W(onDesk) > 0) || !(planeBefore.W(onDesk) > 0))
                {
                    continue;
                }
                var was = planeBefore.Apply(onDesk);
                dx += pixel.X - was.X;
                dy += pixel.Y - was.Y;
                count++;
            }
        }
        return count == 0 ? (0, 0) : (dx / count * shutter, dy / count * shutter);
    }

    /// <summary>Degrees between two streaks (0 when either has no length).</summary>
    public static double Turn((double Dx, double Dy) a, (double Dx, double Dy) b)
    {
        var lengths = Math.Sqrt(a.Dx * a.Dx + a.Dy * a.Dy) * Math.Sqrt(b.Dx * b.Dx + b.Dy * b.Dy);
        return lengths > 0 ? Math.Acos(Math.Clamp((a.Dx * b.Dx + a.Dy * b.Dy) / lengths, -1, 1)) * 180 / Math.PI : 0;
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
