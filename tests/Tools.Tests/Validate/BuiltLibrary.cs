using Tintaria.Tools.Library.Build;
using Tintaria.Tools.Library.Definitions;
using Tintaria.Tools.Library.Packaging;
using Tintaria.Tools.Library.Validate;

namespace Tintaria.Tools.Tests.Validate;

/// <summary>A small library built once for the run (the cat, the bus and the fish, short videos, and the colouring
/// book's house), and copies of it
/// that a test may break.</summary>
public sealed class BuiltLibrary : IDisposable
{
    public BuiltLibrary()
    {
        Root = Path.Combine(Path.GetTempPath(), "tintaria-library-" + Guid.NewGuid().ToString("N")[..8]);
        Definitions = LibraryDefinitions.Load();
        var content = Path.Combine(Root, "content");
        Manifest = new LibraryBuilder(Definitions, new LibraryBuildOptions { OutputFolder = content, Only = ["Cat", "bus", "fish", "House"], VideoFrames = 4 }).Build().Manifest;
        LibraryPackaging.Run(Manifest, Definitions, content, Path.Combine(Root, "datasets"));
    }

    public string Root { get; }

    public LibraryDefinitions Definitions { get; }

    public LibraryManifest Manifest { get; }

    public LibraryFolders Folders => LibraryFolders.Under(Root);

    /// <summary>A copy of the library in a folder of its own.</summary>
    public string Copy()
    {
        var target = Root + "-copy-" + Guid.NewGuid().ToString("N")[..8];
        foreach (var file in Directory.EnumerateFiles(Root, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(target, Path.GetRelativePath(Root, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        copies.Add(target);
        return target;
    }

    readonly List<string> copies = [];

    public void Dispose()
    {
        foreach (var folder in copies.Append(Root))
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }
}

[CollectionDefinition("Library")]
public sealed class LibraryCollection : ICollectionFixture<BuiltLibrary>;
