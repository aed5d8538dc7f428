using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Tintaria.Engine;

namespace Tintaria.Host.Recording;

/// <summary>
/// An MP4 recorder over ffmpeg (H.264 with libx264, AAC). Frames are placed by their clock time on the
/// constant-rate grid as they are committed: a frame for a slot already filled is dropped, slots left without
/// a frame repeat the frame before; both are counted. Raw BGRA frames go to ffmpeg's standard input and float
/// samples to a named pipe, each from its own writer thread, so neither input can hold the other up; the audio
/// is placed by its timestamps too, with silence where the microphone gave nothing. The file is written under
/// a temporary name and renamed when complete; a failed recording leaves nothing behind.
/// </summary>
public sealed class Mp4Recorder : IVideoRecorder
{
    /// <summary>Bytes of frames waiting for the encoder before new ones are dropped (half a second at 720p).</summary>
    const long MaxQueuedBytes = 64L << 20;

    /// <summary>Microphone buffers may come this late or early (seconds) before the sound is moved back in place.</summary>
    const double AudioTolerance = 0.05;

    /// <summary>Silence fills the sound track this far behind the video while no buffer comes.</summary>
    const double SilenceLag = 0.25;

    static readonly List<Mp4Recorder> Unfinished = [];

    readonly VideoDestination destination;
    readonly Process ffmpeg;
    readonly string pipeFolder;
    readonly string audioPipe;
    readonly BlockingCollection<(byte[] Pixels, int RepeatsBefore)> frames = new();
    readonly BlockingCollection<(float[] Samples, long Timestamp)> audio = new();
    readonly ConcurrentBag<byte[]> spareFrames = [];
    readonly ConcurrentQueue<string> errorLines = new();
    readonly Thread videoWriter;
    readonly Thread audioWriter;
    long lastSlot = -1;
    long slotsQueued;
    long latestFrameTime;
    long written;
    long repeated;
    long dropped;
    long audioSamples;
    long audioTarget = -1;
    volatile bool audioConnected;
    volatile RecordingException? failure;
    Task<string>? finishing;

    static Mp4Recorder() => AppDomain.CurrentDomain.ProcessExit += (_, _) => FinishAllOnExit(TimeSpan.FromSeconds(20));

    /// <exception cref="RecordingException">ffmpeg cannot be started, or the folder cannot be written.</exception>
    public Mp4Recorder(Mp4Settings settings, VideoDestination destination, string ffmpegPath = "ffmpeg")
    {
        if (settings.Width <= 0 || settings.Height <= 0)
        {
            throw new RecordingException($"A {settings.Width}×{settings.Height} picture cannot be recorded.", RecordingFault.Unavailable);
        }
        Settings = settings;
        this.destination = destination;
        pipeFolder = Directory.CreateTempSubdirectory("tintaria-recording-").FullName;
        audioPipe = Path.Combine(pipeFolder, "audio");
        Fifo.Create(audioPipe);
        ffmpeg = new Process { StartInfo = Arguments(ffmpegPath, settings, audioPipe, destination.TempPath), EnableRaisingEvents = true };
        ffmpeg.ErrorDataReceived += (_, e) => KeepErrorLine(e.Data);
        ffmpeg.Exited += (_, _) => OnEncoderExited();
        try
        {
            ffmpeg.Start();
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            Directory.Delete(pipeFolder, recursive: true);
            destination.Discard();
            throw new RecordingException($"ffmpeg could not be started ({ffmpegPath}: {e.Message}); recording needs Debian's ffmpeg package.", RecordingFault.Unavailable);
        }
        ffmpeg.BeginErrorReadLine();
        LowerPriority();
        lock (Unfinished)
        {
            Unfinished.Add(this);
        }
        videoWriter = new Thread(WriteVideo) { IsBackground = true, Name = "Recorder video" };
        audioWriter = new Thread(WriteAudio) { IsBackground = true, Name = "Recorder audio" };
        videoWriter.Start();
        audioWriter.Start();
    }

    public Mp4Settings Settings { get; }

