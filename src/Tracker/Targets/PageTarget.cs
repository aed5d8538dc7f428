using Tintaria.Tracker.Geometry;
using Tintaria.Tracker.Vision;

namespace Tintaria.Tracker.Targets;

/// <summary>
/// One printed page the tracker recognises: its trackable name, its picture, its printed size and the features
/// prepared from the picture.
/// </summary>
public sealed class PageTarget(string name, string picturePath, PageGeometry page, TargetFeatures features) : IDisposable
{
    /// <summary>The trackable name, unique within its dataset.</summary>
    public string Name { get; } = name;

    public string PicturePath { get; } = picturePath;

    /// <summary>Printed size in the dataset's units; the height follows the picture's aspect.</summary>
    public PageGeometry Page { get; } = page;

    public TargetFeatures Features { get; } = features;

    public void Dispose() => Features.Dispose();
}
