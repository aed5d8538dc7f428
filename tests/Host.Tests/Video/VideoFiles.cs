using System.Diagnostics;

namespace Tintaria.Host.Tests.Video;

/// <summary>Test videos made with ffmpeg: one second at 10 frames per second, 64×48, red above and blue below
/// (so a picture upside down shows), plus a damaged file.</summary>
public sealed class VideoFiles : IDisposable
{
    public const int FrameRate = 10;
    public const int Frames = 10;

    public VideoFiles()
    {
        Folder = Directory.CreateTempSubdirectory("tintaria-video-").FullName;
        var start = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true, RedirectStandardOutput = true };
        string[] args =
        [
            "-y", "-loglevel", "error", "-f", "lavfi",
            "-i", $"color=c=red:s=64x48:r={FrameRate}:d=1,drawbox=x=0:y=24:w=64:h=24:color=blue:t=fill",
            "-pix_fmt", "yuv420p", Split,
        ];
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        using (var ffmpeg = Process.Start(start) ?? throw new InvalidOperationException("ffmpeg could not be started."))
        {
            var errors = ffmpeg.StandardError.ReadToEnd();
            ffmpeg.WaitForExit();
            if (ffmpeg.ExitCode != 0)
            {
                throw new InvalidOperationException($"ffmpeg could not make the test video: {errors}");
            }
        }
        // The container's first bytes followed by noise: it names itself an MP4 but holds nothing playable.
        var head = File.ReadAllBytes(Split).AsSpan(0, 32).ToArray();
        File.WriteAllBytes(Broken, [.. head, .. Enumerable.Range(0, 2000).Select(i => (byte)(i * 131 + 7))]);
    }

    public string Folder { get; }

    public string Split => Path.Combine(Folder, "split.mp4");

    public string Broken => Path.Combine(Folder, "broken.mp4");

    public string Missing => Path.Combine(Folder, "missing.mp4");

    public void Dispose() => Directory.Delete(Folder, recursive: true);
}
