/*
 * Builds the language screen as a template: two large buttons in a column and a localised hint
 * below. The title and hint go through localisation keys, while the button captions are fixed, so
 * each stays readable whatever language is current.
 */
using System.Numerics;
using Lumo.Localisation;
using Tintaria.Engine;
using Tintaria.Host.UI;

namespace Lumo.Shell;

/// <summary>The language menu: an English and a Gujarati button, each in its own language.</summary>
public static class LanguageMenuTemplate
{
    public static Template Build() => Template.Create("LanguageMenu", root =>
    {
        var canvas = MenuFrame.Build<LanguageMenu>(root, "language_title", "Choose a language");
        var column = MenuFrame.ButtonColumn(canvas, 520, 760);
        var english = Theme.Button(column, "English", "English", Theme.Sky, 80);
        MenuFrame.Size(english, 280);
        var gujarati = Theme.Button(column, "Gujarati", "ગુજરાતી", Theme.Tangerine, 80);
        MenuFrame.Size(gujarati, 280);
        // The buttons get no listeners here; ChangeLanguages receives both as fields, so a further
        // language needs a further field there too.
        var switcher = column.SceneObject.AddComponent<ChangeLanguages>();
        switcher.EnglishButton = english;
        switcher.GujaratiButton = gujarati;
        var hint = Theme.Text(canvas, "Hint", "You can change this at any time.", 52);
        MenuFrame.Localise(hint, "language_hint");
        hint.GetComponent<RectTransform>()!.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(80, -1480), new Vector2(-80, -1340));
    });
}
