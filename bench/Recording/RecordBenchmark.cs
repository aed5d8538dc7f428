using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Tintaria.Engine;
using Tintaria.Host;
using Tintaria.Host.Recording;
using Tintaria.Host.Tests.Recording;
using Tintaria.Tracker;
using Tintaria.Tracker.Sources.Virtual;
using Tintaria.Tracker.Tests.Fixtures;
using HostCamera = Tintaria.Host.Camera;

namespace Tintaria.Bench.Recording;

/// <summary>
/// Records the AR view (the virtual desk camera filming a generated page, in a 1280×720 window at 60 frames a
/// second of wall time) with a WAV microphone that clicks at every whole second while a white flash is drawn in
/// the view at the same clock times. Prints the frames dropped and repeated, the audio-video offset measured from
/// the clicks and flashes in the decoded file, the main thread's cost per frame while recording against the same
/// scene not recording (the baseline, run first in the same process), and ffprobe's view of the file.
/// </summary>
public static class RecordBenchmark
{
    const int Width = 1280;
    const int Height = 720;
    const int DisplayRate = 60;

    public static int Run(string[] args)
    {
        if (!DisplayCheck.HasDisplay)
        {
            Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
            return 2;
        }
        var full = args.Contains("--full");
        var seedAt = Array.IndexOf(args, "--seed");
        var seed = seedAt >= 0 && seedAt + 1 < args.Length ? int.Parse(args[seedAt + 1], CultureInfo.InvariantCulture) : 7;
        var (baselineSeconds, recordSeconds) = full ? (20, 60) : (3, 6);
        Log.ToConsole = false;
        var folder = Directory.CreateTempSubdirectory("tintaria-record-bench-").FullName;
        try
        {
            return Measure(folder, seed, baselineSeconds, recordSeconds, full);
        }
        finally
        {
            if (!args.Contains("--keep"))
            {
                Directory.Delete(folder, recursive: true);
            }
            else
            {
                Console.WriteLine($"  kept in {folder}");
            }
        }
    }

    static int Measure(string folder, int seed, int baselineSeconds, int recordSeconds, bool full)
    {
        using var window = new HostWindow(new HostOptions { Hidden = true, Width = Width, Height = Height, TargetFps = 0 });
        using var world = new World();
        using var page = SyntheticPage.Draw(seed, "Record");
        var session = ARSession.CreateARCamera(new VirtualDeskCamera(page, Width, Height, seed, new DeskScript().Generate(seed, (recordSeconds + baselineSeconds + 10) * 30)));
        var camera = session.ARCamera!;
        var flasher = session.SceneObject.AddComponent<FlashOnTheClock>();
        flasher.Flash = WhiteQuad(session.Transform);
        var wav = ClickTrack(folder, seed, recordSeconds + 2);
        var pacer = Stopwatch.StartNew();
        long frame = 0;

        // Warm-up: the camera's first pictures, shader compiles, JIT.
        Frames(window, world, pacer, ref frame, () => frame < 90);
        var idle = Frames(window, world, pacer, ref frame, () => pacer.Elapsed.TotalSeconds < (90.0 / DisplayRate) + baselineSeconds);

        var clock = new RecordingClock(world.Clock);
        var settings = new Mp4Settings(camera.PixelWidth, camera.PixelHeight, 30, 44100, 1, 5_909_760, 3);
        var recorder = new Mp4Recorder(settings, new VideoDestination(Path.Combine(folder, "videos")));
        var input = new CameraInput(recorder, clock, camera);
        var microphone = new WavMicrophone(wav, () => world.Clock.RealTime);
        // The file's second k is heard at this clock time plus k: the flashes are drawn then.
        flasher.Origin = RecordingClock.Seconds(clock.Timestamp);
        flasher.Clock = clock;
        microphone.StartRecording(44100, 1, (samples, _, _, _) => recorder.CommitSamples(samples, clock.Timestamp));
        var busy = Frames(window, world, pacer, ref frame, () => RecordingClock.Seconds(clock.Timestamp) < recordSeconds);
        microphone.StopRecording();
        input.Dispose();
        var recorded = RecordingClock.Seconds(clock.Timestamp);
        var path = recorder.FinishWriting().GetAwaiter().GetResult();
        var counts = recorder.Counts;

        var video = MediaProbe.Video(path);
        var audio = MediaProbe.Audio(path);
        var clicks = SyncAnalysis.Clicks(MediaProbe.Sound(path), 44100, 0.5f);
        var flashes = SyncAnalysis.Flashes(MediaProbe.Brightness(path), 30);
        var offsets = SyncAnalysis.Offsets(clicks, flashes);

        Console.WriteLine($"record ({(full ? "full" : "quick")}, seed {seed}): {recordSeconds} s of the AR view at {Width}x{Height}, display at {DisplayRate} fps, WAV microphone clicking every second");
        Console.WriteLine($"  frames               {counts.Written} written, {counts.Dropped} dropped, {counts.Repeated} repeated (goal 0 and 0)");
        Console.WriteLine($"  audio-video offset   {Stat(offsets, o => o * 1000, "0.0")} ms over {offsets.Count} of {recordSeconds - 1} flashes (audio minus video; goal |offset| <= 33 ms)");
        Console.WriteLine($"  of which the scene   the flashes were first drawn {Stat(flasher.Lateness, l => l * 1000, "0.0")} ms after their clock times (the display loop's own lateness)");
        Console.WriteLine($"  main thread, idle    {idle.Mean:0.000} ms per frame (baseline 1.00), p95 {idle.P95:0.000} ms, {idle.Count} frames");
        Console.WriteLine($"  main thread, rec     {busy.Mean:0.000} ms per frame ({busy.Mean / idle.Mean:0.00}x the baseline), p95 {busy.P95:0.000} ms, {busy.Count} frames");
        Console.WriteLine($"  cost of recording    {busy.Mean - idle.Mean:0.000} ms per frame (goal <= 2 ms); display frames late: {idle.Late} idle, {busy.Late} recording");
        Console.WriteLine($"  in the camera input  {input.MainThreadTime.TotalMilliseconds / busy.Count:0.000} ms per frame of the frame loop's own work (drawing again, read-backs, commits)");
        Console.WriteLine($"  ffprobe video        {video.Codec} {video.Width}x{video.Height} {video.FrameRate} fps, {video.Frames} frames, {video.Duration:0.000} s");
        Console.WriteLine($"  ffprobe audio        {audio.Codec} {audio.SampleRate} Hz, {audio.Channels} channel(s), {audio.Duration:0.000} s");
        Console.WriteLine($"  duration             {video.Duration:0.000} s of video for {recorded:0.000} s recorded ({(video.Duration - recorded) * 1000:+0.0;-0.0} ms; goal within one frame, 33 ms)");
        return 0;
    }

