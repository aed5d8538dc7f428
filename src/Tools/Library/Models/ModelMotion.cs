using Tintaria.Tools.Library.Definitions;

namespace Tintaria.Tools.Library.Models;

/// <summary>How a model moves while it idles.</summary>
public enum ModelMotion
{
    /// <summary>Rocks gently on its base (fruit, lamps, Santa, snowman).</summary>
    Sway,

    /// <summary>Breathes, nods its head and wags its tail (the animals).</summary>
    Animal,

    /// <summary>Floats and banks (aeroplanes).</summary>
    Fly,

    /// <summary>Tugs and tilts on its string.</summary>
    Kite,

    /// <summary>Bends its body from side to side as it swims.</summary>
    Swim,

    /// <summary>Judders with its engine running; later stages drive.</summary>
    Drive,
}

public static class ModelMotions
{
    /// <summary>The motion of a drawing: from what it does (stages, smoke, sounds), with the two the definitions
    /// cannot tell apart named here.</summary>
    public static ModelMotion Of(DrawingDefinition drawing) => drawing switch
    {
        { Stages.Count: > 1 } => ModelMotion.Drive,
        { Name: var n } when n.Equals("fish", StringComparison.OrdinalIgnoreCase) => ModelMotion.Swim,
        { Name: var n } when n.Equals("kite", StringComparison.OrdinalIgnoreCase) => ModelMotion.Kite,
        { SmokeAnchors: var anchors } when anchors.Any(a => a.Name is "plane" or "Passengerplane") => ModelMotion.Fly,
        { Sounds: var sounds } when sounds.Any(s => s.Component is { } c && c.EndsWith("Sound", StringComparison.Ordinal) || s.Component == "TigerRoar") => ModelMotion.Animal,
        _ => ModelMotion.Sway,
    };
}
