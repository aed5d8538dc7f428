using System.Collections;
using Lumo.Shell;
using Tintaria.Content;
using Tintaria.Engine;

namespace Lumo.Catalogue;

public sealed partial class ModelManager
{
    /// <summary>
    /// Clears a drawing everywhere it occurs: flags, shared slot and loaded package of every record of its name at
    /// once, then the cached package (in a later frame) and the video file.
    /// </summary>
    public void ClearModel(ModelInfo model)
    {
        if (model.model_name is not { } modelName)
        {
            Log.Warning("A drawing without a name cannot be cleared.");
            return;
        }
        var name = modelName.ToLowerInvariant();
        var records = BookManager.Instance?.GetModelInfosByName(name) ?? [];
        foreach (var record in records)
        {
            StoredSettings.WriteFlag(record.model_name!, false);
            record.assetDownloaded = StoredSettings.ReadFlag(record.model_name!, false);
            ClearTempModel(record);
        }
        var dataFolder = AppPaths.DataFolder;
        StartRoutine(ClearModelData(name, _ => AfterClear(modelName, dataFolder)));
        foreach (var record in records)
        {
            if (record.bundle is { IsLoaded: true } package)
            {
                package.Unload(destroyObjects: true);
            }
            record.bundle = null;
        }
        Log.Info("<color=yellow>Cache Cleared of " + modelName + "</color>");
    }

    /// <summary>Retries the removal of the cached package every frame until it succeeds, then calls <paramref name="action"/>.</summary>
    public IEnumerator ClearModelData(string modelName, Action<bool>? action)
    {
        do
        {
            yield return null;
        }
        while (BookManager.Instance is not { } books || !books.ClearCachedPackage(modelName));
        action?.Invoke(true);
    }

    /// <summary>The pop-up on the menu that is active now, and the video file's removal.</summary>
    static void AfterClear(string modelName, string dataFolder)
    {
        var active = MenuManager.Instance?.activeMenu;
        var books = BookManager.Instance;
        if (active.IsAlive() && books is not null)
        {
            if (active.SceneObject.Name == "ModelMenu(Clone)")
            {
                books.StartRoutine(books.PopUpMessage(CatalogueTexts.Format("cache_cleared", "Cache Cleared of {0} Model", modelName), active.Transform));
            }
            else if (active.SceneObject.Name == "ProductMenu(Clone)")
            {
                books.StartRoutine(books.PopUpMessage(CatalogueTexts.Format("cache_cleared_last", "Cache Cleared Upto Last Model of {0}.", modelName), active.Transform));
            }
        }
        var fileName = VideoFileName(modelName);
        var problem = SafeFileName.Problem(fileName);
        if (problem is not null)
        {
            Log.Warning($"No video deleted for \"{SafeFileName.Printable(modelName)}\": {problem}.");
            return;
        }
        var path = SafeFileName.InFolder(dataFolder, fileName);
        DeleteVideo(path);
        Log.Info(path);
    }

    static string VideoFileName(string modelName) => modelName + "_Video.mp4";

    /// <summary>Deletes a video file; a missing one is no error, one that cannot go is logged.</summary>
    static void DeleteVideo(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not delete {path}: {e.Message}");
        }
    }

    /// <summary>
    /// Whether the device holds any of what clearing the drawing removes: a cached package or a video file,
    /// sound or not. A new device (no downloaded flag) with such files left must still offer to clear them.
    /// </summary>
    public static bool HasFilesOnDevice(ModelInfo model)
    {
        if (model.model_name is not { } name)
        {
            return false;
        }
        if (AppServices.Cache.CachedVersions(name.ToLowerInvariant()).Count > 0)
        {
            return true;
        }
        var fileName = VideoFileName(name);
        return SafeFileName.Problem(fileName) is null && File.Exists(SafeFileName.InFolder(AppPaths.DataFolder, fileName));
    }
}
