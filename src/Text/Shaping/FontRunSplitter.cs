using System.Globalization;
using System.Text;
using HarfBuzzSharp;

namespace Tintaria.Text;

/// <summary>
/// Cuts a styled stretch of a paragraph into pieces that one face can draw and that hold one script, so that
/// each can be shaped on its own. Spaces, combining marks and joiners stay with the piece before them when its
/// face has them, which keeps a Gujarati phrase (with its viramas, vowel signs and spaces) in one piece.
/// </summary>
static class FontRunSplitter
{
    internal readonly record struct Piece(int Start, int Length, FontFace Face, Script Script);

    public static List<Piece> Split(string text, int start, int length, TextStyle style, FontLibrary fonts)
    {
        var pieces = new List<Piece>();
        var unicode = UnicodeFunctions.Default;
        FontFace? face = null;
        var script = Script.Unknown;
        var pieceStart = start;
        var end = start + length;
        for (var i = start; i < end;)
        {
            var rune = Rune.GetRuneAt(text, i);
            var codepoint = rune.Value;
            var runeScript = unicode.GetScript(codepoint);
            var strong = IsStrong(runeScript);
            var runeFace = face is not null && Sticks(rune) && face.Covers(codepoint)
                ? face
                : fonts.Resolve(codepoint, style.Bold, style.Italic);
            var scriptChanges = strong && IsStrong(script) && runeScript != script;
            if (face is not null && (runeFace != face || scriptChanges))
            {
                pieces.Add(new Piece(pieceStart, i - pieceStart, face, script));
                pieceStart = i;
                script = Script.Unknown;
            }
            face = runeFace;
            if (strong && !IsStrong(script))
            {
                script = runeScript;
            }
            i += rune.Utf16SequenceLength;
        }
        if (face is not null)
        {
            pieces.Add(new Piece(pieceStart, end - pieceStart, face, script));
        }
        return pieces;
    }

    static bool IsStrong(Script script) =>
        script != Script.Common && script != Script.Inherited && script != Script.Unknown;

    static bool Sticks(Rune rune) =>
        Rune.IsWhiteSpace(rune) || Rune.GetUnicodeCategory(rune) is UnicodeCategory.NonSpacingMark
            or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark or UnicodeCategory.Format;
}
