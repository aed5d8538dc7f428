/*
 * Checks the arithmetic that turns anchors, offsets, pivots and layout components into window
 * rectangles. PhoneCanvas and Child build small trees, and the tests ask GetWindowRect for results
 * without drawing a frame, so the layout has to be worked out on request. Canvas offsets count
 * upwards from the anchors, while window rectangles count down from the top, which is why expected
 * y values look inverted. The grid and list tests use a constant pixel size, so canvas units and
 * window pixels are the same there.
 */
using System.Numerics;
using Raylib_cs;
using Tintaria.Engine;
using Tintaria.Host.UI;

namespace Tintaria.Host.Tests.UI;

[Collection("Window")]
public sealed class LayoutTests(WindowFixture fixture)
{
    /// <summary>A canvas designed for a 1080×2340 portrait phone.</summary>
    static Canvas PhoneCanvas()
    {
        var canvas = new SceneObject("canvas").AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(1080, 2340);
        // Zero scales by width alone: a window 540 wide gives 540 / 1080 = 0.5, whatever its
        // height.
        canvas.MatchWidthOrHeight = 0;
        return canvas;
    }

    static RectTransform Child(Component parent, string name)
    {
        var o = new SceneObject(name);
        // Parents the object before its RectTransform is added and keeps no world placement, so
        // the rectangle is laid out purely relative to the parent.
        o.Transform.SetParent(parent.Transform, keepWorldPlacement: false);
        return o.AddComponent<RectTransform>();
    }

    // Window size; anchors and offsets (canvas units); the rectangle expected in window pixels (x, y from the top, w, h).
    [Theory]
    // Full-screen background overscanned by the 0.462 offsets: 580 units wider on each side, 570 shorter top and bottom.
    [InlineData(1080, 2340, 0, 0, 1, 1, -580, 570, 580, -570, -580, 570, 2240, 1200)]
    [InlineData(540, 1170, 0, 0, 1, 1, -580, 570, 580, -570, -290, 285, 1120, 600)]
    // A 400×200 button 100 units above the bottom centre.
    [InlineData(1080, 2340, 0.5f, 0, 0.5f, 0, -200, 100, 200, 300, 340, 2040, 400, 200)]
    [InlineData(540, 1170, 0.5f, 0, 0.5f, 0, -200, 100, 200, 300, 170, 1020, 200, 100)]
    // A top bar: full width, 300 units tall, inset by 40 at the sides.
    [InlineData(1080, 2340, 0, 1, 1, 1, 40, -300, -40, 0, 40, 0, 1000, 300)]
    [InlineData(720, 1560, 0, 1, 1, 1, 40, -300, -40, 0, 26.67f, 0, 666.67f, 200)]
    public void Anchors_and_offsets_give_the_window_rectangle_at_each_window_size(
        float width, float height,
        float anchorMinX, float anchorMinY, float anchorMaxX, float anchorMaxY,
        float offsetMinX, float offsetMinY, float offsetMaxX, float offsetMaxY,
        float x, float y, float w, float h)
    {
        using var ui = new UiWorld(fixture);
        var rect = Child(PhoneCanvas(), "element").Set(
            new Vector2(anchorMinX, anchorMinY), new Vector2(anchorMaxX, anchorMaxY),
            new Vector2(offsetMinX, offsetMinY), new Vector2(offsetMaxX, offsetMaxY));

        // The button case: its offsets put it 100 to 300 above the bottom, so its top is at 2340 -
        // 300 = 2040, and its left at 540 - 200 = 340. At half the window size all four numbers
        // halve.
        var r = rect.GetWindowRect(new Vector2(width, height));

        Assert.Equal(x, r.X, 1);
        Assert.Equal(y, r.Y, 1);
        Assert.Equal(w, r.Width, 1);
        Assert.Equal(h, r.Height, 1);
    }

    [Fact]
    public void The_layout_follows_the_screen_size_and_nested_rectangles_follow_their_parents()
    {
        using var ui = new UiWorld(fixture);
        var panel = Child(PhoneCanvas(), "panel").Stretch(100);
        // The panel is inset by 100, so its top is at 100 and its centre at x = 540. The title
        // hangs 50 below that top, at y = 150, and starts at 540 - 300 = 240.
        var title = Child(panel, "title").Place(new Vector2(0.5f, 1), new Vector2(600, 200), new Vector2(0, -50));

        Screen.SizeOverride = (1080, 2340);
        Assert.Equal(new Rectangle(240, 150, 600, 200), title.GetWindowRect());
        // Only the override changes between the two readings, so a rectangle cached from the first
        // size would fail here.
        Screen.SizeOverride = (540, 1170);
        Assert.Equal(new Rectangle(120, 75, 300, 100), title.GetWindowRect());
    }

