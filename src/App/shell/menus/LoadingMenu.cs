using Lumo.Catalogue;
using Tintaria.Engine;
using Tintaria.Host.UI;

namespace Lumo.Shell;

/// <summary>The catalogue's progress while it loads; when the catalogue cannot be had, a message and a retry.</summary>
public sealed class LoadingMenu : SimpleMenu<LoadingMenu>
{
    public Label? downloadPercentageText;
    public Image? imageSlider;
    public SceneObject? retryPanel;
    public Label? retryMessage;

    protected override void OnEnable()
    {
        if (MenuManager.Instance is { } manager)
        {
            manager.activeMenu = this;
        }
    }

    protected override void Update()
    {
        var books = BookManager.Instance;
        if (downloadPercentageText is not null)
        {
            // The progress text, as the catalogue writes it (and logs it), in the chosen language.
            downloadPercentageText.Text = books?.downloadContentText is null ? ""
                : CatalogueTexts.Format("content_loading", "Content Loading ... {0}%", books.cataloguePercent);
        }
        var problem = books?.catalogueError;
        if (retryPanel is not null && retryPanel.ActiveSelf != (problem is not null))
        {
            retryPanel.SetActive(problem is not null);
        }
        if (problem is not null && retryMessage is not null)
        {
            var key = problem switch
            {
                BookManager.CatalogueUnreachable => "catalogue_unreachable",
                ModelManager.NotEnoughSpace => "no_space",
                _ => "catalogue_damaged",
            };
            retryMessage.Text = CatalogueTexts.Say(key, problem);
        }
    }

    /// <summary>The retry control: fetches the catalogue again.</summary>
    public void OnRetryPressed()
    {
        // Offline, the catalogue cannot come: the no-connection notice says why, even if it was closed.
        if (AppServices.Reachability is { IsReachable: false })
        {
            DeviceInfo.instance?.NetworkNeeded();
        }
        BookManager.Instance?.RetryCatalogue();
    }
}
