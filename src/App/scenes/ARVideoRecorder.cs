using Tintaria.Engine;

namespace Lumo.Scenes;

/// <summary>The AR view's recorder, as far as the model viewer needs it: whether a recorded video was shared.</summary>
public sealed class ARVideoRecorder : Behaviour
{
    /// <summary>Set once a video has been handed to the share sheet; the model viewer clears it.</summary>
    public static bool videoShared { get; set; }
}
