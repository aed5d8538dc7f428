namespace Tintaria.Engine;

/// <summary>
/// One load of a scene, from its building until the next load (or the world's end). What it owns
/// (<see cref="EngineObject.Own{T}"/>) ends with it: registrations and resources that belong to the scene as a
/// whole rather than to one of its objects.
/// </summary>
public sealed class LoadedScene : EngineObject
{
    internal LoadedScene(int index, string name)
    {
        Index = index;
        Name = name;
    }

    /// <summary>The scene's index in the build list; -1 for the time before the first load.</summary>
    public int Index { get; }

    internal void End()
    {
        IsDestroyed = true;
        EndOwned();
    }
}
