using OpenCvSharp;
using Tintaria.Tracker.Targets;

namespace Tintaria.Tracker.Tests.Fixtures;

/// <summary>
/// A dataset root in a temporary folder holding "book_test" (a manifest with three distinct pages) and
/// "plain_pages" (just pictures). Built once per test class; pictures are kept in memory for the virtual camera.
/// </summary>
public sealed class PageBook : IDisposable
{
    public static readonly string[] Names = ["apple", "bus", "castle"];

    public PageBook()
    {
        Engine.Log.ToConsole = false;
        Root = Path.Combine(Path.GetTempPath(), "tintaria-tracker-tests-" + Guid.NewGuid().ToString("N"));
        var book = Path.Combine(Root, "book_test");
        var plain = Path.Combine(Root, "plain_pages");
        Directory.CreateDirectory(book);
        Directory.CreateDirectory(plain);
        Pictures = Names.Select((n, i) => SyntheticPage.Draw(31 + i * 17, char.ToUpperInvariant(n[0]) + n[1..])).ToArray();
        for (var i = 0; i < Names.Length; i++)
        {
            Cv2.ImWrite(Path.Combine(book, Names[i] + ".png"), Pictures[i]);
            Cv2.ImWrite(Path.Combine(plain, Names[i] + ".png"), Pictures[i]);
        }
        TargetDatasets.WriteManifest(book, new DatasetManifest("book_test",
            Names.Select(n => new DatasetManifest.Entry(n, n + ".png", 0.21)).ToList()));
        Dataset = TargetDatasets.Load(Root, "book_test");
    }

    public string Root { get; }

    public Mat[] Pictures { get; }

    /// <summary>"book_test", loaded once.</summary>
    public TargetDataset Dataset { get; }

    public void Dispose()
    {
        Dataset.Dispose();
        foreach (var p in Pictures)
        {
            p.Dispose();
        }
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }
}
