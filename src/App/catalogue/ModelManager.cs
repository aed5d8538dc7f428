using System.Collections;
using Lumo.Localisation;
using Lumo.Shell;
using Tintaria.Engine;
using Tintaria.Host.UI;

namespace Lumo.Catalogue;

/// <summary>
/// The drawings for the whole run: builds their records, makes the drawing buttons, fetches, shares and clears each
/// drawing's content package and video, and hands the opened drawing to the model viewer. One instance survives
/// every scene change.
/// </summary>
public sealed partial class ModelManager : Behaviour
{
    /// <summary>What <see cref="planeDemo"/> holds while the demo book is open.</summary>
    public const string PlaneDemo = "PlaneDemo";

    public static ModelManager? Instance { get; private set; }

    public static ModelInfo? activeModel;
    public static string? planeDemo;

    public Template? modelBtnPrefab;
    public ModelInfo? aeroplane;
    public ModelInfo? bus;
    public ModelInfo? fish;
    public ModelInfo? kite;

    protected override void Awake()
    {
        if (!Instance.IsAlive())
        {
            Instance = this;
            Objects.DontDestroyOnLoad(SceneObject);
        }
        else
        {
            Objects.DestroyImmediate(this);
        }
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>The drawings of one book: the list comes back empty and fills one frame later.</summary>
    public List<ModelInfo> LoadModelData(BookData bookData)
    {
        var list = new List<ModelInfo>();
        if (bookData.dataSOModel is null)
        {
            Log.Warning($"The book {bookData.book_name} has no drawings asset.");
            return list;
        }
        foreach (var m in bookData.dataSOModel.modelDatas)
        {
            StartRoutine(SetModelInfo(m.model_name, m.model_id, m.model_label, m.model_localisation_key, AppSettings.Resolve(m.model_asset_url),
                AppSettings.Resolve(m.model_pdf_url), m.model_image, m.model_scan_icon, AppSettings.Resolve(m.model_video_url), list.Add));
        }
        return list;
    }

    /// <summary>Makes a drawing's record one frame later and hands it to <paramref name="action"/>.</summary>
    public IEnumerator SetModelInfo(string? model_name, int model_id, string? model_label, string? model_localisation_key, string? model_asset_url,
        string? model_pdf_url, Sprite? image_button, Sprite? image_scan_icon, string? model_video_url, Action<ModelInfo> action)
    {
        yield return null;
        action(new ModelInfo(model_name, model_id, model_label, model_localisation_key, model_asset_url, model_pdf_url, image_button,
            image_scan_icon, model_video_url));
    }

    public ModelInfo? GetModel(List<ModelInfo>? modelInfos, int model_id) => modelInfos?.Find(m => m.model_id == model_id);

    public ModelInfo? GetModelInfoFromID(BookInfo? bookInfo, int model_id) => GetModel(bookInfo?.modelInfos, model_id);

    /// <summary>Sorts a drawing list by id once it holds a drawing.</summary>
    public IEnumerator SortInfos(List<ModelInfo> modelInfos)
    {
        yield return Wait.Until(() => modelInfos.Count > 0);
        modelInfos.Sort();
    }

    /// <summary>One button per drawing under <paramref name="parent"/>, in list order.</summary>
    public void CreateModels(List<ModelInfo> modelInfos, Transform parent, Action<List<ModelButton>> callBack)
    {
        var buttons = new List<ModelButton>();
        if (modelBtnPrefab is null)
        {
            Log.Error("No drawing-button template is set.");
            callBack(buttons);
            return;
        }
        foreach (var model in modelInfos)
        {
            var button = Objects.Instantiate(modelBtnPrefab, parent).GetComponent<ModelButton>();
            if (button is null)
            {
                Log.Error("The drawing-button template carries no ModelButton.");
                break;
            }
            Wire(model, button);
            buttons.Add(button);
        }
        callBack(buttons);
    }

    void Wire(ModelInfo model, ModelButton button)
    {
        if (button.btnComponent is { } main)
        {
            main.Interactable = true;
            main.OnClick.AddListener(() =>
            {
                Log.Info("Clicked open drawing");
                // Opened from its button, a drawing films its printed page again, not one coloured on screen.
                Colouring.PageOnDesk.PutBack();
                DownloadAndSetModel(model);
            });
        }
        button.bookId = model.model_id;
        button.GetComponent<CloudMark>()?.Watch(model);
        if (button.btnLabel is { } label)
        {
            label.Text = model.model_label ?? "";
            if (label.GetComponent<TextLumoLocaliser>() is { } localiser)
            {
                localiser.localisedString = new LocalisedString(model.model_localisation_key);
            }
        }
        if (button.btnImage is { } image)
        {
            image.Sprite = model.image_button;
        }
        var isClearBtnActive = model.assetDownloaded || HasFilesOnDevice(model);
        Log.Info("isClearBtnActive: " + model.model_name + " - " + (isClearBtnActive ? "True" : "False"));
        button.btnClearDrawing?.SceneObject.SetActive(isClearBtnActive);
        button.btnPdfDownload?.OnClick.AddListener(() => BookManager.Instance?.DownloadPdf(model.model_pdf_url));
        button.btnClearDrawing?.OnClick.AddListener(() => AskToClear(model, button));
        button.btnColourOnScreen?.OnClick.AddListener(() =>
        {
            if (BookManager.activeBook is { } book)
            {
                Colouring.ColouringCanvas.Open(book, model);
            }
        });
    }

    /// <summary>The drawing's name as the confirmation says it: its catalogue name in English, its own label in Gujarati.</summary>
    static string DrawingName(ModelInfo model) =>
        LocalisationSystem.language == LocalisationSystem.Language.Gujarati && LocalisationSystem.GetLanguageValue(model.model_localisation_key ?? "") is { Length: > 0 } local
            ? local : model.model_name ?? "";

    /// <summary>Puts up the drawing menu's confirmation for this drawing; Yes clears only it.</summary>
    void AskToClear(ModelInfo model, ModelButton button)
    {
        var menu = ModelMenu.Instance;
        if (!menu.IsAlive() || menu.yesButton is null)
        {
            Log.Warning("There is no drawing menu to confirm the delete in.");
            return;
        }
        menu.isYesNoActive = true;
        menu.yesNoPanel?.SetActive(true);
        if (menu.panelTitleClear is { } title)
        {
            // A space between the question and the name: run together they read "deleteCat".
            title.Text = CatalogueTexts.Format("delete_confirm", "Are you sure want to delete {0} data?", DrawingName(model));
        }
        menu.yesButton.OnClick.RemoveAllListeners();
        menu.yesButton.OnClick.AddListener(() =>
        {
            ClearModel(model);
            menu.isYesNoActive = false;
            menu.yesNoPanel?.SetActive(false);
            var isClearBtnActive = model.assetDownloaded;
            Log.Info("isClearBtnActive: " + (isClearBtnActive ? "True" : "False"));
            if (button.IsAlive())
            {
                button.btnClearDrawing?.SceneObject.SetActive(isClearBtnActive);
            }
        });
    }
}
