/*
 * Drives ARVideoRecorder through starting, stopping, finishing, sharing and failing, then reads
 * the finished files back with MediaProbe. Tests step frames by hand, while the encoder works
 * beside them in wall time, so they wait with FramesUntil for a save, a share or a failure. Event
 * handlers and a log watcher fill shared lists, noting the frame of each save and share so that
 * waits can be measured in app time. RecordingServices, Platform.Share and videoShared are static:
 * the constructor and some tests change them, and Dispose puts them back.
 */
using System.Numerics;
using Lumo.Scenes;
using Lumo.Shell;
using Tintaria.Engine;
using Tintaria.Host;
using Tintaria.Host.Recording;
using Tintaria.Host.Tests.Recording;

namespace Lumo.Tests.Scenes;

/// <summary>
/// The recorder in a real window with the real services (ffmpeg, the read-back, a WAV file as microphone, the
/// shell's share dialog), on the fixed-step clock: 60 frames make 2 s of app and recording time.
/// </summary>
[Collection("Recording window")]
public sealed class ARVideoRecorderTests : AppWorldTest
{
    /// <summary>
    /// Sixty steps are one second of app time: 70 frames show as "0:01", and the two-second wait
    /// before sharing is 120 frames.
    /// </summary>
    const int FramesPerSecond = 60;

    readonly RecordingWindowFixture fixture;
    readonly string folder = Directory.CreateTempSubdirectory("tintaria-recorder-").FullName;
    readonly ShareDialog share = new();
    readonly List<(long Frame, string Path)> shares = [];
    readonly List<(long Frame, string Path)> saved = [];
    readonly List<RecordingException> failures = [];
    /// <summary>
    /// Field initialisers run before any constructor body, so this holds the share sheet that was
    /// set before the test put in its own.
    /// </summary>
    readonly IShareSheet? previousShare = Platform.Share;

    public ARVideoRecorderTests(RecordingWindowFixture fixture)
    {
        this.fixture = fixture;
        RecordingServices.VideoFolderOverride = Videos;
        RecordingServices.Microphone = RecordingServices.WavPrefix + Sounds.Clicks(folder, 44100, 1, 10);
        Platform.Share = share;
        Log.MessageLogged += WatchShares;
    }

    string Videos => Path.Combine(folder, "videos");

