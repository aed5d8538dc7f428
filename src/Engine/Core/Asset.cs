namespace Tintaria.Engine;

/// <summary>
/// Shared data that components refer to: textures, meshes, materials, clips, data assets. Copying a template
/// keeps references to assets (they are shared, not copied).
/// </summary>
public abstract class Asset : EngineObject
{
    /// <summary>Frees what the asset holds (device memory, native handles). Called by a destroy.</summary>
    protected virtual void OnRelease()
    {
    }

    internal void Release()
    {
        if (IsDestroyed)
        {
            return;
        }
        OnRelease();
        IsDestroyed = true;
        EndOwned();
    }
}
