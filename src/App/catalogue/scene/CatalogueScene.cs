using Lumo.Shell;
using Tintaria.Engine;

namespace Lumo.Catalogue;

/// <summary>The catalogue's part of the scenes: the persistent managers of the menu scene and the model viewer's way back.</summary>
public static class CatalogueScene
{
    /// <summary>
    /// Adds the drawing manager, then the catalogue manager (which starts the catalogue and writes "scenetoload" = 0),
    /// then the shared-materials fetch. Call before the menu manager is created, so that it reads the 0.
    /// Copies that arrive with a reloaded menu scene remove themselves.
    /// </summary>
    public static void AddManagers(World world)
    {
        _ = world;
        var models = Inactive("ModelManager");
        models.AddComponent<ModelManager>().modelBtnPrefab = ModelButtonTemplate.Build();
        models.SetActive(true);

        var catalogue = Inactive("BookManager");
        var books = catalogue.AddComponent<BookManager>();
        books.bookDataSoUrl = AppSettings.CatalogueUrl;
        books.bookBtnPrefab = BookButtonTemplate.Build();
        books.popUpPrefab = PopUpTemplate.Build();
        catalogue.SetActive(true);

        var shared = Inactive("SharedMaterials");
        shared.AddComponent<SharedMaterials>().sharedMat_url = AppSettings.SharedMaterialsUrl;
        shared.SetActive(true);
    }

    /// <summary>Scene-set values are filled in while the object is inactive, so creation steps see them.</summary>
    static SceneObject Inactive(string name)
    {
        var o = new SceneObject(name);
        o.SetActive(false);
        return o;
    }
}
