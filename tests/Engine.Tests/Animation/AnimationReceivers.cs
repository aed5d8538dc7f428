/*
 * Records what the animator does to its objects as lines in a shared EventLog, so tests can
 * compare the order of calls across components.
 */
using Tintaria.Engine;

namespace Tintaria.Engine.Tests.Animation;

/// <summary>Components that animation events and curves talk to in the tests.</summary>
public sealed class EventLog
{
    public List<string> Calls { get; } = [];
}

/// <summary>
/// The animation events name these private methods as text, so renaming one breaks the clips that
/// call it.
/// </summary>
public sealed class Listener : Behaviour
{
    public EventLog? log;
    public string label = "";
    public float glow;

    /// <summary>
    /// With label "2", the call "Say hello" is noted as "2:Say hello"; without a log nothing is
    /// noted.
    /// </summary>
    void Note(string call) => log?.Calls.Add(label.Length == 0 ? call : $"{label}:{call}");

    void A() => Note("A");

    void B() => Note("B");

    void C() => Note("C");

    void Say(string text) => Note("Say " + text);

    void Weigh(float kilos) => Note($"Weigh {kilos}");

    void Count(int n) => Note($"Count {n}");

    void Whole(AnimationEvent e) => Note($"Whole {e.Operation}@{e.Time}");
}

/// <summary>Notes its enable and disable steps.</summary>
public sealed class Switchable : Behaviour
{
    public EventLog? log;

    protected override void OnEnable() => log?.Calls.Add("on");

    protected override void OnDisable() => log?.Calls.Add("off");
}
