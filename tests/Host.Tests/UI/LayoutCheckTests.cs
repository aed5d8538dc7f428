/*
 * Runs the layout check on small canvases built for the purpose and looks at the problems it
 * lists, then tests the scale of an expanding canvas. The check tests add labels and buttons, step
 * two frames and pass the window size to UiLayoutCheck.Problems. The scale test asks the canvas
 * directly and draws no frame.
 */
using System.Numerics;
using Raylib_cs;
using Tintaria.Engine;
using Tintaria.Host.UI;
using UiImage = Tintaria.Host.UI.Image;

namespace Tintaria.Host.Tests.UI;

/// <summary>The layout check finds text that does not fit its box and anything outside the window, and leaves out
/// what a scroll view clips on purpose. Canvas units are window pixels here.</summary>
[Collection("Window")]
public sealed class LayoutCheckTests(WindowFixture fixture)
{
    /// <summary>
    /// The text also goes into the element's name; the font size is fixed at 24, so the box given
    /// by the caller decides whether the text fits.
    /// </summary>
    static Label Text(Component parent, string text, Rectangle r, bool wrap = true)
    {
        var label = UiWorld.Element(parent, "Label " + text, r).SceneObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = 24;
        label.Wrap = wrap;
        return label;
    }

    [Fact]
    public void Text_that_overflows_its_box_and_controls_outside_the_window_are_reported()
    {
        using var ui = new UiWorld(fixture);
        var canvas = ui.Canvas("canvas");
        Text(canvas, "Fits", new Rectangle(10, 10, 200, 60));
        // Wrapping is off, so the caption stays on one line and runs past the 120 width.
        Text(canvas, "A caption far too long for its narrow box", new Rectangle(10, 100, 120, 40), wrap: false);
        // Wrapping is on, so this one keeps to the width and overflows the height of 30 instead.
        Text(canvas, "Three lines of wrapped words in a box one line high", new Rectangle(10, 160, 140, 30));
        var inside = UiWorld.Element(canvas, "Inside", new Rectangle(300, 10, 100, 50)).SceneObject.AddComponent<Button>();
        inside.TargetGraphic = inside.SceneObject.AddComponent<UiImage>();
        // Starts 40 pixels before the right edge and is 100 wide, so 60 pixels hang outside.
        var outside = UiWorld.Element(canvas, "Off the edge", new Rectangle(WindowFixture.Width - 40, 300, 100, 50)).SceneObject.AddComponent<Button>();
        outside.TargetGraphic = outside.SceneObject.AddComponent<UiImage>();
        ui.Frames(2);

        var problems = UiLayoutCheck.Problems(UiWorld.WindowSize);

        // The exact count also proves that the fitting label and the inside button raise nothing.
        Assert.Equal(3, problems.Count);
        Assert.Contains(problems, p => p.Contains("\"A caption far too long for its narrow box\"") && p.Contains("its box is 120x40"));
        Assert.Contains(problems, p => p.Contains("\"Three lines of wrapped words"));
        Assert.Contains(problems, p => p.Contains("control canvas/Off the edge lies outside the window"));
    }

    [Fact]
    public void What_a_scroll_view_clips_on_purpose_is_left_out()
    {
        using var ui = new UiWorld(fixture);
        var canvas = ui.Canvas("canvas");
        var view = UiWorld.Element(canvas, "View", new Rectangle(10, 10, 300, 100));
        view.SceneObject.AddComponent<RectMask>();
        // Half scrolled out of the view's bottom edge; the same label unmasked would be fine too, so nothing is said.
        Text(view, "Half out of view", new Rectangle(0, 80, 200, 60));
        // Runs from 90 to 140 in a view 100 high, so the mask cuts off its lower 40 pixels.
        var button = UiWorld.Element(view, "Scrolled button", new Rectangle(0, 90, 100, 50)).SceneObject.AddComponent<Button>();
        button.TargetGraphic = button.SceneObject.AddComponent<UiImage>();
        ui.Frames(2);

        Assert.Empty(UiLayoutCheck.Problems(UiWorld.WindowSize));
    }

    [Theory]
    [InlineData(540, 1170, 0.5f)]
    [InlineData(1280, 720, 720f / 2340)]
    [InlineData(480, 800, 800f / 2340)]
    public void An_expanding_canvas_fits_the_whole_design_in_any_window(float width, float height, float scale)
    {
        using var ui = new UiWorld(fixture);
        var canvas = new SceneObject("canvas").AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(1080, 2340);
        canvas.Expand = true;
        // The smaller of the two ratios wins: 1280x720 gives 1.19 by width and 0.31 by height, so
        // height decides; 480x800 gives 0.44 and 0.34.
        Assert.Equal(scale, canvas.ScaleFor(new Vector2(width, height)), 4);
        // Dividing by the scale gives the window in canvas units: 1280x720 becomes 4160x2340, with
        // spare width and the full design height. The half unit below absorbs rounding.
        var size = new Vector2(width, height) / canvas.ScaleFor(new Vector2(width, height));
        Assert.True(size.X >= 1080 - 0.5f && size.Y >= 2340 - 0.5f);
    }
}
