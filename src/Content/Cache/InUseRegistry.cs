namespace Tintaria.Content.Cache;

/// <summary>
/// Which cached package versions are loaded right now, counted, so that a package loaded twice stays in use
/// until both are unloaded. Not thread-safe on its own: <see cref="PackageCache"/> guards it.
/// </summary>
sealed class InUseRegistry
{
    readonly Dictionary<(string Name, uint Version), int> counts = [];

    public void Mark(string name, uint version) => counts[(name, version)] = Count(name, version) + 1;

    /// <summary>False when the version was not marked.</summary>
    public bool Release(string name, uint version)
    {
        var count = Count(name, version);
        if (count == 0)
        {
            return false;
        }
        if (count == 1)
        {
            counts.Remove((name, version));
        }
        else
        {
            counts[(name, version)] = count - 1;
        }
        return true;
    }

    public bool IsInUse(string name, uint version) => Count(name, version) > 0;

    public bool AnyInUse(string name) => counts.Keys.Any(key => key.Name == name);

    int Count(string name, uint version) => counts.GetValueOrDefault((name, version));
}
