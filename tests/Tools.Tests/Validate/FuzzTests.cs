using System.Text;
using System.Text.Json.Nodes;
using Tintaria.Host;
using Tintaria.Tools.Library.Fuzz;
using Tintaria.Tools.Library.Packaging;
using Tintaria.Tools.Library.Validate;

namespace Tintaria.Tools.Tests.Validate;

/// <summary>
/// A fixed-seed fuzz run over the small library: thousands of damaged packages, catalogues, remote settings and
/// localisation tables, each read or refused cleanly by the app's readers; and the validator's answer to a catalogue
/// whose fields are of the wrong kind.
/// </summary>
[Collection("Library")]
public sealed class FuzzTests(BuiltLibrary library) : IDisposable
{
    const int Seed = 20261224;

    readonly string work = Directory.CreateTempSubdirectory("tintaria-fuzz-tests-").FullName;

    [Fact]
    public void EveryDamagedInputIsReadOrRefusedWithoutAFault()
    {
        HostAssetCodecs.Register();
        var (targets, counts) = FuzzTargets.Of(library.Folders, work, packageMutants: 300, textMutants: 2700);

        var report = Fuzzer.Run(targets, counts, Seed);

        Assert.True(report.Faults.Count == 0, report.ToString());
        Assert.Equal(3000, report.Mutants);
        // The damage reaches the readers: some of each input still reads, some is refused (the table has no refusal).
        Assert.All(report.Targets.Where(t => t.Key != "localisation table"), t => Assert.True(t.Value.Accepted > 0 && t.Value.Refused > 0, $"{t.Key}: {report}"));
        Assert.Contains(report.Targets.Keys, k => k.StartsWith("package ", StringComparison.Ordinal));
    }

    [Fact]
    public void AMutantIsMadeAgainFromTheSeedAndItsIndex()
    {
        // Mutants of packages depend on the asset kinds known; another test class may add them at any moment.
        HostAssetCodecs.Register();
        var (targets, _) = FuzzTargets.Of(library.Folders, work, packageMutants: 10, textMutants: 10);
        for (var t = 0; t < targets.Count; t++)
        {
            var first = Fuzzer.Remake(targets[t], t, 17, Seed);
            var again = Fuzzer.Remake(targets[t], t, 17, Seed);
            Assert.Equal(first.How, again.How);
            Assert.Equal(first.Bytes, again.Bytes);
        }
    }

    public static TheoryData<string, string, string> DamagedCatalogues => new()
    {
        { "manifest.json", "assets[0].type", "5" },
        { "manifest.json", "assets[0].type", "[]" },
        { "assets/BookDataSO.json", "fields.bookDatas[0]", "null" },
        { "assets/BookDataSO.json", "fields.bookDatas", "null" },
    };

    [Theory]
    [MemberData(nameof(DamagedCatalogues))]
    public void ACatalogueFieldOfTheWrongKindIsAProblemNotACrash(string entry, string path, string value)
    {
        var root = library.Copy();
        var catalogue = Path.Combine(root, "content", ContentAddresses.Catalogue);
        PackageMutations.Rewrite(catalogue, entry, bytes => Encoding.UTF8.GetBytes(Set(Encoding.UTF8.GetString(bytes), path, value)));

        var problems = LibraryValidator.Validate(LibraryFolders.Under(root));

        Assert.Contains(problems, p => p.Rule == "catalogue");
        Assert.Equal(1, ValidateCommand.Run(["--library", root]));
    }

    /// <summary>Sets the value at a path of "name" and "[index]" steps.</summary>
    static string Set(string json, string path, string value)
    {
        var node = JsonNode.Parse(json)!;
        var steps = path.Replace("[", ".[", StringComparison.Ordinal).Split('.');
        var parent = steps[..^1].Aggregate(node, (n, step) => step.StartsWith('[') ? n[int.Parse(step.Trim('[', ']'))]! : n[step]!);
        var last = steps[^1];
        if (last.StartsWith('['))
        {
            parent[int.Parse(last.Trim('[', ']'))] = JsonNode.Parse(value);
        }
        else
        {
            parent[last] = JsonNode.Parse(value);
        }
        return node.ToJsonString();
    }

    public void Dispose() => Directory.Delete(work, recursive: true);
}
