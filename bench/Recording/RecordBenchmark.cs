using System.Globalization;
using Tintaria.Engine;
using Tintaria.Host;
using Tintaria.Host.Tests.Recording;
using Tintaria.Tracker;
using Tintaria.Tracker.Sources.Virtual;
using Tintaria.Tracker.Tests.Fixtures;

namespace Tintaria.Bench.Recording;

/// <summary>
/// Records the AR view (the virtual desk camera filming a generated page, in a 1280×720 window paced at 60
/// frames a second of wall time) with a WAV microphone that clicks once a second while a white flash is drawn in
/// the view at the same clock times. Prints the frames dropped and repeated, the audio-video offset measured from
/// the clicks and flashes in the decoded file, the main thread's cost per frame while recording against the same
/// scene not recording (the baseline, in the same process: before and after the recording, and in alternating
/// short blocks), and ffprobe's view of the file.
/// </summary>
public static class RecordBenchmark
{
    const int Width = 1280;
    const int Height = 720;
    const int DisplayRate = 60;

    sealed record Lengths(int Baseline, int Record, int Pairs, double PairBlock);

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
        var lengths = full ? new Lengths(20, 60, 10, 3) : new Lengths(3, 6, 4, 1.5);
        Log.ToConsole = false;
        var folder = Directory.CreateTempSubdirectory("tintaria-record-bench-").FullName;
        try
        {
            return Measure(folder, seed, lengths, full);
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

    static int Measure(string folder, int seed, Lengths lengths, bool full)
    {
        using var window = new HostWindow(new HostOptions { Hidden = true, Width = Width, Height = Height, TargetFps = 0 });
        using var world = new World();
        using var page = SyntheticPage.Draw(seed, "Record");
        var frames = (int)((lengths.Record + lengths.Baseline + (2 * lengths.Pairs * lengths.PairBlock) + 20) * 30);
        var session = ARSession.CreateARCamera(new VirtualDeskCamera(page, Width, Height, seed, new DeskScript().Generate(seed, frames)));
        var camera = session.ARCamera!;
        var flasher = session.SceneObject.AddComponent<FlashOnTheClock>();
        flasher.Flash = FlashOnTheClock.WhiteQuad(session.Transform);
        var events = SyncSignals.EventTimes(seed, lengths.Record);
        var wav = SyncSignals.ClickTrack(folder, seed, lengths.Record + 2, events);
        var pacing = new FramePacing(window, world, DisplayRate);

        // Warm-up: the camera's first pictures, shader compiles, JIT, and one recording's first use of ffmpeg.
        pacing.Run(TimeSpan.FromSeconds(1));
        RecordBlock(world, camera, folder, wav, pacing, 0.5);
        pacing.Run(TimeSpan.FromSeconds(0.5));

        // The baseline of the long recording is taken before and after it, half each, so a change in the
        // machine's load during the run weighs on both sides.
        var idleBefore = pacing.Run(TimeSpan.FromSeconds(lengths.Baseline / 2.0));
        var recording = new BenchRecording(world, camera, folder, wav);
        (flasher.Origin, flasher.Times, flasher.Clock) = (recording.SoundOrigin, events, recording.Clock);
        var busy = pacing.Run(TimeSpan.Zero, () => recording.Seconds < lengths.Record);
        var (path, recorded) = recording.Finish();
        flasher.Clock = null;
        var idle = idleBefore.With(pacing.Run(TimeSpan.FromSeconds(lengths.Baseline / 2.0)));
        var counts = recording.Recorder.Counts;
        var input = recording.Input;

        // Short blocks, not recording and recording in turn (ABBA), each pair a difference of its own.
        var differences = new List<double>();
        for (var pair = 0; pair < lengths.Pairs; pair++)
        {
            var (a, b) = pair % 2 == 0
                ? (pacing.Run(TimeSpan.FromSeconds(lengths.PairBlock)), RecordBlock(world, camera, folder, wav, pacing, lengths.PairBlock))
                : (RecordBlock(world, camera, folder, wav, pacing, lengths.PairBlock), pacing.Run(TimeSpan.FromSeconds(lengths.PairBlock)));
            differences.Add(pair % 2 == 0 ? b.Mean - a.Mean : a.Mean - b.Mean);
        }

        var video = MediaProbe.Video(path);
        var audio = MediaProbe.Audio(path);
        var clicks = SyncAnalysis.Clicks(MediaProbe.Sound(path), 44100, 0.5f);
        var flashes = SyncAnalysis.Flashes(MediaProbe.Brightness(path), 30);
        var offsets = SyncAnalysis.Offsets(clicks, flashes);

        Console.WriteLine($"record ({(full ? "full" : "quick")}, seed {seed}): {lengths.Record} s of the AR view at {Width}x{Height}, display paced at {DisplayRate} fps, WAV microphone clicking once a second");
        Console.WriteLine($"  frames               {counts.Written} written, {counts.Dropped} dropped, {counts.Repeated} repeated (goal 0 and 0); the display ran at {busy.Rate:0.0} fps recording, {idle.Rate:0.0} not");
        Console.WriteLine($"  audio-video offset   {Stat(offsets, o => o * 1000)} ms over {offsets.Count} of {events.Count} flashes (audio minus video; goal |offset| <= 33 ms)");
        Console.WriteLine($"  of which the scene   the frames first showing the flashes began {Stat(flasher.Lateness, l => l * 1000)} ms after the flashes' times");
        if (offsets.Count == flasher.Lateness.Count)
        {
            // Both in the flashes' order: what the recorder itself adds to what the display loop did.
            var own = offsets.Zip(flasher.Lateness, (o, l) => o + l).ToList();
            Console.WriteLine($"  net of the scene     {Stat(own, o => o * 1000)} ms: the offset less each flash's own lateness (the frame grid's quantisation and the recorder's stamps)");
        }
        Console.WriteLine($"  main thread, idle    {idle.Mean:0.000} ms per frame (baseline 1.00), p95 {idle.P95:0.000} ms, {idle.Count} frames, {idle.AllocatedPerFrame / 1024.0:0.0} KiB allocated per frame");
        Console.WriteLine($"  main thread, rec     {busy.Mean:0.000} ms per frame ({busy.Mean / idle.Mean:0.00}x the baseline), p95 {busy.P95:0.000} ms, {busy.Count} frames, {busy.AllocatedPerFrame / 1024.0:0.0} KiB allocated per frame");
        Console.WriteLine($"  cost of recording    {busy.Mean - idle.Mean:0.000} ms per frame over the long recording (goal <= 2 ms); display frames late: {idle.Late} idle, {busy.Late} recording; collections: {idle.Collections} idle, {busy.Collections} recording");
        Console.WriteLine($"  main thread's CPU    {idle.CpuPerFrame:0.000} ms per frame idle, {busy.CpuPerFrame:0.000} recording (+{busy.CpuPerFrame - idle.CpuPerFrame:0.000} ms): its own work, without waiting for the renderer's threads");
        Console.WriteLine($"  in alternation       {Median(differences):0.000} ms per frame, the median of {differences.Count} pairs of {lengths.PairBlock:0.0} s blocks (mean {differences.Average():0.000}, from {differences.Min():0.000} to {differences.Max():0.000})");
        Console.WriteLine($"  in the camera input  {input.MainThreadTime.TotalMilliseconds / busy.Count:0.000} ms per frame; per frame filmed {PerFrame(input.ReadTime, input.FramesFilmed)} reading back (waiting for the renderer first), {PerFrame(input.CommitTime, input.FramesFilmed)} waiting and lending to the hand-over, {PerFrame(input.RedrawTime, input.FramesRedrawn)} drawing again ({input.FramesRedrawn} of {input.FramesFilmed} frames drawn again)");
        Console.WriteLine($"  ffprobe video        {video.Codec} {video.Width}x{video.Height} {video.FrameRate} fps, {video.Frames} frames, {video.Duration:0.000} s from {video.StartTime:0.000} s");
        Console.WriteLine($"  ffprobe audio        {audio.Codec} {audio.SampleRate} Hz, {audio.Channels} channel(s), {audio.Duration:0.000} s from {audio.StartTime:0.000} s");
        Console.WriteLine($"  duration             {video.Duration:0.000} s of video for {recorded:0.000} s recorded ({(video.Duration - recorded) * 1000:+0.0;-0.0} ms; goal within one frame, 33 ms)");
        return 0;
    }

    /// <summary>Records for a while and throws the file away; the frames' costs.</summary>
    static FrameCosts RecordBlock(World world, Camera camera, string folder, string wav, FramePacing pacing, double seconds)
    {
        var recording = new BenchRecording(world, camera, folder, wav);
        var costs = pacing.Run(TimeSpan.Zero, () => recording.Seconds < seconds);
        File.Delete(recording.Finish().Path);
        return costs;
    }

    static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[(sorted.Count / 2) - 1] + sorted[sorted.Count / 2]) / 2;
    }

    static string PerFrame(TimeSpan time, long frames) => frames == 0 ? "-" : $"{time.TotalMilliseconds / frames:0.000} ms";

    static string Stat(List<double> values, Func<double, double> scale)
    {
        if (values.Count == 0)
        {
            return "n/a (no flash found)";
        }
        var scaled = values.Select(scale).ToList();
        var worst = scaled.MaxBy(Math.Abs);
        return $"mean {scaled.Average().ToString("0.0", CultureInfo.InvariantCulture)}, worst {worst.ToString("0.0", CultureInfo.InvariantCulture)}";
    }
}
