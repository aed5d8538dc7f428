using System.Numerics;
using Tintaria.Engine;
using Tintaria.Host;
using Tintaria.Tracker.Geometry;
using Tintaria.Tracker.Sources;
using Tintaria.Tracker.Sources.Virtual;
using Tintaria.Tracker.Tracking;

namespace Tintaria.Tracker;

/// <summary>
/// The AR camera's runtime, on the "ARCamera" object: opens the camera source when the scene starts, starts the
/// image tracker on it and announces the tracker's start. Each frame, before any update, it puts the newest
/// tracked camera image on the background plane and moves the AR camera to the pose the tracker found for it
/// (the page stays fixed in the scene), so the found and lost steps that follow see that very image. The app's
/// pause stops the camera and its resume starts it again.
/// </summary>
public sealed class ARSession : Behaviour
{
    public const string CameraObjectName = "ARCamera";

    TrackerManager? manager;
    VideoBackground? background;
    bool startedOnce;
    bool stoppedByPause;
    bool trackerWasActive;

    /// <summary>The camera to film with; when none is set at start, one is made from <see cref="TrackerSettings.Camera"/>.</summary>
    public ICameraSource? Source { get; set; }

    /// <summary>The session releases <see cref="Source"/> when destroyed.</summary>
    public bool OwnsSource { get; set; } = true;

    /// <summary>The camera delivers and the tracker has started.</summary>
    public bool IsRunning { get; private set; }

    public Camera? ARCamera => GetComponent<Camera>();

    /// <summary>The background plane below the AR camera.</summary>
    public VideoBackground Background => background ?? throw new InvalidOperationException("The AR session has not woken yet.");

    /// <summary>The page target whose page stays fixed in the scene while it is found; null when none is.</summary>
    public string? CenterTrackable { get; private set; }

    /// <summary>Every active page target in the frame on the background, with its status and corners.</summary>
    public IReadOnlyList<TargetResult> LastTargets { get; private set; } = [];

    CameraFrame? trackedFrame;

    /// <summary>
    /// The camera frame <see cref="LastTargets"/> describe, with a reference of its own for the caller to dispose;
    /// null before the first tracked frame. The camera's newest frame may lie a frame or two further on, and the
    /// page with it, while the corners are this frame's.
    /// </summary>
    public CameraFrame? TrackedFrame() => trackedFrame?.Retain();

    /// <summary>
    /// Makes the "ARCamera" object: a camera tagged "MainCamera" with clipping distances for scenes measured in
    /// printed page units, the session, and its background plane.
    /// </summary>
    public static ARSession CreateARCamera(ICameraSource? source = null, bool ownsSource = true)
    {
        var o = new SceneObject(CameraObjectName) { Tag = Tags.MainCamera };
        var camera = o.AddComponent<Camera>();
        camera.NearClipPlane = 0.01f;
        camera.FarClipPlane = 20f;
        camera.BackgroundColor = new Vector4(0, 0, 0, 1);
        var session = o.AddComponent<ARSession>();
        session.Source = source;
        session.OwnsSource = ownsSource;
        return session;
    }

    protected override void Awake()
    {
        manager = TrackerManager.For(World!);
        foreach (var child in Transform.Children)
        {
            if (child.Name == VideoBackground.ObjectName && child.SceneObject.GetComponent<VideoBackground>() is { } existing)
            {
                background = existing;
            }
        }
        background ??= VideoBackground.Create(Transform);
    }

    protected override void Start()
    {
        startedOnce = true;
        StartSession(announce: true, startTracker: true);
    }

    protected override void OnEnable()
    {
        if (startedOnce)
        {
            StartSession(announce: true, startTracker: true);
        }
    }

    protected override void OnDisable() => StopSession();

    protected override void OnDestroy()
    {
        StopSession();
        if (OwnsSource)
        {
            if (Source is VirtualDeskCamera desk)
            {
                desk.Release();
            }
            else
            {
                Source?.Dispose();
            }
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            manager!.RaisePause(true);
            if (IsRunning)
            {
                trackerWasActive = manager.ObjectTracker.IsActive;
                StopSession();
                stoppedByPause = true;
            }
            return;
        }
        if (stoppedByPause)
        {
            stoppedByPause = false;
            StartSession(announce: false, startTracker: trackerWasActive);
        }
        manager!.RaisePause(false);
    }

    void StartSession(bool announce, bool startTracker)
    {
        if (IsRunning || !manager!.Attach(this))
        {
            return;
        }
        try
        {
            Source ??= CameraSourceFactory.Create(TrackerSettings.Camera, TrackerSettings.PageFile);
        }
        catch (CameraSourceException e)
        {
            Log.Error($"The AR camera has no picture: {e.Message}");
            manager.Detach(this);
            return;
        }
        try
        {
            Source.Start();
        }
        catch (CameraSourceException)
        {
            // The source has logged why; the live view stays black and nothing is tracked.
            manager.Detach(this);
            return;
        }
        IsRunning = true;
        var k = Source.Intrinsics;
        Background.Prepare(k.Width, k.Height);
        if (ARCamera is { } camera)
        {
            Background.Fit(camera, k);
        }
        if (startTracker && !manager.ObjectTracker.Start())
        {
            Log.Warning("The AR camera runs without tracking.");
        }
        if (announce)
        {
            manager.RaiseStarted();
        }
    }

    void StopSession()
    {
        if (!IsRunning)
        {
            return;
        }
        IsRunning = false;
        manager!.Detach(this);
        Source?.Stop();
        CenterTrackable = null;
        LastTargets = [];
        Interlocked.Exchange(ref trackedFrame, null)?.Dispose();
    }

    /// <summary>Shows the newest result's camera image and pose; without a result, the camera's newest image while nothing is tracked.</summary>
    internal void Present(TrackingResult? newest)
    {
        var source = Source!;
        var frame = newest?.Frame;
        CameraFrame? untracked = null;
        if (frame is null && !manager!.ObjectTracker.IsActive)
        {
            untracked = source.LatestFrame();
            frame = untracked is not null && untracked.Index != Background.FrameIndex ? untracked : null;
        }
        try
        {
            if (frame is not null)
            {
                Background.Show(frame);
            }
            if (ARCamera is { } camera)
            {
                Background.Fit(camera, source.Intrinsics);
            }
            if (newest is not null)
            {
                LastTargets = newest.Targets;
                Interlocked.Exchange(ref trackedFrame, newest.Frame?.Retain())?.Dispose();
                PlacePages(newest);
            }
        }
        finally
        {
            untracked?.Dispose();
        }
    }

    // The page found first stays put and the camera moves around it; other pages seen meanwhile move instead.
    void PlacePages(TrackingResult result)
    {
        var tracker = manager!.ObjectTracker;
        TargetResult? center = null;
        foreach (var t in result.Targets)
        {
            if (Placeable(t, tracker) && (center is null || t.Name == CenterTrackable))
            {
                center = t;
            }
        }
        CenterTrackable = center?.Name;
        if (center is null)
        {
            return;
        }
        var page = tracker.FirstActive(center.Name)!;
        PagePlacement.PlaceCamera(Transform, page.Transform, center.CameraPose!);
        foreach (var t in result.Targets)
        {
            if (t != center && Placeable(t, tracker) && tracker.FirstActive(t.Name) is { } other)
            {
                PagePlacement.PlacePage(other.Transform, Transform, t.CameraPose!);
            }
        }
    }

    static bool Placeable(TargetResult t, ObjectTracker tracker) =>
        t.Status.IsFound() && t.CameraPose is not null && tracker.FirstActive(t.Name) is not null;
}