    sealed record FrameCosts(double Mean, double P95, int Count, int Late);

    /// <summary>Runs display frames paced at 60 a second of wall time; the cost of a frame is its work, not its wait.</summary>
    static FrameCosts Frames(HostWindow window, World world, Stopwatch pacer, ref long frame, Func<bool> more)
    {
        var costs = new List<double>();
        var late = 0;
        var work = new Stopwatch();
        while (more())
        {
            work.Restart();
            window.StepFrame(world);
            work.Stop();
            costs.Add(work.Elapsed.TotalMilliseconds);
            frame++;
            var due = TimeSpan.FromSeconds(frame / (double)DisplayRate);
            if (pacer.Elapsed > due + TimeSpan.FromSeconds(1.0 / DisplayRate))
            {
                late++;
            }
            while (pacer.Elapsed < due)
            {
                if (due - pacer.Elapsed > TimeSpan.FromMilliseconds(2))
                {
                    Thread.Sleep(1);
                }
            }
        }
        costs.Sort();
        return new FrameCosts(costs.Count == 0 ? 0 : costs.Average(), costs.Count == 0 ? 0 : costs[(int)(costs.Count * 0.95)], costs.Count, late);
    }

    /// <summary>A white quad filling the AR camera's view, in front of the background plane, hidden.</summary>
    static SceneObject WhiteQuad(Transform arCamera)
    {
        var quad = new SceneObject("Flash");
        quad.Transform.SetParent(arCamera, keepWorldPlacement: false);
        quad.Transform.LocalPosition = new Vector3(0, 0, -1);
        quad.Transform.LocalScale = new Vector3(8, 8, 1);
        quad.AddComponent<MeshFilter>().SharedMesh = MeshShapes.Quad("Flash");
        var material = new Material(Shader.Find("Unlit/Texture")!, "Flash") { Color = Vector4.One };
        quad.AddComponent<MeshRenderer>().SharedMaterial = material;
        quad.SetActive(false);
        return quad;
    }

    /// <summary>A quiet tone (its pitch from the seed) with a loud 10 ms click at every whole second from 1 s.</summary>
    static string ClickTrack(string folder, int seed, int seconds)
    {
        var random = new Random(seed);
        var pitch = 200 + random.Next(600);
        var click = 0.7f + (0.2f * random.NextSingle());
        const int rate = 44100;
        var samples = new float[rate * seconds];
        for (var i = 0; i < samples.Length; i++)
        {
            var beep = i >= rate && i % rate < rate / 100;
            samples[i] = (0.15f * MathF.Sin(2 * MathF.PI * pitch * i / rate)) + (beep ? click * MathF.Sin(2 * MathF.PI * 2000 * i / rate) : 0);
        }
        var path = Path.Combine(folder, "clicks.wav");
        File.WriteAllBytes(path, WavEncoding.Encode(samples, 1, rate));
        return path;
    }

    static string Stat(List<double> values, Func<double, double> scale, string format)
    {
        if (values.Count == 0)
        {
            return "n/a (no flash found)";
        }
        var scaled = values.Select(scale).ToList();
        var worst = scaled.MaxBy(Math.Abs);
        return $"mean {scaled.Average().ToString(format, CultureInfo.InvariantCulture)}, worst {worst.ToString(format, CultureInfo.InvariantCulture)}";
    }
}
