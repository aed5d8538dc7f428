using System.Numerics;
using Tintaria.Engine;

namespace Tintaria.Host;

/// <summary>
/// Something cameras draw: an ordered list of material slots, drawn when the renderer is enabled, its object is
/// active and its object's layer is in the camera's culling mask. <see cref="SharedMaterial"/> is the asset as
/// given; <see cref="Material"/> is this renderer's own copy, made on first access and then kept, so changing it
/// changes this renderer alone.
/// </summary>
public abstract class Renderer : Behaviour
{
    static readonly List<Renderer> Live = [];

    List<Material?> sharedMaterials = [];

    // Which slots hold this renderer's own copies (not carried into clones, which copy again on first access).
    [NonSerialized]
    List<bool>? ownedSlots;

    internal static List<Renderer> All => Live;

    /// <summary>The material of the first slot as given (shared with other renderers).</summary>
    public Material? SharedMaterial
    {
        get => sharedMaterials.Count > 0 ? Alive(sharedMaterials[0]) : null;
        set => SetSlot(0, value, owned: false);
    }

    /// <summary>This renderer's own copy of the first slot's material, made on first access.</summary>
    public Material? Material
    {
        get => GetOwnMaterial(0);
        set => SetSlot(0, value, owned: true);
    }

    public IReadOnlyList<Material?> SharedMaterials => sharedMaterials;

    public int MaterialCount => sharedMaterials.Count;

    public void SetSharedMaterials(IEnumerable<Material?> materials)
    {
        sharedMaterials = [.. materials];
        ownedSlots = null;
    }

    /// <summary>This renderer's own copy of slot <paramref name="index"/>, made on first access.</summary>
    public Material? GetOwnMaterial(int index)
    {
        if (index >= sharedMaterials.Count || Alive(sharedMaterials[index]) is not { } current)
        {
            return null;
        }
        if (IsOwned(index))
        {
            return current;
        }
        // The copy is this renderer's: it goes with it.
        var copy = OwnAsset(new Material(current) { Name = current.Name + " (Instance)" });
        SetSlot(index, copy, owned: true);
        return copy;
    }

    /// <summary>The renderer's own copies of all slots.</summary>
    public Material?[] GetOwnMaterials() => Enumerable.Range(0, sharedMaterials.Count).Select(GetOwnMaterial).ToArray();

    /// <summary>The renderer's world-space box.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>Whether this renderer is drawn by <paramref name="camera"/> (flags, layer, world).</summary>
    public bool IsVisibleTo(Camera camera) =>
        IsActiveAndEnabled && World == camera.World && camera.DrawsLayer(SceneObject.Layer);

    /// <summary>Draws the slots whose shaders belong to the pass: opaque ones, or the transparent ones.</summary>
    internal abstract void Draw(in DrawContext context, bool transparent);

    /// <summary>Draws <paramref name="mesh"/> once with each material of the pass.</summary>
    protected void DrawSlots(Mesh? mesh, in Matrix4x4 model, in DrawContext context, bool transparent)
    {
        if (!mesh.IsAlive())
        {
            return;
        }
        for (var i = 0; i < sharedMaterials.Count; i++)
        {
            var material = Alive(sharedMaterials[i]);
            if (material is not null && (material.RenderQueue >= 3000) == transparent)
            {
                MeshDrawer.Draw(mesh, material, model, context);
            }
        }
    }

    internal bool HasTransparentSlot()
    {
        foreach (var m in sharedMaterials)
        {
            if (Alive(m)?.RenderQueue >= 3000)
            {
                return true;
            }
        }
        return false;
    }

    void SetSlot(int index, Material? material, bool owned)
    {
        while (sharedMaterials.Count <= index)
        {
            sharedMaterials.Add(null);
        }
        sharedMaterials[index] = material;
        ownedSlots ??= [];
        while (ownedSlots.Count <= index)
        {
            ownedSlots.Add(false);
        }
        ownedSlots[index] = owned;
    }

    bool IsOwned(int index) => ownedSlots is not null && index < ownedSlots.Count && ownedSlots[index];

    static Material? Alive(Material? m) => m.IsAlive() ? m : null;

    protected override void OnEnable() => Live.Add(this);

    protected override void OnDisable() => Live.Remove(this);
}
