/*
 * Gives engine tests their common base. WorldTest creates a World before each test and disposes it
 * afterwards, and AddProbe attaches a Probe that writes its lifecycle steps to the shared Recorder
 * as label.step, so a test can compare the order across several objects.
 */
using Tintaria.Engine;

namespace Tintaria.Engine.Tests;

/// <summary>Records lifecycle steps of the components under test, in order.</summary>
public sealed class Recorder
{
    public List<string> Events { get; } = [];

    public void Add(string e) => Events.Add(e);

    public void Clear() => Events.Clear();
}

public class Probe : Behaviour
{
    public Recorder? Recorder;
    public string Label = "";

    /// <summary>
    /// Without a Recorder the step is dropped silently.
    /// </summary>
    void Note(string step) => Recorder?.Add($"{Label}.{step}");

    protected override void Awake() => Note("Awake");

    protected override void OnEnable() => Note("OnEnable");

    protected override void Start() => Note("Start");

    protected override void Update() => Note("Update");

    protected override void LateUpdate() => Note("LateUpdate");

    protected override void OnDisable() => Note("OnDisable");

    protected override void OnDestroy() => Note("OnDestroy");
}

/// <summary>A fresh world for each test, stepped at a fixed 1/60 s.</summary>
public abstract class WorldTest : IDisposable
{
    protected WorldTest()
    {
        Log.ToConsole = false;
        World = new World(fixedStep: 1.0 / 60);
    }

    protected World World { get; }

    protected Recorder Rec { get; } = new();

    protected Probe AddProbe(SceneObject o, string label)
    {
        // Deactivated first so that Awake cannot run before Recorder and Label are set. The object
        // stays inactive: the caller must activate it to see any events.
        o.SetActive(false);
        var p = o.AddComponent<Probe>();
        p.Recorder = Rec;
        p.Label = label;
        return p;
    }

    /// <summary>
    /// Not virtual: a derived test with its own cleanup hides it and must call it.
    /// </summary>
    public void Dispose()
    {
        World.Dispose();
        GC.SuppressFinalize(this);
    }
}
