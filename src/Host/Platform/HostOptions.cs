namespace Tintaria.Host;

/// <summary>How the host opens its window.</summary>
public sealed record HostOptions
{
    public string Title { get; init; } = "Tintaria";

    /// <summary>A portrait window shaped like a phone.</summary>
    public int Width { get; init; } = 540;

    public int Height { get; init; } = 1170;

    public int TargetFps { get; init; } = 60;

    /// <summary>Step the world by this many seconds per frame instead of the wall clock (repeatable runs).</summary>
    public double? FixedStep { get; init; }

    /// <summary>Keep the window hidden (tests under Xvfb).</summary>
    public bool Hidden { get; init; }
}
