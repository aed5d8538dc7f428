/*
 * Checks that coloured pages survive on disk: what ColouredPageStore saves must load again, and a
 * cut or damaged file must never pass for a good page. Each test saves through a store in its own
 * temporary folder, sometimes spoils the files by hand, then loads and compares every pixel. One
 * further test covers how ColouringCanvas derives a picture's address from a PDF's, and touches no
 * files.
 */
using System.Runtime.InteropServices;
using Lumo.Colouring;
using Tintaria.Host;
using Tintaria.Host.Painting;

namespace Lumo.Tests.Colouring;

public sealed class ColouredPageStoreTests : IDisposable
{
    const int W = 96;
    const int H = 64;
    readonly string folder = Directory.CreateTempSubdirectory("tintaria-colouring-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Every byte is 255, so the line art is opaque white with no lines.
    /// </summary>
    static LineArt Blank()
    {
        var rgba = new byte[W * H * 4];
        Array.Fill(rgba, (byte)255);
        return new LineArt(W, H, rgba);
    }

    /// <summary>
    /// One value fills the whole layer, so a test can tell which save it got back by comparing each
    /// pixel with that value.
    /// </summary>
    static PaintLayer Painted(uint colour)
    {
        var layer = new PaintLayer(W, H);
        Array.Fill(layer.Pixels, colour);
        return layer;
    }

    [Fact]
    public void A_saved_page_reopens_as_it_was_per_book_and_drawing()
    {
        var red = ColouringPalette.Hex(0xE53935);
        var store = new ColouredPageStore(folder, "Animals", "Cat");
        Assert.True(store.Save(Painted(red), Blank()));

        var again = new ColouredPageStore(folder, "Animals", "Cat").Load(W, H, out var damaged);
        Assert.Null(damaged);
        Assert.All(again.Pixels, p => Assert.Equal(red, p));
        // The same drawing name in another book has nothing saved, so it must load as bare paper
        // rather than the red page.
        Assert.All(new ColouredPageStore(folder, "Festival", "Cat").Load(W, H, out _).Pixels, p => Assert.Equal(PaintLayer.Paper, p));
        Assert.True(File.Exists(store.ColouredFile));
    }

    /// <summary>
    /// A kill during a save stops it at some byte of the temporary file, or between writing it and the rename:
    /// every such moment leaves the old page loading whole, and the cut file goes.
    /// </summary>
    [Theory]
    [InlineData(0.0)]
    [InlineData(0.1)]
    [InlineData(0.5)]
    [InlineData(0.99)]
    [InlineData(1.0)]
    public void A_save_killed_before_its_rename_leaves_the_old_page(double cut)
    {
        var old = ColouringPalette.Hex(0x43A047);
        var store = new ColouredPageStore(folder, "Animals", "Cat");
        store.Save(Painted(old), Blank());
        var fresh = Painted(ColouringPalette.Hex(0x1E88E5));
        var bytes = TextureEncoding.EncodeToPng(MemoryMarshal.AsBytes(fresh.Pixels.AsSpan()), W, H, withAlpha: false);
        var part = Tintaria.Content.AtomicFile.TemporaryBeside(store.PaintFile);
        // A cut of 0.0 leaves an empty file and 1.0 a complete one that was never renamed; even
        // then the old page must win, because only the rename makes a save count.
        File.WriteAllBytes(part, bytes[..(int)(bytes.Length * cut)]);

        var loaded = store.Load(W, H, out var damaged);
        Assert.Null(damaged);
        Assert.All(loaded.Pixels, p => Assert.Equal(old, p));
        Assert.False(File.Exists(part));
    }

    [Theory]
    [InlineData("truncated")]
    [InlineData("garbage")]
    [InlineData("wrong size")]
    public void A_damaged_saved_page_is_kept_aside_and_a_fresh_page_is_offered(string damage)
    {
        var store = new ColouredPageStore(folder, "Animals", "Cat");
        store.Save(Painted(ColouringPalette.Hex(0xE53935)), Blank());
        var good = File.ReadAllBytes(store.PaintFile);
        // The last arm is a valid PNG of 10 by 10, so it decodes well and has to be refused for
        // its size alone.
        var broken = damage switch
        {
            "truncated" => good[..(good.Length / 2)],
            "garbage" => "<html>not a picture</html>"u8.ToArray(),
            _ => TextureEncoding.EncodeToPng(new byte[10 * 10 * 4], 10, 10),
        };
        File.WriteAllBytes(store.PaintFile, broken);

        var layer = store.Load(W, H, out var damaged);
        Assert.NotNull(damaged);
        Assert.All(layer.Pixels, p => Assert.Equal(PaintLayer.Paper, p));
        // Load reports the path where it put the damaged file, whose bytes must be unchanged; the
        // page's own path is left free for the next save.
        Assert.Equal(broken, File.ReadAllBytes(damaged));
        Assert.False(File.Exists(store.PaintFile));
        // The fresh page saves and reopens normally.
        Assert.True(store.Save(layer, Blank()));
        store.Load(W, H, out var again);
        Assert.Null(again);
    }

    /// <summary>
    /// The ending is matched in any case and a query is kept; another scheme, another ending or
    /// null gives null.
    /// </summary>
    [Theory]
    [InlineData("http://host/pages/Animals/Cat.pdf", "http://host/pages/Animals/Cat.png")]
    [InlineData("https://cdn.example/p/Cat.PDF?x=1", "https://cdn.example/p/Cat.png?x=1")]
    [InlineData("file:///etc/Cat.pdf", null)]
    [InlineData("http://host/pages/Cat.html", null)]
    [InlineData(null, null)]
    public void The_page_picture_is_fetched_from_beside_the_web_PDF_only(string? pdf, string? png) =>
        Assert.Equal(png, ColouringCanvas.PageAddress(pdf));
}
