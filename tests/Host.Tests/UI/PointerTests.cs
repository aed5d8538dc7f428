/*
 * Sends simulated pointer input through whole frames and checks which control receives it. Each
 * test builds overlapping or nested elements with UiWorld, steps a frame, then clicks and reads
 * the counters that came with the buttons. The cases cover canvas order, blocking panels, hidden
 * and inert buttons, release position, press feedback and scroll dragging. Tests that must look
 * between press and release set the input fields themselves instead of calling UiWorld.Click.
 */
using System.Numerics;
using Raylib_cs;
using Image = Tintaria.Host.UI.Image;
using Tintaria.Engine;
using Tintaria.Host.UI;

namespace Tintaria.Host.Tests.UI;

[Collection("Window")]
public sealed class PointerTests(WindowFixture fixture)
{
    /// <summary>
    /// Spans x 200 to 440 and y 150 to 330, so MiddlePoint is its exact centre. Buttons sharing
    /// this rectangle overlap completely, and only the ordering rules decide between them.
    /// </summary>
    static readonly Rectangle Middle = new(200, 150, 240, 180);
    static readonly Vector2 MiddlePoint = new(320, 240);

    [Theory]
    [InlineData(0, 5)]
    [InlineData(5, 0)]
    [InlineData(-3, -2)]
    public void A_click_lands_on_the_top_most_canvas_only(int firstOrder, int secondOrder)
    {
        using var ui = new UiWorld(fixture);
        var (first, firstClicks) = UiWorld.Button(ui.Canvas("first", firstOrder), "first", Middle);
        var (second, secondClicks) = UiWorld.Button(ui.Canvas("second", secondOrder), "second", Middle);
        ui.Frames();

        ui.Click(MiddlePoint);

        var firstOnTop = firstOrder > secondOrder;
        Assert.Equal(firstOnTop ? 1 : 0, firstClicks());
        Assert.Equal(firstOnTop ? 0 : 1, secondClicks());
        // HandlerAt must name the same control that took the click, so the query and the event
        // path agree.
        Assert.Same(firstOnTop ? first : second, EventSystem.HandlerAt(ui.World, MiddlePoint));
    }