    /// <summary>
    /// The encoder gives way to the frame loop and the renderer's threads when cores are short: it has half a
    /// second of frames queued to catch up with, the display has none (on a loaded machine, the frame loop's cost
    /// of recording fell in each of five paired runs, by 17 to 71%, with no frame dropped).
    /// </summary>
    void LowerPriority()
    {
        try
        {
            ffmpeg.PriorityClass = ProcessPriorityClass.BelowNormal;
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            // It has ended already; its status will tell why.
        }
    }

    public RecordingException? Failure => failure;

    public RecordingCounts Counts => new(Interlocked.Read(ref written), Interlocked.Read(ref repeated), Interlocked.Read(ref dropped), Interlocked.Read(ref audioSamples));

    /// <summary>The file being written, until it is complete.</summary>
    public string TempPath => destination.TempPath;

    static ProcessStartInfo Arguments(string ffmpegPath, Mp4Settings s, string audioPipe, string output)
    {
        var start = new ProcessStartInfo(ffmpegPath) { RedirectStandardInput = true, RedirectStandardError = true, UseShellExecute = false };
        string I(int v) => v.ToString(CultureInfo.InvariantCulture);
        // OpenGL rows come bottom first; H.264 in 4:2:0 wants even sizes, so an odd edge gets one black line.
        var filter = "vflip" + (s.Width % 2 == 1 || s.Height % 2 == 1 ? ",pad=ceil(iw/2)*2:ceil(ih/2)*2" : "");
        string[] args =
        [
            "-hide_banner", "-loglevel", "error", "-y",
            // The inputs' formats are given: nothing to probe, and probing the sound would wait for seconds of it.
            "-probesize", "32", "-analyzeduration", "0",
            "-thread_queue_size", "64", "-f", "rawvideo", "-pix_fmt", "bgra", "-video_size", $"{I(s.Width)}x{I(s.Height)}", "-framerate", I(s.FrameRate), "-i", "pipe:0",
            "-probesize", "32", "-analyzeduration", "0",
            "-thread_queue_size", "1024", "-f", "f32le", "-ar", I(s.SampleRate), "-ac", I(s.ChannelCount), "-i", audioPipe,
            "-map", "0:v:0", "-map", "1:a:0", "-vf", filter,
            // superfast takes about 40% less CPU than veryfast at 720p (0.57 against 0.92 of a core) for an SSIM
            // of 0.977 against 0.984 at this bit rate: the encoder leaves the frame loop's cores alone.
            "-c:v", "libx264", "-preset", "superfast", "-pix_fmt", "yuv420p", "-b:v", I(s.VideoBitRate), "-maxrate", I(s.VideoBitRate), "-bufsize", I(s.VideoBitRate * 2),
            "-g", I(s.FrameRate * s.KeyframeInterval),
            // A few encoding threads keep up with 720p at 30 fps and leave the app's own cores alone.
            "-threads", I(Math.Clamp(Environment.ProcessorCount / 2, 1, 4)),
            "-c:a", "aac", "-b:a", "128k", "-ar", I(s.SampleRate), "-ac", I(s.ChannelCount),
            "-movflags", "+faststart", "-f", "mp4", output,
        ];
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        return start;
    }

    public void CommitFrame(ReadOnlySpan<byte> pixels, long timestamp)
    {
        if (finishing is not null || failure is not null)
        {
            return;
        }
        if (pixels.Length < Settings.FrameBytes)
        {
            throw new ArgumentException($"A frame of {Settings.Width}×{Settings.Height} needs {Settings.FrameBytes} bytes, not {pixels.Length}.", nameof(pixels));
        }
        Interlocked.Exchange(ref latestFrameTime, timestamp);
        var slot = Settings.SlotOf(timestamp);
        // Early for its slot, or the encoder is behind: the frame is left out (a later one repeats into the gap).
        if (slot <= lastSlot || (long)frames.Count * Settings.FrameBytes >= MaxQueuedBytes)
        {
            Interlocked.Increment(ref dropped);
            return;
        }
        var repeats = (int)(slot - lastSlot - 1);
        Interlocked.Add(ref repeated, repeats);
        if (!spareFrames.TryTake(out var buffer))
        {
            // Every byte is written over at once.
            buffer = GC.AllocateUninitializedArray<byte>(Settings.FrameBytes);
        }
        pixels[..Settings.FrameBytes].CopyTo(buffer);
        lastSlot = slot;
        Interlocked.Exchange(ref slotsQueued, slot + 1);
        frames.Add((buffer, repeats));
    }

