using Tintaria.Tracker.Geometry;
using Tintaria.Tracker.Vision;

namespace Tintaria.Tracker.Targets;

/// <summary>
/// One printed page the tracker recognises: its trackable name, its picture, its printed size and the features
/// prepared from the picture, and where its drawing lies on it.
/// </summary>
public sealed class PageTarget(string name, string picturePath, PageGeometry page, TargetFeatures features, PageRegion? region = null) : IDisposable
{
    /// <summary>The trackable name, unique within its dataset.</summary>
    public string Name { get; } = name;

    public string PicturePath { get; } = picturePath;

    /// <summary>Printed size in the dataset's units; the height follows the picture's aspect.</summary>
    public PageGeometry Page { get; } = page;

    public TargetFeatures Features { get; } = features;

    /// <summary>Where the printed drawing lies on the page; the whole page when the dataset names no region.</summary>
    public PageRegion Region { get; } = region ?? PageRegion.Whole;

    public void Dispose() => Features.Dispose();
}
