using Tintaria.Engine;
using Tintaria.Host.UI;

namespace Lumo.Localisation;

/// <summary>Writes its key's text in the current language into the label on the same object.</summary>
public sealed class TextLumoLocaliser : Behaviour
{
    public Label? textField;
    public LocalisedString? localisedString;

    protected override void OnEnable() => Refresh();

    // Applied again before the first frame: a key put in right after creation takes effect there.
    protected override void Start() => Refresh();

    /// <summary>Applies the text now. A label without a key keeps the text it has.</summary>
    public void Refresh()
    {
        textField = GetComponent<Label>();
        if (textField is null || localisedString?.key is null)
        {
            return;
        }
        textField.Text = localisedString.value;
    }

    /// <summary>Applies the current language to every localised label on an active object.</summary>
    public static void RefreshAll()
    {
        foreach (var localiser in Objects.FindAll<TextLumoLocaliser>())
        {
            localiser.Refresh();
        }
    }
}
