using Tintaria.Engine;
using Tintaria.Host.Recording;
using HostCamera = Tintaria.Host.Camera;

namespace Tintaria.Bench.Recording;

/// <summary>One recording as the app makes it: the recording clock, ffmpeg's MP4 recorder, the camera input over
/// one camera and a WAV file as the microphone, its buffers stamped by the clock.</summary>
sealed class BenchRecording
{
    readonly WavMicrophone microphone;

    public BenchRecording(World world, HostCamera camera, string folder, string wav)
    {
        Clock = new RecordingClock(world.Clock);
        var settings = new Mp4Settings(camera.PixelWidth, camera.PixelHeight, 30, 44100, 1, 5_909_760, 3);
        Recorder = new Mp4Recorder(settings, new VideoDestination(Path.Combine(folder, "videos")));
        Input = new CameraInput(Recorder, Clock, camera);
        microphone = new WavMicrophone(wav, () => world.Clock.RealTime);
        // The WAV's second k is heard at this clock time plus k.
        SoundOrigin = RecordingClock.Seconds(Clock.Timestamp);
        microphone.StartRecording(44100, 1, (samples, _, _, _) => Recorder.CommitSamples(samples, Clock.Timestamp));
    }

    public RecordingClock Clock { get; }

    public Mp4Recorder Recorder { get; }

    public CameraInput Input { get; }

    /// <summary>Clock seconds at which the microphone's sound starts.</summary>
    public double SoundOrigin { get; }

    public double Seconds => RecordingClock.Seconds(Clock.Timestamp);

    /// <summary>Stops as the app does (microphone, camera input, then the file); the file's path and the seconds recorded.</summary>
    public (string Path, double Seconds) Finish()
    {
        microphone.StopRecording();
        Input.Dispose();
        var seconds = Seconds;
        return (Recorder.FinishWriting().GetAwaiter().GetResult(), seconds);
    }
}
