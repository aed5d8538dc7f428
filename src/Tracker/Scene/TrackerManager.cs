using System.Runtime.CompilerServices;
using Tintaria.Engine;
using Tintaria.Host;

namespace Tintaria.Tracker;

/// <summary>
/// The tracker of one world: its image tracker, state manager and camera device, the started and pause
/// notifications, and the once-per-frame hand-over of tracking results, at the start of every frame before
/// any update. It outlives scene loads; the AR session of the scene on screen supplies the camera. What a scene
/// registers or creates on it ends with that scene (or with the owner given), never with the world.
/// </summary>
public sealed class TrackerManager
{
    static readonly ConditionalWeakTable<World, TrackerManager> ByWorld = new();

    readonly Notification started = new("Tracker started");
    readonly Notification<bool> paused = new("Tracker pause");

    TrackerManager(World world)
    {
        World = world;
        ObjectTracker = new ObjectTracker(this, TrackerSettings.Options);
        StateManager = new StateManager(ObjectTracker);
        CameraDevice = new CameraDevice(this);
        world.FrameStarting.Register(Pump);
        world.Scenes.SceneLoaded.Register(AttachToMainCamera);
    }

    /// <summary>The name of the scene-loaded handler that attaches the tracker to each new scene's main camera.</summary>
    public const string AttachMethodName = nameof(AttachToMainCamera);

    /// <summary>The tracker of the running world.</summary>
    public static TrackerManager Instance => For(World.Require());

    public static TrackerManager For(World world) => ByWorld.GetValue(world, w => new TrackerManager(w));

    public World World { get; }

    /// <summary>The image tracker, on which datasets are created and activated.</summary>
    public ObjectTracker ObjectTracker { get; }

    public StateManager StateManager { get; }

    public CameraDevice CameraDevice { get; }

    /// <summary>The AR session whose camera the tracker uses, while one runs.</summary>
    public ARSession? Session { get; private set; }

    /// <summary>The tracker has started: an AR session's camera runs.</summary>
    public bool IsStarted => Session is { IsRunning: true } s && s.IsAlive();

    /// <summary>
    /// Runs <paramref name="action"/> each time the tracker starts, and at once, inside this call, when it has
    /// already started. The registration ends with <paramref name="owner"/>, or without one with the scene loaded
    /// now, so a scene's action never runs for a later scene; dispose the result to end it sooner.
    /// </summary>
    public Registration RegisterTrackerStarted(Action action, EngineObject? owner = null)
    {
        var registration = started.Register(action, owner ?? World.Scenes.Active);
        if (IsStarted && registration.IsActive)
        {
            Run(action, "Tracker started");
        }
        return registration;
    }

    /// <summary>
    /// Runs <paramref name="action"/> with true when the app pauses and false when it resumes; the registration
    /// ends like <see cref="RegisterTrackerStarted"/>'s.
    /// </summary>
    public Registration RegisterOnPauseCallback(Action<bool> action, EngineObject? owner = null) =>
        paused.Register(action, owner ?? World.Scenes.Active);

    /// <summary>The started and pause registrations in force.</summary>
    public (int Started, int Pause) RegistrationCounts => (started.Count, paused.Count);

    /// <summary>Claims the tracker for a session; false when another live session runs it.</summary>
    internal bool Attach(ARSession session)
    {
        if (Session is { } other && other != session && other.IsAlive() && other.IsRunning)
        {
            Log.Warning($"A second AR session ({session.Name}) cannot start while {other.Name} runs.");
            return false;
        }
        Session = session;
        return true;
    }

    internal void Detach(ARSession session)
    {
        if (Session == session)
        {
            ObjectTracker.Stop();
            Session = null;
        }
    }

    internal void RaiseStarted() => started.Raise();

    internal void RaisePause(bool pausing) => paused.Raise(pausing);

    /// <summary>
    /// Puts the tracker on a newly loaded scene's main camera: a scene with a camera tagged "MainCamera" and no AR
    /// session of its own gets one there, so it films and tracks without asking. Scenes that do not want the camera
    /// (menus) remove this handler once per run.
    /// </summary>
    static void AttachToMainCamera(int sceneIndex)
    {
        if (World.Current is not { } world || Objects.FindFirst<ARSession>(includeInactive: true) is not null)
        {
            return;
        }
        if (Objects.FindWithTag(Tags.MainCamera) is { } main && main.GetComponent<Camera>() is not null)
        {
            Log.Info($"Tracker attached to the main camera of scene {sceneIndex} ({world.Scenes.ActiveName}).");
            main.AddComponent<ARSession>();
        }
    }

    static void Run(Action action, string context)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Exception(e, context + " notification");
        }
    }

    // Everything the worker found since the last frame: the newest camera image and pose first, so that the
    // handlers' found and lost steps already see the frame the news is about, then the status changes in order.
    void Pump()
    {
        var results = ObjectTracker.Drain();
        try
        {
            if (Session is { IsRunning: true } session && session.IsAlive())
            {
                session.Present(results.Count > 0 ? results[^1] : null);
            }
            foreach (var result in results)
            {
                foreach (var change in result.Changes)
                {
                    ObjectTracker.Deliver(change);
                }
            }
            StateManager.TellNewHandlers();
        }
        catch (Exception e)
        {
            Log.Exception(e, "Tracker frame");
        }
        finally
        {
            foreach (var result in results)
            {
                result.Dispose();
            }
        }
    }
}
