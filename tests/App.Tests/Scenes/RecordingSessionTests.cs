using OpenCvSharp;
using Tintaria.Host.Tests.Recording;

namespace Lumo.Tests.Scenes;

/// <summary>
/// Recording in the real app, as a user would: the model viewer of a drawing, its two record buttons (over the
/// drawing's video, then over the live view) and the stop button, a WAV file as the microphone, on the fixed-step
/// clock so the timings are the app's own.
/// </summary>
public sealed class RecordingSessionTests : IDisposable
{
    // Past the camera hint, the still desk's page found again and held: the model over its drawing's video.
    const string OpenTheCat = """
        wait-for "My books"
        press OK
        press OK
        press Animals
        wait 10f
        press Cat
        wait-for Continue
        press Continue
        wait-for Camera
        wait 1s

        """;

    readonly string folder = Directory.CreateTempSubdirectory("tintaria-session-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    string Videos => Path.Combine(folder, "videos");

    string Shot(string name) => Path.Combine(folder, name + ".png");

    // The recording's frame at 1 s matches the screen shot then in a band between the model and the buttons, where
    // no control lies: by mean colour, and far nearer it than the other view's shot (the video's sky, the desk's wood).
    static void AssertFilms(string video, string screenshot, string other)
    {
        var frame = Path.ChangeExtension(video, ".frame.png");
        using (var ffmpeg = System.Diagnostics.Process.Start("ffmpeg", ["-v", "error", "-y", "-ss", "1", "-i", video, "-frames:v", "1", frame]))
        {
            ffmpeg.WaitForExit();
        }
        using var recorded = Cv2.ImRead(frame);
        File.Delete(frame);
        var near = Distance(recorded, screenshot);
        var far = Distance(recorded, other);
        Assert.True(near < 25 && far > near + 40, $"{Path.GetFileName(video)} does not film the view shown: {near:0} from its view's colours, {far:0} from the other's");
    }

    static double Distance(Mat recorded, string screenshot)
    {
        using var shown = Cv2.ImRead(screenshot);
        Assert.Equal(shown.Size(), recorded.Size());
        var band = new Rect(0, shown.Rows * 60 / 100, shown.Cols, shown.Rows * 15 / 100);
        var (a, b) = (Cv2.Mean(recorded[band]), Cv2.Mean(shown[band]));
        return Math.Sqrt(Math.Pow(a.Val0 - b.Val0, 2) + Math.Pow(a.Val1 - b.Val1, 2) + Math.Pow(a.Val2 - b.Val2, 2));
    }

    /// <summary>Runs the app on the script, with a WAV file as the microphone unless a sound server is given.</summary>
    AppProcess.Result Run(string script, NullSinkServer? sound = null)
    {
        Assert.True(AppProcess.HasDisplay, "make test runs this under Xvfb");
        var config = Directory.CreateDirectory(Path.Combine(folder, "config")).FullName;
        File.WriteAllText(Path.Combine(config, "user-dirs.dirs"), $"XDG_VIDEOS_DIR=\"{Videos}\"\n");
        var scriptFile = Path.Combine(folder, "script.txt");
        File.WriteAllText(scriptFile, OpenTheCat + script);
        var environment = new Dictionary<string, string>(sound?.Environment ?? new Dictionary<string, string>()) { ["XDG_CONFIG_HOME"] = config };
        string[] microphone = sound is null ? ["--microphone", "wav:" + Sounds.Clicks(folder, 44100, 1, 8)] : [];
        var result = AppProcess.RunWith(folder, environment, TimeSpan.FromSeconds(120),
            ["--script", scriptFile, "--fixed-step", "--still-desk", "--size", "540x960", .. microphone,
            "--library", Path.Combine(AppProcess.RepositoryRoot, "library", "content"),
            "--data-dir", Path.Combine(folder, "data"), "--cache-dir", Path.Combine(folder, "cache")]);
        Assert.True(result.ExitCode == 0, result.Output);
        return result;
    }

    [Fact]
    public void Each_record_button_films_its_view_three_seconds_are_saved_as_H264_and_AAC_shared_two_seconds_after_the_finish_and_the_viewer_returns_to_the_menus()
    {
        // The share dialog takes the app's focus as a phone's share sheet does: the viewer returns to the menus
        // behind it, and the focus that closing it gives back changes nothing more.
        Run($"""
            press Record
            wait 1s
            screenshot {Shot("background")}
            wait 2s
            press Stop
            wait-for "Video saved"
            wait 1900ms
            log before-share
            wait 200ms
            log after-share
            wait-for Elephant
            press Close
            wait 1s
            log closed
            press Cat
            wait-for Camera
            wait 1s
            toggle Camera on
            wait 10f
            press Record
            wait 1s
            screenshot {Shot("live")}
            wait 1s
            press Stop
            wait-for "Video saved"
            wait 10f
            quit
            """);
        var paths = Directory.GetFiles(Path.Combine(Videos, "Tintaria"), "*.mp4").Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(2, paths.Length);
        var path = paths[0];
        var video = MediaProbe.Video(path);
        Assert.Equal(("h264", 540, 960, "30/1"), (video.Codec, video.Width, video.Height, video.FrameRate));
        Assert.InRange(video.Frames, 88, 93);
        var audio = MediaProbe.Audio(path);
        Assert.Equal(("aac", 44100, 1), (audio.Codec, audio.SampleRate, audio.Channels));
        Assert.True(MediaProbe.Rms(MediaProbe.Sound(path)) > 0.05, "the sound is not silent");
        Assert.True(MediaProbe.Brightness(path).Min() > 20, "no frame is black");
        Assert.True(MediaProbe.Brightness(paths[1]).Min() > 20, "no frame of the live view is black");
        // Each file films the view its button was over: the drawing's video behind the model, then the camera's picture.
        AssertFilms(path, Shot("background"), Shot("live"));
        AssertFilms(paths[1], Shot("live"), Shot("background"));

        var log = File.ReadAllLines(Path.Combine(folder, "data", "tintaria.log"));
        int Line(string text) => Array.FindIndex(log, l => l.Contains(text, StringComparison.Ordinal));
        Assert.True(Line("MaIn PaTh:..." + path) >= 0, "the finish is logged with the path");
        Assert.True(Line("MaIn PaTh:...") < Line("before-share"));
        Assert.True(Line("before-share") < Line("Share file: " + path), "not shared before 2 s");
        Assert.True(Line("Share file: " + path) < Line("after-share"), "shared by 2.1 s");
        Assert.Single(log, l => l.Contains("Focused and reload scene: ", StringComparison.Ordinal));
        Assert.True(Line("Share file: " + path) < Line("Focused and reload scene: False") && Line("Focused and reload scene: False") < Line("closed"));
    }

    [Fact]
    public void Closing_the_app_during_a_recording_leaves_a_finished_file_and_nothing_half_written()
    {
        Run("""
            press Record
            wait 1s
            quit
            """);
        var entries = Directory.GetFileSystemEntries(Path.Combine(Videos, "Tintaria"));
        var path = Assert.Single(entries);
        Assert.EndsWith(".mp4", path);
        Assert.InRange(MediaProbe.Video(path).Frames, 28, 33);
        Assert.Equal(44100, MediaProbe.Audio(path).SampleRate);
    }

    [Fact]
    public void The_system_microphone_is_heard_through_OpenAL()
    {
        // No sound card here: a sound server of the test's own plays the clicks into a null sink, whose monitor
        // is the default capture device that OpenAL finds first.
        using var sound = NullSinkServer.Start(folder);
        sound.Play(Sounds.Clicks(folder, 44100, 1, 60));
        Run("""
            press Record
            wait 3s
            press Stop
            wait-for "Video saved"
            quit
            """, sound);
        var log = File.ReadAllText(Path.Combine(folder, "data", "tintaria.log"));
        Assert.Contains(", sound from Monitor of ", log);
        var heard = MediaProbe.Sound(Assert.Single(Directory.GetFiles(Path.Combine(Videos, "Tintaria"), "*.mp4")));
        Assert.True(MediaProbe.Rms(heard) > 0.05, "the microphone's sound is in the file");
        // It is the tone that was played: 440 Hz, 880 zero crossings a second, in its loud stretches.
        var loud = Enumerable.Range(0, heard.Length / 4410).Select(k => heard.AsSpan(k * 4410, 4410).ToArray()).Where(w => MediaProbe.Rms(w) > 0.1).ToList();
        Assert.NotEmpty(loud);
        var crossings = loud.Average(w => Enumerable.Range(1, w.Length - 1).Count(i => (w[i - 1] < 0) != (w[i] < 0)) * 10.0);
        Assert.InRange(crossings, 700, 1000);
    }
}
