/*
 * Turns a drawing's name into the inputs the model builder takes, with a small flat picture as
 * background and sounds rendered in memory.
 */
using SkiaSharp;
using Tintaria.Tools.Library.Audio;
using Tintaria.Tools.Library.Definitions;
using Tintaria.Tools.Library.Models;

namespace Tintaria.Tools.Tests.Models;

/// <summary>Model sources for a drawing of the sample library, with a plain background and the synthesised sounds.</summary>
static class TestSources
{
    /// <summary>
    /// Loaded on first use and then shared by the tests.
    /// </summary>
    static readonly Lazy<LibraryDefinitions> Definitions = new(LibraryDefinitions.Load);

    public static DrawingDefinition Drawing(string name) => Definitions.Value.Drawing(name);

    /// <summary>
    /// Ordinal order keeps the list of test cases the same under any culture.
    /// </summary>
    public static IEnumerable<string> AllDrawings() => Definitions.Value.Drawings.Keys.Order(StringComparer.Ordinal);

    public static ModelSources For(string name)
    {
        var drawing = Drawing(name);
        using var bitmap = new SKBitmap(8, 8);
        bitmap.Erase(new SKColor(0x80, 0xC0, 0xF0));
        using var png = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        // Keyed by clip, so a drawing that names one clip twice would throw here.
        var sounds = drawing.Sounds.ToDictionary(s => s.Clip, s => WavEncoder.Encode(SoundBank.Render(s.Clip)));
        return new ModelSources(drawing, png.ToArray(), sounds);
    }
}
