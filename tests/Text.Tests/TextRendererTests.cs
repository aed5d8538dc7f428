/*
 * Exercises the text renderer from a text block to finished pixels: caching, colour and alpha,
 * underline, slant, image size and PNG output. Most tests render a block and then examine the
 * image through Inked, which yields the pixels that carry ink, or through GetPixel. Positions from
 * the layout are relative to the text, so the tests add the image's OriginX and OriginY before
 * they look up a pixel. Each test makes its own renderer, so cache counts start afresh.
 */
using SkiaSharp;
using Tintaria.Engine;

namespace Tintaria.Text.Tests;

public class TextRendererTests
{
    /// <summary>
    /// The PNG samples land beside the test binaries, where they can be opened and judged by eye
    /// after a run.
    /// </summary>
    static readonly string Samples = Path.Combine(AppContext.BaseDirectory, "samples");

    /// <summary>
    /// Scans row by row and yields lazily, so each enumeration reads the image again. Raising
    /// minAlpha leaves out faint antialiased edges; the default of 1 takes in every pixel that is
    /// not fully transparent.
    /// </summary>
    static IEnumerable<(int X, int Y, TextColor C)> Inked(TextImage image, byte minAlpha = 1)
    {
        for (var y = 0; y < image.Height; y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                var c = image.GetPixel(x, y);
                if (c.A >= minAlpha)
                {
                    yield return (x, y, c);
                }
            }
        }
    }

    [Fact]
    public void The_same_block_is_drawn_once_and_any_change_draws_again()
    {
        var renderer = new TextRenderer();
        var block = new TextBlock("<b>Books</b>", 32) { Width = 200, Height = 50 };
        var first = renderer.Render(block);
        // An empty with-expression makes a copy, and the next line builds an equal block from
        // scratch, so a hit depends on the block's values and not on its identity.
        Assert.Same(first, renderer.Render(block with { }));
        Assert.Same(first, renderer.Render(new TextBlock("<b>Books</b>", 32) { Width = 200, Height = 50 }));
        Assert.Equal((2, 1), (renderer.CacheHits, renderer.CacheMisses));

        // Each entry differs from the first block in exactly one property, so a property left out
        // of the cache key would return the old image here.
        TextBlock[] changed =
        [
            block with { Text = "<b>Book</b>" },
            block with { FontSize = 33 },
            block with { Italic = true },
            block with { Width = 201 },
            block with { HorizontalAlignment = HorizontalAlignment.Right },
            block with { Color = new TextColor(1, 2, 3) },
        ];
        foreach (var other in changed)
        {
            Assert.NotSame(first, renderer.Render(other));
        }
        // Six changed blocks add six misses to the first one, giving 7, while the hits stay at 2.
        Assert.Equal((2, 1 + changed.Length), (renderer.CacheHits, renderer.CacheMisses));
    }

    [Fact]
    public void The_cache_forgets_the_least_recently_used_image()
    {
        var renderer = new TextRenderer(cacheCapacity: 2);
        TextBlock a = new("a", 20), b = new("b", 20), c = new("c", 20);
        var imageA = renderer.Render(a);
        renderer.Render(b);
        // This hit makes a newer than b. Without it a would be the oldest when c arrives, and a
        // would be dropped instead.
        renderer.Render(a);
        renderer.Render(c); // b is the oldest now and goes
        Assert.Same(imageA, renderer.Render(a));
        Assert.Equal(2, renderer.CachedImages);
        // The count is read before b is asked for again, so the one extra miss shows that b was
        // really gone.
        var misses = renderer.CacheMisses;
        renderer.Render(b);
        Assert.Equal(misses + 1, renderer.CacheMisses);
    }

    [Fact]
    public void Coloured_runs_paint_their_colour_with_straight_alpha()
    {
        var image = new TextRenderer().Render(new TextBlock("<color=red>HHH</color>HHH", 40));
        // The x where the red run ends and the uncoloured one begins, in image pixels. The tests
        // below skip one pixel on either side, where both colours may meet.
        var half = image.OriginX + image.Layout.Lines[0].Runs[0].Width;
        var left = Inked(image, 8).Where(p => p.X < half - 1).ToList();
        var right = Inked(image, 8).Where(p => p.X > half + 1).ToList();
        Assert.NotEmpty(left);
        Assert.NotEmpty(right);
        Assert.Contains(left, p => p.C.A == 255);
        // Straight alpha: even faint edge pixels carry the full colour.
        Assert.All(left, p => Assert.True(p.C.R >= 250 && p.C.G <= 5 && p.C.B <= 5, p.C.ToString()));
        // Text without a colour tag is drawn in white, the block's default.
        Assert.All(right, p => Assert.True(p.C.R >= 250 && p.C.G >= 250 && p.C.B >= 250, p.C.ToString()));
        Assert.Contains(Inked(image), p => p.C.A is > 0 and < 255);
    }

    [Fact]
    public void Translucent_colours_keep_their_alpha()
    {
        var image = new TextRenderer().Render(new TextBlock("<color=#00FF0080>HH</color>", 40));
        // 0x80 is 128, with one step of rounding allowed either way. The maximum is used because
        // edge pixels are fainter than the fully covered ones.
        Assert.InRange(Inked(image).Max(p => p.C.A), 127, 129);
    }

    [Fact]
    public void Underline_draws_a_line_across_the_run_under_the_baseline()
    {
        var renderer = new TextRenderer();
        // The spaces leave the middle of the line without ink, so anything found there in the
        // underlined image must be the underline.
        var plain = renderer.Render(new TextBlock("i    i", 40));
        var underlined = renderer.Render(new TextBlock("<u>i    i</u>", 40));
        var line = underlined.Layout.Lines[0];
        var middle = underlined.OriginX + (int)(line.X + line.Width / 2);
        // The pixel rows from just below the baseline down through the descent; a baseline at 40
        // and a descent of 11 give rows 41 to 51 when OriginY is 0.
        var below = Enumerable.Range(underlined.OriginY + (int)line.Baseline + 1, (int)line.Descent);
        Assert.Contains(below, y => underlined.GetPixel(middle, y).A > 200);
        Assert.DoesNotContain(below, y => plain.GetPixel(middle, y).A > 0);
    }

    [Theory]
    [InlineData("Ill", false)]
    [InlineData("ભાષા", false)]
    [InlineData("<b>Ill</b>", true)]
    [InlineData("<b>ભાષા</b>", true)]
    public void Italic_leans_to_the_right(string markup, bool bold)
    {
        var renderer = new TextRenderer();
        var upright = renderer.Render(new TextBlock(markup, 60));
        var italic = renderer.Render(new TextBlock(markup, 60) { Italic = true });
        // Lean compares ink within one image, so the upright value cancels what the letter shapes
        // contribute and the rest is the slant, at least 3 pixels at size 60.
        Assert.True(Lean(italic) - Lean(upright) > 3, $"{Lean(upright)} then {Lean(italic)}");
        // Bold markup must select a face that itself reports a weight of 600 or more, and plain
        // text one below that.
        Assert.Equal(bold, upright.Layout.Lines[0].Runs[0].Face.Typeface.FontWeight >= 600);
    }

    // How far right the ink in the upper half sits against the ink in the lower half.
    static double Lean(TextImage image)
    {
        // The split lies a third of the font size above the baseline, 20 pixels at size 60.
        // Average throws on an empty sequence, so there must be ink on both sides of it.
        var middle = image.OriginY + image.Layout.Lines[0].Baseline - image.Layout.FontSize / 3;
        var ink = Inked(image, 128).ToList();
        return ink.Where(p => p.Y < middle).Average(p => p.X) - ink.Where(p => p.Y >= middle).Average(p => p.X);
    }

    [Fact]
    public void An_open_box_grows_to_take_in_the_ink_and_a_set_box_keeps_its_size()
    {
        var renderer = new TextRenderer();
        var open = renderer.Render(new TextBlock("<i>fff</i>", 50));
        Assert.True(open.Width >= open.Layout.Width);
        // The right edge of the ink can pass the layout width when slanted letters overhang, so
        // the image must reach the origin plus that edge.
        Assert.True(open.Width >= open.OriginX + open.Layout.InkBounds.Right);
        var boxed = renderer.Render(new TextBlock("Hello", 50) { Width = 321, Height = 99 });
        // With both sides set, the image is exactly 321 by 99 and the origin stays at zero,
        // whatever the ink does.
        Assert.Equal((321, 99, 0, 0), (boxed.Width, boxed.Height, boxed.OriginX, boxed.OriginY));
        var empty = renderer.Render(new TextBlock("", 50));
        // Empty text still gives a valid image, a single transparent pixel, so callers need no
        // special case for it.
        Assert.Equal((1, 1), (empty.Width, empty.Height));
        Assert.All(empty.Pixels, b => Assert.Equal(0, b));
    }

    [Theory]
    [InlineData("english.png", "<b>Books</b> <color=yellow>Colour</color> me!\n<u>under</u> <i>italic</i> <size=20>small</size>")]
    [InlineData("gujarati.png", "ભાષા પસંદ કરો\n<color=#FFE000>ક્ષ કિ સ્ટ્રોબેરી</color> <b>પુસ્તક</b>")]
    [InlineData("wrapped.png", "<color=orange>Choose</color> a book and colour the page, then point the camera at it")]
    public void Samples_are_written_as_PNG(string name, string markup)
    {
        var block = new TextBlock(markup, 40) { Width = 480, HorizontalAlignment = HorizontalAlignment.Center };
        var image = new TextRenderer().Render(block);
        var path = Path.Combine(Samples, name);
        Assert.True(image.SavePng(path));
        using var decoded = SKBitmap.Decode(path);
        Assert.Equal((image.Width, image.Height), (decoded.Width, decoded.Height));
        Assert.Contains(Inked(image, 255), _ => true);
        // No temporary file with the .tmp suffix may remain beside the finished PNG.
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Fact]
    public void A_PNG_that_cannot_be_written_is_logged_and_nothing_is_left()
    {
        // An ordinary file stands where the PNG's folder should be, so the save has to fail on
        // every platform. The GUID keeps parallel runs apart.
        var blocker = Path.Combine(Path.GetTempPath(), $"tintaria-text-{Guid.NewGuid():N}");
        File.WriteAllText(blocker, "a file where a folder should be");
        try
        {
            // TestLog keeps only lines from the thread that created it, so it must be made here
            // before the save, and the error must be logged on the calling thread.
            using var log = new TestLog();
            var image = new TextRenderer().Render(new TextBlock("x", 20));
            Assert.False(image.SavePng(Path.Combine(blocker, "label.png")));
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("label.png"));
            // The failed save must not have replaced or altered the file in its way.
            Assert.Equal("a file where a folder should be", File.ReadAllText(blocker));
        }
        finally
        {
            File.Delete(blocker);
        }
    }
}
