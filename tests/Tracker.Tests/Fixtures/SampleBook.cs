using OpenCvSharp;
using Tintaria.Tracker.Targets;

namespace Tintaria.Tracker.Tests.Fixtures;

/// <summary>
/// The animals book of the sample library as the content tools built it: seven pages of thin printed lines that
/// share their border and ribbon, harder to tell apart and to find blurred than the synthetic pages. Copied to a
/// temporary folder so the tests' feature caches stay out of the library; the library has to be built.
/// </summary>
public sealed class SampleBook : IDisposable
{
    public SampleBook()
    {
        Engine.Log.ToConsole = false;
        var source = Path.Combine(RepositoryRoot(), "library", "datasets", "book_animals");
        if (!Directory.Exists(source))
        {
            throw new DirectoryNotFoundException($"The sample library is not built ({source} is missing): run scripts/content-if-stale.sh first.");
        }
        Root = Path.Combine(Path.GetTempPath(), "tintaria-sample-book-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        foreach (var file in Directory.EnumerateFiles(source))
        {
            File.Copy(file, Path.Combine(Root, Path.GetFileName(file)));
        }
        Dataset = TargetDatasets.LoadFolder(Root, "book_animals");
    }

    public string Root { get; }

    public TargetDataset Dataset { get; }

    /// <summary>Page <paramref name="index"/> of the book as printed (colour it for filming).</summary>
    public Mat Picture(int index) => Cv2.ImRead(Dataset.Targets[index].PicturePath, ImreadModes.Color);

    static string RepositoryRoot([System.Runtime.CompilerServices.CallerFilePath] string source = "")
    {
        for (var dir = new DirectoryInfo(Path.GetDirectoryName(source)!); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Tintaria.sln")))
            {
                return dir.FullName;
            }
        }
        throw new DirectoryNotFoundException("The source tree of the tests was not found.");
    }

    public void Dispose()
    {
        Dataset.Dispose();
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
            // A scratch folder left behind is harmless.
        }
    }
}
