namespace Tintaria.Tools.Library.Definitions;

/// <summary>Copies of a shape: either turned about <see cref="Around"/> evenly from <see cref="From"/> to
/// <see cref="To"/> degrees (clockwise), or, with <see cref="Step"/>, moved on by that offset each time (a row of windows).</summary>
public sealed class RepeatDefinition
{
    public required int Count { get; init; }

    public float[]? Around { get; init; }

    public float From { get; init; }

    public float To { get; init; }

    public float[]? Step { get; init; }
}
