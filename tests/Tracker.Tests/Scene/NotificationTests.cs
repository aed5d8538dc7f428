/*
 * Checks what the tracker tells its listeners as a session starts, pauses and resumes, and what it
 * reports about focus and the background. StartSession creates a camera over a still page and
 * steps the world once, which is what starts the tracker. Tests that need the state before the
 * start do their work ahead of that call. Callbacks record the state at the moment they run, so
 * the order of events can be checked afterwards.
 */
using Tintaria.Engine;
using Tintaria.Host;
using Tintaria.Tracker.Sources.Virtual;
using Tintaria.Tracker.Tests.Fixtures;

namespace Tintaria.Tracker.Tests.Scene;

/// <summary>The tracker's started and pause notifications, the focus mode, and the live view's material.</summary>
[Collection("Tracker scene")]
public sealed class NotificationTests(PageBook book) : IDisposable
{
    readonly World world = new(1.0 / 60);

    ARSession StartSession()
    {
        var camera = new VirtualDeskCamera(book.Pictures[0], 320, 240, path: DeskPath.Still(DeskView.Centred(0.4)));
        var session = ARSession.CreateARCamera(camera);
        world.Step();
        Assert.True(session.IsRunning);
        return session;
    }

    [Fact]
    public void The_started_notification_runs_at_once_when_the_tracker_already_runs_and_again_on_each_start()
    {
        var manager = TrackerManager.For(world);
        var early = new List<bool>();
        manager.RegisterTrackerStarted(() => early.Add(manager.ObjectTracker.IsActive));
        // Before the tracker runs, registering only stores the callback.
        Assert.Empty(early);

        var session = StartSession();
        // The recorded true means that the object tracker was already active when the callback
        // ran.
        Assert.Equal([true], early);

        var late = 0;
        manager.RegisterTrackerStarted(() => late++);
        Assert.Equal(1, late);

        // Switching the session off and on restarts the tracker without a world step, and both
        // callbacks run again whether they were registered before or after the first start.
        session.Enabled = false;
        Assert.False(manager.IsStarted);
        session.Enabled = true;
        Assert.Equal([true, true], early);
        Assert.Equal(2, late);
    }

    [Fact]
    public void Pause_passes_true_and_stops_the_camera_and_resume_passes_false_with_the_camera_back()
    {
        var session = StartSession();
        var manager = TrackerManager.For(world);
        var seen = new List<(bool Paused, bool CameraRunning, bool TrackerActive)>();
        // Captures the camera and tracker state during the callback, not after it.
        manager.RegisterOnPauseCallback(p => seen.Add((p, session.Source!.IsRunning, manager.ObjectTracker.IsActive)));

        world.NotifyPause(true);
        Assert.False(session.Source!.IsRunning);
        world.NotifyPause(false);

        // On pause the callback runs while the camera is still going, and the camera has stopped
        // by the time NotifyPause returns. On resume the camera is already back before the
        // callback runs, so a listener can use it both times.
        Assert.Equal([(true, true, true), (false, true, true)], seen);
        Assert.True(session.IsRunning);
    }

    [Fact]
    public void Continuous_autofocus_is_a_reported_no_op_on_a_camera_without_focus_control()
    {
        var device = TrackerManager.For(world).CameraDevice;
        var lines = new List<string>();
        void Record(LogLevel level, string message)
        {
            lock (lines)
            {
                lines.Add(message);
            }
        }
        Log.MessageLogged += Record;
        try
        {
            // Asked twice because the two refusals differ: first there is no camera at all, then
            // there is one that lacks this mode. Each must leave its own line in the log.
            Assert.False(device.SetFocusMode(FocusMode.ContinuousAuto));
            StartSession();
            Assert.False(device.SetFocusMode(FocusMode.ContinuousAuto));
            Assert.True(device.SetFocusMode(FocusMode.Normal));
        }
        finally
        {
            // The log event is static, so a handler left on it would outlive this test.
            Log.MessageLogged -= Record;
        }
        Assert.Equal(FocusMode.Normal, device.FocusMode);
        lock (lines)
        {
            Assert.Contains(lines, l => l.Contains("ContinuousAuto is not supported by virtual desk camera", StringComparison.Ordinal));
            Assert.Contains(lines, l => l.Contains("no camera is running", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void The_background_plane_is_found_by_name_with_the_camera_image_material()
    {
        var session = StartSession();
        var deadline = DateTime.UtcNow.AddSeconds(10);
        // Frames arrive in real time, so the loop waits between steps. It ends quietly at the
        // deadline, and the frame index check further down reports the failure.
        while (session.Background.FrameIndex < 0 && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(5);
            world.Step();
        }

        var plane = Objects.Find("BackgroundPlane");
        Assert.NotNull(plane);
        Assert.Same(session.Transform, plane.Transform.Parent);
        Assert.NotNull(plane.GetComponent<MeshFilter>()?.SharedMesh);
        var material = plane.GetComponent<MeshRenderer>()!.SharedMaterial!;
        Assert.Equal("Tracker/CameraImage", material.Shader.Name);
        var textures = material.GetTexturePropertyNames().Select(material.GetTexture).Where(t => t is not null).ToList();
        // Exactly one texture may be set on the material, and it must be the one the background
        // fills.
        var texture = Assert.Single(textures);
        Assert.Same(session.Background.Texture, texture);
        Assert.Equal((320, 240), (texture!.Width, texture.Height));
        Assert.True(session.Background.FrameIndex >= 0, "a camera frame reached the background");
        Assert.Same(session.ARCamera, Camera.Main);
    }

    public void Dispose() => world.Dispose();
}
