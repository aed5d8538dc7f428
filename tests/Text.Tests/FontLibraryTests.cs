/*
 * Checks which font face the library picks for a character and style, and what it does as sources
 * of fonts are taken away. The shared library is tested against the fonts installed on the
 * machine, so those tests need the Noto families there. The others build their own library with
 * made-up family names and fallbacks switched off, which forces one path at a time, and some also
 * render text to see that the chosen face really draws.
 */
using Tintaria.Engine;

namespace Tintaria.Text.Tests;

public class FontLibraryTests
{
    /// <summary>
    /// The Gujarati letter ka, which stands for its script in these tests.
    /// </summary>
    const int Ka = 0x0A95;

    [Theory]
    [InlineData('A', false, false, "Noto Sans")]
    [InlineData('A', true, false, "Noto Sans")]
    [InlineData('A', false, true, "Noto Sans")]
    [InlineData('A', true, true, "Noto Sans")]
    [InlineData(Ka, false, false, "Noto Sans Gujarati")]
    [InlineData(Ka, true, false, "Noto Sans Gujarati")]
    [InlineData(Ka, false, true, "Noto Sans Gujarati")]
    public void Installed_families_serve_each_style(int codepoint, bool bold, bool italic, string family)
    {
        var face = FontLibrary.Shared.Resolve(codepoint, bold, italic);
        Assert.Equal(family, face.FamilyName);
        Assert.True(face.Covers(codepoint));
        // Both families ship a real bold, so none is synthesised.
        Assert.Equal(bold, face.Typeface.FontWeight >= 600);
        Assert.False(face.SynthesizeBold);
        // A slanted upright face counts as italic too, so a family without an italic passes.
        Assert.Equal(italic, face.Typeface.IsItalic || face.SynthesizeItalic);
        Assert.True(FontLibrary.Shared.HasGujarati);
    }

    [Fact]
    public void A_character_outside_both_families_falls_back_to_an_installed_face()
    {
        var devanagariKa = 0x0915;
        var face = FontLibrary.Shared.Resolve(devanagariKa, false, false);
        Assert.True(face.Covers(devanagariKa));
        Assert.Contains("Devanagari", face.FamilyName);
    }

    [Fact]
    public void Without_a_Gujarati_font_one_warning_names_the_package_and_text_still_draws()
    {
        // Opened before the library is built, so that a warning from its construction is caught as
        // well.
        using var log = new TestLog();
        // Closes each other way to a Gujarati face: the family is unknown, there are no files and
        // the system is not asked.
        using var fonts = new FontLibrary(new FontLibraryOptions
        {
            GujaratiFamilies = ["No Such Gujarati Family"],
            LastResortFiles = [],
            UseSystemFallback = false,
        });
        Assert.False(fonts.HasGujarati);
        var warning = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("fonts-noto-core", warning.Message);
        Assert.Contains("Gujarati", warning.Message);

        var image = new TextRenderer(fonts).Render(new TextBlock("Hi ભાષા", 30));
        // Resolve still returns the Latin face for a character it has no better face for, instead
        // of failing.
        Assert.Equal("Noto Sans", fonts.Resolve(Ka, false, false).FamilyName);
        // Each fourth byte is a pixel's alpha, so one above zero means that something was drawn.
        Assert.Contains(image.Pixels.Where((_, i) => i % 4 == 3), a => a > 0);
    }

    [Fact]
    public void Last_resort_files_serve_when_no_family_is_known()
    {
        // LastResortFiles keeps its default here, and it is what supplies both faces.
        using var fonts = new FontLibrary(new FontLibraryOptions
        {
            LatinFamilies = ["No Such Latin Family"],
            GujaratiFamilies = ["No Such Gujarati Family"],
            UseSystemFallback = false,
        });
        Assert.True(fonts.HasGujarati);
        Assert.Equal("Noto Sans", fonts.Resolve('A', false, false).FamilyName);
        Assert.Equal("Noto Sans Gujarati", fonts.Resolve(Ka, false, false).FamilyName);
        // The file's family is still asked for its bold and italic faces; what it lacks is synthesised.
        var boldItalic = fonts.Resolve(Ka, true, true);
        Assert.True(boldItalic.Typeface.FontWeight >= 600 || boldItalic.SynthesizeBold);
        Assert.True(boldItalic.Typeface.IsItalic || boldItalic.SynthesizeItalic);

        var renderer = new TextRenderer(fonts);
        var regular = renderer.Render(new TextBlock("ભાષા", 40));
        var bold = renderer.Render(new TextBlock("<b>ભાષા</b>", 40));
        // Real or synthesised, bold must lay down over 15% more ink: if regular sums to 1000, bold
        // must pass 1150.
        Assert.True(Coverage(bold) > 1.15 * Coverage(regular));
    }

    /// <summary>
    /// Sums the alpha bytes as a measure of ink; the long keeps a large image from overflowing.
    /// </summary>
    static long Coverage(TextImage image) => image.Pixels.Where((_, i) => i % 4 == 3).Sum(a => (long)a);
}
