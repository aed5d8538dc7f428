using Tintaria.Engine;

namespace Lumo.Catalogue;

/// <summary>The catalogue asset: every book, in authoring order.</summary>
public sealed class BookDataSO : DataAsset
{
    public List<BookData> bookDatas = [];

    /// <summary>A package may store null for an entry of a list; the record building takes every entry as a book.</summary>
    public override string? ReadProblem()
    {
        var empty = bookDatas.IndexOf(null!);
        return empty >= 0 ? $"book entry {empty} is empty" : null;
    }
}
