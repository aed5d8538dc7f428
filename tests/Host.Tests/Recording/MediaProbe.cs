/*
 * Runs ffprobe and ffmpeg as child processes and turns their output into values the recording
 * tests can compare. Every method that takes a path ends in RunBytes, which gathers standard
 * output and throws if the program fails. ffprobe answers in JSON, but ffmpeg sends raw samples or
 * pixels without any header, so its arguments and the code that reads the bytes must change
 * together. Both programs must be on the PATH.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace Tintaria.Host.Tests.Recording;

/// <summary>What ffprobe and ffmpeg see in a video file: its streams, its decoded sound and its frames' brightness.</summary>
public static class MediaProbe
{
    /// <summary>
    /// A number ffprobe does not report becomes 0 and a missing text becomes empty. FrameRate stays
    /// a fraction, such as 30/1.
    /// </summary>
    public sealed record Stream(string Type, string Codec, int Width, int Height, string FrameRate, int SampleRate, int Channels, long Frames, double Duration, double StartTime);

    public static List<Stream> Streams(string path)
    {
        var json = Run("ffprobe", ["-v", "error", "-show_entries", "stream=codec_type,codec_name,width,height,r_frame_rate,sample_rate,channels,nb_frames,duration,start_time", "-of", "json", path]);
        using var doc = JsonDocument.Parse(json);
        var list = new List<Stream>();
        foreach (var s in doc.RootElement.GetProperty("streams").EnumerateArray())
        {
            // ffprobe writes some numbers as JSON numbers (width) and others as strings
            // (sample_rate); ToString followed by parsing handles both.
            string Text(string name) => s.TryGetProperty(name, out var v) ? v.ToString() : "";
            int Int(string name) => int.TryParse(Text(name), CultureInfo.InvariantCulture, out var v) ? v : 0;
            list.Add(new Stream(Text("codec_type"), Text("codec_name"), Int("width"), Int("height"), Text("r_frame_rate"), Int("sample_rate"), Int("channels"),
                long.TryParse(Text("nb_frames"), CultureInfo.InvariantCulture, out var n) ? n : 0,
                double.TryParse(Text("duration"), CultureInfo.InvariantCulture, out var d) ? d : 0,
                double.TryParse(Text("start_time"), CultureInfo.InvariantCulture, out var t) ? t : 0));
        }
        return list;
    }

    /// <summary>
    /// Single throws unless the file has exactly one such stream, so calling this also checks that.
    /// </summary>
    public static Stream Video(string path) => Streams(path).Single(s => s.Type == "video");

    public static Stream Audio(string path) => Streams(path).Single(s => s.Type == "audio");

    /// <summary>The sound decoded as 44,100 Hz mono floats.</summary>
    public static float[] Sound(string path) =>
        MemoryMarshal.Cast<byte, float>(RunBytes("ffmpeg", ["-v", "error", "-i", path, "-vn", "-f", "f32le", "-ac", "1", "-ar", "44100", "pipe:1"])).ToArray();

    /// <summary>The mean brightness (0 to 255) of every decoded frame, in order.</summary>
    public static List<double> Brightness(string path)
    {
        const int w = 32, h = 18;
        // Scaled to 32 by 18 grey pixels of one byte each, a frame is exactly 576 bytes.
        var bytes = RunBytes("ffmpeg", ["-v", "error", "-i", path, "-an", "-vf", $"scale={w}:{h},format=gray", "-f", "rawvideo", "pipe:1"]);
        var list = new List<double>();
        // Counts whole frames only: 1,200 bytes would give two frames and leave 48 bytes unread.
        for (var at = 0; at + (w * h) <= bytes.Length; at += w * h)
        {
            list.Add(bytes.AsSpan(at, w * h).ToArray().Average(b => (double)b));
        }
        return list;
    }

    /// <summary>The mean colour of the top and of the bottom half of the first frame, as 0..255 RGB.</summary>
    public static ((int R, int G, int B) Top, (int R, int G, int B) Bottom) Halves(string path)
    {
        // Scaling by area to one pixel wide and two high averages each half, so the output is six
        // bytes: RGB for the top, then for the bottom.
        var b = RunBytes("ffmpeg", ["-v", "error", "-i", path, "-an", "-frames:v", "1", "-vf", "scale=1:2:flags=area", "-f", "rawvideo", "-pix_fmt", "rgb24", "pipe:1"]);
        return ((b[0], b[1], b[2]), (b[3], b[4], b[5]));
    }

    /// <summary>Root-mean-square level of the samples.</summary>
    public static double Rms(ReadOnlySpan<float> samples)
    {
        double sum = 0;
        foreach (var s in samples)
        {
            sum += s * s;
        }
        // An empty span gives 0, where the division would give NaN. The samples 0.6 and 0.8 give
        // the root of 1.0 / 2, about 0.707.
        return samples.Length == 0 ? 0 : Math.Sqrt(sum / samples.Length);
    }

    static string Run(string program, string[] args) => System.Text.Encoding.UTF8.GetString(RunBytes(program, args));

    static byte[] RunBytes(string program, string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        using var process = Process.Start(start)!;
        // Errors are drained in the background while the output is copied. Reading the streams one
        // after the other could leave the program stuck on a full pipe and this process waiting
        // for it.
        var error = process.StandardError.ReadToEndAsync();
        using var output = new MemoryStream();
        process.StandardOutput.BaseStream.CopyTo(output);
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{program} failed on {args[^1]}: {error.Result}");
        }
        return output.ToArray();
    }
}
