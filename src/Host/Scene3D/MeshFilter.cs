using Tintaria.Engine;

namespace Tintaria.Host;

/// <summary>Holds the mesh its object's <see cref="MeshRenderer"/> draws.</summary>
public sealed class MeshFilter : Component
{
    Mesh? sharedMesh;

    [NonSerialized]
    bool owned;

    /// <summary>The mesh as given (possibly shared with other objects).</summary>
    public Mesh? SharedMesh
    {
        get => sharedMesh.IsAlive() ? sharedMesh : null;
        set
        {
            sharedMesh = value;
            owned = false;
        }
    }

    /// <summary>This object's own copy of the mesh, made on first access; changing it changes this object alone.</summary>
    public Mesh? Mesh
    {
        get
        {
            if (!owned && SharedMesh is { } shared)
            {
                // The copy is this component's: it goes with it.
                sharedMesh = OwnAsset(new Mesh(shared) { Name = shared.Name + " Instance" });
                owned = true;
            }
            return SharedMesh;
        }
        set
        {
            sharedMesh = value;
            owned = value is not null;
        }
    }
}
