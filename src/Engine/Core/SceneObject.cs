namespace Tintaria.Engine;

/// <summary>
/// An object of a scene: a name, an active flag, a layer, a tag, a transform and its components.
/// An object made with <see cref="CreateDetached"/> belongs to no world: it is a blueprint part
/// (see <see cref="Template"/>) whose components never run.
/// </summary>
public sealed class SceneObject : EngineObject
{
    readonly List<Component> components = [];
    int layer;

    /// <summary>Makes an object at the root of the current world, active.</summary>
    public SceneObject(string name = "New Game Object")
        : this(name, World.Current ?? throw new InvalidOperationException("No world is running; use CreateDetached for a blueprint."))
    {
    }

    SceneObject(string name, World? world)
    {
        Name = name;
        Transform = new Transform(this);
        ActiveSelf = true;
        World = world;
        world?.AddRoot(this);
    }

    /// <summary>Makes an object that belongs to no world (a blueprint part).</summary>
    public static SceneObject CreateDetached(string name = "New Game Object") => new(name, null);

    public World? World { get; private set; }

    public Transform Transform { get; }

    public string Tag { get; set; } = Tags.Untagged;

    public int Layer
    {
        get => layer;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(value, Layers.Count);
            layer = value;
        }
    }

    public bool ActiveSelf { get; private set; }

    /// <summary>Active itself, every ancestor active, and part of a running world.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            if (World is null || IsDestroyed)
            {
                return false;
            }
            for (var t = Transform; t is not null; t = t.Parent)
            {
                if (!t.SceneObject.ActiveSelf)
                {
                    return false;
                }
            }
            return true;
        }
    }

    /// <summary>Survives scene loads (set through <see cref="Objects.DontDestroyOnLoad"/>).</summary>
    public bool SurvivesSceneLoad { get; internal set; }

    public IReadOnlyList<Component> Components => components;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (ActiveSelf == value || IsDestroyed)
        {
            return;
        }
        var was = ActiveInHierarchy;
        ActiveSelf = value;
        OnHierarchyActivationChanged(was);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.Name} is not a component type.", nameof(type));
        }
        var component = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        Attach(component);
        return component;
    }

    /// <summary>Adds a component made elsewhere (by a cloner or loader) and starts its lifecycle.</summary>
    internal void Attach(Component component)
    {
        ObjectDisposedException.ThrowIf(IsDestroyed, this);
        component.SceneObject = this;
        components.Add(component);
        if (World is not null)
        {
            World.Register(component);
            if (ActiveInHierarchy)
            {
                Lifecycle.Activate(component);
            }
        }
    }

    internal void RemoveComponent(Component component) => components.Remove(component);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
        {
            if (c is T match && !c.IsDestroyed)
            {
                return match;
            }
        }
        return null;
    }

    public Component? GetComponent(Type type) => components.FirstOrDefault(c => type.IsInstanceOfType(c) && !c.IsDestroyed);

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class => components.Where(c => !c.IsDestroyed).OfType<T>().ToList();

    /// <summary>First match on this object or its descendants, depth-first, this object first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in Descendants(includeInactive))
        {
            var c = o.GetComponent<T>();
            if (c is not null)
            {
                return c;
            }
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        Descendants(includeInactive).SelectMany(o => o.GetComponents<T>()).ToList();

    /// <summary>First match on this object or its ancestors, nearest first.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (!includeInactive && !t.SceneObject.ActiveInHierarchy)
            {
                continue;
            }
            var c = t.SceneObject.GetComponent<T>();
            if (c is not null)
            {
                return c;
            }
        }
        return null;
    }

    /// <summary>This object and its descendants, depth-first, root first. Without inactive ones it skips
    /// whole inactive branches.</summary>
    public IEnumerable<SceneObject> Descendants(bool includeInactive = true)
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            yield break;
        }
        var stack = new Stack<Transform>();
        stack.Push(Transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            if (t.SceneObject.IsDestroyed || (!includeInactive && !t.SceneObject.ActiveSelf))
            {
                continue;
            }
            yield return t.SceneObject;
            for (var i = t.ChildCount - 1; i >= 0; i--)
            {
                stack.Push(t.GetChild(i));
            }
        }
    }

    /// <summary>The names from the root down to this object, separated by "/".</summary>
    public string Path => Transform.Parent is null ? Name : Transform.Parent.SceneObject.Path + "/" + Name;

    internal void AdoptWorld(World? world)
    {
        if (World == world)
        {
            return;
        }
        if (World is not null)
        {
            throw new InvalidOperationException($"{Name} already belongs to a world.");
        }
        foreach (var o in Descendants())
        {
            o.World = world;
            if (world is not null)
            {
                foreach (var c in o.components)
                {
                    world.Register(c);
                }
            }
        }
    }

    /// <summary>Runs the enable or disable steps of the subtree after its active-in-hierarchy may have changed.</summary>
    internal void OnHierarchyActivationChanged(bool wasActiveInHierarchy)
    {
        if (World is null || wasActiveInHierarchy == ActiveInHierarchy)
        {
            return;
        }
        if (ActiveInHierarchy)
        {
            Lifecycle.ActivateTree(this);
        }
        else
        {
            Lifecycle.DeactivateTree(this);
        }
    }

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        World = null;
    }
}
