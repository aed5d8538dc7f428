namespace Tintaria.Engine;

/// <summary>
/// Moves a damaged store file out of the way, with its journal files, so a fresh store can take its place and the
/// old one stays on disk for a look later. Used for the settings store and for other files the app keeps (remote settings).
/// </summary>
public static class BrokenStoreFiles
{
    // SQLite pairs "X-wal" and "X-journal" with "X"; keeping that naming lets the kept copy be opened as it was.
    static readonly string[] Companions = ["-wal", "-journal"];

    /// <summary>Moves <paramref name="path"/> aside and gives the new name. Throws IOException when it cannot.</summary>
    public static string MoveAside(string path)
    {
        var aside = FreeName($"{path}.broken-{DateTime.UtcNow:yyyyMMdd-HHmmss}");
        // Journals first: a journal left behind next to a fresh file would be replayed into it.
        foreach (var suffix in Companions)
        {
            if (File.Exists(path + suffix))
            {
                File.Move(path + suffix, aside + suffix);
            }
        }
        // The shared-memory index is rebuilt from the journal; it has nothing worth keeping.
        File.Delete(path + "-shm");
        File.Move(path, aside);
        return aside;
    }

    static string FreeName(string name)
    {
        var candidate = name;
        for (var n = 2; File.Exists(candidate) || Companions.Any(s => File.Exists(candidate + s)); n++)
        {
            candidate = $"{name}-{n}";
        }
        return candidate;
    }
}
