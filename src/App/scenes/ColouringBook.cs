namespace Lumo.Scenes;

/// <summary>
/// Where the colouring book lives. Its pages ship with the app as the target dataset "colouring" (the colouring
/// scene knows them all when it is built); beside each page's picture, in the dataset's folder, lies a content
/// package with the page's model template, named after the page's trackable name. The book's printable PDF is served
/// with the rest of the content.
/// </summary>
public static class ColouringBook
{
    public const string DatasetName = "colouring";

    /// <summary>The content-folder path of the printable book.</summary>
    public const string PdfPath = "books/Colouring.pdf";

    /// <summary>The model package of page <paramref name="trackableName"/>, relative to the dataset's folder; its
    /// cache name is the lower-cased page name.</summary>
    public static string ModelPackage(string trackableName) => $"models/{PackageName(trackableName)}";

    public static string PackageName(string trackableName) => trackableName.ToLowerInvariant();
}
