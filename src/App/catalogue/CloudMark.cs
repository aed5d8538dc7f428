using Lumo.Shell;
using Tintaria.Engine;

namespace Lumo.Catalogue;

/// <summary>
/// A small cloud on a drawing button while the app is offline and the drawing is not all on this device (its
/// package or its video still to download): the child sees which drawings open now and which must wait.
/// </summary>
public sealed class CloudMark : Behaviour
{
    /// <summary>How often, in frames, whether the drawing is on the device is looked at again.</summary>
    const int RecheckFrames = 60;

    public SceneObject? mark;

    [NonSerialized]
    ModelInfo? drawing;

    [NonSerialized]
    int framesToRecheck;

    [NonSerialized]
    bool needsDownload;

    public void Watch(ModelInfo model)
    {
        drawing = model;
        framesToRecheck = 0;
    }

    protected override void Update()
    {
        if (mark is null || drawing is null)
        {
            return;
        }
        if (--framesToRecheck <= 0)
        {
            framesToRecheck = RecheckFrames;
            needsDownload = NeedsDownload(drawing);
        }
        var show = AppServices.Reachability is { IsReachable: false } && needsDownload;
        if (mark.ActiveSelf != show)
        {
            mark.SetActive(show);
        }
    }

    /// <summary>Whether opening the drawing needs the network: its package is neither loaded nor cached, or its
    /// video is not in the data folder.</summary>
    public static bool NeedsDownload(ModelInfo model)
    {
        var packageHere = model.bundle is { IsLoaded: true } || IsCached(model.model_asset_url);
        return !packageHere || ModelManager.VideoPath(model) is not { } video || !File.Exists(video);
    }

    static bool IsCached(string? address)
    {
        try
        {
            return address is { Length: > 0 }
                && AppServices.Cache.IsCached(Tintaria.Content.Cache.PackageCache.CacheNameOf(address), ModelManager.DrawingVersion);
        }
        catch (ArgumentException)
        {
            // An address no cache file can be named after was never downloaded.
            return false;
        }
    }
}
