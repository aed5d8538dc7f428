using Lumo.Catalogue;
using Tintaria.Engine;
using Tintaria.Host.UI;

namespace Lumo.Shell;

/// <summary>The drawings of the active book, its title picture and the confirmation before a drawing's content is deleted.</summary>
public sealed class ModelMenu : SimpleMenu<ModelMenu>
{
    public SceneObject? yesNoPanel;
    public Button? yesButton;
    public Button? NoButton;
    public Label? panelTitleClear;
    public Transform? content;
    public Image? bookImageTitle;
    public Button? backButton;
    public bool isYesNoActive;

    /// <summary>Shows the book's label where the catalogue gives no title picture.</summary>
    public Label? bookTitleLabel;

    public Transform? Content { get => content; set => content = value; }

    protected override void OnEnable()
    {
        if (MenuManager.Instance is { } manager)
        {
            manager.activeMenu = this;
        }
        var book = BookManager.activeBook;
        Log.Info(book?.book_name ?? "");
        if (book is null)
        {
            return;
        }
        var title = book.TitleFor(StoredSettings.ReadInt(Lumo_Constants.LANGUAGES_INT, 0));
        if (bookImageTitle is not null)
        {
            bookImageTitle.Sprite = title;
            bookImageTitle.Enabled = title is not null;
        }
        if (bookTitleLabel is not null)
        {
            var name = book.book_label ?? book.book_name ?? "";
            bookTitleLabel.Text = title is not null ? "" : book.book_localisation_key is { } key ? CatalogueTexts.Say(key, name) : name;
        }
        if (content is null || !ModelManager.Instance.IsAlive())
        {
            return;
        }
        // Shown again while it still lives (a menu above it closed): the old buttons go, so none is listed twice.
        foreach (var child in content.Children.ToList())
        {
            Objects.Destroy(child.SceneObject);
        }
        ModelManager.Instance.CreateModels(book.modelInfos, content, _ => { });
    }

    protected override void Start()
    {
        backButton?.OnClick.AddListener(BackToProductMenu);
        NoButton?.OnClick.AddListener(NoButtonPressed);
    }

    public override void OnBackPressed()
    {
        if (!World!.Input.BackReleased)
        {
            return;
        }
        if (isYesNoActive)
        {
            NoButtonPressed();
            return;
        }
        BackToProductMenu();
    }

    public void NoButtonPressed()
    {
        isYesNoActive = false;
        yesNoPanel?.SetActive(false);
    }

    public void BackToProductMenu()
    {
        BookManager.activeBook = null;
        Objects.Destroy(SceneObject);
        ProductMenu.Show();
    }
}
