using System.Collections;
using Tintaria.Engine;
using Tintaria.Host;
using Tintaria.Host.Recording;

namespace Lumo.Scenes;

/// <summary>
/// Records what one of the AR scene's cameras shows, with the microphone, into an MP4 and hands the finished
/// video to the share sheet 2 s after it is written. A start while recording and a stop without a recording
/// are ignored (with a log line); a recording that cannot start or cannot be saved leaves no file and raises
/// <see cref="Failed"/> for the scene to tell the user.
/// </summary>
public sealed class ARVideoRecorder : Behaviour
{
    public const int FrameRate = 30;
    public const int SampleRate = 44100;
    public const int ChannelCount = 1;
    public const int VideoBitRate = 5_909_760;

    /// <summary>Seconds between key frames.</summary>
    public const int KeyframeInterval = 3;

    /// <summary>Seconds between the file being finished and the share sheet.</summary>
    public const float ShareDelay = 2f;

    public Camera? liveCamera;
    public Camera? bgCamera;
    public string mainPath = "";
    public IRecordingClock? recordingClock;
    public IVideoRecorder? videoRecorder;
    public ICameraInput? cameraInput;
    public IAudioDevice? audioDevice;

    /// <summary>Set once a video has been handed to the share sheet; the model viewer clears it.</summary>
    public static bool videoShared { get; set; }

    /// <summary>Between a start and its stop.</summary>
    public bool IsRecording => cameraInput is not null;

    /// <summary>Stopped, the file not yet finished.</summary>
    public bool IsFinishing => finishing > 0;

    /// <summary>Seconds recorded so far (0 when not recording).</summary>
    public double Elapsed => IsRecording && recordingClock is not null ? RecordingClock.Seconds(recordingClock.Timestamp) : 0;

    /// <summary>A recording could not start or could not be saved.</summary>
    public event Action<RecordingException>? Failed;

    /// <summary>A video file was finished (its full path).</summary>
    public event Action<string>? Saved;

    int finishing;

    public void StartRecordingLive() => StartRecording(liveCamera, nameof(liveCamera));

    public void StartRecordingBG() => StartRecording(bgCamera, nameof(bgCamera));

    void StartRecording(Camera? camera, string which)
    {
        if (IsRecording)
        {
            Log.Warning("A recording is already running; the new start is ignored.");
            return;
        }
        if (camera is null || camera.IsDestroyed)
        {
            Log.Error($"ARVideoRecorder has no {which} to record.");
            return;
        }
        recordingClock = RecordingServices.CreateClock(World!.Clock);
        var settings = new Mp4Settings(camera.PixelWidth, camera.PixelHeight, FrameRate, SampleRate, ChannelCount, VideoBitRate, KeyframeInterval);
        try
        {
            videoRecorder = RecordingServices.CreateRecorder(settings);
        }
        catch (RecordingException e)
        {
            videoRecorder = null;
            Fail(e);
            return;
        }
        try
        {
            // What the camera shows: the cameras beneath that it draws over (the background picture's) and itself.
            cameraInput = RecordingServices.CreateCameraInput(videoRecorder, recordingClock, [.. FrameRenderer.ViewOf(camera)]);
        }
        catch (RecordingException e)
        {
            // Finishing a recorder with no frame removes its file.
            _ = videoRecorder.FinishWriting().ContinueWith(_ => { }, TaskScheduler.Default);
            Fail(e);
            return;
        }
        audioDevice = FirstMicrophone();
        try
        {
            audioDevice?.StartRecording(SampleRate, ChannelCount, OnSampleBuffer);
        }
        catch (RecordingException e)
        {
            Log.Info($"{e.Message} The recording has a silent sound track.");
            audioDevice = null;
        }
        Log.Info($"Recording {camera.Name} at {settings.Width}×{settings.Height}, {FrameRate} fps" + (audioDevice is null ? "" : $", sound from {audioDevice.Name}"));
    }

    IAudioDevice? FirstMicrophone()
    {
        try
        {
            var device = RecordingServices.Microphones(World!.Clock).FirstOrDefault();
            if (device is null)
            {
                Log.Info("No microphone: the recording has a silent sound track.");
            }
            return device;
        }
        catch (RecordingException e)
        {
            Log.Warning($"{e.Message} The recording has a silent sound track.");
            return null;
        }
    }

    /// <summary>The microphone's buffers, on its thread: taken as 44,100 Hz mono, stamped by the recording clock.</summary>
    public void OnSampleBuffer(float[] sampleBuffer, int sampleRate, int channelCount, long timestamp)
    {
        var recorder = videoRecorder;
        var clock = recordingClock;
        if (recorder is not null && clock is not null)
        {
            recorder.CommitSamples(sampleBuffer, clock.Timestamp);
        }
    }

    public void StopRecording()
    {
        if (!IsRecording)
        {
            Log.Warning("There is no recording to stop.");
            return;
        }
        StartRoutine(FinishAndShare(EndRecording()));
    }

    /// <summary>Microphone first, then the camera input, so nothing reaches the file after it is closed.</summary>
    Task<string> EndRecording()
    {
        audioDevice?.StopRecording();
        cameraInput!.Dispose();
        cameraInput = null;
        return videoRecorder!.FinishWriting();
    }

    IEnumerator FinishAndShare(Task<string> finish)
    {
        finishing++;
        yield return Wait.Until(() => finish.IsCompleted);
        finishing--;
        if (finish.Exception?.InnerException is { } problem)
        {
            Fail(problem as RecordingException ?? new RecordingException(problem.Message, RecordingFault.Failed));
            yield break;
        }
        var path = finish.Result;
        mainPath = path;
        Log.Info("MaIn PaTh:..." + path);
        Saved?.Invoke(path);
        // Each finish shares its own file, even when a later recording has finished meanwhile.
        yield return Wait.Seconds(ShareDelay);
        Share(path);
    }

    public void ShareCaptureVideo() => Share(mainPath);

    static void Share(string path)
    {
        videoShared = true;
        if (Platform.Share is { } sheet)
        {
            sheet.ShareFile(path);
        }
        else
        {
            Log.Warning($"No share sheet for {path}.");
        }
    }

    protected override void Update()
    {
        // A recorder that stopped writing (the disk filled up) ends the recording at once.
        if (IsRecording && videoRecorder?.Failure is not null)
        {
            StopRecording();
        }
    }

    protected override void OnDestroy()
    {
        // Leaving the scene or closing the app mid-recording still finishes the file (unshared).
        if (IsRecording)
        {
            var path = EndRecording();
            path.ContinueWith(t => Log.Info(t.IsCompletedSuccessfully ? "MaIn PaTh:..." + t.Result : $"The recording was not saved: {t.Exception?.InnerException?.Message}"), TaskScheduler.Default);
        }
    }

    void Fail(RecordingException problem)
    {
        Log.Error($"Recording: {problem.Message}");
        Failed?.Invoke(problem);
    }
}
