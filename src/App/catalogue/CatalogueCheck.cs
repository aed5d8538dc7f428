namespace Lumo.Catalogue;

/// <summary>
/// What a catalogue asset read from a package must hold before records are built from it: a package may store
/// null for a list or for one of its entries, and every reader of the catalogue takes the lists and entries as given.
/// </summary>
public static class CatalogueCheck
{
    /// <summary>Why the catalogue cannot be used, or null when it can.</summary>
    public static string? Problem(BookDataSO catalogue)
    {
        if (catalogue.bookDatas is null)
        {
            return "it holds no list of books";
        }
        for (var b = 0; b < catalogue.bookDatas.Count; b++)
        {
            if (catalogue.bookDatas[b] is not { } book)
            {
                return $"book entry {b} is empty";
            }
            if (book.dataSOModel is { modelDatas: var drawings })
            {
                if (drawings is null)
                {
                    return $"the book {book.book_name} holds no list of drawings";
                }
                if (drawings.IndexOf(null!) is var d and >= 0)
                {
                    return $"drawing entry {d} of the book {book.book_name} is empty";
                }
            }
        }
        return null;
    }
}
