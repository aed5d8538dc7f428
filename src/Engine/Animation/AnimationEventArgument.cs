namespace Tintaria.Engine;

/// <summary>Which argument an animation event hands to its operation.</summary>
public enum AnimationEventArgument
{
    None,
    String,
    Float,
    Int,
}
