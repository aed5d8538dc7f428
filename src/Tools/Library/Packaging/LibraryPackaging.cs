using System.Collections.Concurrent;
using Tintaria.Engine;
using Tintaria.Host;
using Tintaria.Tools.Library.Build;
using Tintaria.Tools.Library.Definitions;
using Tintaria.Tools.Library.Models;

namespace Tintaria.Tools.Library.Packaging;

/// <summary>
/// Runs after the art build, over the same content folder: one content package per drawing (at every book's package
/// path), the catalogue, the shared materials, the remote configuration, the demo page at the address the app asks
/// for, and the target datasets beside the content folder.
/// <code>
/// content/                      served at the app's content address
///   catalogue/book_bundle       shared/book_shared_0     config/remote.json
///   packages/BOOK/drawing       one per drawing and book (cache name = last piece = lower-cased drawing name)
///   videos/BOOK/DRAWING/h264/DRAWING_Video.mp4           pages/BOOK/DRAWING.pdf   books/BOOK.pdf
///   pages/demo/PlaneDemo.pdf    pictures/…  audio/…  (the art build's)
/// datasets/book_NAME/, datasets/colouring/   dataset.json, page pictures, cache/
/// datasets/colouring/models/page           the colouring book's model packages, shipped with its pages
/// </code>
/// </summary>
public static class LibraryPackaging
{
    public const string DatasetsFolderName = "datasets";

    /// <summary>The datasets' folder: "datasets" beside the content folder (library/content → library/datasets).</summary>
    public static string DatasetsFolderBeside(string contentFolder) =>
        Path.Combine(Path.GetDirectoryName(Path.GetFullPath(contentFolder).TrimEnd(Path.DirectorySeparatorChar)) ?? ".", DatasetsFolderName);

    /// <summary>Packages the content the art build put in <paramref name="contentFolder"/>; the datasets go beside it.</summary>
    public static void Run(LibraryManifest manifest, string contentFolder) =>
        Run(manifest, LibraryDefinitions.Load(), contentFolder, DatasetsFolderBeside(contentFolder));

    public static void Run(LibraryManifest manifest, LibraryDefinitions definitions, string contentFolder, string datasetsFolder)
    {
        try
        {
            Package(manifest, definitions, contentFolder, datasetsFolder);
        }
        catch (Exception e) when (e is PackageException or InvalidDataException or ArgumentException or InvalidOperationException)
        {
            throw new ToolFailedException($"the library was not packaged: {e.Message}");
        }
    }

    static void Package(LibraryManifest manifest, LibraryDefinitions definitions, string contentFolder, string datasetsFolder)
    {
        HostAssetCodecs.Register();
        var store = new OutputStore(contentFolder);
        byte[] Read(string path) => File.ReadAllBytes(store.FullPath(path));

        var drawings = manifest.Books.SelectMany(b => b.Drawings).GroupBy(d => d.Name, StringComparer.Ordinal).ToList();
        var failures = new ConcurrentQueue<Exception>();
        Parallel.ForEach(drawings, group =>
        {
            try
            {
                var first = group.First();
                var sounds = first.Sounds.DistinctBy(s => s.Clip).ToDictionary(s => s.Clip, s => Read(s.File), StringComparer.Ordinal);
                var bytes = DrawingPackager.Package(new ModelSources(definitions.Drawing(group.Key), Read(first.Background), sounds));
                foreach (var path in group.Select(d => d.Package).Distinct(StringComparer.Ordinal))
                {
                    store.Write(path, bytes);
                }
            }
            catch (Exception e)
            {
                failures.Enqueue(new ToolFailedException($"the model of {group.Key} was not packaged: {e.Message}"));
            }
        });
        if (failures.TryPeek(out var failure))
        {
            throw failure;
        }
        store.Write(ContentAddresses.Catalogue, CataloguePackager.Package(manifest, Read));
        store.Write(ContentAddresses.SharedMaterials, SharedMaterialsPackager.Package());
        store.Write(ContentAddresses.RemoteConfig, RemoteConfigDocument.Json());
        if (manifest.Books.FirstOrDefault(b => b.Demo)?.Drawings.FirstOrDefault() is { } demo)
        {
            store.Write(ContentAddresses.DemoPagePdf, Read(demo.PagePdf));
        }
        var datasets = DatasetBuilder.Build(manifest, store.FullPath, datasetsFolder);
        if (manifest.Books.FirstOrDefault(b => b.Colouring) is { } colouring)
        {
            var models = new OutputStore(Path.Combine(datasetsFolder, colouring.DatasetName));
            foreach (var page in colouring.Drawings)
            {
                models.Write(Lumo.Scenes.ColouringBook.ModelPackage(page.Name), Read(page.Package));
            }
        }
        Log.Info($"Packaged {drawings.Count} drawings, the catalogue, the shared materials and {datasets.Count} datasets " +
            $"({store.Written} files written, {store.Unchanged} unchanged).");
    }
}
