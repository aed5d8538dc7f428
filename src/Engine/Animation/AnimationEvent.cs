namespace Tintaria.Engine;

/// <summary>
/// A marked moment of a clip: at <see cref="Time"/> the operation named <see cref="Operation"/> is called on every
/// component of the animated object that has it, with the argument of <see cref="Argument"/>'s kind when the
/// operation takes one.
/// </summary>
[Serializable]
public sealed class AnimationEvent
{
    public float Time { get; set; }

    public string Operation { get; set; } = "";

    public AnimationEventArgument Argument { get; set; }

    public string StringArgument { get; set; } = "";

    public float FloatArgument { get; set; }

    public int IntArgument { get; set; }

    public override string ToString() => $"{Operation} at {Time}s";
}
