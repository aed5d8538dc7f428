using System.Numerics;
using Lumo.Capture;

namespace Lumo.Tests.Capture;

public sealed class PaperWhiteTests
{
    // The paper of a warm lamp, and a little dimmer across the page where the lamp falls off.
    static readonly Vector3 Warm = new(0.95f, 0.78f, 0.52f);
    static readonly Vector3 WarmDimmer = Warm * 0.75f;

    // What the brightest pixels of a cell filled all over with crayon look like under that lamp.
    static readonly Vector3 LightBlueSky = new(0.55f, 0.66f, 0.50f);
    static readonly Vector3 PaleYellow = new(0.93f, 0.85f, 0.33f);
    static readonly Vector3 DarkInk = new(0.12f, 0.10f, 0.07f);

    public static TheoryData<string, Vector3[], bool[]> Pages => new()
    {
        { "paper all over, the lamp falling off", [Warm, Warm, WarmDimmer, WarmDimmer], [true, true, true, true] },
        { "a sky and a yellow fill among paper", [Warm, LightBlueSky, PaleYellow, WarmDimmer], [true, false, false, true] },
        { "a cell of ink is colourless but not paper", [Warm, DarkInk, Warm * 0.9f, Warm], [true, false, true, true] },
    };

    // Cells whose brightest pixels are a child's colour, or ink, are not taken for the paper round the page.
    [Theory]
    [MemberData(nameof(Pages))]
    public void Cells_of_colour_are_left_out_of_the_paper(string page, Vector3[] whites, bool[] kept)
    {
        var usable = Enumerable.Repeat(true, whites.Length).ToArray();

        var count = PaperWhiteBalance.LeaveOutFills(whites, usable, Warm * 0.98f);

        Assert.True(kept.SequenceEqual(usable), $"{page}: kept {string.Join(",", usable)}");
        Assert.Equal(kept.Count(k => k), count);
    }

    // Without paper round the page to go by, the least saturated bright cells stand for it: under a neutral light
    // a pale fill is still left out, and a cell already unusable stays so.
    [Fact]
    public void Without_a_rim_the_least_saturated_bright_cells_are_paper()
    {
        Vector3 paper = new(0.9f, 0.9f, 0.88f), sky = new(0.6f, 0.8f, 0.95f);
        Vector3[] whites = [paper, sky, paper * 0.8f, paper];
        bool[] usable = [true, true, true, false];

        var count = PaperWhiteBalance.LeaveOutFills(whites, usable);

        Assert.Equal([true, false, true, false], usable);
        Assert.Equal(2, count);
    }
}
