using Tintaria.Content;
using Tintaria.Content.Cache;
using Tintaria.Content.Net;

namespace Lumo.Shell;

/// <summary>The run-wide services the app's components poll: the package cache, remote settings and reachability.</summary>
public static class AppServices
{
    static PackageCache? cache;
    static RemoteConfig? remoteConfig;

    /// <summary>The versioned download cache in the cache folder.</summary>
    public static PackageCache Cache
    {
        get => cache ??= new PackageCache();
        set => cache = value;
    }

    /// <summary>The remote settings; fetched at start, read every frame.</summary>
    public static RemoteConfig RemoteConfig
    {
        get => remoteConfig ??= new RemoteConfig(AppSettings.RemoteConfigUrl);
        set => remoteConfig = value;
    }

    /// <summary>Whether the content host answers; null before the app starts watching.</summary>
    public static Reachability? Reachability { get; set; }
}
