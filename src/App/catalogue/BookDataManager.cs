using Tintaria.Engine;

namespace Lumo.Catalogue;

/// <summary>Carries the catalogue asset in the catalogue package's "BookDataManager" template.</summary>
public sealed class BookDataManager : Behaviour
{
    public BookDataSO? BookDataSO;
}
