/*
 * Runs the tracking engine over recorded images and reports each target's state as CSV. Run parses
 * the options, opens the dataset, the input and the output, and turns expected failures into exit
 * codes: 0 for success, 1 for a failure while loading or tracking, 2 for bad usage. Track pulls
 * frames one at a time, writes a row per target through Line and Csv, and ends with totals. A run
 * that fails midway leaves its rows without a summary line.
 */
using System.Diagnostics;
using System.Globalization;
using OpenCvSharp;
using Tintaria.Engine;
using Tintaria.Tracker.Geometry;
using Tintaria.Tracker.Sources;
using Tintaria.Tracker.Targets;
using Tintaria.Tracker.Tracking;

namespace Tintaria.Tracker.Cli;

/// <summary>
/// <c>track --dataset NAME|FOLDER [--root DATASETS] [--out FILE.csv] [--fov DEGREES] INPUT</c>: runs the tracker over a
/// video file, a folder of images (in name order) or a single image and writes CSV: one line per frame and
/// target ("frame,trackable,status,tl_x,tl_y,tr_x,tr_y,br_x,br_y,bl_x,bl_y", corners empty without a pose),
/// then a summary line starting with "#". NAME is looked up under --root (default "datasets").
/// </summary>
public static class TrackCommand
{
    const string Usage = "usage: track --dataset NAME|FOLDER [--root DATASETS] [--out FILE.csv] [--fov DEGREES] INPUT";

    public static int Run(string[] args)
    {
        string? datasetArg = null, root = "datasets", output = null, input = null;
        var fov = CameraIntrinsics.DefaultWebcamFieldOfView;
        for (var i = 0; i < args.Length; i++)
        {
            // Advances the shared index, so an option's value is not read again as an argument. It
            // gives null at the end of the list, which for --dataset and --root leads to the usage
            // message.
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (args[i])
            {
                case "--dataset": datasetArg = Next(); break;
                case "--root": root = Next(); break;
                case "--out": output = Next(); break;
                case "--fov":
                    // Angles near 0 or 180 are refused because the focal length is derived from
                    // the tangent of half the angle and would run towards infinity or zero.
                    if (!double.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out fov) || fov is <= 1 or >= 179)
                    {
                        Console.Error.WriteLine(Usage);
                        return 2;
                    }
                    break;
                default: input = args[i]; break;
            }
        }
        if (datasetArg is null || input is null || root is null)
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }
        try
        {
            // An existing folder wins over a dataset name, so a folder of that name in the working
            // directory is used before --root is searched.
            using var dataset = Directory.Exists(datasetArg) ? TargetDatasets.LoadFolder(datasetArg) : TargetDatasets.Load(root, datasetArg);
            using var frames = FrameReader.Open(input);
            if (output is null)
            {
                Track(dataset, frames, fov, Console.Out);
            }
            else
            {
                // Opened after the dataset and input, since opening truncates the file: a failure
                // to open either leaves an earlier result untouched.
                using var writer = new StreamWriter(output);
                Track(dataset, frames, fov, writer);
            }
            return 0;
        }
        catch (Exception e) when (e is TargetDatasetException or CameraSourceException or IOException or UnauthorizedAccessException)
        {
            Log.Error(e.Message);
            return 1;
        }
    }

    static void Track(TargetDataset dataset, FrameReader frames, double fov, TextWriter writer)
    {
        writer.WriteLine("frame,trackable,status,tl_x,tl_y,tr_x,tr_y,br_x,br_y,bl_x,bl_y");
        TrackingEngine? engine = null;
        // Every target starts at 0, so one that is not found still appears in the summary. Target
        // names must be unique, or ToDictionary throws.
        var foundFrames = dataset.Targets.ToDictionary(t => t.Name, _ => 0);
        int found = 0, lost = 0;
        long index = 0;
        double seconds = 0;
        try
        {
            while (frames.Next() is { } image)
            {
                using (image)
                {
                    // Created on the first frame because the focal length needs the image size;
                    // that camera then serves all later frames. An image 640 wide and 480 high at
                    // 90 degrees gives 320 / tan 45° = 320 pixels.
                    engine ??= new TrackingEngine(dataset.Targets, CameraIntrinsics.FromFieldOfView(image.Width, image.Height, fov));
                    // Time follows the position in the input, not the clock, so processing speed
                    // does not affect it: frame 48 at 24 frames per second is stamped at 2
                    // seconds.
                    var stamp = (long)(index / frames.Fps * Stopwatch.Frequency);
                    // The clone gives the frame an image of its own, apart from the one disposed
                    // at the end of this block.
                    using var frame = new CameraFrame(image.Clone(), index, stamp);
                    using var result = engine.Process(frame);
                    seconds += result.Timings.Total;
                    found += result.Changes.Count(c => c.IsFoundEvent);
                    lost += result.Changes.Count(c => c.IsLostEvent);
                    foreach (var t in result.Targets)
                    {
                        foundFrames[t.Name] += t.Status.IsFound() ? 1 : 0;
                        writer.WriteLine(Line(index, t));
                    }
                }
                index++;
            }
        }
        finally
        {
            // Still null when the input held no frames.
            engine?.Dispose();
        }
        var perTarget = string.Join(" ", foundFrames.Select(kv => $"{kv.Key}={kv.Value}"));
        // The mean covers engine time only, not reading: 0.5 seconds over 20 frames gives 25.00.
        // Empty input reports 0 instead of dividing by zero.
        writer.WriteLine(FormattableString.Invariant(
            $"# summary frames={index} found_events={found} lost_events={lost} found_frames: {perTarget} mean_ms={(index == 0 ? 0 : seconds * 1000 / index):0.00}"));
    }

    /// <summary>
    /// Seven commas make eight empty fields, so a row without a pose keeps all 11 columns.
    /// Invariant formatting matters because a decimal comma would split a number in two.
    /// </summary>
    static string Line(long index, TargetResult t)
    {
        var corners = t.Corners is { } c
            ? string.Join(",", c.Select(p => FormattableString.Invariant($"{p.X:0.00},{p.Y:0.00}")))
            : ",,,,,,,";
        return FormattableString.Invariant($"{index},{Csv(t.Name)},{t.Status},{corners}");
    }

    /// <summary>
    /// Quotes a value only when it holds a comma, quote or newline, and doubles inner quotes: a"b
    /// becomes "a""b".
    /// </summary>
    static string Csv(string value) =>
        value.IndexOfAny([',', '"', '\n']) >= 0 ? "\"" + value.Replace("\"", "\"\"", StringComparison.Ordinal) + "\"" : value;
}
