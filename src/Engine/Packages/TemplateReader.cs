/*
 * Turns template JSON back into live objects in two passes. The static Read parses the document,
 * BuildObject recurses through the tree, and AddComponent queues each component's stored fields in
 * a list. Once the root is known, that queue is worked off through the FieldReader, which receives
 * this reader as its reference resolver, so object references come back to the instance Read and
 * are walked down from the root. An instance serves a single template, because the queue and root
 * belong to one document.
 */
using System.Numerics;
using System.Text.Json;

namespace Tintaria.Engine;

/// <summary>
/// Builds a template from its JSON (see <see cref="TemplateWriter"/>) into detached objects: first the whole
/// tree with its components, then every field, so references may point anywhere in the tree. Nothing is handed
/// out unless every type, asset and reference resolved.
/// </summary>
sealed class TemplateReader : IReferenceReader
{
    /// <summary>
    /// Filled in build order by AddComponent and read once the tree is complete. The JsonElements
    /// are views into the parsed document, so they must be consumed before Read disposes it.
    /// </summary>
    readonly List<(Component Component, JsonElement Fields, string Where)> pending = [];
    readonly AssetReferenceReader assets;
    readonly FieldReader fields;
    /// <summary>
    /// Stays null while the tree is being built. Resolving an object reference before Read assigns
    /// it would fail, which is why component fields wait.
    /// </summary>
    SceneObject? root;

    TemplateReader(IPackageReadContext context, string asset)
    {
        assets = new AssetReferenceReader(context);
        fields = new FieldReader(this, $"Package '{context.PackageName}': asset '{asset}'");
    }

    public static Template Read(ReadOnlyMemory<byte> bytes, PackageAssetInfo info, IPackageReadContext context)
    {
        using var document = PackageJson.Parse(bytes, "the template");
        var reader = new TemplateReader(context, info.Name);
        var root = reader.BuildObject(PackageJson.Required(document.RootElement, "root", JsonValueKind.Object, "the template"), null);
        // Must come before the loop: a field read there may hold an object path, and each path
        // starts at this root.
        reader.root = root;
        foreach (var (component, stored, where) in reader.pending)
        {
            try
            {
                reader.fields.ReadFields(component, stored);
            }
            catch (PackageException e)
            {
                // Puts the object path and component name in front of the field error, and keeps
                // the first exception as the inner one.
                throw new PackageException($"{where}: {e.Message}", e);
            }
        }
        return new Template(root);
    }

    /// <summary>
    /// Builds one object and then its descendants, depth first. Children are attached in stored
    /// order, since reference paths are made of child positions.
    /// </summary>
    SceneObject BuildObject(JsonElement json, SceneObject? parent)
    {
        var name = PackageJson.RequiredString(json, "name", "an object of the template");
        var o = SceneObject.CreateDetached(name);
        if (parent is not null)
        {
            o.Transform.SetParent(parent.Transform, keepWorldPlacement: false);
        }
        // Computed after SetParent so that the path in error messages can include the ancestors.
        var where = $"object {o.Path}";
        if (PackageJson.OptionalString(json, "tag", where) is { } tag)
        {
            o.Tag = tag;
        }
        if (PackageJson.Optional(json, "layer") is { } layer)
        {
            // Accepts whole numbers from 0 to Layers.Count - 1; a fraction, a negative number or
            // Layers.Count itself is rejected with its raw text in the message.
            o.Layer = layer.TryGetInt32(out var number) && number is >= 0 and < Layers.Count
                ? number
                : throw new PackageException($"{where}: layer {layer.GetRawText()} is not one of the {Layers.Count} layers");
        }
        o.Transform.LocalPosition = Placement(json, "position", Vector3.Zero, where);
        o.Transform.LocalRotation = Placement(json, "rotation", Quaternion.Identity, where);
        o.Transform.LocalScale = Placement(json, "scale", Vector3.One, where);
        // Only a stored false deactivates the object; a missing key or a stored true leaves the
        // state it was created with.
        if (PackageJson.Optional(json, "active") is { ValueKind: JsonValueKind.False })
        {
            o.SetActive(false);
        }
        if (PackageJson.Optional(json, "components") is { } components)
        {
            foreach (var stored in components.EnumerateArray())
            {
                AddComponent(o, stored, where);
            }
        }
        if (PackageJson.Optional(json, "children") is { } children)
        {
            foreach (var child in children.EnumerateArray())
            {
                BuildObject(child, o);
            }
        }
        return o;
    }

