using Tintaria.Engine;

namespace Tintaria.Host.Recording;

/// <summary>
/// The desktop's recording services, for components that record: the clock, the MP4 recorder, the camera
/// input and the microphones. The app sets the microphone source from its command line; tests set the folder.
/// </summary>
public static class RecordingServices
{
    public const string WavPrefix = "wav:";

    /// <summary>The ffmpeg program that encodes.</summary>
    public static string FfmpegPath { get; set; } = "ffmpeg";

    /// <summary>Where finished videos go; null: the user's videos folder + "/Tintaria".</summary>
    public static string? VideoFolderOverride { get; set; }

    /// <summary>Null for the system's capture devices, or "wav:FILE" to hear a WAV file as the microphone.</summary>
    public static string? Microphone { get; set; }

    /// <summary>Makes the MP4 recorder of a new recording (replaceable, to write elsewhere).</summary>
    public static Func<Mp4Settings, IVideoRecorder> CreateRecorder { get; set; } = DefaultRecorder;

    public static IVideoRecorder DefaultRecorder(Mp4Settings settings) =>
        new Mp4Recorder(settings, new VideoDestination(VideoFolderOverride ?? VideoFolder.Resolve()), FfmpegPath);

    public static IRecordingClock CreateClock(AppClock appClock) => new RecordingClock(appClock);

    public static ICameraInput CreateCameraInput(IVideoRecorder recorder, IRecordingClock clock, params Camera[] cameras) =>
        new CameraInput(recorder, clock, cameras);

    /// <summary>The audio inputs, the default first; paced by <paramref name="appClock"/> when a WAV file stands in.</summary>
    /// <exception cref="RecordingException">The WAV file named as the microphone cannot be read.</exception>
    public static IReadOnlyList<IAudioDevice> Microphones(AppClock appClock)
    {
        if (Microphone is { } source && source.StartsWith(WavPrefix, StringComparison.Ordinal))
        {
            try
            {
                return [new WavMicrophone(source[WavPrefix.Length..], () => appClock.RealTime)];
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                throw new RecordingException($"The microphone file cannot be read: {e.Message}", RecordingFault.Unavailable);
            }
        }
        return OpenAlMicrophone.Devices();
    }
}
