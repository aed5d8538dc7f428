/*
 * Converts colour text to RGBA bytes and back. TryParse tries the case-insensitive name table
 * first, then hex digits after a '#', widening the short forms so that TryParseHex only has to
 * accept six or eight digits. Malformed text gives false and the default colour, which is
 * transparent black, so callers must check the result before using the colour.
 */
using System.Globalization;

namespace Tintaria.Text;

/// <summary>An sRGB colour with straight (not premultiplied) alpha.</summary>
public readonly record struct TextColor(byte R, byte G, byte B, byte A = 255)
{
    public static readonly TextColor White = new(255, 255, 255);

    // The colour names that the labels' mark-up accepts, with the values label authors expect from them.
    static readonly Dictionary<string, TextColor> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["aqua"] = new(0x00, 0xFF, 0xFF),
        ["black"] = new(0x00, 0x00, 0x00),
        ["blue"] = new(0x00, 0x00, 0xFF),
        ["brown"] = new(0xA5, 0x2A, 0x2A),
        ["cyan"] = new(0x00, 0xFF, 0xFF),
        ["darkblue"] = new(0x00, 0x00, 0xA0),
        ["fuchsia"] = new(0xFF, 0x00, 0xFF),
        ["green"] = new(0x00, 0x80, 0x00),
        ["grey"] = new(0x80, 0x80, 0x80),
        ["gray"] = new(0x80, 0x80, 0x80),
        ["lightblue"] = new(0xAD, 0xD8, 0xE6),
        ["lime"] = new(0x00, 0xFF, 0x00),
        ["magenta"] = new(0xFF, 0x00, 0xFF),
        ["maroon"] = new(0x80, 0x00, 0x00),
        ["navy"] = new(0x00, 0x00, 0x80),
        ["olive"] = new(0x80, 0x80, 0x00),
        ["orange"] = new(0xFF, 0xA5, 0x00),
        ["purple"] = new(0x80, 0x00, 0x80),
        ["red"] = new(0xFF, 0x00, 0x00),
        ["silver"] = new(0xC0, 0xC0, 0xC0),
        ["teal"] = new(0x00, 0x80, 0x80),
        ["white"] = new(0xFF, 0xFF, 0xFF),
        ["yellow"] = new(0xFF, 0xFF, 0x00),
    };

    /// <summary>Reads a colour name or "#RGB", "#RGBA", "#RRGGBB", "#RRGGBBAA".</summary>
    public static bool TryParse(string text, out TextColor color)
    {
        color = default;
        if (Named.TryGetValue(text, out color))
        {
            return true;
        }
        // The length test runs first, so empty text never reaches text[0]; a lone "#" is refused
        // here too.
        if (text.Length < 2 || text[0] != '#')
        {
            return false;
        }
        var hex = text.AsSpan(1);
        if (hex.Length is 3 or 4)
        {
            // Short forms double each digit: #F80 is #FF8800.
            Span<char> wide = stackalloc char[hex.Length * 2];
            for (var i = 0; i < hex.Length; i++)
            {
                wide[2 * i] = wide[2 * i + 1] = hex[i];
            }
            return TryParseHex(wide, out color);
        }
        return TryParseHex(hex, out color);
    }

    static bool TryParseHex(ReadOnlySpan<char> hex, out TextColor color)
    {
        color = default;
        // AllowHexSpecifier on its own refuses signs, spaces and a "0x" prefix. Eight digits fill
        // a uint exactly, so the parse cannot overflow.
        if (hex.Length is not (6 or 8)
            || !uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var value))
        {
            return false;
        }
        if (hex.Length == 6)
        {
            // Six digits carry no alpha, so they move up a byte and gain an opaque one: FF8800
            // becomes FF8800FF.
            value = (value << 8) | 0xFF;
        }
        // Red sits in the top byte and alpha in the lowest; each cast keeps just the low eight
        // bits of the shifted value.
        color = new TextColor((byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value);
        return true;
    }

    /// <summary>
    /// Writes alpha even when opaque, giving nine characters that TryParse reads back to the same
    /// colour.
    /// </summary>
    public override string ToString() => $"#{R:X2}{G:X2}{B:X2}{A:X2}";
}
