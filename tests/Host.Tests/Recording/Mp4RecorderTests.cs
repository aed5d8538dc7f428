/*
 * Feeds Mp4Recorder made-up frames and sound stamped with clock times, then checks its counts and
 * the finished video. Most tests commit frames, await FinishWriting for the path of the file, and
 * let MediaProbe read that file back, so ffmpeg and ffprobe must be installed. A VideoDestination
 * gives the temporary path that is written first and the final name that Commit assigns; the last
 * two tests use it without a recorder. Each test has its own folder, which Dispose deletes.
 */
using Tintaria.Host.Recording;

namespace Tintaria.Host.Tests.Recording;

public sealed class Mp4RecorderTests : IDisposable
{
    /// <summary>
    /// At 30 frames and 44,100 samples a second, one slot of the video lasts 1/30 s and holds 1,470
    /// samples. The expected values below depend on both rates.
    /// </summary>
    static readonly Mp4Settings Small = new(64, 48, 30, 44100, 1, 500_000, 3);

    readonly string folder = Directory.CreateTempSubdirectory("tintaria-mp4-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    static long At(double seconds) => (long)(seconds * RecordingClock.NanosecondsPerSecond);

    /// <summary>A flat grey frame whose level tells frames apart.</summary>
    static byte[] Frame(int index)
    {
        // Gives 40, 90, 140, 190, then 60, 110 and so on. Neighbouring frames differ by at least
        // 50 and the values stay within 40 to 210, so they fit a byte and survive encoding as
        // distinct levels.
        var level = (byte)(40 + (index * 50 % 180));
        var pixels = new byte[Small.FrameBytes];
        for (var i = 0; i < pixels.Length; i += 4)
        {
            (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = (level, level, level, 255);
        }
        return pixels;
    }

    Mp4Recorder NewRecorder(string sub = "videos") => new(Small, new VideoDestination(Path.Combine(folder, sub)));

    static double[] Times(IEnumerable<int> frames, double step, double offset = 0) => [.. frames.Select(k => (k * step) + offset)];

    /// <summary>
    /// After the times come the frames written, repeated and dropped, where written is offered less
    /// dropped plus repeated: the stall offers 17 frames and repeats 3, which makes 20. Jitter of
    /// 12 ms stays below half a slot, 16.7 ms, so each frame keeps its own slot. In the last row
    /// the first frame belongs to slot 2, and the two slots before it are filled as repeats.
    /// </summary>
    public static TheoryData<string, double[], long, long, long> FramePatterns => new()
    {
        { "steady 30 fps", Times(Enumerable.Range(0, 30), 1.0 / 30), 30, 0, 0 },
        // Every display frame offered: each slot takes the first frame for it, the second is early.
        { "display at 60 fps", Times(Enumerable.Range(0, 60), 1.0 / 60, -0.001), 30, 0, 30 },
        { "a stall of three slots", [.. Times(Enumerable.Range(0, 10), 1.0 / 30), .. Times(Enumerable.Range(13, 7), 1.0 / 30)], 20, 3, 0 },
        { "jitter of 12 ms", [.. Enumerable.Range(0, 30).Select(k => (k / 30.0) + (k % 2 == 0 ? 0.012 : -0.012))], 30, 0, 0 },
        { "first frame two slots late", Times(Enumerable.Range(2, 10), 1.0 / 30), 12, 2, 0 },
    };

    [Theory]
    [MemberData(nameof(FramePatterns))]
    public async Task Frames_are_placed_on_the_constant_rate_grid_by_their_clock_time(string pattern, double[] times, long written, long repeated, long dropped)
    {
        var recorder = NewRecorder();
        for (var i = 0; i < times.Length; i++)
        {
            recorder.CommitFrame(Frame(i), At(times[i]));
        }
        var path = await recorder.FinishWriting();
        // The last count is sound samples. They follow the frames written, 1,470 for each, even
        // though no sound was committed.
        Assert.Equal(new RecordingCounts(written, repeated, dropped, written * 1470), recorder.Counts with { });
        var video = MediaProbe.Video(path);
        Assert.True(video is { Codec: "h264", Width: 64, Height: 48, FrameRate: "30/1" }, $"{pattern}: {video}");
        Assert.Equal(written, video.Frames);
    }

    [Fact]
    public async Task Frames_come_out_upright_in_their_own_colours()
    {
        // BGRA rows bottom first, as OpenGL reads them: orange at the bottom, sky blue at the top.
        var pixels = new byte[Small.FrameBytes];
        for (var i = 0; i < pixels.Length; i += 4)
        {
            // The first half of the bytes is rows 0 to 23, the lower half of the picture.
            var lower = i < pixels.Length / 2;
            (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = lower ? ((byte)40, (byte)110, (byte)230, (byte)255) : ((byte)230, (byte)160, (byte)50, (byte)255);
        }
        var recorder = NewRecorder();
        for (var k = 0; k < 10; k++)
        {
            recorder.CommitFrame(pixels, At(k / 30.0));
        }
        // MediaProbe answers in RGB and the buffer is BGRA, so the blue, green, red bytes 230,
        // 160, 50 come back as 50, 160, 230.
        var (top, bottom) = MediaProbe.Halves(await recorder.FinishWriting());
        Assert.True(Near(top, (50, 160, 230)), $"top {top}");
        Assert.True(Near(bottom, (230, 110, 40)), $"bottom {bottom}");
    }

    /// <summary>
    /// Leaves 12 levels for what the conversion to video colours and lossy compression change.
    /// </summary>
    static bool Near((int R, int G, int B) a, (int R, int G, int B) b) => Math.Abs(a.R - b.R) <= 12 && Math.Abs(a.G - b.G) <= 12 && Math.Abs(a.B - b.B) <= 12;

    [Fact]
    public async Task A_stall_repeats_the_frame_before_it()
    {
        var recorder = NewRecorder();
        for (var k = 0; k < 8; k++)
        {
            // Frames 0 to 3 go to slots 0 to 3 and frames 4 to 7 to slots 7 to 10, so eight frames
            // make a video of eleven.
            recorder.CommitFrame(Frame(k == 7 ? 3 : k), At((k < 4 ? k : k + 3) / 30.0));
        }
        var levels = MediaProbe.Brightness(await recorder.FinishWriting());
        Assert.Equal(11, levels.Count);
        // Slots 4 to 6 had no frame: they show slot 3's.
        Assert.All(levels[4..7], l => Assert.InRange(l, levels[3] - 3, levels[3] + 3));
        // Slot 7 holds frame 4 with level 60, against 190 in slot 3.
        Assert.True(Math.Abs(levels[7] - levels[3]) > 20, "slot 7 shows its own frame");
    }

    /// <summary>
    /// A lateBuffer of -1 matches no buffer. Buffer 76 covers 0.96 to 0.97 s but is stamped 1.05 s,
    /// while the click at 1.0 s opens buffer 80. Trusting the late stamp alone would shift the
    /// sound.
    /// </summary>
    [Theory]
    [InlineData(0.5, -1)]
    [InlineData(1.25, -1)]
    // A buffer handed over 80 ms late, just before the click, moves nothing.
    [InlineData(1.0, 76)]
    public async Task Sound_is_placed_by_its_timestamps_on_the_clock(double clickAt, int lateBuffer)
    {
        var recorder = NewRecorder();
        const int perBuffer = 441;
        var clickSample = (int)(clickAt * 44100);
        var buffers = 0;
        for (var k = 0; k < 60; k++)
        {
            recorder.CommitFrame(Frame(k), At(k / 30.0));
            // The microphone starts 0.2 s in and hands over 10 ms at a time, stamped when each is complete; sample
            // numbers count on the clock.
            for (; (buffers + 1) * 0.01 <= (k + 1) / 30.0; buffers++)
            {
                // 8,820 samples are the 0.2 s before the microphone starts, so first counts from
                // the clock's zero just as clickSample does.
                var first = 8820 + (buffers * perBuffer);
                var samples = new float[perBuffer];
                for (var i = 0; i < perBuffer; i++)
                {
                    samples[i] = first + i >= clickSample && first + i < clickSample + 200 ? 0.9f : 0f;
                }
                // The stamp is the end of the buffer, not its start: buffer 0 covers 0.20 to 0.21
                // s and is stamped 0.21 s.
                recorder.CommitSamples(samples, At(0.2 + ((buffers + 1) * 0.01) + (buffers == lateBuffer ? 0.08 : 0)));
            }
        }
        var path = await recorder.FinishWriting();
        var sound = MediaProbe.Sound(path);
        // The threshold is a third of the click's 0.9, above faint traces of encoding. If nothing
        // reaches it, FindIndex gives -1 and the range check fails.
        var onset = Array.FindIndex(sound, s => Math.Abs(s) > 0.3f);
        Assert.InRange(onset / 44100.0, clickAt - 0.005, clickAt + 0.005);
        // These 8,000 samples end before the microphone's first one at 8,820, so they must be
        // silence put in by the recorder.
        Assert.Equal(0, MediaProbe.Rms(sound.AsSpan(0, 8000)), 3);
    }

    [Fact]
    public async Task Without_sound_the_track_is_silent_and_as_long_as_the_video()
    {
        var recorder = NewRecorder();
        for (var k = 0; k < 45; k++)
        {
            recorder.CommitFrame(Frame(k), At(k / 30.0));
        }
        var path = await recorder.FinishWriting();
        var audio = MediaProbe.Audio(path);
        Assert.True(audio is { Codec: "aac", SampleRate: 44100, Channels: 1 }, audio.ToString());
        // 45 frames are 1.5 s. One slot of slack is allowed because AAC packs sound in blocks of
        // 1,024 samples, about 23 ms, which need not end with the last frame.
        Assert.InRange(audio.Duration, 1.5 - (1 / 30.0), 1.5 + (1 / 30.0));
        Assert.Equal(0, MediaProbe.Rms(MediaProbe.Sound(path)), 4);
    }

    [Fact]
    public async Task Without_sound_the_encoder_keeps_taking_frames_while_recording()
    {
        // Frames big enough that ffmpeg's probing of its inputs takes several; it used to wait for seconds of sound.
        var settings = Small with { Width = 640, Height = 480 };
        var recorder = new Mp4Recorder(settings, new VideoDestination(Path.Combine(folder, "videos")));
        var pixels = new byte[settings.FrameBytes];
        // Up to frame 14 the difference k - behind is negative and nothing waits. From then on
        // frame k - 15 must have been taken: at frame 15, Written must be at least 1.
        const int behind = 15;
        for (var k = 0; k < 60; k++)
        {
            pixels[k] = 200;
            recorder.CommitFrame(pixels, At(k / 30.0));
            // The encoder takes the frames as they come, never half a second behind (bounded, in case it stops).
            for (var wait = 0; wait < 1000 && recorder.Counts.Written <= k - behind; wait++)
            {
                // A thousand waits of 10 ms allow about ten seconds before the assertion below
                // reports the stall.
                Thread.Sleep(10);
            }
            Assert.True(recorder.Counts.Written > k - behind, $"frame {k - behind} was not taken while recording: {recorder.Counts}");
        }
        await recorder.FinishWriting();
        Assert.Equal(0, recorder.Counts.Dropped);
    }

    [Fact]
    public async Task A_full_disk_fails_the_recording_with_a_clear_message_and_leaves_no_file()
    {
        var videos = Path.Combine(folder, "videos");
        var destination = new VideoDestination(videos);
        // The kernel's always-full device stands in for a disk that has filled up.
        File.CreateSymbolicLink(destination.TempPath, "/dev/full");
        // The link is already in place at TempPath, so what is written there reaches the full
        // device and fails for lack of space.
        var recorder = new Mp4Recorder(Small, destination);
        for (var k = 0; k < 60; k++)
        {
            // The commits stand outside the assertion, so the failure must not be thrown here but
            // come out of FinishWriting.
            recorder.CommitFrame(Frame(k), At(k / 30.0));
        }
        var failure = await Assert.ThrowsAsync<RecordingException>(recorder.FinishWriting);
        Assert.Equal(RecordingFault.DiskFull, failure.Fault);
        Assert.Contains("disk is full", failure.Message);
        Assert.False(Directory.Exists(videos) && Directory.EnumerateFileSystemEntries(videos).Any(), "nothing is left in the videos folder");
    }

    [Fact]
    public void Without_ffmpeg_no_recording_starts_and_no_folder_is_made()
    {
        var videos = Path.Combine(folder, "videos");
        // The third argument is the ffmpeg program to run, here a path where nothing exists. The
        // constructor itself must throw.
        var e = Assert.Throws<RecordingException>(() => new Mp4Recorder(Small, new VideoDestination(videos), Path.Combine(folder, "no-ffmpeg")));
        Assert.Equal(RecordingFault.Unavailable, e.Fault);
        Assert.Contains("ffmpeg", e.Message);
        Assert.False(Directory.Exists(videos));
    }

    [Fact]
    public void Finished_files_get_names_that_do_not_collide_and_only_then_look_finished()
    {
        var videos = Path.Combine(folder, "videos");
        var now = new DateTime(2026, 5, 4, 13, 2, 1);
        var first = new VideoDestination(videos);
        var second = new VideoDestination(videos);
        Assert.NotEqual(first.TempPath, second.TempPath);
        File.WriteAllText(first.TempPath, "a");
        File.WriteAllText(second.TempPath, "b");
        Assert.Empty(Directory.GetFiles(videos, "*.mp4"));
        Assert.Equal(Path.Combine(videos, "Tintaria_2026-05-04_13-02-01.mp4"), first.Commit(now));
        // Both commits carry the same second, so the later one must take the suffix _2 and leave
        // the first file alone.
        Assert.Equal(Path.Combine(videos, "Tintaria_2026-05-04_13-02-01_2.mp4"), second.Commit(now));
        Assert.Equal("b", File.ReadAllText(Path.Combine(videos, "Tintaria_2026-05-04_13-02-01_2.mp4")));
        // Only the two videos remain, which shows that Commit leaves no temporary file behind.
        Assert.Equal(2, Directory.GetFileSystemEntries(videos).Length);
    }

    [Fact]
    public void Unfinished_files_that_a_killed_run_left_are_swept_when_a_recording_starts_and_nothing_else()
    {
        var videos = Directory.CreateDirectory(Path.Combine(folder, "videos")).FullName;
        var longAgo = DateTime.UtcNow - TimeSpan.FromMinutes(5);
        string Put(string name, DateTime written)
        {
            var path = Path.Combine(videos, name);
            File.WriteAllText(path, name);
            // Set after writing, since the write would bring the time up to now.
            File.SetLastWriteTimeUtc(path, written);
            return path;
        }
        // A recording of this process, quiet for a while (its encoder stalled), is still its own.
        var running = new VideoDestination(videos);
        Put(Path.GetFileName(running.TempPath), longAgo);
        var stale = Put(".recording-0a1b2c.mp4.part", longAgo);
        // Same kind of name but just written: it may belong to another process that is still
        // recording, so age decides.
        var another = Put(".recording-3d4e5f.mp4.part", DateTime.UtcNow);
        // Each of these misses one condition for removal: the first belongs to this process, the
        // second is fresh, and the others are old but lack the .recording- prefix, the .part
        // ending or both.
        var kept = new[] { running.TempPath, another, Put("Tintaria_2026-01-02_10-00-00.mp4", longAgo), Put("notes.part", longAgo), Put(".recording-x.mp4", longAgo) };
        // Log is shared by the process, so messages can come from other threads and other tests.
        // That is why the queue is concurrent and the checks below look for paths.
        var lines = new System.Collections.Concurrent.ConcurrentQueue<string>();
        void Keep(Engine.LogLevel level, string message) => lines.Enqueue(message);
        Engine.Log.MessageLogged += Keep;
        try
        {
            // Constructing a destination is enough to run the sweep.
            _ = new VideoDestination(videos);
        }
        finally
        {
            Engine.Log.MessageLogged -= Keep;
        }
        Assert.False(File.Exists(stale));
        Assert.All(kept, path => Assert.True(File.Exists(path), path));
        Assert.Single(lines, l => l.StartsWith("Removed an unfinished recording left by an earlier run: " + stale, StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => kept.Any(k => l.Contains(k, StringComparison.Ordinal)));

        // Once this process's recording is given up, its file is no one's either.
        running.Discard();
        // The same name and age as before, but after Discard the file no longer counts as this
        // process's own, so the next destination must remove it.
        Put(Path.GetFileName(running.TempPath), longAgo);
        _ = new VideoDestination(videos);
        Assert.False(File.Exists(running.TempPath));
    }
}
