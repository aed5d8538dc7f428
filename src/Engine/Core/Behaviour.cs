/*
 * Stores the enabled flag; a real change goes through Lifecycle.Refresh, so OnEnable or OnDisable
 * may run before the setter returns.
 */
namespace Tintaria.Engine;

/// <summary>A component with an enabled flag.</summary>
public abstract class Behaviour : Component
{
    bool enabled = true;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }
            enabled = value;
            Lifecycle.Refresh(this);
        }
    }

    public override bool IsEnabledSelf => enabled;
}
