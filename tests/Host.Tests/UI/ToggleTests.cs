/*
 * Checks when toggles change state, raise their event and show their check mark, alone and in a
 * group. MakeToggle returns a toggle with a list that records each value raised, so the tests can
 * compare the whole sequence of events and not just the final state.
 */
using System.Numerics;
using Raylib_cs;
using Tintaria.Engine;
using Tintaria.Host.UI;
using Image = Tintaria.Host.UI.Image;

namespace Tintaria.Host.Tests.UI;

[Collection("Window")]
public sealed class ToggleTests(WindowFixture fixture)
{
    static readonly Rectangle Box = new(100, 100, 120, 120);

    static (Toggle Toggle, Image Check, List<bool> Changes) MakeToggle(Component canvas, string name, Rectangle r)
    {
        var box = UiWorld.Panel(canvas, name, r, Color.White);
        var toggle = box.SceneObject.AddComponent<Toggle>();
        // The check mark is a child inset by 20 in the box, and the toggle shows or hides it
        // through Graphic.
        var check = UiWorld.Element(box, name + " check", default).Stretch(20).SceneObject.AddComponent<Image>();
        check.Color = Color.Green;
        toggle.Graphic = check;
        var changes = new List<bool>();
        toggle.OnValueChanged.AddListener(changes.Add);
        return (toggle, check, changes);
    }

    [Fact]
    public void A_user_click_and_a_programmatic_change_both_raise_the_change_and_show_the_check_mark()
    {
        using var ui = new UiWorld(fixture);
        var (toggle, check, changes) = MakeToggle(ui.Canvas("canvas"), "music", Box);
        ui.Frames();
        Assert.False(check.IsVisible);

        ui.Click(new Vector2(160, 160));
        Assert.Equal([true], changes);
        Assert.True(toggle.IsOn);
        Assert.True(check.IsVisible);

        toggle.IsOn = false;
        Assert.Equal([true, false], changes);
        Assert.False(check.IsVisible);

        // Setting the value it already has raises nothing, and the next call changes the state
        // silently, so the list stays at two entries.
        toggle.IsOn = false;
        toggle.SetIsOnWithoutNotify(true);
        Assert.Equal([true, false], changes);
        Assert.True(toggle.IsOn);

        ((ISwitchable)toggle).Switch(false);
        // The toggle was on after the silent change, so switching it off counts as a real change
        // and is recorded.
        Assert.Equal([true, false, false], changes);
    }

    [Fact]
    public void A_group_keeps_one_toggle_on_and_tells_the_one_turned_off()
    {
        using var ui = new UiWorld(fixture);
        var canvas = ui.Canvas("canvas");
        var group = canvas.SceneObject.AddComponent<ToggleGroup>();
        var (english, _, englishChanges) = MakeToggle(canvas, "english", Box);
        var (gujarati, _, gujaratiChanges) = MakeToggle(canvas, "gujarati", new Rectangle(300, 100, 120, 120));
        // Both join the group before either is turned on, so the group governs the changes that
        // follow.
        english.Group = group;
        gujarati.Group = group;
        english.IsOn = true;
        ui.Frames();

        ui.Click(new Vector2(360, 160));
        Assert.Equal((false, true), (english.IsOn, gujarati.IsOn));
        // English hears its own switch-on and then the switch-off caused by the click on the other
        // toggle.
        Assert.Equal([true, false], englishChanges);
        Assert.Equal([true], gujaratiChanges);

        // Clicking the one that is on leaves it on while the group forbids switching off.
        ui.Click(new Vector2(360, 160));
        Assert.True(gujarati.IsOn);
        Assert.Same(gujarati, group.ActiveToggle);

        // The same click that had no effect above now turns the toggle off and may leave the group
        // with none on.
        group.AllowSwitchOff = true;
        ui.Click(new Vector2(360, 160));
        Assert.False(gujarati.IsOn);
    }
}
