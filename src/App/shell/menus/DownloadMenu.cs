using Lumo.Catalogue;
using Tintaria.Engine;
using Tintaria.Host.UI;

namespace Lumo.Shell;

/// <summary>A drawing's download progress; when the content cannot be had, a message, a retry and a way back.</summary>
public sealed class DownloadMenu : SimpleMenu<DownloadMenu>
{
    public Label? downloadText;
    public Image? image;
    public SceneObject? problemPanel;
    public Label? problemText;
    public Button? retryButton;

    [NonSerialized]
    Action? retry;

    protected override void OnEnable()
    {
        if (MenuManager.Instance is { } manager)
        {
            manager.activeMenu = this;
        }
    }

    public void OnDownloadComplete() => OnBackPressed();

    public void ShowProgress(string text, float fill)
    {
        if (downloadText is not null)
        {
            downloadText.Text = text;
        }
        if (image is not null)
        {
            image.FillAmount = fill;
        }
    }

    /// <summary>Shows why the open stopped; the retry control shows when there is something to retry.</summary>
    public void ShowProblem(string message, Action? retryAction)
    {
        retry = retryAction;
        if (problemText is not null)
        {
            problemText.Text = message;
        }
        retryButton?.SceneObject.SetActive(retryAction is not null);
        problemPanel?.SetActive(true);
        // Offline, what failed needed the network: say so again, even if the child closed that notice before.
        if (AppServices.Reachability is { IsReachable: false })
        {
            DeviceInfo.instance?.NetworkNeeded();
        }
    }

    public void OnRetryPressed()
    {
        problemPanel?.SetActive(false);
        var again = retry;
        retry = null;
        again?.Invoke();
    }

    /// <summary>The back control: stops the open and returns to the drawings.</summary>
    public void OnLeavePressed()
    {
        ModelManager.Instance?.CancelOpen();
        Hide();
    }
}
