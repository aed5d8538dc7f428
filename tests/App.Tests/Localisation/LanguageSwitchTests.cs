/*
 * Checks how a language change reaches the labels on screen. A small three-column table stands in
 * for the built-in text resource, labels get their words through TextLumoLocaliser, and button
 * clicks are fired by invoking OnClick. The table override and LocalisationSystem's language and
 * isInit are static, so the constructor sets them before each test and Dispose puts them back for
 * whatever runs next.
 */
using Lumo.Localisation;
using Lumo.Shell;
using Tintaria.Engine;
using Tintaria.Host.UI;

namespace Lumo.Tests.Localisation;

public sealed class LanguageSwitchTests : AppWorldTest
{
    public LanguageSwitchTests()
    {
        // Clearing isInit below makes the next lookup load this table; otherwise one loaded by an
        // earlier test would go on being used.
        TextResources.Override(CSVLoader.ResourceName, "\"key\",\"en\",\"gj\"\nplay,Play,રમો\nhelp,Help,મદદ\n");
        LocalisationSystem.isInit = false;
        LocalisationSystem.language = LocalisationSystem.Language.English;
    }

    public override void Dispose()
    {
        TextResources.Override(CSVLoader.ResourceName, null);
        LocalisationSystem.isInit = false;
        LocalisationSystem.language = LocalisationSystem.Language.English;
        base.Dispose();
    }

    static Label Localised(string name, string? key, SceneObject? parent = null)
    {
        var o = new SceneObject(name);
        if (parent is not null)
        {
            o.Transform.SetParent(parent.Transform);
        }
        var label = o.AddComponent<Label>();
        label.Text = "template";
        // The object is off while the localiser is added, so the key is in place when enabling it
        // fills the label. With English set, "play" reads "Play" as soon as this method returns,
        // without a frame being stepped.
        o.SetActive(false);
        o.AddComponent<TextLumoLocaliser>().localisedString = key is null ? null : new LocalisedString(key);
        o.SetActive(true);
        return label;
    }

    static Button Button(string name) => new SceneObject(name).AddComponent<Button>();

    [Fact]
    public void The_gujarati_button_switches_visible_labels_at_once_hidden_ones_on_enable_and_stores_the_choice()
    {
        var shown = Localised("shown", "play");
        var panel = new SceneObject("panel");
        var hidden = Localised("hidden", "help", panel);
        var unknown = Localised("unknown", "nope");
        var keyless = Localised("keyless", null);
        // Switched off only now, after its label was filled with "Help", so the label has an
        // English text that can go stale.
        panel.SetActive(false);
        Assert.Equal("Play", shown.Text);

        var buttons = new SceneObject("Languages");
        var english = Button("English");
        var gujarati = Button("Gujarati");
        // Off until both fields are set, so that ChangeLanguages finds its buttons when it is
        // enabled.
        buttons.SetActive(false);
        var change = buttons.AddComponent<ChangeLanguages>();
        change.EnglishButton = english;
        change.GujaratiButton = gujarati;
        buttons.SetActive(true);

        gujarati.OnClick.Invoke();
        Assert.Equal("રમો", shown.Text);
        Assert.Equal("Help", hidden.Text);
        // A key missing from the table empties the label, while a null key leaves the text it had.
        Assert.Equal("", unknown.Text);
        Assert.Equal("template", keyless.Text);
        Assert.Equal(1, StoredSettings.ReadInt(Lumo_Constants.LANGUAGES_INT, -1));
        panel.SetActive(true);
        Assert.Equal("મદદ", hidden.Text);

        english.OnClick.Invoke();
        Assert.Equal("Play", shown.Text);
        Assert.Equal(0, StoredSettings.ReadInt(Lumo_Constants.LANGUAGES_INT, -1));
    }

    [Fact]
    public void One_button_serving_both_languages_runs_english_then_gujarati()
    {
        var label = Localised("shown", "play");
        var o = new SceneObject("Both");
        o.SetActive(false);
        var button = o.AddComponent<Button>();
        // Neither button field is set here, and the Button on the same object serves for both. One
        // click runs both handlers, so the later one, Gujarati, decides the label and the stored
        // number.
        o.AddComponent<ChangeLanguages>();
        o.SetActive(true);
        button.OnClick.Invoke();
        Assert.Equal("રમો", label.Text);
        Assert.Equal(1, StoredSettings.ReadInt(Lumo_Constants.LANGUAGES_INT, -1));
    }

    [Fact]
    public void The_cycling_button_starts_with_gujarati_whatever_the_language_and_never_stores()
    {
        LocalisationSystem.language = LocalisationSystem.Language.Gujarati;
        var label = Localised("shown", "play");
        var o = new SceneObject("Cycle");
        o.SetActive(false);
        var button = o.AddComponent<Button>();
        var text = new SceneObject("Caption").AddComponent<Label>();
        var cycle = o.AddComponent<ChangeLanguage>();
        cycle.languageText = text;
        o.SetActive(true);
        Assert.Equal("Language: Gujarati", text.Text);

        // The first click chooses Gujarati, which is already the language, so nothing visible
        // changes; the second goes to English.
        button.OnClick.Invoke();
        Assert.Equal("Language: Gujarati", text.Text);
        Assert.Equal("રમો", label.Text);
        button.OnClick.Invoke();
        Assert.Equal("Language: English", text.Text);
        Assert.Equal("Play", label.Text);
        // The fallback of -1 comes back, which shows that no choice was written.
        Assert.Equal(-1, StoredSettings.ReadInt(Lumo_Constants.LANGUAGES_INT, -1));
    }

    [Fact]
    public void A_key_put_in_after_creation_applies_before_the_first_frame()
    {
        var label = Localised("late", null);
        // The text converts implicitly to a LocalisedString. The label was enabled without a key
        // and still reads "template" until the step.
        label.GetComponent<TextLumoLocaliser>()!.localisedString = "help";
        World.Step();
        Assert.Equal("Help", label.Text);
    }
}