    /// <summary>
    /// The order matters. base.Dispose runs while the test's video folder is still set, so a file
    /// that its clean-up may still finish lands there. The statics are restored after that, and the
    /// folder is deleted last.
    /// </summary>
    public override void Dispose()
    {
        Log.MessageLogged -= WatchShares;
        share.Close();
        base.Dispose();
        Platform.Share = previousShare;
        RecordingServices.VideoFolderOverride = null;
        RecordingServices.Microphone = null;
        RecordingServices.FfmpegPath = "ffmpeg";
        RecordingServices.CreateRecorder = RecordingServices.DefaultRecorder;
        ARVideoRecorder.videoShared = false;
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// The opening of the share sheet is read from the log: the text after the prefix is the path,
    /// and the current frame is stored with it. Other messages are ignored.
    /// </summary>
    void WatchShares(LogLevel level, string message)
    {
        if (message.StartsWith("Share file: ", StringComparison.Ordinal))
        {
            shares.Add((World.Clock.FrameCount, message["Share file: ".Length..]));
        }
    }

    ARVideoRecorder Recorder(RenderTexture? background = null)
    {
        var live = new SceneObject("Live camera").AddComponent<Camera>();
        live.BackgroundColor = new Vector4(0.9f, 0.4f, 0.2f, 1);
        var bg = new SceneObject("Background camera").AddComponent<Camera>();
        bg.BackgroundColor = new Vector4(0.2f, 0.6f, 0.9f, 1);
        // Its own target gives the background camera a size different from the window's, which is
        // how tests tell from a finished file which camera was filmed. The live camera has no
        // target and is filmed at the window's size.
        bg.TargetTexture = background ?? new RenderTexture(320, 240, name: "Background");
        var recorder = new SceneObject("Recorder").AddComponent<ARVideoRecorder>();
        (recorder.liveCamera, recorder.bgCamera) = (live, bg);
        recorder.Saved += path => saved.Add((World.Clock.FrameCount, path));
        recorder.Failed += failures.Add;
        return recorder;
    }

    void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            fixture.Window.StepFrame(World);
        }
    }

    /// <summary>Steps frames until <paramref name="done"/>; the encoder works in wall time, so the bound is generous.</summary>
    void FramesUntil(Func<bool> done, string what)
    {
        // The condition is checked before each step, so nothing is stepped if it already holds.
        // The first 201 steps run at full speed; after that each one sleeps for a millisecond,
        // giving the encoder real time to finish. App time goes on meanwhile, so timers in the
        // scene can run out during the wait.
        for (var i = 0; i < 20_000 && !done(); i++)
        {
            fixture.Window.StepFrame(World);
            if (i > 200)
            {
                Thread.Sleep(1);
            }
        }
        Assert.True(done(), $"never happened: {what}");
    }

    string RecordFor(ARVideoRecorder recorder, Action start, int frames)
    {
        Frames(1);
        start();
        Frames(frames);
        recorder.StopRecording();
        // Counted anew on each call, so a second recording does not take the first one's file for
        // its own. A failure also ends the wait, and the next assertion then reports it at once
        // instead of after the full bound.
        var count = saved.Count;
        FramesUntil(() => saved.Count > count || failures.Count > 0, "the file was saved");
        Assert.Empty(failures);
        return saved[^1].Path;
    }

    [Fact]
    public void The_background_button_records_the_background_camera_at_its_size_the_live_button_the_live_camera_at_its()
    {
        var recorder = Recorder();
        var background = MediaProbe.Video(RecordFor(recorder, recorder.StartRecordingBG, 20));
        var live = MediaProbe.Video(RecordFor(recorder, recorder.StartRecordingLive, 20));
        Assert.Equal((320, 240), (background.Width, background.Height));
        Assert.Equal((RecordingWindowFixture.Width, RecordingWindowFixture.Height), (live.Width, live.Height));
        // Files have 30 frames a second whichever camera is filmed, half the rate at which the app
        // is stepped.
        Assert.All(new[] { background, live }, v => Assert.Equal(("h264", "30/1"), (v.Codec, v.FrameRate)));
    }

    [Fact]
    public void The_share_sheet_opens_two_seconds_after_the_file_is_finished_not_after_the_stop()
    {
        var recorder = Recorder();
        Frames(1);
        recorder.StartRecordingLive();
        Frames(30);
        recorder.StopRecording();
        var stoppedAt = World.Clock.FrameCount;
        FramesUntil(() => saved.Count == 1, "the file was saved");
        // At the moment of saving nothing has been shared yet, so the sheet does not open together
        // with the Saved event.
        Assert.Empty(shares);
        Assert.Equal(saved[0].Path, recorder.mainPath);
        FramesUntil(() => shares.Count == 1, "the share sheet opened");
        Assert.Equal(saved[0].Path, shares[0].Path);
        // Counting from the save leaves out the encoder's time, which varies from run to run: a
        // file saved at frame 50 is shared at frame 170, exactly. The next assertion counts from
        // the stop and must come out longer.
        Assert.Equal(2 * FramesPerSecond, shares[0].Frame - saved[0].Frame);
        Assert.True(shares[0].Frame - stoppedAt > 2 * FramesPerSecond, "the wait starts when the file is finished");
        Assert.True(share.IsOpen && ARVideoRecorder.videoShared);
        Assert.Contains(Lines, l => l == "MaIn PaTh:..." + saved[0].Path);
    }

    [Fact]
    public void Two_recordings_in_a_row_each_share_their_own_file()
    {
        var recorder = Recorder();
        Frames(1);
        recorder.StartRecordingLive();
        Frames(20);
        recorder.StopRecording();
        // The second starts while the first is still being finished.
        Frames(1);
        recorder.StartRecordingBG();
        Frames(20);
        recorder.StopRecording();
        FramesUntil(() => shares.Count == 2, "both were shared");
        Assert.Equal(2, saved.Select(s => s.Path).Distinct().Count());
        // Both files are shared, in the order they were saved, so the second recording does not
        // cancel the first one's pending share. mainPath ends up with the later file.
        Assert.Equal(saved.Select(s => s.Path), shares.Select(s => s.Path));
        Assert.Equal(saved[1].Path, recorder.mainPath);
        Assert.All(saved, s => Assert.True(File.Exists(s.Path)));
    }

    [Fact]
    public void Buffers_at_another_sample_rate_are_still_written_as_44100_Hz_mono()
    {
        // Replaces the constructor's microphone with one of 48000 Hz and two channels, so the
        // sound has to be resampled and mixed down to come out as the file's 44100 Hz mono.
        RecordingServices.Microphone = RecordingServices.WavPrefix + Sounds.Clicks(folder, 48000, 2, 10);
        var recorder = Recorder();
        var path = RecordFor(recorder, recorder.StartRecordingLive, 90);
        var audio = MediaProbe.Audio(path);
        var video = MediaProbe.Video(path);
        Assert.Equal(("aac", 44100, 1), (audio.Codec, audio.SampleRate, audio.Channels));
        // The sound may end at most one video frame (1/30 s) before the picture and at most 0.05 s
        // after it.
        Assert.InRange(audio.Duration, video.Duration - (1 / 30.0), video.Duration + 0.05);
        Assert.True(MediaProbe.Rms(MediaProbe.Sound(path)) > 0.05, "the microphone's sound is in the file");
    }

    [Fact]
    public void A_start_during_a_recording_and_a_stop_without_one_are_ignored()
    {
        var recorder = Recorder();
        recorder.StopRecording();
        Assert.Contains(Lines, l => l == "There is no recording to stop.");
        Frames(1);
        recorder.StartRecordingLive();
        Frames(10);
        recorder.StartRecordingBG();
        Assert.Contains(Lines, l => l == "A recording is already running; the new start is ignored.");
        Frames(10);
        recorder.StopRecording();
        FramesUntil(() => saved.Count == 1, "the file was saved");
        Frames(10);
        // The frames stepped after the save leave time for a second file to turn up; a single one
        // shows that the refused start wrote nothing.
        Assert.Single(Directory.GetFiles(Videos, "*.mp4"));
        // The running recording went on: it films the live camera at the window's size.
        Assert.Equal(RecordingWindowFixture.Width, MediaProbe.Video(saved[0].Path).Width);
    }

    [Fact]
    public void Without_ffmpeg_no_recording_starts_and_the_scene_is_told_why()
    {
        // Nothing exists at this path, so starting the program fails. The failure has to reach the
        // Failed event and the error log, and IsRecording must stay false.
        RecordingServices.FfmpegPath = Path.Combine(folder, "no-ffmpeg");
        var recorder = Recorder();
        Frames(1);
        recorder.StartRecordingLive();
        Assert.False(recorder.IsRecording);
        Assert.Equal(RecordingFault.Unavailable, Assert.Single(failures).Fault);
        Assert.Contains(Errors, e => e.Contains("ffmpeg could not be started"));
        Assert.False(Directory.Exists(Videos), "no folder is made for a recording that never started");
    }

    [Fact]
    public void A_disk_filling_up_ends_the_recording_with_a_message_and_leaves_no_file()
    {
        RecordingServices.CreateRecorder = settings =>
        {
            var destination = new VideoDestination(Videos);
            // On Linux every write to /dev/full fails as if no space were left. Linking the
            // temporary path to it brings about a full disk without filling one.
            File.CreateSymbolicLink(destination.TempPath, "/dev/full");
            return new Mp4Recorder(settings, destination);
        };
        var recorder = Recorder();
        Frames(1);
        recorder.StartRecordingLive();
        // The recorder notices by itself and stops; the user is told.
        FramesUntil(() => failures.Count > 0, "the failure was reported");
        Assert.False(recorder.IsRecording);
        Assert.Equal(RecordingFault.DiskFull, failures[0].Fault);
        // Three seconds outlast the two-second wait before sharing, so a share still pending after
        // the failure would show up here.
        Frames(3 * FramesPerSecond);
        Assert.Empty(saved);
        Assert.Empty(shares);
        Assert.False(Directory.Exists(Videos) && Directory.EnumerateFileSystemEntries(Videos).Any(), "no partial file is left");
    }

    [Fact]
    public void Leaving_the_scene_during_a_recording_still_finishes_the_file()
    {
        var recorder = Recorder();
        Frames(1);
        recorder.StartRecordingLive();
        Frames(30);
        // The finish is reported from the encoder's side, off the main thread.
        var finished = new System.Collections.Concurrent.ConcurrentQueue<string>();
        // Watches the log because the recorder object is about to be destroyed. The handler can
        // run on the encoder's side while the main thread polls, hence the concurrent queue.
        void Watch(LogLevel level, string message)
        {
            if (message.StartsWith("MaIn PaTh:...", StringComparison.Ordinal))
            {
                finished.Enqueue(message["MaIn PaTh:...".Length..]);
            }
        }
        Log.MessageLogged += Watch;
        Objects.Destroy(recorder.SceneObject);
        Frames(1);
        FramesUntil(() => !finished.IsEmpty, "the file was finished");
        Log.MessageLogged -= Watch;
        finished.TryPeek(out var path);
        // Thirty app frames are half a second, about 15 frames in the file; more than 10 shows
        // that what was filmed before the scene was left is kept.
        Assert.True(MediaProbe.Video(path!).Frames > 10);
        Assert.Single(Directory.GetFileSystemEntries(Videos));
        // With its scene gone, the finished file is kept but not offered for sharing.
        Assert.Empty(shares);
    }

    [Fact]
    public void The_controls_show_record_then_the_red_dot_with_the_time_and_stop_then_what_became_of_the_file()
    {
        // The app's own table in English, whatever earlier tests left loaded.
        Lumo.Localisation.LocalisationSystem.isInit = false;
        Lumo.Localisation.LocalisationSystem.language = Lumo.Localisation.LocalisationSystem.Language.English;
        var camera = new SceneObject("Live camera").AddComponent<Camera>();
        var controls = RecordControls.Build(camera);
        // Build makes its own recorder, so the Recorder helper's handlers are not attached and the
        // list is filled from here.
        controls.recorder!.Saved += path => saved.Add((World.Clock.FrameCount, path));
        Frames(2);
        Assert.True(controls.recordButton!.SceneObject.ActiveInHierarchy);
        Assert.False(controls.indicator!.ActiveInHierarchy);
        controls.recordButton.OnClick.Invoke();
        // The ten extra frames take the time safely past the one-second mark, to about 1.17 s,
        // which is shown as "0:01".
        Frames(FramesPerSecond + 10);
        Assert.False(controls.recordButton.SceneObject.ActiveInHierarchy);
        Assert.True(controls.indicator.ActiveInHierarchy);
        Assert.Equal("0:01", controls.elapsedText!.Text);
        // The stop button is reached as the Button inside the indicator, so it can be clicked only
        // while the red dot is shown.
        controls.indicator.GetComponentInChildren<Tintaria.Host.UI.Button>()!.OnClick.Invoke();
        FramesUntil(() => saved.Count == 1, "the file was saved");
        Frames(1);
        Assert.Equal(("Video saved", true), (controls.note!.Text, controls.notePanel!.ActiveInHierarchy));

        // A recording that cannot start says so and leaves the record button.
        RecordingServices.FfmpegPath = Path.Combine(folder, "no-ffmpeg");
        // The record button need not be back as soon as the note appears, so the test waits for it
        // before clicking. The changed path takes effect because it is read at each start, not
        // once for the recorder.
        FramesUntil(() => controls.recordButton.SceneObject.ActiveInHierarchy, "the record button came back");
        controls.recordButton.OnClick.Invoke();
        Frames(1);
        Assert.Equal("Videos cannot be recorded on this computer.", controls.note.Text);
        Assert.True(controls.recordButton.SceneObject.ActiveInHierarchy && !controls.indicator.ActiveInHierarchy);
    }
}
