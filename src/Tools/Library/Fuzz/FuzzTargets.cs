using Lumo.Localisation;
using Tintaria.Tools.Library.Packaging;
using Tintaria.Tools.Library.Validate;

namespace Tintaria.Tools.Library.Fuzz;

/// <summary>The fuzz targets of a built library: its catalogue, every drawing's package, the shared materials, the remote settings and the app's localisation table.</summary>
public static class FuzzTargets
{
    const string TableResource = "Lumo.Resources.localisation.csv";

    /// <summary>
    /// The targets, and how many mutants each gets: a package costs milliseconds a mutant, a text microseconds, so
    /// the two are counted apart. A quarter of the package mutants go to the catalogue, the rest are shared by the
    /// drawings and the shared materials; the text mutants are shared by the remote settings and the table.
    /// </summary>
    public static (List<IFuzzTarget> Targets, List<int> Mutants) Of(LibraryFolders library, string workFolder, int packageMutants, int textMutants)
    {
        var problems = new List<ValidationProblem>();
        var catalogue = CatalogueRecords.Load(library.Content, problems)
            ?? throw new InvalidDataException($"the library's catalogue cannot be read: {string.Join("; ", problems)}");
        var packages = new List<IFuzzTarget>();
        var drawings = catalogue.bookDatas.SelectMany(b => b.dataSOModel?.modelDatas ?? [])
            .Select(d => (Drawing: d, Path: CatalogueRules.ContentFile(library.Content, d.model_asset_url)))
            .Where(d => d.Path is not null && File.Exists(d.Path))
            .DistinctBy(d => d.Path);
        foreach (var (drawing, path) in drawings)
        {
            // By its place, since a drawing that sits in two books may have a package in each.
            packages.Add(new PackageFuzzTarget($"package {Path.GetRelativePath(library.Content, path!)}", path!, drawing, workFolder));
        }
        var shared = Path.Combine(library.Content, ContentAddresses.SharedMaterials);
        if (File.Exists(shared))
        {
            packages.Add(new PackageFuzzTarget("shared materials", shared, null, workFolder));
        }
        var remote = File.ReadAllBytes(Path.Combine(library.Content, ContentAddresses.RemoteConfig));
        using var table = typeof(CSVLoader).Assembly.GetManifestResourceStream(TableResource)
            ?? throw new InvalidDataException("the app carries no localisation table");
        var targets = new List<IFuzzTarget>
        {
            new CatalogueFuzzTarget(Path.Combine(library.Content, ContentAddresses.Catalogue), library.Datasets, workFolder),
            new RemoteConfigFuzzTarget(remote, workFolder),
            new LocalisationFuzzTarget(new StreamReader(table).ReadToEnd()),
        };
        targets.AddRange(packages);
        var catalogueMutants = packageMutants / 4;
        var counts = new List<int> { catalogueMutants, textMutants / 2, textMutants - textMutants / 2 };
        counts.AddRange(Share(packageMutants - catalogueMutants, packages.Count));
        return (targets, counts);
    }

    static IEnumerable<int> Share(int total, int parts) => Enumerable.Range(0, parts).Select(i => total / parts + (i < total % parts ? 1 : 0));
}
