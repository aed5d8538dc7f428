using Tintaria.Engine;
using Tintaria.Tools.Library.Build;
using Tintaria.Tools.Library.Definitions;

namespace Tintaria.Tools.Tests;

/// <summary>A small library (two animals and the bus, which sits in two books) built twice into separate folders,
/// and a third time over the first, shared by the build tests.</summary>
public sealed class BuiltLibrary : IDisposable
{
    public static readonly string[] Drawings = ["Cat", "Lion", "bus"];

    readonly string root = Path.Combine(Path.GetTempPath(), $"tintaria-tools-tests-{Guid.NewGuid():N}");

    public BuiltLibrary()
    {
        Log.ToConsole = false;
        var definitions = LibraryDefinitions.Load();
        First = Build(definitions, "first");
        Second = Build(definitions, "second");
        Rebuild = Build(definitions, "first");
    }

    public BuildResult First { get; }

    public BuildResult Second { get; }

    /// <summary>The first folder built again.</summary>
    public BuildResult Rebuild { get; }

    public string FirstFolder => Path.Combine(root, "first");

    public string SecondFolder => Path.Combine(root, "second");

    public LibraryManifest Manifest => First.Manifest;

    public string File(string relativePath) => Path.Combine(FirstFolder, relativePath);

    BuildResult Build(LibraryDefinitions definitions, string folder) =>
        new LibraryBuilder(definitions, new LibraryBuildOptions { OutputFolder = Path.Combine(root, folder), Only = Drawings, VideoFrames = 12 }).Build();

    public void Dispose()
    {
        try
        {
            Directory.Delete(root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
