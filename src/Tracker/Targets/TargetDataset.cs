/*
 * Owns the page targets it is given: disposing the dataset disposes each page's features, so no
 * page may be used after that.
 */
namespace Tintaria.Tracker.Targets;

/// <summary>A named set of page targets, typically one book's pages.</summary>
public sealed class TargetDataset(string name, IReadOnlyList<PageTarget> targets) : IDisposable
{
    public string Name { get; } = name;

    public IReadOnlyList<PageTarget> Targets { get; } = targets;

    /// <summary>
    /// Scans in list order, comparing case-sensitively; the first match wins, and null means no
    /// page has that name.
    /// </summary>
    public PageTarget? Find(string trackableName) => Targets.FirstOrDefault(t => t.Name == trackableName);

    public void Dispose()
    {
        foreach (var target in Targets)
        {
            target.Dispose();
        }
    }
}
