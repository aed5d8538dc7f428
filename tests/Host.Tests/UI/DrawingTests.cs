/*
 * Checks what the UI puts on the window by drawing panels and labels and counting pixels of a
 * given colour. Each test creates a UiWorld, adds elements to a canvas, calls Capture for a
 * picture and counts matches inside chosen rectangles. The label test also compares image
 * references between frames, to tell a reused rendering from a new one.
 */
using System.Numerics;
using Raylib_cs;
using Tintaria.Host.UI;
using Image = Tintaria.Host.UI.Image;

namespace Tintaria.Host.Tests.UI;

[Collection("Window")]
public sealed class DrawingTests(WindowFixture fixture)
{
    static readonly Rectangle Bar = new(100, 200, 400, 40);
    static readonly Color Fill = new(250, 40, 120, 255);

    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Start, 0.25f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.End, 0.6f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Start, 0.5f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Start, 0f)]
    [InlineData(FillMethod.None, FillOrigin.Start, 0.3f)]
    public void A_filled_image_draws_its_share_of_the_rectangle_from_its_origin(FillMethod method, FillOrigin origin, float amount)
    {
        using var ui = new UiWorld(fixture);
        var bar = UiWorld.Panel(ui.Canvas("canvas"), "bar", Bar, Fill);
        bar.FillMethod = method;
        bar.FillOrigin = origin;
        bar.FillAmount = amount;

        var screen = ui.Capture();

        // Without a fill method the amount is ignored, so the 0.3 case expects the full 16000
        // pixels.
        var share = method == FillMethod.None ? 1f : amount;
        var drawn = UiWorld.CountPixels(screen, Bar, Fill);
        // Allows an error of one perimeter, 880 pixels, for the edges: a quarter fill may count
        // 4000 give or take 880.
        Assert.InRange(drawn, Bar.Width * Bar.Height * share - 2 * (Bar.Width + Bar.Height), Bar.Width * Bar.Height * share + 2 * (Bar.Width + Bar.Height));
        var expectedArea = Image.FillRect(Bar, method, origin, share);
        // The same count inside the expected part means no filled pixel lies elsewhere in the bar,
        // which catches a fill growing from the wrong end.
        Assert.Equal(drawn, UiWorld.CountPixels(screen, expectedArea, Fill));
        Assert.Equal(0, UiWorld.CountPixels(screen, new Rectangle(0, 0, 640, 190), Fill));
    }

    [Fact]
    public void Rounded_corners_leave_the_corner_pixels_empty_and_a_mask_clips_children()
    {
        using var ui = new UiWorld(fixture);
        var canvas = ui.Canvas("canvas");
        var rounded = UiWorld.Panel(canvas, "rounded", new Rectangle(40, 40, 200, 100), Fill);
        rounded.CornerRadius = 30;
        var viewport = UiWorld.Element(canvas, "viewport", new Rectangle(300, 40, 100, 100));
        viewport.SceneObject.AddComponent<RectMask>();
        // The child spans x 250 to 550 in the window, and the mask lets through only 300 to 400.
        // The count below covers the child's full width, so any spill on either side would raise
        // it above 100 * 100.
        UiWorld.Panel(viewport, "wide", new Rectangle(-50, 0, 300, 100), Color.Lime);

        var screen = ui.Capture();

        // With radius 30 the arc's centre is 30 pixels in from both edges. The inner corner of
        // this 6x6 square is 24 * 1.41, about 34 pixels, from that centre, so the whole square is
        // outside the arc.
        Assert.Equal(0, UiWorld.CountPixels(screen, new Rectangle(40, 40, 6, 6), Fill));
        Assert.Equal(100 * 40, UiWorld.CountPixels(screen, new Rectangle(100, 70, 100, 40), Fill));
        Assert.Equal(100 * 100, UiWorld.CountPixels(screen, new Rectangle(250, 40, 300, 100), Color.Lime));
    }

    [Fact]
    public void Canvases_draw_in_sorting_order()
    {
        using var ui = new UiWorld(fixture);
        // The canvas with the higher order is created first, so drawing in creation order would
        // leave blue on top and fail.
        UiWorld.Panel(ui.Canvas("front", 2), "front", new Rectangle(0, 0, 100, 100), Color.Red);
        UiWorld.Panel(ui.Canvas("back", 1), "back", new Rectangle(0, 0, 100, 100), Color.Blue);

        var screen = ui.Capture();

        Assert.Equal(100 * 100, UiWorld.CountPixels(screen, new Rectangle(0, 0, 100, 100), Color.Red));
    }

    [Fact]
    public void A_label_renders_again_only_when_its_text_or_box_changes()
    {
        using var ui = new UiWorld(fixture);
        var label = UiWorld.Element(ui.Canvas("canvas"), "title", new Rectangle(20, 20, 600, 120)).SceneObject.AddComponent<Label>();
        label.Text = "<b>Colour</b> me <color=#FF0000>in</color>";
        label.Color = Color.White;
        label.FontSize = 40;

        var screen = ui.Capture();
        var first = label.RenderedImage;
        // Two more frames with nothing changed must keep the very same image object, not merely an
        // equal one.
        ui.Frames(2);

        Assert.NotNull(first);
        Assert.Same(first, label.RenderedImage);
        Assert.Equal("Colour me in", label.DisplayedText);
        // The tolerance takes in blended glyph edges, and the minimum is low because only part of
        // the box is covered by strokes.
        Assert.True(UiWorld.CountPixels(screen, new Rectangle(20, 20, 600, 120), Color.White, tolerance: 30) > 200);
        Assert.True(UiWorld.CountPixels(screen, new Rectangle(20, 20, 600, 120), new Color(255, 0, 0, 255), tolerance: 40) > 20);

        label.Text = "Colour me in again";
        ui.Frames();
        Assert.NotSame(first, label.RenderedImage);
        var second = label.RenderedImage;

        // Narrows the box by 100 units and leaves the text alone, so only the size can cause the
        // new image.
        label.GetComponent<RectTransform>()!.OffsetMax += new Vector2(-100, 0);
        ui.Frames();
        Assert.NotSame(second, label.RenderedImage);
    }
}
