/*
 * Translates colour names, #RRGGBB text and 0xRRGGBB numbers into the packed form that PaintLayer
 * uses, and that form into a Raylib colour for drawing. The table and the text parser both go
 * through Hex, so a name and its hex code give the same value.
 */
using Tintaria.Host.Painting;

namespace Lumo.Colouring;

/// <summary>The canvas's 24 crayons: bright, clearly different colours a child knows, plus skin, earth and grey tones.</summary>
public static class ColouringPalette
{
    /// <summary>
    /// The first entry is the canvas's starting colour, so reordering changes what a new canvas
    /// paints with.
    /// </summary>
    public static readonly IReadOnlyList<(string Name, uint Colour)> Colours =
    [
        ("red", Hex(0xE53935)), ("orange", Hex(0xFB8C00)), ("gold", Hex(0xFFB300)), ("yellow", Hex(0xFDD835)),
        ("lemon", Hex(0xFFF176)), ("lime", Hex(0xC0CA33)), ("green", Hex(0x43A047)), ("forest", Hex(0x1B5E20)),
        ("mint", Hex(0x4DD0A1)), ("teal", Hex(0x00897B)), ("sky", Hex(0x4FC3F7)), ("blue", Hex(0x1E88E5)),
        ("navy", Hex(0x283593)), ("purple", Hex(0x8E24AA)), ("lilac", Hex(0xB39DDB)), ("pink", Hex(0xF48FB1)),
        ("magenta", Hex(0xD81B60)), ("peach", Hex(0xFFCCBC)), ("tan", Hex(0xD7B98E)), ("brown", Hex(0x8D6E63)),
        ("chocolate", Hex(0x5D4037)), ("grey", Hex(0x9E9E9E)), ("black", Hex(0x212121)), ("white", Hex(0xFFFFFF)),
    ];

    /// <summary>A palette name or #RRGGBB.</summary>
    public static bool TryParse(string text, out uint colour)
    {
        colour = 0;
        if (text.Length == 7 && text[0] == '#' && uint.TryParse(text[1..], System.Globalization.NumberStyles.HexNumber, null, out var rgb))
        {
            colour = Hex(rgb);
            return true;
        }
        // Malformed hex text falls through to here as well; when no name matches, colour stays 0
        // and the result is false.
        foreach (var (name, value) in Colours)
        {
            if (string.Equals(name, text, StringComparison.OrdinalIgnoreCase))
            {
                colour = value;
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Each cast keeps the low eight bits: 0xE53935 splits into 0xE5, 0x39 and 0x35.
    /// </summary>
    public static uint Hex(uint rgb) => PaintLayer.Pack((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);

    public static Raylib_cs.Color ToColor(uint colour)
    {
        var (r, g, b) = PaintLayer.Unpack(colour);
        return new Raylib_cs.Color(r, g, b, (byte)255);
    }
}
