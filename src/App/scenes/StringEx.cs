using System.Globalization;
using System.Numerics;
using Tintaria.Engine;

namespace Lumo.Scenes;

/// <summary>Colours written as hexadecimal text.</summary>
public static class StringEx
{
    /// <summary>Opaque white: what text that is no colour gives, so a tint made from it leaves a texture as it is.</summary>
    public static readonly Vector4 Fallback = Vector4.One;

    /// <summary>
    /// "RRGGBB" or "RRGGBBAA", with or without one leading "#", as (red, green, blue, alpha) from 0 to 1; six digits
    /// are opaque. Any other text (empty, other lengths, characters that are not hexadecimal digits, spaces, "0x")
    /// gives <see cref="Fallback"/> and a warning naming the text.
    /// </summary>
    public static Vector4 ToColor(this string? color)
    {
        var digits = color is not null && color.StartsWith('#') ? color[1..] : color ?? "";
        if (digits.Length == 6)
        {
            digits += "FF";
        }
        if (digits.Length != 8 || !digits.All(char.IsAsciiHexDigit)
            || !uint.TryParse(digits, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var n))
        {
            Log.Warning($"\"{color}\" is not a colour (6 or 8 hexadecimal digits, with or without \"#\"): white is used.");
            return Fallback;
        }
        return new Vector4((n >> 24) / 255f, ((n >> 16) & 255) / 255f, ((n >> 8) & 255) / 255f, (n & 255) / 255f);
    }
}