    [Fact]
    public void Size_delta_and_anchored_position_move_and_resize_about_the_pivot()
    {
        using var ui = new UiWorld(fixture);
        var rect = Child(PhoneCanvas(), "element").Place(new Vector2(0.5f, 0.5f), new Vector2(200, 100));
        // Makes the top-left corner the pivot. For the centred 200x100 element that corner is at
        // (-100, 50) from the anchor, and it is the point that stays fixed below.
        rect.Pivot = new Vector2(0, 1);

        // Growth goes right and down from the pivot: the right edge moves to -100 + 400 = 300 and
        // the bottom to 50 - 300 = -250.
        rect.SizeDelta = new Vector2(400, 300);
        Assert.Equal(new Vector2(-100, 50), rect.AnchoredPosition);
        Assert.Equal(new Vector2(-100, -250), rect.OffsetMin);
        Assert.Equal(new Vector2(300, 50), rect.OffsetMax);

        // Moves the pivot onto the anchor; both offsets shift together, so the size stays 400x300.
        rect.AnchoredPosition = Vector2.Zero;
        Assert.Equal(new Vector2(0, -300), rect.OffsetMin);
        Assert.Equal(new Vector2(400, 300), rect.SizeDelta);
    }

    // Columns (0 = as many as fit), content width; the expected top-left corners of the five cells.
    [Theory]
    [InlineData(2, 1000, "20,10 250,10 20,160 250,160 20,310")]
    [InlineData(0, 1000, "20,10 250,10 480,10 710,10 20,160")]
    [InlineData(0, 700, "20,10 250,10 480,10 20,160 250,160")]
    public void A_grid_places_cells_row_by_row_and_fits_its_height(int columns, float width, string expected)
    {
        using var ui = new UiWorld(fixture);
        var canvas = PhoneCanvas();
        canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        // The top-left pivot holds that corner in place while FitContent replaces the starting
        // height of 10 with the height of the rows.
        var content = Child(canvas, "content").Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, -10), new Vector2(width, 0), new Vector2(0, 1));
        var grid = content.SceneObject.AddComponent<GridLayout>();
        grid.CellSize = new Vector2(200, 130);
        grid.Spacing = new Vector2(30, 20);
        // With 0 the width decides: 1000 less 40 of padding leaves 960, room for four cells (890)
        // but not five (1120). At 700 the 660 left over is exactly three cells and two gaps, so an
        // exact fit must count.
        grid.Columns = columns;
        grid.Padding = new Padding(20, 20, 10, 30);
        grid.FitContent = true;
        var cells = Enumerable.Range(0, 5).Select(i => Child(content, $"cell {i}")).ToList();
        var hidden = Child(content, "hidden");
        hidden.SceneObject.SetActive(false);

        var corners = cells.Select(c => c.GetWindowRect(new Vector2(1080, 2340))).ToList();

        Assert.Equal(expected, string.Join(' ', corners.Select(r => $"{r.X:0},{r.Y:0}")));
        Assert.All(corners, r => Assert.Equal((200f, 130f), (r.Width, r.Height)));
        // Integer division rounded up: five cells in two columns make (5 + 2 - 1) / 2 = 3 rows.
        var rows = (5 + grid.ColumnsFor(width) - 1) / grid.ColumnsFor(width);
        // Top padding, rows, the gaps between them and bottom padding: three rows give 10 + 390 +
        // 40 + 30 = 470.
        Assert.Equal(10 + rows * 130 + (rows - 1) * 20 + 30, content.GetWindowRect(new Vector2(1080, 2340)).Height, 1);
    }

    [Fact]
    public void A_vertical_list_stacks_children_keeping_their_heights()
    {
        using var ui = new UiWorld(fixture);
        var canvas = PhoneCanvas();
        canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        // Spans the window's width and starts with no height; the pivot on the top edge makes the
        // fitted height extend downwards.
        var content = Child(canvas, "list").Set(new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 1));
        var list = content.SceneObject.AddComponent<ListLayout>();
        list.Spacing = 10;
        list.Padding = new Padding(5);
        list.StretchChildren = true;
        list.FitContent = true;
        var heights = new[] { 100f, 50f, 70f };
        // The width of 300 is there to be overridden: stretching makes it 600 - 2 * 5 = 590, while
        // the heights must survive.
        var rows = heights.Select((h, i) => Child(content, $"row {i}").Place(new Vector2(0.5f, 0.5f), new Vector2(300, h))).ToList();

        var window = new Vector2(600, 900);
        var rects = rows.Select(r => r.GetWindowRect(window)).ToList();

        // Each row starts a gap of 10 after the one before: 5, then 5 + 100 + 10 = 115, then 115 +
        // 50 + 10 = 175.
        Assert.Equal([5f, 115f, 175f], rects.Select(r => r.Y));
        Assert.All(rects, r => Assert.Equal((5f, 590f), (r.X, r.Width)));
        // The last row ends at 175 + 70 = 245, and the bottom padding of 5 makes 250, with no gap
        // after the last row.
        Assert.Equal(250f, content.GetWindowRect(window).Height, 1);
    }
}