    public void CommitSamples(float[] samples, long timestamp)
    {
        if (!audio.IsAddingCompleted && failure is null)
        {
            try
            {
                audio.Add((samples, timestamp));
            }
            catch (InvalidOperationException)
            {
                // The file was being finished meanwhile; the microphone stops before that, so only a stray buffer lands here.
            }
        }
    }

    public Task<string> FinishWriting()
    {
        if (finishing is not null)
        {
            return finishing;
        }
        // The sound track ends with the last frame.
        Interlocked.Exchange(ref audioTarget, Interlocked.Read(ref slotsQueued) * Settings.SampleRate / Settings.FrameRate);
        frames.CompleteAdding();
        audio.CompleteAdding();
        finishing = Task.Run(Complete);
        return finishing;
    }

    string Complete()
    {
        videoWriter.Join();
        audioWriter.Join();
        ffmpeg.WaitForExit();
        var exitCode = ffmpeg.ExitCode;
        ffmpeg.Dispose();
        lock (Unfinished)
        {
            Unfinished.Remove(this);
        }
        TryDelete(pipeFolder);
        var problem = failure;
        if (problem is null && exitCode != 0)
        {
            problem = EncoderFailure($"ffmpeg ended with status {exitCode}");
        }
        if (problem is null && Interlocked.Read(ref written) == 0)
        {
            problem = new RecordingException("The recording holds no frame.", RecordingFault.Failed);
        }
        if (problem is null && (!File.Exists(destination.TempPath) || new FileInfo(destination.TempPath).Length == 0))
        {
            problem = new RecordingException("ffmpeg wrote no file.", RecordingFault.Failed);
        }
        if (problem is not null)
        {
            failure = problem;
            destination.Discard();
            throw problem;
        }
        var counts = Counts;
        Log.Info($"Recorded {counts.Written} frames ({counts.Repeated} repeated, {counts.Dropped} dropped) and {counts.AudioSamples} samples.");
        try
        {
            return destination.Commit(DateTime.Now);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            destination.Discard();
            throw new RecordingException($"The finished recording could not be named: {e.Message}", RecordingFault.Failed);
        }
    }

    void WriteVideo()
    {
        var stream = ffmpeg.StandardInput.BaseStream;
        byte[]? previous = null;
        foreach (var (pixels, repeats) in frames.GetConsumingEnumerable())
        {
            if (failure is null)
            {
                try
                {
                    var fill = previous ?? pixels;
                    for (var i = 0; i < repeats; i++)
                    {
                        stream.Write(fill, 0, Settings.FrameBytes);
                    }
                    stream.Write(pixels, 0, Settings.FrameBytes);
                    Interlocked.Add(ref written, repeats + 1);
                }
                catch (IOException e)
                {
                    Fail(EncoderFailure(e.Message));
                }
            }
            if (previous is not null)
            {
                spareFrames.Add(previous);
            }
            previous = pixels;
        }
        try
        {
            stream.Close();
        }
        catch (IOException)
        {
            // ffmpeg has gone already; its status tells why.
        }
    }

