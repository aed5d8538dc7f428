/*
 * Builds the options screen as a template: a column of buttons generated from a table, each bound
 * by method name to an operation of the OptionsMenu on the root.
 */
using Tintaria.Engine;

namespace Lumo.Shell;

/// <summary>The options menu: how to use, contact, language, privacy and terms.</summary>
public static class OptionsMenuTemplate
{
    public static Template Build() => Template.Create("OptionsMenu", root =>
    {
        var canvas = MenuFrame.Build<OptionsMenu>(root, "options_title", "Options");
        var menu = root.GetComponent<OptionsMenu>()!;
        var column = MenuFrame.ButtonColumn(canvas, 420, 1500);
        (string Name, string Key, string Caption, Raylib_cs.Color Colour, string Operation)[] actions =
        [
            ("How to use", "how_to_use", "How to use", Theme.Mint, nameof(OptionsMenu.HowToUseUrl)),
            ("Contact us", "contact_us", "Contact us", Theme.Sky, nameof(OptionsMenu.OnContactPressed)),
            ("Language", "language", "Language", Theme.Grape, nameof(OptionsMenu.OnLanguagePressed)),
            ("Privacy policy", "privacy_policy", "Privacy policy", Theme.Tangerine, nameof(OptionsMenu.PrivacyPolicyUrl)),
            ("Terms", "terms", "Terms and conditions", Theme.Bubblegum, nameof(OptionsMenu.TermConditionUrl)),
        ];
        foreach (var (name, key, caption, colour, operation) in actions)
        {
            MenuFrame.Size(MenuFrame.Action(column, name, key, caption, colour, menu, operation), 220);
        }
    });
}
