/*
 * Serialises a template in two passes over its tree. Index first records the path of every object
 * and stored component, then WriteObject emits the JSON recursively, using one FieldWriter for
 * placements and component fields. That FieldWriter holds this writer for references, so the
 * instance Write looks targets up in the recorded paths or passes assets on. Indexing has to
 * finish first, because a field may refer to an object that is written later.
 */
using System.Numerics;
using System.Text.Json;

namespace Tintaria.Engine;

/// <summary>
/// Writes a template's object tree as JSON: each object with its name, active flag, tag, layer, local
/// placement, components (type, enabled flag, fields) and children in order. A reference to an object or
/// component of the tree is stored as the path of child indices from the root (plus the component's index);
/// a reference to an asset as the name the package holds it under.
/// </summary>
sealed class TemplateWriter : IReferenceWriter
{
    /// <summary>
    /// Keyed by identity, so two distinct objects never share an entry, even if their type defines
    /// its own equality.
    /// </summary>
    readonly Dictionary<SceneObject, int[]> objectPaths = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<Component, (int[] Path, int Index)> componentPaths = new(ReferenceEqualityComparer.Instance);
    readonly AssetReferenceWriter assets;

    TemplateWriter(IPackageWriteContext context) => assets = new AssetReferenceWriter(context);

    public static byte[] Write(Template template, IPackageWriteContext context)
    {
        var writer = new TemplateWriter(context);
        writer.Index(template.Root, []);
        return PackageJson.Write(json =>
        {
            json.WriteStartObject();
            json.WritePropertyName("root");
            writer.WriteObject(json, new FieldWriter(json, writer), template.Root);
            json.WriteEndObject();
        });
    }

    /// <summary>
    /// Records positions from the root down: the root has the empty path, its second child [1], and
    /// that child's first child [1, 0].
    /// </summary>
    void Index(SceneObject o, int[] path)
    {
        objectPaths[o] = path;
        var index = 0;
        foreach (var c in Stored(o))
        {
            // The index counts stored components only: if the second of three is destroyed, the
            // third gets index 1, matching its place in the written array. The components of one
            // object share its path array.
            componentPaths[c] = (path, index++);
        }
        for (var i = 0; i < o.Transform.ChildCount; i++)
        {
            Index(o.Transform.GetChild(i).SceneObject, [.. path, i]);
        }
    }

    /// <summary>
    /// Both passes must use this same filter, otherwise recorded component indices would not match
    /// the written list.
    /// </summary>
    static IEnumerable<Component> Stored(SceneObject o) => o.Components.Where(c => !c.IsDestroyed);

    /// <summary>
    /// Writes components and children in the order Index numbered them; changing either order here
    /// alone would make stored references point elsewhere.
    /// </summary>
    void WriteObject(Utf8JsonWriter json, FieldWriter fields, SceneObject o)
    {
        json.WriteStartObject();
        json.WriteString("name", o.Name);
        json.WriteBoolean("active", o.ActiveSelf);
        json.WriteString("tag", o.Tag);
        json.WriteNumber("layer", o.Layer);
        WritePlacement(json, fields, "position", o.Transform.LocalPosition, typeof(Vector3));
        WritePlacement(json, fields, "rotation", o.Transform.LocalRotation, typeof(Quaternion));
        WritePlacement(json, fields, "scale", o.Transform.LocalScale, typeof(Vector3));
        json.WriteStartArray("components");
        foreach (var c in Stored(o))
        {
            var type = c.GetType();
            json.WriteStartObject();
            // Stores the name that TypeRegistry.Find looks up when the template is read.
            json.WriteString("type", TypeRegistry.NameOf(type));
            if (c is Behaviour behaviour)
            {
                json.WriteBoolean("enabled", behaviour.Enabled);
            }
            json.WritePropertyName("fields");
            try
            {
                fields.WriteFields(c);
            }
            catch (PackageException e)
            {
                // Adds the object and component to an error that otherwise names only the field,
                // such as a reference leading outside the tree.
                throw new PackageException($"object {o.Path}: component {type}: {e.Message}", e);
            }
            json.WriteEndObject();
        }
        json.WriteEndArray();
        json.WriteStartArray("children");
        foreach (var child in o.Transform.Children)
        {
            WriteObject(json, fields, child.SceneObject);
        }
        json.WriteEndArray();
        json.WriteEndObject();
    }

    static void WritePlacement(Utf8JsonWriter json, FieldWriter fields, string name, object value, Type type)
    {
        json.WritePropertyName(name);
        fields.WriteValue(value, type, name);
    }

    /// <summary>
    /// Writes one reference as a complete JSON value. A scene object becomes its path alone, and a
    /// component its owner's path plus its index.
    /// </summary>
    public void Write(Utf8JsonWriter json, EngineObject target, string field)
    {
        switch (target)
        {
            case SceneObject o when objectPaths.TryGetValue(o, out var path):
                json.WriteStartObject();
                WritePath(json, path);
                json.WriteEndObject();
                break;
            case Component c when componentPaths.TryGetValue(c, out var at):
                json.WriteStartObject();
                WritePath(json, at.Path);
                json.WriteNumber(PackageJson.ComponentKey, at.Index);
                json.WriteEndObject();
                break;
            // Catches scene objects and components that have no recorded path, including destroyed
            // components of this tree. It must stay ahead of the default case, which would hand
            // them to the asset writer.
            case SceneObject or Component:
                throw new PackageException($"field {field}: refers to {target}, which is outside the template");
            default:
                assets.Write(json, target, field);
                break;
        }
    }

    /// <summary>
    /// Needs an open JSON object, since it writes a named array. For the root the array is empty,
    /// which the reader takes as no steps.
    /// </summary>
    static void WritePath(Utf8JsonWriter json, int[] path)
    {
        json.WriteStartArray(PackageJson.ObjectKey);
        foreach (var i in path)
        {
            json.WriteNumberValue(i);
        }
        json.WriteEndArray();
    }
}
