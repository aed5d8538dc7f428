using System.IO.Compression;
using System.Text;
using System.Text.RegularExpressions;
using Lumo.Localisation;
using Tintaria.Engine;

namespace Tintaria.Bench.Content;

/// <summary>
/// What hostile inputs cost: cutting a localisation row of thousands of cells (the one-pass splitter against the
/// table's rule as a look-ahead regex, and against string.Split as the floor, at two widths to show how each
/// grows), refusing a manifest that lists 20,000 assets (against reading the file's bytes) and loading one at
/// the limit. Rows and names
/// come from a seed.
/// </summary>
public static class HostileInputBenchmark
{
    static readonly Regex Rule = new(",(?=(?:[^\"]*\"[^\"]*\")*(?![^\"]*\"))");

    public static void Run(bool quick, int seed)
    {
        Log.ToConsole = false;
        var random = new Random(seed);
        var cells = quick ? 2_000 : 8_000;
        foreach (var width in new[] { cells, cells * 2 })
        {
            var row = Row(random, width);
            var floor = Timing.Median(quick ? 3 : 5, () => row.Split(','));
            var onePass = Timing.Median(quick ? 3 : 5, () => CSVLoader.SplitRow(row));
            var regex = Timing.Median(1, () => Rule.Split(row));
            Console.WriteLine($"localisation row of {width} cells: string.Split {floor:F3} ms, one pass {onePass:F3} ms ({onePass / floor:F1}x), " +
                $"look-ahead regex {regex:F0} ms ({regex / floor:F0}x)");
        }
        var folder = Directory.CreateTempSubdirectory("tintaria-hostile-bench-").FullName;
        try
        {
            var path = Path.Combine(folder, "many");
            WriteManifestOnly(path, random, 20_000);
            var read = Timing.Median(5, () => File.ReadAllBytes(path));
            var refuse = Timing.Median(5, () =>
            {
                try
                {
                    ContentPackage.Load(path).Unload(destroyObjects: false);
                }
                catch (PackageException)
                {
                }
            });
            Console.WriteLine($"manifest listing 20000 assets ({new FileInfo(path).Length / 1024} KB): read bytes {read:F2} ms, refused in {refuse:F2} ms ({refuse / read:F1}x)");
            WriteManifestOnly(path, random, PackageLimits.Assets);
            var load = Timing.Median(5, () => ContentPackage.Load(path).Unload(destroyObjects: false));
            Console.WriteLine($"manifest listing {PackageLimits.Assets} assets (the most a package may): loaded in {load:F1} ms");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Cells of a few letters, every third quoted, some quoted ones holding a comma.</summary>
    static string Row(Random random, int cells)
    {
        var text = new StringBuilder("key");
        for (var i = 0; i < cells; i++)
        {
            var word = new string((char)('a' + random.Next(26)), 1 + random.Next(6));
            text.Append(',').Append(random.Next(3) == 0 ? $"\"{word}{(random.Next(2) == 0 ? ", " + word : "")}\"" : word);
        }
        return text.ToString();
    }

    /// <summary>A package whose manifest lists <paramref name="count"/> assets, each naming one small entry.</summary>
    static void WriteManifestOnly(string path, Random random, int count)
    {
        var words = new PackageBuilder("words").Add("words", new TextAsset { Text = "hi" });
        words.Write(path);
        string manifest;
        using (var zip = ZipFile.OpenRead(path))
        using (var reader = new StreamReader(zip.GetEntry(PackageFormat.ManifestEntry)!.Open()))
        {
            manifest = reader.ReadToEnd();
        }
        var open = manifest.IndexOf('[', StringComparison.Ordinal);
        var close = manifest.LastIndexOf(']');
        var asset = manifest[(open + 1)..close].Trim();
        var assets = Enumerable.Range(0, count).Select(i => asset.Replace("\"words\"", $"\"w{random.Next()}_{i}\"", StringComparison.Ordinal));
        using var update = ZipFile.Open(path, ZipArchiveMode.Update);
        update.GetEntry(PackageFormat.ManifestEntry)!.Delete();
        using var writer = new StreamWriter(update.CreateEntry(PackageFormat.ManifestEntry).Open());
        writer.Write(manifest[..(open + 1)] + string.Join(",", assets) + manifest[close..]);
    }
}
