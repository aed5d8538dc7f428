using HarfBuzzSharp;
using SkiaSharp;
using SkiaSharp.HarfBuzz;

namespace Tintaria.Text;

/// <summary>
/// One typeface in one requested style, with what shaping needs from it. When the family has no real bold or
/// italic, the face draws them synthetically (emboldened outlines, slanted glyphs); advances stay the regular
/// face's. The typeface belongs to the <see cref="FontLibrary"/> that made the face.
/// </summary>
public sealed class FontFace : IDisposable
{
    // Skia's conventional slant for a synthetic italic.
    const float SyntheticItalicSkew = -0.25f;

    readonly Blob blob;
    readonly Face face;

    internal FontFace(SKTypeface typeface, bool synthesizeBold, bool synthesizeItalic)
    {
        Typeface = typeface;
        SynthesizeBold = synthesizeBold;
        SynthesizeItalic = synthesizeItalic;
        // The blob takes the stream over and releases it with itself.
        var stream = typeface.OpenStream(out var index);
        blob = stream?.ToHarfBuzzBlob() ?? Blob.Empty;
        blob.MakeImmutable();
        face = new Face(blob, index);
        face.MakeImmutable();
        UnitsPerEm = face.UnitsPerEm > 0 ? face.UnitsPerEm : 1000;
        ShapingFont = new HarfBuzzSharp.Font(face);
        ShapingFont.SetFunctionsOpenType();
        // Positions come back in font units; layout scales them to pixels, so one shaping serves every size.
        ShapingFont.SetScale(UnitsPerEm, UnitsPerEm);
    }

    public SKTypeface Typeface { get; }

    public string FamilyName => Typeface.FamilyName;

    public bool SynthesizeBold { get; }

    public bool SynthesizeItalic { get; }

    public int UnitsPerEm { get; }

    internal HarfBuzzSharp.Font ShapingFont { get; }

    public bool Covers(int codepoint) => Typeface.ContainsGlyph(codepoint);

    /// <summary>A Skia font at <paramref name="size"/> pixels with unhinted, linear metrics so that drawn
    /// glyphs sit exactly where the shaped positions say.</summary>
    public SKFont CreateFont(float size) => new(Typeface, size)
    {
        Embolden = SynthesizeBold,
        SkewX = SynthesizeItalic ? SyntheticItalicSkew : 0,
        Subpixel = true,
        LinearMetrics = true,
        Hinting = SKFontHinting.None,
        Edging = SKFontEdging.Antialias,
    };

    public override string ToString() =>
        FamilyName + (SynthesizeBold ? " +bold" : "") + (SynthesizeItalic ? " +italic" : "");

    public void Dispose()
    {
        ShapingFont.Dispose();
        face.Dispose();
        blob.Dispose();
    }
}
