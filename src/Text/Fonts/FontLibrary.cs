using SkiaSharp;
using Tintaria.Engine;

namespace Tintaria.Text;

/// <summary>
/// The faces labels are drawn with: a Latin family first, then a Gujarati family, then, character by
/// character, whatever installed face the system's font manager offers. Each of regular, bold, italic and
/// bold italic uses the family's own face where it has one and a synthetic one where it does not.
/// Safe to use from several threads.
/// </summary>
public sealed class FontLibrary : IDisposable
{
    const int GujaratiProbe = 0x0A95; // GUJARATI LETTER KA
    const int LatinProbe = 'A';
    static readonly string[] Languages = ["gu", "en"];
    static readonly Lazy<FontLibrary> SharedLibrary = new(() => new FontLibrary());

    readonly object gate = new();
    readonly FontLibraryOptions options;
    readonly SKFontManager manager = SKFontManager.Default;
    readonly List<SKTypeface> typefaces = [];
    readonly Dictionary<(string Family, int Weight, SKFontStyleSlant Slant, bool Bold, bool Italic), FontFace> faces = [];
    readonly Dictionary<(int Codepoint, int Style), FontFace> fallbackByCharacter = [];
    readonly HashSet<int> reportedMissing = [];
    readonly FontFace[][] chains = new FontFace[4][];

    public FontLibrary(FontLibraryOptions? options = null)
    {
        this.options = options ?? new FontLibraryOptions();
        var latin = FindFamily(this.options.LatinFamilies) ?? FindFile(LatinProbe);
        var gujarati = FindFamily(this.options.GujaratiFamilies) ?? FindFile(GujaratiProbe);
        if (latin is null)
        {
            Log.Warning("No Latin font found (looked for " + string.Join(", ", this.options.LatinFamilies)
                + "); using the system default face. Install the Debian package fonts-noto-core.");
            latin = SKTypeface.Default; // shared by Skia; never disposed here
        }
        for (var style = 0; style < 4; style++)
        {
            var chain = new List<FontFace> { Styled(latin, style) };
            if (gujarati is not null)
            {
                chain.Add(Styled(gujarati, style));
            }
            chains[style] = [.. chain];
        }
        HasGujarati = gujarati is not null || (this.options.UseSystemFallback && FindFallback(GujaratiProbe, 0) is not null);
        if (!HasGujarati)
        {
            Log.Warning("No font with Gujarati letters is installed, so Gujarati labels will show empty boxes. "
                + "Install the Debian package fonts-noto-core.");
        }
    }

    /// <summary>The process-wide library, made on first use.</summary>
    public static FontLibrary Shared => SharedLibrary.Value;

    public bool HasGujarati { get; }

    /// <summary>The first-choice face for a style; line metrics of empty lines come from it.</summary>
    public FontFace Primary(bool bold, bool italic) => chains[StyleIndex(bold, italic)][0];

    /// <summary>The face that draws <paramref name="codepoint"/> in the given style; the primary face when no
    /// installed face has it (it then draws the missing-glyph box).</summary>
    public FontFace Resolve(int codepoint, bool bold, bool italic)
    {
        var style = StyleIndex(bold, italic);
        foreach (var face in chains[style])
        {
            if (face.Covers(codepoint))
            {
                return face;
            }
        }
        lock (gate)
        {
            if (fallbackByCharacter.TryGetValue((codepoint, style), out var known))
            {
                return known;
            }
            var found = options.UseSystemFallback ? FindFallback(codepoint, style) : null;
            if (found is null && reportedMissing.Add(codepoint))
            {
                Log.Warning($"No installed font has the character U+{codepoint:X4}; it shows as a box.");
            }
            found ??= chains[style][0];
            fallbackByCharacter[(codepoint, style)] = found;
            return found;
        }
    }

    static int StyleIndex(bool bold, bool italic) => (bold ? 2 : 0) | (italic ? 1 : 0);

    static SKFontStyle ToSkia(int style) => new(
        (style & 2) != 0 ? SKFontStyleWeight.Bold : SKFontStyleWeight.Normal,
        SKFontStyleWidth.Normal,
        (style & 1) != 0 ? SKFontStyleSlant.Italic : SKFontStyleSlant.Upright);

    SKTypeface? FindFamily(IEnumerable<string> families)
    {
        foreach (var family in families)
        {
            var typeface = MatchFamily(family, SKFontStyle.Normal);
            if (typeface is not null)
            {
                return typeface;
            }
        }
        return null;
    }

    // The font manager answers with a near match of another family when it lacks the one asked for.
    SKTypeface? MatchFamily(string family, SKFontStyle style)
    {
        var typeface = manager.MatchFamily(family, style);
        if (typeface is null)
        {
            return null;
        }
        if (!string.Equals(typeface.FamilyName, family, StringComparison.OrdinalIgnoreCase))
        {
            typeface.Dispose();
            return null;
        }
        return Keep(typeface);
    }

    SKTypeface? FindFile(int probe)
    {
        foreach (var path in options.LastResortFiles)
        {
            if (!File.Exists(path))
            {
                continue;
            }
            var typeface = SKTypeface.FromFile(path);
            if (typeface is null)
            {
                Log.Warning($"The font file {path} cannot be read.");
                continue;
            }
            if (typeface.ContainsGlyph(probe))
            {
                return Keep(typeface);
            }
            typeface.Dispose();
        }
        return null;
    }

    FontFace? FindFallback(int codepoint, int style)
    {
        var typeface = manager.MatchCharacter(Primary(false, false).FamilyName, ToSkia(style), Languages, codepoint);
        if (typeface is null || !typeface.ContainsGlyph(codepoint))
        {
            typeface?.Dispose();
            return null;
        }
        return Styled(Keep(typeface), style);
    }

    // The family's face for the style when it has one, else the given face drawn synthetically.
    FontFace Styled(SKTypeface regular, int style)
    {
        var typeface = style == 0 ? regular : MatchFamily(regular.FamilyName, ToSkia(style)) ?? regular;
        var bold = (style & 2) != 0 && typeface.FontWeight < (int)SKFontStyleWeight.SemiBold;
        var italic = (style & 1) != 0 && typeface.FontSlant == SKFontStyleSlant.Upright;
        var key = (typeface.FamilyName, typeface.FontWeight, typeface.FontSlant, bold, italic);
        lock (gate)
        {
            if (!faces.TryGetValue(key, out var face))
            {
                face = new FontFace(typeface, bold, italic);
                faces[key] = face;
            }
            return face;
        }
    }

    SKTypeface Keep(SKTypeface typeface)
    {
        lock (gate)
        {
            typefaces.Add(typeface);
        }
        return typeface;
    }

    public void Dispose()
    {
        lock (gate)
        {
            foreach (var face in faces.Values)
            {
                face.Dispose();
            }
            foreach (var typeface in typefaces.Distinct())
            {
                typeface.Dispose();
            }
            faces.Clear();
            typefaces.Clear();
        }
    }
}