    /// <summary>
    /// Returns the fallback when the key is absent, so an object without "scale" gets Vector3.One.
    /// The value is read during the first pass, which works because vectors and quaternions contain
    /// no references into the unfinished tree.
    /// </summary>
    T Placement<T>(JsonElement json, string key, T fallback, string where)
    {
        if (PackageJson.Optional(json, key) is not { } stored)
        {
            return fallback;
        }
        try
        {
            return (T)fields.ReadValue(stored, typeof(T), key)!;
        }
        catch (PackageException e)
        {
            throw new PackageException($"{where}: {e.Message}", e);
        }
    }

    void AddComponent(SceneObject o, JsonElement stored, string where)
    {
        var name = PackageJson.RequiredString(stored, "type", $"a component of {where}");
        // The look-up yields only concrete types derived from Component, so a stored name cannot
        // create any other kind of object.
        var type = TypeRegistry.Components.Find(name, out var problem)
            ?? throw new PackageException($"{where}: unknown component type {name} ({problem})");
        Component component;
        try
        {
            component = o.AddComponent(type);
        }
        catch (Exception e) when (e is not PackageException)
        {
            // Reports the innermost message, because creation by type may wrap the real cause in
            // an outer exception.
            throw new PackageException($"{where}: the component {name} cannot be made ({e.GetBaseException().Message})", e);
        }
        if (component is Behaviour behaviour && PackageJson.Optional(stored, "enabled") is { ValueKind: JsonValueKind.False })
        {
            behaviour.Enabled = false;
        }
        if (PackageJson.Optional(stored, "fields") is { } values)
        {
            // Deferred because a field may refer to an object or component that has not been built
            // yet.
            pending.Add((component, values, $"{where}: component {name}"));
        }
    }

    /// <summary>
    /// Resolves one stored reference. Without an object key it is an asset reference and goes to
    /// the asset reader. Otherwise each step picks a child: path [1, 0] with component index 2
    /// means the root's second child, that child's first child, and its third component. An empty
    /// path means the root itself, and without a component index the result is the scene object.
    /// </summary>
    public EngineObject Read(JsonElement json, Type declared, string field)
    {
        if (PackageJson.Optional(json, PackageJson.ObjectKey) is not { } path)
        {
            return assets.Read(json, declared, field);
        }
        if (path.ValueKind != JsonValueKind.Array)
        {
            throw Broken(json, field, "the object path is not a list of child indices");
        }
        var target = root!;
        foreach (var step in path.EnumerateArray())
        {
            // Checked at each level against the current object's child count, so a bad step names
            // the object where the walk stopped.
            if (!step.TryGetInt32(out var index) || index < 0 || index >= target.Transform.ChildCount)
            {
                throw Broken(json, field, $"{target.Path} has no child {step.GetRawText()}");
            }
            target = target.Transform.GetChild(index).SceneObject;
        }
        EngineObject result = target;
        if (PackageJson.Optional(json, PackageJson.ComponentKey) is { } stored)
        {
            if (!stored.TryGetInt32(out var index) || index < 0 || index >= target.Components.Count)
            {
                throw Broken(json, field, $"{target.Path} has no component {stored.GetRawText()}");
            }
            result = target.Components[index];
        }
        // A valid path can still lead to the wrong kind of object, so the type is checked here,
        // before the value reaches the field.
        return declared.IsInstanceOfType(result)
            ? result
            : throw Broken(json, field, $"it points to {result.GetType()} on {target.Path}, not a {declared}");
    }

    static PackageException Broken(JsonElement json, string field, string why) =>
        new($"field {field}: broken reference {json.GetRawText()}: {why}");
}
