namespace Tintaria.Engine;

/// <summary>A control a scripted session (or an accessibility tool) can find by its visible label.</summary>
public interface IScriptControl
{
    /// <summary>The text the user reads on the control, or null when it shows none.</summary>
    string? Caption { get; }

    /// <summary>Drawn on screen now: active, enabled, and not hidden by its canvas.</summary>
    bool IsVisible { get; }

    bool IsInteractable { get; }

    SceneObject SceneObject { get; }
}
