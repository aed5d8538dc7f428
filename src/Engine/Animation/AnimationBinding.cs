/*
 * Resolves a track's path to an object under the root and writes one sampled value there.
 * Transform properties and the active flag are set straight from the switch in Apply, while
 * Enabled and Field first need a component found by type name. No state is kept here, so the
 * target is looked up again on each call. Null means the value was written; a text says why it was
 * not.
 */
using System.Numerics;
using System.Reflection;

namespace Tintaria.Engine;

/// <summary>Puts a track's sampled value onto its target: a transform, an active flag, an enabled flag or a field.</summary>
static class AnimationBinding
{
    /// <summary>Applies the value; returns a description of what is missing when the target cannot be found.</summary>
    public static string? Apply(SceneObject root, AnimationTrack track, Vector4 value)
    {
        // An empty path means the animated object itself.
        var target = track.Path.Length == 0 ? root.Transform : root.Transform.Find(track.Path);
        if (target is null || target.SceneObject.IsDestroyed)
        {
            return $"no object at '{track.Path}'";
        }
        switch (track.Property)
        {
            case AnimatedProperty.LocalPosition:
                target.LocalPosition = new Vector3(value.X, value.Y, value.Z);
                return null;
            case AnimatedProperty.LocalRotation:
                target.LocalRotation = new Quaternion(value.X, value.Y, value.Z, value.W);
                return null;
            case AnimatedProperty.LocalEulerAngles:
                target.LocalEulerAngles = new Vector3(value.X, value.Y, value.Z);
                return null;
            case AnimatedProperty.LocalScale:
                target.LocalScale = new Vector3(value.X, value.Y, value.Z);
                return null;
            case AnimatedProperty.Active:
                // Clips key flags as 1 or 0 in X, so 0.5 splits them: 1 switches on, 0.49 switches
                // off.
                target.SceneObject.SetActive(value.X >= 0.5f);
                return null;
        }
        // Enabled and Field have no case above and continue here; a new enum member without a case
        // would do so too and be handled as a field.
        var component = FindComponent(target.SceneObject, track.Component);
        if (component is null)
        {
            return $"no component {track.Component} on '{target.SceneObject.Path}'";
        }
        if (track.Property == AnimatedProperty.Enabled)
        {
            if (component is not Behaviour behaviour)
            {
                return $"{track.Component} on '{target.SceneObject.Path}' has no enabled flag";
            }
            behaviour.Enabled = value.X >= 0.5f;
            return null;
        }
        return SetField(component, track.Field, value.X);
    }

    static Component? FindComponent(SceneObject o, string typeName)
    {
        foreach (var c in o.Components.Where(c => !c.IsDestroyed))
        {
            // Climbing the base types lets a track name a base class of the component. The first
            // match in component order wins, so a second component of that type is not driven.
            for (var t = c.GetType(); t is not null; t = t.BaseType)
            {
                if (t.Name == typeName || t.FullName == typeName)
                {
                    return c;
                }
            }
        }
        return null;
    }

    static string? SetField(Component component, string name, float value)
    {
        FieldInfo? field = FieldModel.Field(component.GetType(), name);
        if (field is null)
        {
            return $"no field {name} on {component.GetType().Name}";
        }
        // Just X is used, and the field's type must match exactly: an int field is left unchanged
        // and reported.
        if (field.FieldType == typeof(float))
        {
            field.SetValue(component, value);
        }
        else if (field.FieldType == typeof(double))
        {
            field.SetValue(component, (double)value);
        }
        else
        {
            return $"{component.GetType().Name}.{name} is a {field.FieldType.Name}, not a float";
        }
        return null;
    }
}
