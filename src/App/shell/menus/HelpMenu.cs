/*
 * Shows the help pages that match the stored language and switches the background music. The pages
 * are chosen again on every enable, while the toggle takes its state from storage only in Start.
 * The BG_AUDIO flag means muted, so both it and the toggle are true when the music is silent.
 */
using Lumo.Scenes;
using Tintaria.Engine;
using Tintaria.Host.UI;

namespace Lumo.Shell;

/// <summary>Help pages in the chosen language and the background-music switch.</summary>
public sealed class HelpMenu : SecondaryMenu<HelpMenu>
{
    public Toggle? audioBgToggle;
    public SceneObject[] englishImages = [];
    public SceneObject[] gujaratiImages = [];

    protected override void Start()
    {
        if (audioBgToggle is not null && StoredSettings.ReadFlag(Lumo_Constants.BG_AUDIO, false))
        {
            audioBgToggle.IsOn = true;
        }
    }

    protected override void OnEnable()
    {
        // Language 0 shows the English pages; any other number shows the Gujarati ones.
        var gujarati = StoredSettings.ReadInt(Lumo_Constants.LANGUAGES_INT, 0) != 0;
        foreach (var page in englishImages)
        {
            page.SetActive(!gujarati);
        }
        foreach (var page in gujaratiImages)
        {
            page.SetActive(gujarati);
        }
    }

    /// <summary>The toggle's state decides; on means the music is muted.</summary>
    public void ToggleAudioBg(bool isOn)
    {
        var music = Objects.FindFirst<PlayRandomMusic>();
        var source = music?.audioSource;
        // Reads the toggle itself, not isOn; with no toggle assigned this counts as off and the
        // music plays.
        if (audioBgToggle is { IsOn: true })
        {
            source?.Stop();
            StoredSettings.WriteFlag(Lumo_Constants.BG_AUDIO, true);
        }
        else
        {
            StoredSettings.WriteFlag(Lumo_Constants.BG_AUDIO, false);
            if (source is not null)
            {
                source.Play();
                source.Loop = true;
            }
        }
    }
}
