namespace Tintaria.Engine;

/// <summary>A control with an on/off state that the user sets (a toggle).</summary>
public interface ISwitchable : IScriptControl
{
    /// <summary>Sets the state as a user's change would (listeners are told).</summary>
    void Switch(bool on);
}
