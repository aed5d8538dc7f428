using Tintaria.Engine;

namespace Lumo.Catalogue;

/// <summary>The drawings of one book, in authoring order.</summary>
public sealed class ModelDataSO : DataAsset
{
    public List<ModelData> modelDatas = [];
}
