/*
 * Tests the help menu's music switch and language pages, and the links opened by the options menu.
 * Music and OpenHelp build their scene objects inactive, wire them up and then activate them, so
 * stored settings must be written before either is called. The switch, the stored flag and the
 * audio source are checked together because a change of the switch has to reach both of the
 * others.
 */
using Lumo.Scenes;
using Lumo.Shell;
using Tintaria.Engine;
using Tintaria.Host;
using Tintaria.Host.UI;

namespace Lumo.Tests.Shell;

public sealed class SecondaryMenuTests : AppWorldTest
{
    /// <summary>
    /// These three are set by OpenHelp and are null until it has run.
    /// </summary>
    HelpMenu help = null!;
    SceneObject english = null!;
    SceneObject gujarati = null!;

    AudioSource Music()
    {
        var o = new SceneObject("Music");
        // Inactive until the source and clip are in place, because PlayRandomMusic needs them when
        // it starts.
        o.SetActive(false);
        var source = o.AddComponent<AudioSource>();
        // Stops the source from starting by itself, so that IsPlaying shows what PlayRandomMusic
        // and the help menu decided.
        source.playOnAwake = false;
        source.clip = AudioClip.FromSamples(new float[22050], 1, 22050, "tune");
        o.AddComponent<PlayRandomMusic>().audioSource = source;
        o.SetActive(true);
        return source;
    }

    void OpenHelp()
    {
        var o = new SceneObject("HelpMenu");
        o.SetActive(false);
        english = new SceneObject("English page");
        english.Transform.SetParent(o.Transform);
        gujarati = new SceneObject("Gujarati page");
        gujarati.Transform.SetParent(o.Transform);
        var toggle = new SceneObject("Music switch").AddComponent<Toggle>();
        toggle.Transform.SetParent(o.Transform);
        help = o.AddComponent<HelpMenu>();
        help.audioBgToggle = toggle;
        help.englishImages = [english];
        help.gujaratiImages = [gujarati];
        // Connected before activation, so the handler is already listening when the menu first
        // sets the switch.
        toggle.OnValueChanged.AddListener(help.ToggleAudioBg);
        o.SetActive(true);
        // Gives the menu a frame to finish starting before a test reads its pages and switch.
        World.Step();
    }

    [Fact]
    public void Music_muted_earlier_shows_the_switch_on_and_switching_it_off_plays_in_a_loop()
    {
        // A stored true means muted: the music stays silent and the switch shows as on.
        StoredSettings.WriteFlag(Lumo_Constants.BG_AUDIO, true);
        var music = Music();
        Assert.False(music.IsPlaying);
        OpenHelp();
        Assert.True(help.audioBgToggle!.IsOn);

        help.audioBgToggle.IsOn = false;
        // The default is the opposite of the expected value, so a flag that was never written
        // would fail the check.
        Assert.False(StoredSettings.ReadFlag(Lumo_Constants.BG_AUDIO, true));
        Assert.True(music.IsPlaying);
        Assert.True(music.Loop);

        help.audioBgToggle.IsOn = true;
        Assert.True(StoredSettings.ReadFlag(Lumo_Constants.BG_AUDIO, false));
        Assert.False(music.IsPlaying);
    }

    /// <summary>
    /// 0 shows the English page; 1 and 2 both show the Gujarati one.
    /// </summary>
    [Theory]
    [InlineData(0, true, false)]
    [InlineData(1, false, true)]
    [InlineData(2, false, true)]
    public void Help_pages_follow_the_stored_language(int language, bool englishShown, bool gujaratiShown)
    {
        StoredSettings.WriteInt(Lumo_Constants.LANGUAGES_INT, language);
        OpenHelp();
        Assert.Equal((englishShown, gujaratiShown), (english.ActiveSelf, gujarati.ActiveSelf));
    }

    [Fact]
    public void Options_open_their_pages_with_the_url_handler()
    {
        var urls = new RecordingUrls();
        // The handler is static and shared with other tests, so it is put back in the finally
        // block even when an assertion fails.
        var previous = Platform.Urls;
        Platform.Urls = urls;
        try
        {
            var options = new SceneObject("Options").AddComponent<OptionsMenu>();
            options.HowToUseUrl();
            options.PrivacyPolicyUrl();
            options.TermConditionUrl();
            Assert.Equal([AppSettings.HowToUseUrl, AppSettings.PrivacyPolicyUrl, AppSettings.TermsUrl], urls.Opened);
        }
        finally
        {
            Platform.Urls = previous;
        }
    }

    /// <summary>
    /// Keeps the addresses in the order they were opened instead of opening them.
    /// </summary>
    public sealed class RecordingUrls : IUrlHandler
    {
        public List<string> Opened { get; } = [];

        public void Open(string address) => Opened.Add(address);
    }
}