    void WriteAudio()
    {
        FileStream? pipe = null;
        try
        {
            pipe = new FileStream(audioPipe, FileMode.Open, FileAccess.Write, FileShare.ReadWrite, 1);
            audioConnected = true;
            var silence = new float[4096];
            var placement = new SoundPlacement((long)(AudioTolerance * Settings.SampleRate));
            while (!audio.IsCompleted)
            {
                if (audio.TryTake(out var buffer, 50))
                {
                    var end = (long)Math.Round(RecordingClock.Seconds(buffer.Timestamp) * Settings.SampleRate);
                    var start = placement.Position;
                    var (gap, skip) = placement.Place(end, buffer.Samples.Length);
                    var position = WriteSilence(pipe, silence, start, start + gap);
                    Write(pipe, buffer.Samples.AsSpan((int)skip), position);
                }
                else if (!audio.IsCompleted)
                {
                    // No buffer for a while (no microphone, or it stalled): keep the track moving behind the newest frame
                    // offered, taken or not, so the encoder never waits on the sound for the pictures' sake.
                    var behindVideo = (long)((RecordingClock.Seconds(Interlocked.Read(ref latestFrameTime)) - SilenceLag) * Settings.SampleRate);
                    var start = placement.Position;
                    placement.Advance(WriteSilence(pipe, silence, start, behindVideo) - start);
                }
            }
            var at = placement.Position;
            WriteSilence(pipe, silence, at, Interlocked.Read(ref audioTarget));
        }
        catch (IOException e)
        {
            Fail(EncoderFailure(e.Message));
            foreach (var _ in audio.GetConsumingEnumerable())
            {
            }
        }
        finally
        {
            try
            {
                pipe?.Dispose();
            }
            catch (IOException)
            {
                // ffmpeg has gone already; its status tells why.
            }
        }
    }

    long Write(FileStream pipe, ReadOnlySpan<float> samples, long position)
    {
        var target = Interlocked.Read(ref audioTarget);
        if (target >= 0)
        {
            samples = samples[..(int)Math.Clamp(target - position, 0, samples.Length)];
        }
        pipe.Write(MemoryMarshal.AsBytes(samples));
        Interlocked.Add(ref audioSamples, samples.Length);
        return position + samples.Length;
    }

    long WriteSilence(FileStream pipe, float[] silence, long position, long until)
    {
        while (position < until)
        {
            position = Write(pipe, silence.AsSpan(0, (int)Math.Min(silence.Length, until - position)), position);
            if (Interlocked.Read(ref audioTarget) is >= 0 and var target && position >= target)
            {
                break;
            }
        }
        return position;
    }

    void Fail(RecordingException problem)
    {
        if (failure is null)
        {
            failure = problem;
            Log.Error($"Recording: {problem.Message}");
        }
    }

    void OnEncoderExited()
    {
        // An audio writer still waiting for ffmpeg to open its pipe would wait for ever.
        if (!audioConnected)
        {
            Fifo.ReleaseWriter(audioPipe);
        }
        if (finishing is not null)
        {
            return;
        }
        try
        {
            // Let the last error lines arrive before reading them.
            ffmpeg.WaitForExit();
        }
        catch (Exception e) when (e is InvalidOperationException or ObjectDisposedException)
        {
            // The finish got there first and has let the process go.
        }
        Fail(EncoderFailure("ffmpeg stopped during the recording"));
    }

    void KeepErrorLine(string? line)
    {
        if (string.IsNullOrWhiteSpace(line))
        {
            return;
        }
        errorLines.Enqueue(line);
        while (errorLines.Count > 20 && errorLines.TryDequeue(out _))
        {
        }
    }

    RecordingException EncoderFailure(string what)
    {
        var lines = errorLines.ToArray();
        if (lines.Any(l => l.Contains("No space left on device", StringComparison.OrdinalIgnoreCase)))
        {
            return new RecordingException($"The disk is full: the recording in {destination.Folder} could not be written.", RecordingFault.DiskFull);
        }
        var detail = lines.Length > 0 ? $": {lines[^1]}" : "";
        return new RecordingException($"{what}{detail}", RecordingFault.Failed);
    }

    static void TryDelete(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// At exit, recordings still open are finished (the app may be closing during one); any that cannot finish
    /// in time are stopped and their unfinished files removed, so none is left broken.
    /// </summary>
    static void FinishAllOnExit(TimeSpan timeout)
    {
        Mp4Recorder[] open;
        lock (Unfinished)
        {
            open = [.. Unfinished];
        }
        var tasks = open.Select(r => r.FinishWriting()).ToArray();
        try
        {
            Task.WaitAll(tasks, timeout);
        }
        catch (AggregateException)
        {
            // Each failure has been logged and its file removed.
        }
        foreach (var (recorder, task) in open.Zip(tasks))
        {
            if (!task.IsCompleted)
            {
                try
                {
                    recorder.ffmpeg.Kill();
                }
                catch (InvalidOperationException)
                {
                }
                recorder.destination.Discard();
            }
        }
    }
}
