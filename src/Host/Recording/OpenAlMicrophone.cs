namespace Tintaria.Host.Recording;

/// <summary>
/// A capture device through OpenAL Soft (which reaches PulseAudio, PipeWire or ALSA): opened at the requested
/// rate and channel count, which OpenAL converts to; a delivery thread collects what was captured every 10 ms
/// and hands it on as float buffers.
/// </summary>
public sealed class OpenAlMicrophone(string name) : IAudioDevice
{
    readonly object gate = new();
    Thread? thread;
    volatile bool stopping;

    /// <summary>The system's capture devices, the default first; none when OpenAL or a device is missing.</summary>
    public static IReadOnlyList<IAudioDevice> Devices() => [.. OpenAlCapture.DeviceNames().Select(n => new OpenAlMicrophone(n))];

    public string Name { get; } = name;

    public bool IsRecording => thread is not null;

    public void StartRecording(int sampleRate, int channelCount, SampleBufferHandler handler)
    {
        lock (gate)
        {
            if (thread is not null)
            {
                return;
            }
            var channels = Math.Clamp(channelCount, 1, 2);
            // Half a second of room: the thread empties it every 10 ms.
            var device = OpenAlCapture.OpenDevice(Name, (uint)sampleRate, channels == 1 ? OpenAlCapture.FormatMono16 : OpenAlCapture.FormatMono16 + 2, sampleRate / 2);
            if (device == 0)
            {
                throw new RecordingException($"The microphone {Name} cannot be opened.", RecordingFault.Unavailable);
            }
            OpenAlCapture.Start(device);
            stopping = false;
            thread = new Thread(() => Deliver(device, sampleRate, channels, handler)) { IsBackground = true, Name = "Microphone" };
            thread.Start();
        }
    }

    public void StopRecording()
    {
        Thread? running;
        lock (gate)
        {
            running = thread;
            stopping = true;
            thread = null;
        }
        running?.Join();
    }

    unsafe void Deliver(nint device, int sampleRate, int channels, SampleBufferHandler handler)
    {
        var pcm = new short[sampleRate * channels];
        long delivered = 0;
        try
        {
            while (!stopping)
            {
                Thread.Sleep(10);
                int available;
                OpenAlCapture.GetIntegerv(device, OpenAlCapture.CaptureSamples, 1, &available);
                available = Math.Min(available, pcm.Length / channels);
                if (available <= 0)
                {
                    continue;
                }
                fixed (short* p = pcm)
                {
                    OpenAlCapture.Samples(device, p, available);
                }
                var buffer = new float[available * channels];
                for (var i = 0; i < buffer.Length; i++)
                {
                    buffer[i] = pcm[i] / 32768f;
                }
                delivered += available;
                handler(buffer, sampleRate, channels, delivered * RecordingClock.NanosecondsPerSecond / sampleRate);
            }
        }
        finally
        {
            OpenAlCapture.Stop(device);
            OpenAlCapture.CloseDevice(device);
        }
    }
}
