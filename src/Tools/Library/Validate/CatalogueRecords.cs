/*
 * Opens the catalogue package in a built content folder and takes the BookDataSO out of its
 * template. Each way this can fail that is foreseen here becomes a ValidationProblem, and the
 * caller gets null.
 */
using Lumo.Catalogue;
using Tintaria.Engine;

namespace Tintaria.Tools.Library.Validate;

/// <summary>The catalogue as the app reads it: the package's "BookDataManager" template and the BookDataSO its component holds.</summary>
public static class CatalogueRecords
{
    /// <summary>
    /// A null result comes with a problem already added to the list, so the caller can stop without
    /// reporting anything itself.
    /// </summary>
    public static BookDataSO? Load(string content, List<ValidationProblem> problems)
    {
        var path = Path.Combine(content, Packaging.ContentAddresses.Catalogue);
        if (!File.Exists(path))
        {
            problems.Add(new("catalogue", Packaging.ContentAddresses.Catalogue, "the catalogue package is missing"));
            return null;
        }
        // Declared outside the try so that the finally block can release it; it is still null
        // there when loading itself throws.
        ContentPackage? package = null;
        try
        {
            package = ContentPackage.Load(path, Packaging.CataloguePackager.PackageName, 4);
            if (!package.Contains(Packaging.CataloguePackager.TemplateName))
            {
                problems.Add(new("catalogue", "book_bundle", $"the package holds no template \"{Packaging.CataloguePackager.TemplateName}\""));
                return null;
            }
            var template = package.LoadAsset<Template>(Packaging.CataloguePackager.TemplateName);
            // A template without the component and a component without its data both end as null
            // and share one message.
            var catalogue = template.Root.GetComponent<BookDataManager>()?.BookDataSO;
            if (catalogue is null)
            {
                problems.Add(new("catalogue", "book_bundle", "the BookDataManager template carries no BookDataSO"));
            }
            return catalogue;
        }
        catch (PackageException e)
        {
            problems.Add(new("catalogue", "book_bundle", e.Message));
            return null;
        }
        finally
        {
            // The assets stay readable after the file is released: they are decoded already.
            package?.Unload(destroyObjects: false);
        }
    }
}
