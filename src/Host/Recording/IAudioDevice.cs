namespace Tintaria.Host.Recording;

/// <summary>Receives one buffer of interleaved float samples; called on the device's delivery thread.</summary>
public delegate void SampleBufferHandler(float[] sampleBuffer, int sampleRate, int channelCount, long timestamp);

/// <summary>An audio input: delivers sample buffers on its own thread between start and stop.</summary>
public interface IAudioDevice
{
    string Name { get; }

    bool IsRecording { get; }

    /// <summary>Starts delivering; the rate and channel count are requests the device may not honour.</summary>
    /// <exception cref="RecordingException">The device cannot be opened.</exception>
    void StartRecording(int sampleRate, int channelCount, SampleBufferHandler handler);

    /// <summary>Stops; no buffer is delivered once this returns.</summary>
    void StopRecording();
}
