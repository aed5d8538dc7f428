namespace Tintaria.Tools.Library.Definitions;

/// <summary>A sound the drawing's model plays: the clip, and the handler that plays it from an animation event
/// (component, operation and the sound field it plays). Sounds without a handler play as the model's ambience.</summary>
public sealed class SoundDefinition
{
    /// <summary>Name of the synthesised clip (see the sound bank); the file is "audio/" + clip + ".wav".</summary>
    public required string Clip { get; init; }

    public string? Component { get; init; }

    public string? Operation { get; init; }

    public string? Field { get; init; }
}