    [Fact]
    public void Within_a_canvas_the_element_drawn_last_takes_the_click()
    {
        using var ui = new UiWorld(fixture);
        var canvas = ui.Canvas("canvas");
        // Both buttons are children of one canvas with equal rectangles, so the later child is
        // drawn over the earlier one.
        var (_, underClicks) = UiWorld.Button(canvas, "under", Middle);
        var (_, overClicks) = UiWorld.Button(canvas, "over", Middle);
        ui.Frames();

        ui.Click(MiddlePoint);

        Assert.Equal((0, 1), (underClicks(), overClicks()));
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void A_full_screen_panel_that_blocks_raycasts_stops_clicks_reaching_lower_canvases(bool blocks, int expectedClicks)
    {
        using var ui = new UiWorld(fixture);
        var (_, clicks) = UiWorld.Button(ui.Canvas("menu", 0), "play", Middle);
        var popup = ui.Canvas("popup", 1);
        var panel = UiWorld.Panel(popup, "dim", new Rectangle(0, 0, UiWorld.WindowSize.X, UiWorld.WindowSize.Y), new Color(0, 0, 0, 120));
        // The panel is drawn in both cases; only this flag decides whether the click ends at it or
        // goes on to the menu canvas.
        panel.RaycastTarget = blocks;
        ui.Frames();

        ui.Click(MiddlePoint);

        Assert.Equal(expectedClicks, clicks());
    }

    /// <summary>
    /// Each value is one way of making the top button unseen, applied by the switch in the test
    /// below.
    /// </summary>
    public enum Hiding
    {
        InactiveObject,
        DisabledGraphic,
        TransparentColour,
        FadedCanvasGroup,
        DisabledCanvas,
        OutsideScrollViewport,
        CanvasCameraOff,
    }

    [Theory]
    [InlineData(Hiding.InactiveObject)]
    [InlineData(Hiding.DisabledGraphic)]
    [InlineData(Hiding.TransparentColour)]
    [InlineData(Hiding.FadedCanvasGroup)]
    [InlineData(Hiding.DisabledCanvas)]
    [InlineData(Hiding.OutsideScrollViewport)]
    [InlineData(Hiding.CanvasCameraOff)]
    public void A_hidden_button_takes_no_click_and_lets_it_through(Hiding hiding)
    {
        using var ui = new UiWorld(fixture);
        var (below, belowClicks) = UiWorld.Button(ui.Canvas("below", 0), "below", Middle, "Below");
        var top = ui.Canvas("top", 1);
        // The hidden button sits inside a viewport; scrolled out, it lies below the viewport's bottom edge.
        var viewport = UiWorld.Element(top, "viewport", new Rectangle(0, 0, 640, 480));
        viewport.SceneObject.AddComponent<RectMask>();
        var (hidden, hiddenClicks) = UiWorld.Button(viewport, "hidden", Middle, "Hidden");
        switch (hiding)
        {
            case Hiding.InactiveObject:
                hidden.SceneObject.SetActive(false);
                break;
            case Hiding.DisabledGraphic:
                // Only the graphic is switched off; the Button component itself stays enabled.
                hidden.TargetGraphic!.Enabled = false;
                break;
            case Hiding.TransparentColour:
                hidden.TargetGraphic!.Color = new Color(255, 255, 255, 0);
                break;
            case Hiding.FadedCanvasGroup:
                // The group sits on the canvas object, two levels above the button, so its alpha
                // has to reach descendants.
                top.SceneObject.AddComponent<CanvasGroup>().Alpha = 0;
                break;
            case Hiding.DisabledCanvas:
                top.Enabled = false;
                break;
            case Hiding.OutsideScrollViewport:
                // The viewport hangs from the canvas's top edge, so a lower offset of -100 cuts
                // its height from 480 to 100 pixels. The button starts at y 150 and is therefore
                // clipped away entirely, without having moved.
                viewport.OffsetMin = new Vector2(0, -100);
                break;
            case Hiding.CanvasCameraOff:
                var camera = new SceneObject("camera").AddComponent<Camera>();
                // The canvas is still enabled here; it goes unseen because the camera it is tied
                // to is off.
                camera.Enabled = false;
                top.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
                top.WorldCamera = camera;
                break;
        }
        ui.Frames();

        ui.Click(MiddlePoint);

        Assert.Equal(0, hiddenClicks());
        // A count of 1 proves the click passed through, not merely that the hidden button ignored
        // it.
        Assert.Equal(1, belowClicks());
        // Visibility as scripts see it must match what the pointer can reach.
        Assert.False(((IScriptControl)hidden).IsVisible);
        Assert.True(((IScriptControl)below).IsVisible);
    }

    [Fact]
    public void An_inert_button_is_not_clicked_but_still_stops_the_click()
    {
        using var ui = new UiWorld(fixture);
        var (_, belowClicks) = UiWorld.Button(ui.Canvas("below", 0), "below", Middle);
        var (inert, inertClicks) = UiWorld.Button(ui.Canvas("top", 1), "inert", Middle);
        inert.Interactable = false;
        ui.Frames();

        ui.Click(MiddlePoint);
        // Pressing from code is tried as well as the pointer, and neither may raise the click.
        inert.Press();

        Assert.Equal((0, 0), (inertClicks(), belowClicks()));
    }

    [Theory]
    [InlineData(330, 250, 1)]
    [InlineData(600, 20, 0)]
    public void A_click_needs_the_release_over_the_pressed_control(float releaseX, float releaseY, int expected)
    {
        using var ui = new UiWorld(fixture);
        var (button, clicks) = UiWorld.Button(ui.Canvas("canvas"), "button", Middle);
        ui.Frames();

        var input = ui.World.Input;
        input.PointerPosition = MiddlePoint;
        input.PointerDown = input.PointerPressed = true;
        ui.Frames();
        Assert.True(button.IsPressed);
        // The press alone marks the button as pressed and raises nothing; the click waits for the
        // release.
        Assert.Equal(0, clicks());

        input.PointerPosition = new Vector2(releaseX, releaseY);
        input.PointerDown = false;
        input.PointerReleased = true;
        ui.Frames();

        Assert.Equal(expected, clicks());
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void Pressing_shrinks_and_tints_the_button_and_releasing_restores_it()
    {
        using var ui = new UiWorld(fixture);
        var (button, _) = UiWorld.Button(ui.Canvas("canvas"), "button", Middle);
        var rect = button.GetComponent<RectTransform>()!;
        ui.Frames();
        var input = ui.World.Input;
        input.PointerPosition = MiddlePoint;
        input.PointerDown = input.PointerPressed = true;
        // The scale needs several frames to reach its target, and the check below compares it to
        // two decimals.
        ui.Frames(40);

        Assert.Equal(button.PressedScale, rect.VisualScale, 2);
        Assert.Equal(button.PressedColor, button.TargetGraphic!.StateTint);
        Assert.True(rect.GetWindowRect().Width < Middle.Width);

        input.PointerDown = false;
        input.PointerReleased = true;
        ui.Frames(40);
        Assert.Equal(1f, rect.VisualScale, 2);
        // The pointer has not moved off the button, so it returns to the highlighted tint and not
        // to the normal one.
        Assert.Equal(button.HighlightedColor, button.TargetGraphic!.StateTint);
    }

    [Fact]
    public void Dragging_a_scroll_view_scrolls_it_and_cancels_the_press_of_the_button_under_the_pointer()
    {
        using var ui = new UiWorld(fixture);
        var canvas = ui.Canvas("canvas");
        var view = UiWorld.Element(canvas, "view", new Rectangle(100, 40, 300, 400));
        view.SceneObject.AddComponent<Image>().Color = Color.Beige;
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        // Without inertia the content stops where the drag ends, so the distance can be checked
        // exactly.
        scroll.Inertia = false;
        var content = UiWorld.Element(view, "content", new Rectangle(0, 0, 300, 1200));
        scroll.Content = content;
        var (_, clicks) = UiWorld.Button(content, "tile", new Rectangle(20, 100, 260, 200));
        ui.Frames();
        var before = content.GetWindowRect();

        // The tile covers y 140 to 340 in the window, so the press lands on it. Dragging up by 120
        // moves it to 20 to 220, still under the release point at 130. The missing click is
        // therefore due to the drag and not to a release outside the button.
        ui.Click(new Vector2(250, 250), new Vector2(250, 130));
        ui.Frames();

        Assert.Equal(0, clicks());
        Assert.Equal(before.Y - 120, content.GetWindowRect().Y, 1);

        // The content cannot be dragged past its top edge.
        ui.Click(new Vector2(250, 150), new Vector2(250, 440));
        ui.Frames();
        Assert.Equal(before.Y, content.GetWindowRect().Y, 1);
    }
}
