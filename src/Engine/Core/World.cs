namespace Tintaria.Engine;

/// <summary>
/// The running engine: every live scene object and component, the clock, routines, scenes, input and app
/// notifications. One world runs at a time (<see cref="Current"/>); the host steps it once per frame.
/// </summary>
public sealed class World : IDisposable
{
    readonly List<SceneObject> roots = [];
    readonly List<Component> components = [];
    readonly List<EngineObject> pendingDestroy = [];
    int nextOrder;
    bool componentsDirty;

    public World(double? fixedStep = null)
    {
        Clock = new AppClock { FixedStep = fixedStep };
        Routines = new RoutineScheduler(Clock);
        Scenes = new SceneManager(this);
        Current = this;
    }

    public static World? Current { get; private set; }

    /// <summary>The current world; throws when none runs.</summary>
    public static World Require() => Current ?? throw new InvalidOperationException("No world is running.");

    public AppClock Clock { get; }

    public RoutineScheduler Routines { get; }

    public SceneManager Scenes { get; }

    public InputState Input { get; } = new();

    /// <summary>Set by the host: draws every camera. Called between the late updates and the end-of-frame waits.</summary>
    public Action? Render { get; set; }

    /// <summary>Set by the host when it can save the window's pixels.</summary>
    public IScreenCapture? ScreenCapture { get; set; }

    /// <summary>Runs at the start of each frame before any update (the host polls input here).</summary>
    public Notification FrameStarting { get; } = new("Frame starting");

    /// <summary>Runs after the deferred destroys at the very end of each frame.</summary>
    public Notification FrameEnded { get; } = new("Frame ended");

    public bool IsInFrame { get; private set; }

    public bool QuitRequested { get; private set; }

    public IReadOnlyList<SceneObject> Roots => roots;

    /// <summary>Runs one frame. <paramref name="delta"/> overrides the clock's step for this frame.</summary>
    public void Step(double? delta = null)
    {
        Current = this;
        Clock.BeginFrame(delta);
        IsInFrame = true;
        try
        {
            FrameStarting.Raise();
            Input.ApplyInjected();
            Scenes.RunPendingLoads();
            RunStarts();
            ForEachActive(Lifecycle.FrameStep.Update);
            Routines.RunDueCalls();
            Routines.Resume(endOfFrame: false);
            ForEachActive(Lifecycle.FrameStep.LateUpdate);
            Render?.Invoke();
            Routines.Resume(endOfFrame: true);
            FlushDestroys();
        }
        finally
        {
            IsInFrame = false;
            Input.EndFrame();
        }
        FrameEnded.Raise();
    }

    /// <summary>Steps <paramref name="frames"/> frames.</summary>
    public void Run(int frames, double? delta = null)
    {
        for (var i = 0; i < frames; i++)
        {
            Step(delta);
        }
    }

    void RunStarts()
    {
        foreach (var c in Snapshot())
        {
            if (!c.Started && c.IsActiveAndEnabled && c.CreatedInFrame < Clock.FrameCount)
            {
                c.Started = true;
                Lifecycle.Call(c, c.RunStart, "Start");
            }
        }
    }

    void ForEachActive(Lifecycle.FrameStep step)
    {
        foreach (var c in Snapshot())
        {
            // Updates wait for the first-frame step, which a component created this frame gets next frame.
            if (c.IsActiveAndEnabled && c.Started)
            {
                Lifecycle.Run(c, step);
            }
        }
    }

    List<Component> snapshot = [];

    List<Component> Snapshot()
    {
        if (componentsDirty)
        {
            components.RemoveAll(c => c.IsDestroyed);
            snapshot = [.. components];
            componentsDirty = false;
        }
        return snapshot;
    }

    internal void Register(Component c)
    {
        c.Order = nextOrder++;
        c.CreatedInFrame = Clock.FrameCount;
        components.Add(c);
        componentsDirty = true;
    }

    internal void Unregister(Component c) => componentsDirty = true;

    internal void AddRoot(SceneObject o)
    {
        if (!roots.Contains(o))
        {
            roots.Add(o);
        }
    }

    internal void RemoveRoot(SceneObject o) => roots.Remove(o);

    internal int RootIndexOf(SceneObject o) => roots.IndexOf(o);

    internal void MoveRoot(SceneObject o, int index)
    {
        if (roots.Remove(o))
        {
            roots.Insert(Math.Clamp(index, 0, roots.Count), o);
        }
    }

    /// <summary>Every live object of the world, depth-first from each root.</summary>
    public IEnumerable<SceneObject> AllObjects(bool includeInactive = true) =>
        roots.ToList().SelectMany(r => r.Descendants(includeInactive));

    /// <summary>Destroys at the end of the frame (or the end of the next frame when called between frames).</summary>
    public void Destroy(EngineObject target)
    {
        if (!target.IsDestroyed && !pendingDestroy.Contains(target))
        {
            pendingDestroy.Add(target);
        }
    }

    public void DestroyImmediate(EngineObject target)
    {
        switch (target)
        {
            case SceneObject o:
                DestroyObject(o);
                break;
            case Component c:
                Lifecycle.Destroy(c);
                break;
            case Asset a:
                a.Release();
                break;
        }
    }

    void DestroyObject(SceneObject o)
    {
        if (o.IsDestroyed)
        {
            return;
        }
        var tree = o.Descendants().ToList();
        // Disable steps for the whole subtree first, then destroy steps, children after parents.
        foreach (var node in tree)
        {
            foreach (var c in node.Components.ToList())
            {
                if (c.EnabledState)
                {
                    c.EnabledState = false;
                    Lifecycle.Call(c, c.RunOnDisable, "OnDisable");
                }
            }
        }
        foreach (var node in tree)
        {
            foreach (var c in node.Components.ToList())
            {
                Lifecycle.Destroy(c);
            }
        }
        o.Transform.DetachFromParent();
        foreach (var node in tree)
        {
            node.MarkDestroyed();
            node.EndOwned();
        }
    }

    void FlushDestroys()
    {
        while (pendingDestroy.Count > 0)
        {
            var batch = pendingDestroy.ToList();
            pendingDestroy.Clear();
            foreach (var target in batch)
            {
                DestroyImmediate(target);
            }
        }
    }

    /// <summary>Asks the host to end the app after this frame.</summary>
    public void Quit()
    {
        if (QuitRequested)
        {
            return;
        }
        QuitRequested = true;
        Broadcast(c => c.RunQuit(), "OnApplicationQuit");
    }

    public void NotifyFocus(bool focused) => Broadcast(c => c.RunFocus(focused), "OnApplicationFocus");

    public void NotifyPause(bool paused) => Broadcast(c => c.RunPause(paused), "OnApplicationPause");

    void Broadcast(Action<Component> message, string name)
    {
        foreach (var c in Snapshot())
        {
            if (c.IsActiveAndEnabled)
            {
                Lifecycle.Call(c, () => message(c), name);
            }
        }
    }

    /// <summary>Destroys everything; the world can no longer run.</summary>
    public void Dispose()
    {
        foreach (var root in roots.ToList())
        {
            DestroyObject(root);
        }
        Scenes.EndActive();
        Routines.Clear();
        if (Current == this)
        {
            Current = null;
        }
    }
}
