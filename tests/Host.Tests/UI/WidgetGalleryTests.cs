/*
 * Builds the demo gallery at a phone-like size and uses it through a script and the scroll wheel,
 * checking which controls are visible along the way.
 */
using System.Numerics;
using Tintaria.Engine;
using Tintaria.Host.UI;
using Tintaria.Host.UI.Demo;

namespace Tintaria.Host.Tests.UI;

[Collection("Window")]
public sealed class WidgetGalleryTests(WindowFixture fixture)
{
    /// <summary>
    /// Single throws unless exactly one control has the caption, so a missing or repeated caption
    /// fails the test.
    /// </summary>
    static IScriptControl Control(string caption) =>
        Objects.FindAll<IScriptControl>().Single(c => c.Caption == caption);

    [Fact]
    public void The_gallery_can_be_used_as_a_user_would_in_a_phone_sized_window()
    {
        using var ui = new UiWorld(fixture);
        // Must follow the UiWorld constructor, which clears the override; disposing the world
        // clears it again.
        Screen.SizeOverride = (540, 1170);
        var canvas = WidgetGallery.Build(ui.World);
        ui.Frames(2);

        Assert.All(new[] { "Play", "Help", "Options", "Animals", "Flowers" }, c => Assert.True(Control(c).IsVisible, c));
        // The fourth row of books lies below the shelf's viewport until it is scrolled.
        Assert.False(Control("Insects").IsVisible);
        var toggle = canvas.GetComponentInChildren<Toggle>()!;
        Assert.Equal("Music  ·  સંગીત", toggle.Caption);

        // The toggle's caption contains spaces, so the script has to quote it.
        var runner = ScriptRunner.Launch(ScriptParser.Parse("press Play\ntoggle \"Music  ·  સંગીત\" off\nwait-for Animals"), quitWhenDone: false);
        ui.Frames(10);
        Assert.True(runner.Succeeded, runner.FailureMessage);
        Assert.False(toggle.IsOn);

        var shelf = canvas.GetComponentInChildren<ScrollRect>()!;
        // The wheel acts on what is under the pointer, so it is placed over the shelf first. A
        // negative delta moves towards the lower rows.
        ui.World.Input.PointerPosition = UiRects.Center(shelf.GetComponent<RectTransform>()!.GetWindowRect());
        ui.World.Input.ScrollDelta = -5;
        ui.Frames(2);
        Assert.True(Control("Insects").IsVisible);
        Assert.True(shelf.VerticalScrolled > 0);
    }
}
