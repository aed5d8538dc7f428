using Tintaria.Host;

namespace Tintaria.Tools.Library.Validate;

/// <summary>Checks a built library the way the app will use it: the catalogue rules, every drawing template's shape,
/// the datasets' trackable names, the colouring scene's pages and models, and the localisation keys.</summary>
public static class LibraryValidator
{
    public static IReadOnlyList<ValidationProblem> Validate(LibraryFolders library)
    {
        HostAssetCodecs.Register();
        var problems = new List<ValidationProblem>();
        var catalogue = CatalogueRecords.Load(library.Content, problems);
        if (catalogue is null)
        {
            return problems;
        }
        CatalogueRules.Check(catalogue, library.Content, problems);
        DatasetCheck.Check(catalogue, library.Datasets, problems);
        ColouringCheck.Check(library.Datasets, problems);
        LocalisationCheck.Check(catalogue, problems);
        return problems;
    }
}
