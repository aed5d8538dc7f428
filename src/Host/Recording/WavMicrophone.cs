namespace Tintaria.Host.Recording;

/// <summary>
/// A WAV file played as a microphone, in real time on its own thread: every few milliseconds it delivers the
/// samples that have become due on its pacing clock, in the file's own rate and channels (as a device that does
/// not honour the request would). After the end of the file it delivers nothing more. For tests and demos.
/// </summary>
public sealed class WavMicrophone : IAudioDevice
{
    readonly WavDecoding.Sound sound;
    readonly Func<double> pace;
    readonly object gate = new();
    Thread? thread;
    ManualResetEventSlim? stop;

    /// <param name="path">The WAV file.</param>
    /// <param name="pace">Seconds of the clock that paces delivery (the app's real time).</param>
    public WavMicrophone(string path, Func<double> pace)
    {
        sound = WavDecoding.Read(path);
        Name = "wav:" + path;
        this.pace = pace;
    }

    public string Name { get; }

    public bool IsRecording => thread is not null;

    public void StartRecording(int sampleRate, int channelCount, SampleBufferHandler handler)
    {
        lock (gate)
        {
            if (thread is not null)
            {
                return;
            }
            var started = pace();
            var halt = new ManualResetEventSlim(false);
            stop = halt;
            thread = new Thread(() => Deliver(handler, started, halt)) { IsBackground = true, Name = "WAV microphone" };
            thread.Start();
        }
    }

    public void StopRecording()
    {
        Thread? running;
        lock (gate)
        {
            running = thread;
            stop?.Set();
            thread = null;
        }
        running?.Join();
    }

    void Deliver(SampleBufferHandler handler, double started, ManualResetEventSlim halt)
    {
        var channels = sound.Channels;
        var frames = sound.Samples.Length / channels;
        var position = 0;
        while (true)
        {
            var stopping = halt.Wait(5);
            // Everything due up to now goes out, the last part too when stopping.
            var due = (int)Math.Min(frames, Math.Floor((pace() - started) * sound.SampleRate));
            // One buffer for all that is due, as a capture device hands over all it holds.
            if (position < due)
            {
                var buffer = sound.Samples.AsSpan(position * channels, (due - position) * channels).ToArray();
                position = due;
                var timestamp = (long)(position * (double)RecordingClock.NanosecondsPerSecond / sound.SampleRate);
                handler(buffer, sound.SampleRate, channels, timestamp);
            }
            if (stopping)
            {
                halt.Dispose();
                return;
            }
        }
    }
}
