namespace Tintaria.Engine;

/// <summary>
/// An object tree blueprint. Its root and components belong to no world and never run; instantiating it makes a
/// deep copy in the running world named after the template with "(Clone)" appended.
/// </summary>
public sealed class Template : Asset
{
    public Template(SceneObject root)
    {
        if (root.World is not null)
        {
            throw new ArgumentException("A template's root must be a detached object.", nameof(root));
        }
        Root = root;
        Name = root.Name;
    }

    /// <summary>Builds a template: <paramref name="build"/> fills a detached root object.</summary>
    public static Template Create(string name, Action<SceneObject> build)
    {
        var root = SceneObject.CreateDetached(name);
        build(root);
        return new Template(root);
    }

    public SceneObject Root { get; }

    public override string Name { get => Root.Name; set => Root.Name = value; }

    /// <summary>Adds a detached child object under <paramref name="parent"/> (a part of this template).</summary>
    public static SceneObject AddChild(SceneObject parent, string name)
    {
        var child = SceneObject.CreateDetached(name);
        child.Transform.SetParent(parent.Transform, keepWorldPlacement: false);
        return child;
    }
}
