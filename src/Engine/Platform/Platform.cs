namespace Tintaria.Engine;

/// <summary>The platform services the app calls; the host sets desktop ones at start, tests their own.</summary>
public static class Platform
{
    public static IUrlHandler Urls { get; set; } = new DesktopUrlHandler();

    public static IAnalytics Analytics { get; set; } = new LocalAnalytics(AppPaths.DataFolder);

    public static IPermissions Permissions { get; set; } =
        new DesktopPermissions(() => true, () => [AppPaths.DataFolder]);

    public static IShareSheet? Share { get; set; }

    /// <summary>The screen stays awake while the app runs (a desktop has nothing to do for it).</summary>
    public static bool KeepScreenOn { get; set; }
}
