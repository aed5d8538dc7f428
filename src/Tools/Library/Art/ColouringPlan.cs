using SkiaSharp;

namespace Tintaria.Tools.Library.Art;

/// <summary>One coloured-in version of a page: its style, the pigment of each region (null where the child left it
/// white) and how many strokes go over the lines.</summary>
public sealed record ColouringPlan(int Number, ColouringStyle Style, IReadOnlyList<SKColor?> Pigments, int StrokesOverLines, ulong Seed)
{
    /// <summary>The sample set of every page: blank, crayon in the drawing's own colours, crayon in the child's own
    /// choice with some regions left white, and felt-tip.</summary>
    public static IReadOnlyList<ColouringPlan> SampleSet(DrawingArt art, ulong pageSeed)
    {
        var regions = art.Regions;
        var natural = new SeededRandom(pageSeed ^ 1);
        var choice = new SeededRandom(pageSeed ^ 2);
        var left = LeftWhite(regions.Count, new SeededRandom(pageSeed ^ 3));
        return
        [
            new(0, ColouringStyle.Blank, regions.Select(_ => (SKColor?)null).ToList(), 0, pageSeed ^ 10),
            new(1, ColouringStyle.Crayon, regions.Select(r => (SKColor?)Jitter(r.Colour, natural)).ToList(), 2, pageSeed ^ 11),
            new(2, ColouringStyle.Crayon, regions.Select((_, i) => left.Contains(i) ? null : (SKColor?)choice.Pick(CrayonBox)).ToList(), 4, pageSeed ^ 12),
            new(3, ColouringStyle.FeltTip, regions.Select(r => (SKColor?)Saturate(r.Colour)).ToList(), 3, pageSeed ^ 13),
        ];
    }

    /// <summary>A box of children's crayons.</summary>
    public static readonly IReadOnlyList<SKColor> CrayonBox =
    [
        new(0xE5, 0x39, 0x35), new(0xFB, 0x8C, 0x00), new(0xFD, 0xD8, 0x35), new(0x43, 0xA0, 0x47), new(0x1E, 0x88, 0xE5),
        new(0x8E, 0x24, 0xAA), new(0xD8, 0x1B, 0x60), new(0x6D, 0x4C, 0x41), new(0x00, 0xAC, 0xC1), new(0x7C, 0xB3, 0x42),
        new(0xF4, 0x8F, 0xB1), new(0x3F, 0x51, 0xB5),
    ];

    static HashSet<int> LeftWhite(int count, SeededRandom random)
    {
        var left = new HashSet<int>();
        var wanted = Math.Min(count / 4, 3);
        while (left.Count < Math.Max(wanted, count > 2 ? 1 : 0))
        {
            left.Add(random.Next(count));
        }
        return left;
    }

    static SKColor Jitter(SKColor colour, SeededRandom random)
    {
        colour.ToHsv(out var h, out var s, out var v);
        return SKColor.FromHsv((h + random.Range(-6, 6) + 360) % 360, Math.Clamp(s + random.Range(-5, 5), 0, 100), Math.Clamp(v + random.Range(-5, 3), 0, 100));
    }

    /// <summary>Felt-tip ink: the drawing's colour made vivid (near-whites stay as they are).</summary>
    static SKColor Saturate(SKColor colour)
    {
        colour.ToHsv(out var h, out var s, out var v);
        return s < 15 ? colour : SKColor.FromHsv(h, Math.Max(s, 88), Math.Max(v, 82));
    }
}
