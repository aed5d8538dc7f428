using Tintaria.Engine;

namespace Lumo.Catalogue;

/// <summary>The catalogue asset: every book, in authoring order.</summary>
public sealed class BookDataSO : DataAsset
{
    public List<BookData> bookDatas = [];
}
