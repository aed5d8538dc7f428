namespace Tintaria.Tracker.Sources.Virtual;

/// <summary>The light a <see cref="DeskScript"/> films in.</summary>
public enum DeskLight
{
    /// <summary>Any mild light: levels and tints vary over a moderate range.</summary>
    Mixed,

    /// <summary>Daylight-white at a normal level.</summary>
    Neutral,

    /// <summary>Yellow-orange lamp light.</summary>
    Warm,

    /// <summary>Blue-ish shade or a cold lamp.</summary>
    Cool,

    /// <summary>Under-exposed: darker than the camera's gain can make up for.</summary>
    Dark,

    /// <summary>Over-exposed, with a lamp's glare on glossy paper.</summary>
    Bright,
}
