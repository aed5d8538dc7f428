/*
 * Draws small textures enlarged on a canvas and counts pixels of the expected colour in the
 * captured frame. Solid builds the textures from a function of x and y, Quadrants gives each
 * corner its own colour, and UiWorld.Capture and CountPixels read the result. A picked or flipped
 * part that is wrong therefore shows up as a wrong colour. Most tests demand that every pixel of
 * the area matches.
 */
using System.Numerics;
using Raylib_cs;
using Tintaria.Host.UI;
using Image = Tintaria.Host.UI.Image;

namespace Tintaria.Host.Tests.UI;

[Collection("Window")]
public sealed class TextureDrawingTests(WindowFixture fixture)
{
    static readonly Color Red = new(255, 0, 0, 255);
    static readonly Color Green = new(0, 255, 0, 255);
    static readonly Color Blue = new(0, 0, 255, 255);
    static readonly Color White = new(255, 255, 255, 255);
    static readonly Rectangle Area = new(100, 100, 120, 80);

    /// <summary>
    /// Asks colorAt for each pixel, with y counted from the top row. Point filtering keeps hard
    /// edges when a few pixels are stretched over a large area; blended edges would spoil the exact
    /// counts.
    /// </summary>
    static Texture Solid(int width, int height, Func<int, int, Color> colorAt)
    {
        var pixels = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var c = colorAt(x, y);
                // Four bytes per pixel, row after row: in a texture 2 wide, pixel (1, 1) starts at
                // (1 * 2 + 1) * 4 = 12.
                var i = (y * width + x) * 4;
                (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = (c.R, c.G, c.B, c.A);
            }
        }
        return new Texture(width, height, pixels) { Filter = TextureFilter.Point };
    }

    /// <summary>Red top left, green top right, blue bottom left, white bottom right.</summary>
    static Texture Quadrants() => Solid(2, 2, (x, y) => (x, y) switch { (0, 0) => Red, (1, 0) => Green, (0, 1) => Blue, _ => White });

    // A UV rectangle (fractions from the lower left) and the quadrant colour it shows.
    public static TheoryData<Rectangle, string> UvCases => new()
    {
        { new Rectangle(0, 0, 0.5f, 0.5f), "blue" },
        { new Rectangle(0.5f, 0.5f, 0.5f, 0.5f), "green" },
        { new Rectangle(0, 0.5f, 0.5f, 0.5f), "red" },
    };

    /// <summary>
    /// Any unlisted name yields white, so a misspelt colour in the cases would not raise an error.
    /// </summary>
    static Color Named(string name) => name switch { "red" => Red, "green" => Green, "blue" => Blue, _ => White };

    [Theory]
    [MemberData(nameof(UvCases))]
    public void A_raw_image_shows_the_part_of_its_texture_its_uv_rectangle_picks(Rectangle uv, string expected)
    {
        using var ui = new UiWorld(fixture);
        var image = UiWorld.Element(ui.Canvas("canvas"), "raw", Area).SceneObject.AddComponent<RawImage>();
        image.Texture = Quadrants();
        // UV fractions count up from the bottom while pixel rows count down from the top, so (0,
        // 0, 0.5, 0.5) picks the lower left pixel, which is blue.
        image.UvRect = uv;

        var screen = ui.Capture();

        Assert.Equal((int)(Area.Width * Area.Height), UiWorld.CountPixels(screen, Area, Named(expected)));
    }

    [Fact]
    public void A_sprite_shows_its_pixel_rectangle_counted_from_the_top_left()
    {
        using var ui = new UiWorld(fixture);
        var image = UiWorld.Panel(ui.Canvas("canvas"), "sprite", Area, Color.White);
        // Picks the top right pixel, green. Counting rows from the bottom would give white
        // instead.
        image.Sprite = new Sprite(Quadrants(), new Rectangle(1, 0, 1, 1));

        var screen = ui.Capture();

        Assert.Equal((int)(Area.Width * Area.Height), UiWorld.CountPixels(screen, Area, Green));
    }

    [Fact]
    public void A_render_texture_is_shown_the_right_way_up()
    {
        using var ui = new UiWorld(fixture);
        var target = new RenderTexture(8, 8);
        // Drawing goes to the texture until EndTextureMode. Its upper four rows become red and the
        // rest stay blue, so an upside-down display would swap the two bands.
        Raylib.BeginTextureMode(target.Target);
        Raylib.ClearBackground(Blue);
        Raylib.DrawRectangle(0, 0, 8, 4, Red);
        Raylib.EndTextureMode();
        var image = UiWorld.Element(ui.Canvas("canvas"), "raw", Area).SceneObject.AddComponent<RawImage>();
        image.Texture = target;

        var screen = ui.Capture();

        // Bands clear of the filtered seam in the middle.
        var top = new Rectangle(Area.X, Area.Y, Area.Width, Area.Height / 2 - 10);
        // The area spans y 100 to 180, so the bands cover 100 to 130 and 150 to 180, each 120 by
        // 30 pixels.
        var bottom = new Rectangle(Area.X, Area.Y + Area.Height / 2 + 10, Area.Width, Area.Height / 2 - 10);
        Assert.Equal((int)(top.Width * top.Height), UiWorld.CountPixels(screen, top, Red));
        Assert.Equal((int)(bottom.Width * bottom.Height), UiWorld.CountPixels(screen, bottom, Blue));
        // Destroyed only after the capture, because the image draws from it.
        ui.World.DestroyImmediate(target);
    }

    [Theory]
    [InlineData(ImageType.Sliced, 10)]
    [InlineData(ImageType.Simple, 66)]
    public void A_sliced_sprite_keeps_its_border_width_when_stretched(ImageType type, int borderPixels)
    {
        using var ui = new UiWorld(fixture);
        // A 30-pixel square with a 10-pixel red frame around a green middle.
        var texture = Solid(30, 30, (x, y) => x < 10 || y < 10 || x >= 20 || y >= 20 ? Red : Green);
        var wide = new Rectangle(100, 100, 200, 60);
        var image = UiWorld.Panel(ui.Canvas("canvas"), "sliced", wide, Color.White);
        image.Sprite = new Sprite(texture, border: new Vector4(10));
        image.Type = type;

        var screen = ui.Capture();

        // Along the middle row: red from the left edge for the border's width, then green.
        var row = new Rectangle(wide.X, wide.Y + wide.Height / 2, wide.Width / 2, 1);
        Assert.InRange(UiWorld.CountPixels(screen, row, Red), borderPixels - 1, borderPixels + 1);
    }
}
