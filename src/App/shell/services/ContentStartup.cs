using Tintaria.Content;
using Tintaria.Content.Net;
using Tintaria.Engine;
using Tintaria.Server;

namespace Lumo.Shell;

/// <summary>
/// Points the app at its content: a server given on the command line, or the built library served in-process on a
/// free loopback port. Then starts the remote settings fetch and the reachability watch, neither blocking a frame.
/// </summary>
public sealed class ContentStartup : IDisposable
{
    ContentServer? server;

    public void Start(AppOptions options)
    {
        if (options.ContentUrl is not null)
        {
            AppSettings.ContentUrl = options.ContentUrl;
        }
        else
        {
            var library = options.LibraryDir ?? FindLibrary();
            if (library is null || !Directory.Exists(library))
            {
                Log.Error($"The content library was not found{(library is null ? "" : " at " + library)}: run `make content`, or pass --library DIR or --content-url URL.");
            }
            else
            {
                server = new ContentServer(library, 0);
                ServedFolder = library;
                server.Start();
                AppSettings.ContentUrl = server.BaseAddress.ToString().TrimEnd('/');
                Log.Info($"Serving {library} at {AppSettings.ContentUrl}");
            }
        }
        AppServices.RemoteConfig = new RemoteConfig(AppSettings.RemoteConfigUrl);
        _ = AppServices.RemoteConfig.FetchAsync();
        // A file the server holds: the check asks for something real, and the server's answer to it is 200.
        var reachability = new Reachability(AppSettings.CatalogueUrl);
        reachability.Start();
        AppServices.Reachability = reachability;
    }

    /// <summary>The served part of the built library: "library/content" in the working folder or in the source tree
    /// the app was built from.</summary>
    public static string? FindLibrary() => LibraryRoot() is { } root ? Path.Combine(root, "content") : null;

    /// <summary>The built library ("library", holding "content" and "datasets").</summary>
    public static string? LibraryRoot()
    {
        var here = Path.Combine(Environment.CurrentDirectory, "library");
        if (Directory.Exists(Path.Combine(here, "content")))
        {
            return here;
        }
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Tintaria.sln")))
            {
                return Path.Combine(dir.FullName, "library");
            }
        }
        return null;
    }

    public Uri? ServerAddress => server?.BaseAddress;

    /// <summary>The folder the in-process content server serves, when it runs.</summary>
    public static string? ServedFolder { get; private set; }

    public void Dispose()
    {
        AppServices.Reachability?.Dispose();
        AppServices.Reachability = null;
        server?.Stop();
    }
}
