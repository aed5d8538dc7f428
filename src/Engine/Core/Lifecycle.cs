/*
 * Takes components through creation, enabling, frame steps and destruction, logging what their
 * overrides throw so that the caller carries on. Activation, tree changes and the Enabled setter
 * lead to Refresh, which compares the component's flags with its stored EnabledState and calls a
 * step only when they differ. Destroy makes its own way through the closing steps.
 */
namespace Tintaria.Engine;

/// <summary>Runs the lifecycle steps described on <see cref="Component"/>; the one place they are called from.</summary>
static class Lifecycle
{
    public static void Activate(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }
        if (!c.Awoken)
        {
            // Set before the call, so an Awake that leads back here is not run twice and one that
            // throws is not retried.
            c.Awoken = true;
            Call(c, c.RunAwake, "Awake");
        }
        Refresh(c);
    }

    /// <summary>Brings the enable state in line with the flags: calls the enable or disable step when it changes.</summary>
    public static void Refresh(Component c)
    {
        // Before Awake this is false, so changing Enabled then only stores the flag.
        var wanted = c.Awoken && !c.IsDestroyed && c.IsEnabledSelf && c.SceneObject.ActiveInHierarchy;
        if (wanted == c.EnabledState)
        {
            return;
        }
        // Stored before the call: an OnEnable that sets Enabled to false re-enters here, finds
        // true against false and runs OnDisable at once.
        c.EnabledState = wanted;
        if (wanted)
        {
            Call(c, c.RunOnEnable, "OnEnable");
        }
        else
        {
            Call(c, c.RunOnDisable, "OnDisable");
        }
    }

    public static void ActivateTree(SceneObject root)
    {
        foreach (var o in root.Descendants(includeInactive: false).ToList())
        {
            foreach (var c in o.Components.ToList())
            {
                // Checked per component, since an earlier one's step may have deactivated the
                // object.
                if (o.ActiveInHierarchy)
                {
                    Activate(c);
                }
            }
        }
    }

    public static void DeactivateTree(SceneObject root)
    {
        foreach (var o in root.Descendants().ToList())
        {
            foreach (var c in o.Components.ToList())
            {
                // Disables only if the object already counts as inactive, so that state must
                // change before this walk.
                Refresh(c);
                o.World?.Routines.StopAll(c);
            }
        }
    }

    public static void Destroy(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }
        var world = c.World;
        if (c.EnabledState)
        {
            c.EnabledState = false;
            Call(c, c.RunOnDisable, "OnDisable");
        }
        world?.Routines.StopAll(c);
        world?.Routines.CancelScheduled(c);
        if (c.Awoken)
        {
            Call(c, c.RunOnDestroy, "OnDestroy");
        }
        // Set after OnDisable and OnDestroy, which still see a live component, but before
        // EndOwned, so anything owned during the cleanup is disposed immediately.
        c.IsDestroyed = true;
        c.EndOwned();
        c.SceneObject.RemoveComponent(c);
        world?.Unregister(c);
    }

    public enum FrameStep
    {
        Update,
        LateUpdate,
    }

    /// <summary>Runs a per-frame step without making a delegate (this runs for every component every frame).</summary>
    public static void Run(Component c, FrameStep step)
    {
        try
        {
            if (step == FrameStep.Update)
            {
                c.RunUpdate();
            }
            else
            {
                c.RunLateUpdate();
            }
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{c.GetType().Name}.{step} on {c.Name}");
        }
    }

    public static void Call(Component c, Action step, string stepName)
    {
        try
        {
            step();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{c.GetType().Name}.{stepName} on {c.Name}");
        }
    }
}
