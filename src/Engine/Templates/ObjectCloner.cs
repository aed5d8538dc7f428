/*
 * Cloning runs in two passes that share one map from each source object to its copy. CopyTree
 * first builds the scene objects and blank components, recording each pair; Clone then has
 * CopyFields fill the components, with CopyValue redirecting references through the map. The order
 * matters because a field may refer to an object anywhere in the tree, so each target needs its
 * copy beforehand. The finished copy joins the world or the parent last, with its fields already
 * set.
 */
using System.Collections;
using System.Runtime.CompilerServices;

namespace Tintaria.Engine;

/// <summary>
/// Deep-copies an object tree. Component fields are copied; references that point to objects or components
/// inside the tree point into the copy; assets and outside objects stay shared; lists, arrays and
/// [Serializable] plain objects are copied.
/// </summary>
static class ObjectCloner
{
    public static SceneObject Clone(SceneObject source, World world, Transform? parent, string name)
    {
        // Keys compare by identity, so two distinct objects that are Equals to each other still
        // get separate copies.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(source, map);
        copy.Name = name;
        // Iterates over a snapshot because CopyValue adds plain objects to the map during the
        // loop, while scene objects need nothing more after CopyTree.
        foreach (var (from, to) in map.ToList())
        {
            if (from is Component fromComponent)
            {
                CopyFields(fromComponent, (Component)to, map);
            }
        }
        if (parent is null)
        {
            copy.AdoptWorld(world);
            world.AddRoot(copy);
            copy.OnHierarchyActivationChanged(false);
        }
        else
        {
            copy.Transform.SetParent(parent, keepWorldPlacement: false);
        }
        return copy;
    }

    static SceneObject CopyTree(SceneObject source, Dictionary<object, object> map)
    {
        var copy = SceneObject.CreateDetached(source.Name);
        map[source] = copy;
        copy.Tag = source.Tag;
        copy.Layer = source.Layer;
        if (!source.ActiveSelf)
        {
            copy.SetActive(false);
        }
        var t = source.Transform;
        copy.Transform.LocalPosition = t.LocalPosition;
        copy.Transform.LocalRotation = t.LocalRotation;
        copy.Transform.LocalScale = t.LocalScale;
        foreach (var c in source.Components)
        {
            // A destroyed component gets no map entry, so a field that refers to it keeps the
            // source reference.
            if (c.IsDestroyed)
            {
                continue;
            }
            var cc = (Component)RuntimeHelpers.GetUninitializedObject(c.GetType());
            // Run field initialisers and the constructor so runtime-only state starts fresh.
            c.GetType().GetConstructor(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes)?.Invoke(cc, null);
            // FieldModel stops collecting at Behaviour, so the later field pass would not carry
            // this state over.
            if (c is Behaviour b && !b.Enabled)
            {
                ((Behaviour)cc).Enabled = false;
            }
            copy.Attach(cc);
            map[c] = cc;
        }
        foreach (var child in t.Children)
        {
            var cc = CopyTree(child.SceneObject, map);
            cc.Transform.SetParent(copy.Transform, keepWorldPlacement: false);
        }
        return copy;
    }

    static void CopyFields(object from, object to, Dictionary<object, object> map)
    {
        foreach (var field in FieldModel.Fields(from.GetType()))
        {
            field.SetValue(to, CopyValue(field.GetValue(from), map));
        }
    }

    static object? CopyValue(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case SceneObject or Component:
                return map.TryGetValue(value, out var inside) ? inside : value;
            // Transforms are not in the map themselves; they are found through their owning
            // object.
            case Transform t:
                return map.TryGetValue(t.SceneObject, out var owner) ? ((SceneObject)owner).Transform : t;
            case EngineObject or string:
                return value;
        }
        var type = value.GetType();
        if (type.IsValueType)
        {
            return value;
        }
        if (value is Array array)
        {
            var copy = Array.CreateInstance(type.GetElementType()!, array.Length);
            for (var i = 0; i < array.Length; i++)
            {
                copy.SetValue(CopyValue(array.GetValue(i), map), i);
            }
            return copy;
        }
        // Matches exactly List<T>; a class derived from it falls through to the checks below.
        if (value is IList list && type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var copy = (IList)Activator.CreateInstance(type)!;
            foreach (var item in list)
            {
                copy.Add(CopyValue(item, map));
            }
            return copy;
        }
        if (FieldModel.IsCopiedByValue(type))
        {
            if (map.TryGetValue(value, out var done))
            {
                return done;
            }
            // No constructor runs here, so fields that FieldModel leaves out, such as read-only
            // ones, stay at their defaults.
            var copy = RuntimeHelpers.GetUninitializedObject(type);
            // Registered before its fields are copied, so a cycle such as A to B to A ends at the
            // lookup above, and an object referenced twice is copied once.
            map[value] = copy;
            CopyFields(value, copy, map);
            return copy;
        }
        return value;
    }
}
