namespace Tintaria.Engine;

/// <summary>
/// A piece of behaviour or data on a scene object.
///
/// The lifecycle, in the order the engine keeps to:
/// 1. <see cref="Awake"/> (creation): once, when the component is added to or instantiated with an object that is
///    active in the hierarchy, or else when that object first becomes active in the hierarchy.
/// 2. <see cref="OnEnable"/>: right after creation, and each time the component is enabled and active again.
/// 3. <see cref="Start"/> (before the first frame): once, before the component's first <see cref="Update"/>.
///    A component created during a frame gets it in a later frame, before its first update there.
/// 4. Every frame: <see cref="Update"/>, then the routines (in the order they were started), then
///    <see cref="LateUpdate"/>, then rendering, then the end-of-frame waits, then the deferred destroys.
/// 5. <see cref="OnDisable"/>: when the component is disabled or its object leaves the active hierarchy, and
///    before destruction if it was enabled.
/// 6. <see cref="OnDestroy"/>: once, on destruction, if <see cref="Awake"/> ran.
/// Routines end when their object leaves the active hierarchy or the component is destroyed.
/// Exceptions thrown by these steps are logged and the engine carries on.
/// </summary>
public abstract class Component : EngineObject
{
    SceneObject? sceneObject;

    public SceneObject SceneObject
    {
        get => sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not on an object.");
        internal set => sceneObject = value;
    }

    public Transform Transform => SceneObject.Transform;

    public override string Name { get => sceneObject?.Name ?? ""; set => SceneObject.Name = value; }

    public string Tag => SceneObject.Tag;

    public World? World => sceneObject?.World;

    internal bool Awoken { get; set; }

    internal bool Started { get; set; }

    /// <summary>True between an <see cref="OnEnable"/> and its <see cref="OnDisable"/>.</summary>
    internal bool EnabledState { get; set; }

    /// <summary>The frame during which the component was registered (-1 when outside a frame).</summary>
    internal long CreatedInFrame { get; set; } = -1;

    internal int Order { get; set; }

    /// <summary>Components without an enabled flag are always enabled.</summary>
    public virtual bool IsEnabledSelf => true;

    public bool IsActiveAndEnabled => EnabledState && !IsDestroyed;

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    /// <summary>App focus gained (true) or lost (false). Sent to active, enabled components.</summary>
    protected virtual void OnApplicationFocus(bool focused)
    {
    }

    /// <summary>App paused (true) or resumed (false).</summary>
    protected virtual void OnApplicationPause(bool paused)
    {
    }

    protected virtual void OnApplicationQuit()
    {
    }

    // The engine calls the steps through these, so that derived classes in other assemblies override them as protected.
    internal void RunAwake() => Awake();

    internal void RunOnEnable() => OnEnable();

    internal void RunStart() => Start();

    internal void RunUpdate() => Update();

    internal void RunLateUpdate() => LateUpdate();

    internal void RunOnDisable() => OnDisable();

    internal void RunOnDestroy() => OnDestroy();

    internal void RunFocus(bool focused) => OnApplicationFocus(focused);

    internal void RunPause(bool paused) => OnApplicationPause(paused);

    internal void RunQuit() => OnApplicationQuit();

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInParent<T>(includeInactive);

    /// <summary>Starts a routine on this component; it runs to its first wait at once.</summary>
    public Routine StartRoutine(IEnumerator<object?> body) => RequireWorld().Routines.Start(this, body);

    public Routine StartRoutine(System.Collections.IEnumerator body) => RequireWorld().Routines.Start(this, body);

    /// <summary>Stops one routine; harmless when it already finished.</summary>
    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => World?.Routines.StopAll(this);

    /// <summary>Calls the operation named <paramref name="method"/> on this component after
    /// <paramref name="seconds"/> of app time.</summary>
    public void Invoke(string method, float seconds) => RequireWorld().Routines.Schedule(this, method, seconds);

    public void CancelInvoke() => World?.Routines.CancelScheduled(this);

    public bool IsInvoking() => World?.Routines.HasScheduled(this) ?? false;

    World RequireWorld() => World ?? throw new InvalidOperationException($"{GetType().Name} on {Name} is not in a running world.");
}
