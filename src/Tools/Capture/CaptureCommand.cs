using System.Globalization;
using Lumo.Capture;
using Tintaria.Engine;
using Tintaria.Host;
using Tintaria.Tracker.Sources;

namespace Tintaria.Tools.Capture;

/// <summary>
/// <c>capture --dataset NAME --drawing NAME [--root DATASETS] [--out DIR] [--no-light-correction] INPUT</c>: tracks the
/// drawing's page in a picture, a folder of pictures or a video and, for every frame in which the page is tracked,
/// writes the capture texture as the app makes it ("capture_NNNNN.png" in DIR, default "out/capture"). One line
/// per frame goes to the standard output: "frame,status,file" (file empty when the page was not tracked), then a
/// summary line starting with "#". Draws in a hidden window: run under xvfb-run without a display.
/// </summary>
public static class CaptureCommand
{
    const string Usage = "usage: capture --dataset NAME --drawing NAME [--root DATASETS] [--out DIR] [--no-light-correction] INPUT";

    /// <summary>Looks at a still picture this many times while the tracker takes it in.</summary>
    const int LooksAtAPicture = 8;

    public static int Run(string[] args)
    {
        string? dataset = null, drawing = null, input = null;
        string root = "datasets", output = Path.Combine("out", "capture");
        var correction = true;
        for (var i = 0; i < args.Length; i++)
        {
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (args[i])
            {
                case "--dataset": dataset = Next(); break;
                case "--drawing": drawing = Next(); break;
                case "--root": root = Next() ?? root; break;
                case "--out": output = Next() ?? output; break;
                case "--no-light-correction": correction = false; break;
                default: input = args[i]; break;
            }
        }
        if (dataset is null || drawing is null || input is null)
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }
        try
        {
            using var frames = FrameReader.Open(input);
            using var source = SteppedFrameSource.From(frames);
            Directory.CreateDirectory(output);
            return Capture(source, frames.IsStills, root, dataset, drawing, output, correction);
        }
        catch (Exception e) when (e is CameraSourceException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Console.Error.WriteLine("capture: " + e.Message);
            return 1;
        }
    }

    static int Capture(SteppedFrameSource source, bool stills, string root, string dataset, string drawing, string output, bool correction)
    {
        Log.ToConsole = false;
        using var window = new HostWindow(new HostOptions { Hidden = true, Width = 1280, Height = 720, Title = "Tintaria capture" });
        using var capture = new OfflineCapture(window, source, root, dataset, drawing, correction);
        Console.WriteLine("frame,status,file");
        int frame = 0, written = 0;
        // Pictures are unrelated looks at a page, each tracked afresh; a video's frames follow on from each other.
        while (stills ? capture.NextPicture() : source.Advance())
        {
            var shown = capture.Step();
            // A picture is a frame of its own: the tracker may need a few looks before it holds the page.
            for (var look = 1; stills && shown && !capture.IsTracked && look < LooksAtAPicture && source.Repeat(); look++)
            {
                shown = capture.Step();
            }
            string file = "";
            if (shown && capture.IsTracked && capture.ReadCapture() is { Width: > 0 } image)
            {
                file = Path.Combine(output, string.Create(CultureInfo.InvariantCulture, $"capture_{frame:D5}.png"));
                File.WriteAllBytes(file, TextureEncoding.EncodeToPng(image.Pixels, image.Width, image.Height, withAlpha: false));
                written++;
            }
            var status = shown ? capture.Page!.CurrentStatus.ToString() : "NotShown";
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{frame},{status},{file}"));
            frame++;
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"# summary frames={frame} captures={written} out={output}"));
        return 0;
    }
}
