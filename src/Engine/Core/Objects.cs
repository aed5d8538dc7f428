namespace Tintaria.Engine;

/// <summary>Creating, finding and destroying objects in the current world.</summary>
public static class Objects
{
    public static SceneObject Instantiate(Template template, Transform? parent = null) =>
        ObjectCloner.Clone(template.Root, World.Require(), parent, template.Name + "(Clone)");

    /// <summary>Copies a live object (or a template part) with everything below it.</summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null) =>
        ObjectCloner.Clone(original, World.Require(), parent, original.Name + "(Clone)");

    /// <summary>Destroys at the end of the frame.</summary>
    public static void Destroy(EngineObject? target)
    {
        if (target.IsAlive())
        {
            World.Require().Destroy(target);
        }
    }

    public static void DestroyImmediate(EngineObject? target)
    {
        if (target.IsAlive())
        {
            World.Require().DestroyImmediate(target);
        }
    }

    public static void DontDestroyOnLoad(SceneObject target) => SceneManager.DontDestroyOnLoad(target);

    /// <summary>An active object by name, or by a path of names from a root ("Canvas/Panel/Title").</summary>
    public static SceneObject? Find(string nameOrPath)
    {
        var world = World.Require();
        if (nameOrPath.Contains('/'))
        {
            var slash = nameOrPath.IndexOf('/');
            var rootName = nameOrPath[..slash];
            foreach (var root in world.Roots)
            {
                if (root.Name == rootName && root.ActiveInHierarchy && root.Transform.Find(nameOrPath[(slash + 1)..]) is { } t
                    && t.SceneObject.ActiveInHierarchy)
                {
                    return t.SceneObject;
                }
            }
            return null;
        }
        return world.AllObjects(includeInactive: false).FirstOrDefault(o => o.Name == nameOrPath);
    }

    public static SceneObject? FindWithTag(string tag) =>
        World.Require().AllObjects(includeInactive: false).FirstOrDefault(o => o.Tag == tag);

    public static List<SceneObject> FindAllWithTag(string tag) =>
        World.Require().AllObjects(includeInactive: false).Where(o => o.Tag == tag).ToList();

    /// <summary>The first component of a type in the loaded scenes.</summary>
    public static T? FindFirst<T>(bool includeInactive = false) where T : class =>
        FindAll<T>(includeInactive).FirstOrDefault();

    public static List<T> FindAll<T>(bool includeInactive = false) where T : class =>
        World.Require().AllObjects(includeInactive)
            .SelectMany(o => o.Components)
            .Where(c => !c.IsDestroyed && (includeInactive || c.IsActiveAndEnabled))
            .OfType<T>()
            .ToList();
}
