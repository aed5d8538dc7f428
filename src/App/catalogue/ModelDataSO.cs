using Tintaria.Engine;

namespace Lumo.Catalogue;

/// <summary>The drawings of one book, in authoring order.</summary>
public sealed class ModelDataSO : DataAsset
{
    public List<ModelData> modelDatas = [];

    /// <summary>A package may store null for an entry of a list; the record building takes every entry as a drawing.</summary>
    public override string? ReadProblem()
    {
        var empty = modelDatas.IndexOf(null!);
        return empty >= 0 ? $"drawing entry {empty} is empty" : null;
    }
}
