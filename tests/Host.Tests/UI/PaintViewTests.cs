using System.Numerics;
using Raylib_cs;
using Tintaria.Engine;
using Tintaria.Host.UI;

namespace Tintaria.Host.Tests.UI;

/// <summary>The paint view in a window: the pointer's path reaches the painter in page pixels, a second finger
/// turns a stroke into a pinch, and zooming keeps the page point under the pointer or the fingers in place.</summary>
[Collection("Window")]
public sealed class PaintViewTests(WindowFixture fixture)
{
    // A 400×300 view showing a 200×300 page: fitted by height, one page pixel is one window pixel, centred.
    static readonly Rectangle Area = new(100, 100, 400, 300);

    static (UiWorld Ui, PaintView View, List<string> Events) Make(WindowFixture fixture)
    {
        var ui = new UiWorld(fixture);
        var view = UiWorld.Element(ui.Canvas("canvas"), "view", Area).SceneObject.AddComponent<PaintView>();
        view.Texture = new Texture(200, 300, new byte[200 * 300 * 4]);
        var events = new List<string>();
        view.PaintStarted += p => events.Add($"start {p.X:0},{p.Y:0}");
        view.PaintMoved += p => events.Add($"move {p.X:0},{p.Y:0}");
        view.PaintEnded += keep => events.Add(keep ? "end" : "called off");
        ui.Frames();
        return (ui, view, events);
    }

    static void Pointer(UiWorld ui, Vector2 at, bool down, bool pressed = false, bool released = false, params Vector2[] touches)
    {
        var input = ui.World.Input;
        input.PointerPosition = at;
        input.PointerDown = down;
        input.PointerPressed = pressed;
        input.PointerReleased = released;
        input.Touches = touches;
        ui.Frames();
    }

    [Fact]
    public void A_drag_paints_along_its_path_in_page_pixels()
    {
        var (ui, _, events) = Make(fixture);
        using (ui)
        {
            Pointer(ui, new Vector2(250, 150), down: true, pressed: true);
            Pointer(ui, new Vector2(260, 170), down: true);
            Pointer(ui, new Vector2(260, 170), down: false, released: true);
        }
        // The page's left edge is at 200 in the window, its top at 100.
        Assert.Equal(["start 50,50", "move 60,70", "end"], events);
    }

    [Fact]
    public void A_second_finger_calls_the_stroke_off_and_pinching_apart_zooms_about_the_fingers()
    {
        var (ui, view, events) = Make(fixture);
        using (ui)
        {
            Pointer(ui, new Vector2(290, 250), down: true, pressed: true, touches: [new Vector2(290, 250)]);
            var mid = new Vector2(300, 250);
            var before = view.ToPage(mid);
            Pointer(ui, new Vector2(290, 250), down: true, touches: [new Vector2(290, 250), new Vector2(310, 250)]);
            Pointer(ui, new Vector2(280, 250), down: true, touches: [new Vector2(280, 250), new Vector2(320, 250)]);
            Assert.Equal(2f, view.Zoom, 3);
            Assert.True(Vector2.Distance(before, view.ToPage(mid)) < 0.5f, $"{before} moved to {view.ToPage(mid)}");
            Pointer(ui, new Vector2(280, 250), down: false, released: true);
        }
        Assert.Equal(["start 90,150", "called off"], events);
    }

    [Theory]
    [InlineData(8f, 4.2998f)]
    [InlineData(-1f, 1f)]
    [InlineData(40f, PaintView.MaxZoom)]
    public void The_wheel_zooms_at_the_pointer_between_the_whole_page_and_the_most_zoom(float notches, float zoom)
    {
        var (ui, view, _) = Make(fixture);
        using (ui)
        {
            // Near the middle: the page, clamped to the view, need not move to keep this point still.
            var at = new Vector2(310, 260);
            var before = view.ToPage(at);
            ui.World.Input.PointerPosition = at;
            ui.World.Input.ScrollDelta = notches;
            ui.Frames();
            ui.Frames();
            Assert.Equal(zoom, view.Zoom, 2);
            Assert.True(Vector2.Distance(before, view.ToPage(at)) < 0.5f, $"{before} moved to {view.ToPage(at)}");
        }
    }
}
