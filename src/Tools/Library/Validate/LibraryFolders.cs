namespace Tintaria.Tools.Library.Validate;

/// <summary>A built library: the content folder the app's server serves and the datasets folder beside it.</summary>
public sealed record LibraryFolders(string Content, string Datasets)
{
    public static LibraryFolders Under(string library) =>
        new(Path.Combine(library, "content"), Path.Combine(library, Packaging.LibraryPackaging.DatasetsFolderName));
}
