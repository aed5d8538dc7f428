namespace Tintaria.Engine;

/// <summary>
/// Anything the engine can destroy: scene objects, components, assets and loaded scenes. A destroyed object stays
/// a valid C# reference but counts as absent: test with <see cref="EngineObjectExtensions.IsAlive"/>. What an
/// object owns (<see cref="Own{T}"/>) ends when it is destroyed.
/// </summary>
public abstract class EngineObject
{
    List<IDisposable>? owned;

    public virtual string Name { get; set; } = "";

    public bool IsDestroyed { get; internal set; }

    /// <summary>
    /// Ties <paramref name="item"/> (a registration, a native resource) to this object: it is disposed when this
    /// object is destroyed, at once when it already is.
    /// </summary>
    public T Own<T>(T item) where T : IDisposable
    {
        if (IsDestroyed)
        {
            item.Dispose();
            return item;
        }
        (owned ??= []).Add(item);
        return item;
    }

    /// <summary>Ties an asset made for this object (a mesh, a material, a texture) to it: released with it.</summary>
    public TAsset OwnAsset<TAsset>(TAsset asset) where TAsset : Asset
    {
        Own(new Registration(asset.Release));
        return asset;
    }

    /// <summary>How many owned items are still held (for tests of what an object leaves behind).</summary>
    public int OwnedCount => owned?.Count ?? 0;

    /// <summary>Ends everything owned, newest first (a later registration may lean on an earlier one).</summary>
    internal void EndOwned()
    {
        while (owned is { Count: > 0 })
        {
            var last = owned[^1];
            owned.RemoveAt(owned.Count - 1);
            try
            {
                last.Dispose();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"Ending what {Name} owned");
            }
        }
    }

    public override string ToString() => $"{Name} ({GetType().Name})";
}
