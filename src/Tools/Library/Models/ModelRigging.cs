namespace Tintaria.Tools.Library.Models;

/// <summary>The named moving parts of a model template that its clips drive, as paths from the model's root.</summary>
public sealed class ModelRigging
{
    /// <summary>The object holding every part.</summary>
    public const string BodyPath = "Body";

    public List<string> PartPaths { get; } = [];

    /// <summary>A head to nod, when the drawing has one.</summary>
    public string? HeadPath { get; set; }

    /// <summary>Wheels, hubs and propellers: things that spin about their own middle.</summary>
    public List<string> SpinnerPaths { get; } = [];

    /// <summary>Each tail's bones, root to tip.</summary>
    public List<IReadOnlyList<string>> Tails { get; } = [];

    /// <summary>The swimming body's bones, head to tail; empty when the body does not bend.</summary>
    public List<string> Spine { get; } = [];

    /// <summary>The object whose side sound the second stage honks (relative to <see cref="BodyPath"/>).</summary>
    public string? StageSoundPath { get; set; }
}
