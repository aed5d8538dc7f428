/*
 * Starts an ffmpeg process, feeds it one raw picture per frame through standard input and returns
 * the MP4 it wrote. A single bitmap is cleared, drawn by the caller's callback and sent, frame
 * after frame. Closing the input then tells ffmpeg to finish, and only after it exits is the
 * temporary file read and deleted. Failures to start, to take frames or to encode surface as
 * ToolFailedException.
 */
using System.ComponentModel;
using System.Diagnostics;
using SkiaSharp;

namespace Tintaria.Tools.Library.Video;

/// <summary>
/// Encodes frames drawn with Skia into an H.264 MP4 by piping raw RGBA to ffmpeg. One encoder thread and
/// ffmpeg's bit-exact flags make the same frames give the same file; no metadata (dates, encoder strings) is kept.
/// </summary>
public static class VideoEncoder
{
    /// <summary>
    /// Both sides must be even, because yuv420p stores colour at half resolution each way.
    /// </summary>
    public const int Width = 540;
    public const int Height = 960;
    public const int FramesPerSecond = 24;

    /// <summary>Encodes <paramref name="frameCount"/> frames drawn by <paramref name="draw"/> (given the frame index)
    /// and returns the MP4's bytes. <paramref name="workFolder"/> holds the temporary file ffmpeg writes.</summary>
    public static byte[] Encode(int frameCount, Action<SKCanvas, int> draw, string workFolder)
    {
        Directory.CreateDirectory(workFolder);
        // An MP4 with its index moved to the front needs a seekable output, so ffmpeg writes a
        // file, not a pipe. The unique name keeps parallel encodes in one folder apart.
        var output = Path.Combine(workFolder, $"encode-{Environment.ProcessId}-{Guid.NewGuid():N}.mp4");
        var start = new ProcessStartInfo("ffmpeg")
        {
            RedirectStandardInput = true,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        // Raw video has no header: the format, size and rate before "-i" must match the bitmap
        // below, at 540 x 960 x 4 = 2,073,600 bytes per frame.
        foreach (var argument in new[]
        {
            "-nostdin", "-hide_banner", "-loglevel", "error", "-y",
            "-f", "rawvideo", "-pix_fmt", "rgba", "-s", $"{Width}x{Height}", "-r", $"{FramesPerSecond}", "-i", "-",
            "-c:v", "libx264", "-preset", "veryfast", "-crf", "23", "-g", $"{FramesPerSecond}", "-pix_fmt", "yuv420p",
            "-threads", "1", "-x264-params", "threads=1:lookahead_threads=1",
            "-bitexact", "-flags:v", "+bitexact", "-fflags", "+bitexact", "-map_metadata", "-1", "-movflags", "+faststart",
            "-f", "mp4", output,
        })
        {
            start.ArgumentList.Add(argument);
        }
        Process process;
        try
        {
            process = Process.Start(start) ?? throw new ToolFailedException("ffmpeg did not start");
        }
        catch (Win32Exception e)
        {
            throw new ToolFailedException($"ffmpeg cannot be run ({e.Message}); install ffmpeg to build the videos");
        }
        using (process)
        {
            // Both outputs are drained while frames are sent. A full pipe would block ffmpeg,
            // which would stop reading, and the two processes would wait on each other.
            var errors = process.StandardError.ReadToEndAsync();
            process.StandardOutput.ReadToEndAsync();
            try
            {
                using var bitmap = new SKBitmap(new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Premul));
                using var canvas = new SKCanvas(bitmap);
                var stdin = process.StandardInput.BaseStream;
                for (var frame = 0; frame < frameCount; frame++)
                {
                    // The bitmap is reused, so clearing removes the previous frame. Transforms and
                    // clips are not reset, so the callback must restore any it sets.
                    canvas.Clear(SKColors.Black);
                    draw(canvas, frame);
                    canvas.Flush();
                    stdin.Write(bitmap.GetPixelSpan());
                }
                // End of input is ffmpeg's signal to finish the file; without it the wait below
                // would not end.
                stdin.Close();
            }
            catch (IOException e)
            {
                // A broken pipe only says that ffmpeg quit; its error text, complete once it has
                // exited, says why.
                process.WaitForExit();
                throw new ToolFailedException($"ffmpeg stopped taking frames: {e.Message} {errors.Result.Trim()}");
            }
            process.WaitForExit();
            try
            {
                if (process.ExitCode != 0)
                {
                    throw new ToolFailedException($"ffmpeg failed ({process.ExitCode}): {errors.Result.Trim()}");
                }
                return File.ReadAllBytes(output);
            }
            finally
            {
                // Runs after a failed encode too; File.Delete accepts a missing file, so the
                // ffmpeg error still gets through.
                File.Delete(output);
            }
        }
    }
}
