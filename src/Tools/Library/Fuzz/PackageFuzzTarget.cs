using Lumo.Catalogue;
using Tintaria.Engine;
using Tintaria.Tools.Library.Validate;

namespace Tintaria.Tools.Library.Fuzz;

/// <summary>
/// A drawing's (or the shared materials') package, read as the app reads it: loaded (every entry checked), every
/// asset decoded, and for a drawing the validator's template checks. A <see cref="PackageException"/> is the
/// clear refusal; anything else escaping is a fault.
/// </summary>
public sealed class PackageFuzzTarget(string name, string seedPath, ModelData? drawing, string workFolder) : IFuzzTarget
{
    readonly PackageMutations mutations = new(seedPath);

    public string Name { get; } = name;

    public FuzzMutant Mutate(Random random) => mutations.Mutate(random);

    public FuzzVerdict Feed(FuzzMutant mutant)
    {
        // Laid out as the cache keeps packages, so the cache name and version come from the path.
        var path = Path.Combine(workFolder, "cache", (drawing?.model_name ?? Name).ToLowerInvariant(), "0");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, mutant.Bytes);
        ContentPackage package;
        try
        {
            package = ContentPackage.Load(path);
        }
        catch (PackageException)
        {
            return FuzzVerdict.Refused;
        }
        var verdict = FuzzVerdict.Accepted;
        try
        {
            foreach (var asset in package.Assets)
            {
                try
                {
                    package.LoadAsset(asset.Name, typeof(Asset));
                }
                catch (PackageException)
                {
                    verdict = FuzzVerdict.Refused;
                }
            }
            if (drawing is not null)
            {
                var problems = new List<ValidationProblem>();
                TemplateShape.Check(path, drawing, Name, problems);
                verdict = problems.Count > 0 ? FuzzVerdict.Refused : verdict;
            }
        }
        finally
        {
            package.Unload(destroyObjects: true);
        }
        return verdict;
    }
}
