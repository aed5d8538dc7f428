using System.Collections;
using Lumo.Shell;
using Tintaria.Engine;

namespace Lumo.Catalogue;

/// <summary>Fetches the package of materials the drawing packages share, and keeps it loaded for the run.</summary>
public sealed class SharedMaterials : Behaviour
{
    public const string CacheName = "book_shared_0";

    public string? sharedMat_url;

    /// <summary>The loaded shared-materials package, once fetched.</summary>
    public static ContentPackage? Package { get; private set; }

    protected override void Start()
    {
        _ = AppServices.Cache.Remove(CacheName);
        StartRoutine(Fetch());
    }

    IEnumerator Fetch()
    {
        yield return Wait.Seconds(1);
        using var download = AppServices.Cache.Download(sharedMat_url ?? "", 0);
        yield return Wait.Until(() => download.IsDone);
        if (PackageUse.Load(download) is { } package)
        {
            Package = package;
        }
    }
}
