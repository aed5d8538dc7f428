using Tintaria.Tools.Library.Packaging;
using Tintaria.Tools.Library.Validate;

namespace Tintaria.Tools.Library.Fuzz;

/// <summary>
/// The catalogue package, read as the validator reads it: its template's catalogue asset, the app's check of it,
/// then every rule over every record (in a content folder without the drawings' packages, so the rules read
/// each field without loading a package per drawing). A problem is the clear refusal; an exception is a fault.
/// </summary>
public sealed class CatalogueFuzzTarget : IFuzzTarget
{
    readonly PackageMutations mutations;
    readonly string content;
    readonly string datasets;

    public CatalogueFuzzTarget(string seedPath, string datasets, string workFolder)
    {
        mutations = new PackageMutations(seedPath);
        this.datasets = datasets;
        content = Path.Combine(workFolder, "content");
        Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(content, ContentAddresses.Catalogue))!);
    }

    public string Name => "catalogue";

    public FuzzMutant Mutate(Random random) => mutations.Mutate(random);

    public FuzzVerdict Feed(FuzzMutant mutant)
    {
        File.WriteAllBytes(Path.Combine(content, ContentAddresses.Catalogue), mutant.Bytes);
        var problems = new List<ValidationProblem>();
        var catalogue = CatalogueRecords.Load(content, problems);
        if (catalogue is null)
        {
            return FuzzVerdict.Refused;
        }
        CatalogueRules.Check(catalogue, content, problems);
        DatasetCheck.Check(catalogue, datasets, problems);
        LocalisationCheck.Check(catalogue, problems);
        return FuzzVerdict.Accepted;
    }
}
