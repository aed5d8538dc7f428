/*
 * Measures how tracking scores change when the same frames pass through a lossy video file. Run
 * renders each frame once, sends its pixels to an ffmpeg process and tracks the untouched picture
 * in the same loop. Once ffmpeg has finished the clip, a second engine tracks the decoded frames,
 * scored against the truths saved in the first loop. A table then sets both scores side by side.
 * If ffmpeg cannot start or fails, a message is printed instead of the table.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using OpenCvSharp;
using Tintaria.Tracker.Sources;
using Tintaria.Tracker.Sources.Virtual;
using Tintaria.Tracker.Targets;
using Tintaria.Tracker.Tracking;

namespace Tintaria.Bench.Tracking;

/// <summary>
/// What video compression costs the tracker: one virtual-desk sequence is tracked as rendered, and again after a
/// round trip through H.264 (ffmpeg's libx264 at a webcam-like quality) and OpenCV's decoder, the path footage
/// from a phone or a webcam takes. Both runs are scored against the same truth.
/// </summary>
static class CodecCheck
{
    const int Width = 1280;
    const int Height = 720;

    public static void Run(TargetDataset dataset, int seconds)
    {
        var target = dataset.Targets[0];
        using var picture = Cv2.ImRead(target.PicturePath);
        var frames = 30 * seconds;
        var path = new DeskScript().Generate(300, frames);
        var clip = Path.Combine(Path.GetTempPath(), "tintaria-bench", "codec-check.mp4");
        var truths = new List<FrameTruth>();
        var raw = new Score();
        var camera = new VirtualDeskCamera(picture, Width, Height, 300, path);
        var intrinsics = camera.Intrinsics;
        using (var engine = new TrackingEngine(dataset.Targets, intrinsics))
        {
            using var encoder = StartEncoder(clip);
            if (encoder is null)
            {
                return;
            }
            // Holds exactly one bgr24 frame, 1280 x 720 x 3 = 2,764,800 bytes. Raw video has no
            // frame headers, so ffmpeg splits the stream by this size alone, and it must agree
            // with the encoder's -s and -pix_fmt arguments.
            var buffer = new byte[Width * Height * 3];
            for (long i = 0; i < frames; i++)
            {
                using var rendered = camera.Render(i);
                truths.Add(rendered.Truth!);
                Marshal.Copy(rendered.Image.Data, buffer, 0, buffer.Length);
                encoder.StandardInput.BaseStream.Write(buffer);
                using var frame = new CameraFrame(rendered.Image.Clone(), i, Stamp(i), rendered.Truth);
                using var result = engine.Process(frame);
                raw.Add(result, rendered.Truth!, target.Name);
            }
            // Closing the input tells ffmpeg that no more frames follow, so it can complete the
            // file and exit. Waiting first would never end, and the exit code is only readable
            // after the exit.
            encoder.StandardInput.Close();
            encoder.WaitForExit();
            camera.Release();
            if (encoder.ExitCode != 0)
            {
                Console.WriteLine($"codec check skipped: ffmpeg failed ({encoder.StandardError.ReadToEnd().Trim()})");
                return;
            }
        }

        var decoded = new Score();
        // A new engine keeps anything learned from the rendered frames out of the second run.
        using (var engine = new TrackingEngine(dataset.Targets, intrinsics))
        using (var capture = new VideoCapture(clip))
        {
            using var image = new Mat();
            // Decoded frames are matched to truths by position alone, so frame i of the clip must
            // show what was rendered as frame i. The loop ends at whichever runs out first.
            for (var i = 0; i < truths.Count && capture.Read(image) && !image.Empty(); i++)
            {
                using var frame = new CameraFrame(image.Clone(), i, Stamp(i), truths[i]);
                using var result = engine.Process(frame);
                decoded.Add(result, truths[i], target.Name);
            }
        }
        // Bytes to megabits per second: 5,000,000 bytes over 10 s give 4.0.
        var size = new FileInfo(clip).Length * 8.0 / seconds / 1e6;
        Console.WriteLine();
        Console.WriteLine(FormattableString.Invariant($"== H.264 round trip, {Width}x{Height}, {seconds} s, {size:0.0} Mbit/s (crf 28)"));
        Console.WriteLine($"{"figure",-34}{"H.264",12}{"as rendered",12}{"ratio",10}");
        // The ratio is H.264 over as rendered, so 0.90 against 0.95 prints 0.95; a zero in the
        // rendered column prints a dash instead of dividing.
        void Row(string name, double a, double b, string format = "0.000") => Console.WriteLine(
            $"{name,-34}{a.ToString(format, CultureInfo.InvariantCulture),12}{b.ToString(format, CultureInfo.InvariantCulture),12}{(b == 0 ? "-" : (a / b).ToString("0.00", CultureInfo.InvariantCulture)),10}");
        Row("recognition (page >= 25%)", decoded.RecognitionLarge, raw.RecognitionLarge);
        Row("false found events (no page)", decoded.FalseFoundEvents, raw.FalseFoundEvents, "0");
        Row("mean corner error (px)", decoded.MeanCornerError, raw.MeanCornerError, "0.00");
        Row("precision at 5 px", decoded.PrecisionAt5, raw.PrecisionAt5);
    }

    /// <summary>
    /// Stamps follow the frame number at 30 fps, not the real time spent, so both runs see
    /// identical timing: frame 45 falls at 1.5 s of Stopwatch ticks.
    /// </summary>
    static long Stamp(long frame) => (long)(frame * Stopwatch.Frequency / 30.0);

    static Process? StartEncoder(string clip)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(clip)!);
        var info = new ProcessStartInfo("ffmpeg")
        {
            RedirectStandardInput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Order matters to ffmpeg: options before -i describe the raw input, those after it the
        // output. -y overwrites the clip of an earlier run without asking.
        foreach (var a in new[]
        {
            "-loglevel", "error", "-y", "-f", "rawvideo", "-pix_fmt", "bgr24", "-s", $"{Width}x{Height}", "-r", "30", "-i", "-",
            "-c:v", "libx264", "-preset", "veryfast", "-crf", "28", "-pix_fmt", "yuv420p", clip,
        })
        {
            info.ArgumentList.Add(a);
        }
        // Process.Start throws Win32Exception when the program is not found; the null returned
        // then makes Run stop before rendering.
        try
        {
            return Process.Start(info);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            Console.WriteLine($"codec check skipped: ffmpeg cannot be started ({e.Message})");
            return null;
        }
    }
}
