/*
 * Runs short scripts against a small menu and checks that a press named by caption obeys the same
 * covering rules as a pointer. ScriptRunner advances as UiWorld steps frames, so results are read
 * only after enough of them.
 */
using Raylib_cs;
using Tintaria.Engine;
using Tintaria.Host.UI;

namespace Tintaria.Host.Tests.UI;

[Collection("Window")]
public sealed class ScriptedPressTests(WindowFixture fixture)
{
    [Fact]
    public void A_scripted_press_finds_a_button_by_the_label_below_it()
    {
        using var ui = new UiWorld(fixture);
        var canvas = ui.Canvas("menu");
        // The caption carries markup, yet the script's plain Play must match it.
        var (_, playClicks) = UiWorld.Button(canvas, "play", new Rectangle(100, 100, 300, 120), "<b>Play</b>");
        var (_, helpClicks) = UiWorld.Button(canvas, "help", new Rectangle(100, 260, 300, 120), "Help");
        var runner = ScriptRunner.Launch(ScriptParser.Parse("press Play\nwait-for Help"), quitWhenDone: false);

        ui.Frames(10);

        // The failure message is passed along so that a failed run reports its reason.
        Assert.True(runner.Succeeded, runner.FailureMessage);
        Assert.Equal((1, 0), (playClicks(), helpClicks()));
    }

    [Fact]
    public void A_scripted_press_cannot_reach_a_button_under_a_pop_up()
    {
        using var ui = new UiWorld(fixture);
        var (_, clicks) = UiWorld.Button(ui.Canvas("menu"), "play", new Rectangle(100, 100, 300, 120), "Play");
        // The panel fills the window on a higher canvas, so the button stays visible through the
        // dimming but is covered.
        UiWorld.Panel(ui.Canvas("popup", 1), "dim", new Rectangle(0, 0, 640, 480), new Color(0, 0, 0, 150));
        var runner = ScriptRunner.Launch(ScriptParser.Parse("press Play"), quitWhenDone: false);

        // The runner looks for a second of app time before it gives up.
        ui.Frames(90);

        Assert.False(runner.Succeeded);
        Assert.Equal(0, clicks());
    }
}
