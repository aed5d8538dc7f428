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

        var count = PaperWhiteFit.LeaveOutFills(whites, usable, Warm * 0.98f);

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

        var count = PaperWhiteFit.LeaveOutFills(whites, usable);

        Assert.Equal([true, false, true, false], usable);
        Assert.Equal(2, count);
    }

    // The white of a lamp to the left, falling off to the right and a little down the page.
    static Vector3 Lamp(Vector2 at) => new Vector3(0.95f, 0.80f, 0.60f) - at.X * new Vector3(0.30f, 0.25f, 0.20f) - at.Y * new Vector3(0.05f, 0.04f, 0.03f);

    // Places all over the page in view, where the white is used.
    static (Vector2[] Places, bool[] InView) PageInView()
    {
        var places = Enumerable.Range(0, 81).Select(k => new Vector2(0.1f + 0.1f * (k % 9), 0.1f + 0.1f * (k / 9))).ToArray();
        return (places, Enumerable.Repeat(true, places.Length).ToArray());
    }

    // Paper found all round the page (the rim beside every cell on its edge) gives the lamp's fall-off back.
    [Fact]
    public void Paper_round_the_page_gives_the_lamps_fall_off()
    {
        Vector2[] places = [new(0.05f, 0.05f), new(0.5f, 0.04f), new(0.95f, 0.05f), new(0.96f, 0.5f), new(0.95f, 0.95f), new(0.5f, 0.96f), new(0.05f, 0.95f), new(0.04f, 0.5f)];
        var whites = places.Select(Lamp).ToArray();
        var (span, inView) = PageInView();

        var (white, alongU, alongV) = PaperWhiteFit.Fit(whites, places, Enumerable.Repeat(true, places.Length).ToArray(), span, inView);

        Assert.True(Vector3.Distance(Lamp(Vector2.Zero), white) < 1e-3f, $"white {white}");
        Assert.True(Vector3.Distance(new Vector3(-0.30f, -0.25f, -0.20f), alongU) < 1e-3f, $"along u {alongU}");
        Assert.True(Vector3.Distance(new Vector3(-0.05f, -0.04f, -0.03f), alongV) < 1e-3f, $"along v {alongV}");
    }

    // Paper found in a slant along one edge and at one far place (a page coloured all over, moving, little of its rim
    // kept) fixes no slope: a plane through it fell below nothing on one side of the page and burnt the capture out
    // on the other. The white stays within reach of the paper found, wherever the page is in view.
    [Fact]
    public void Paper_along_one_edge_does_not_tilt_the_white_beyond_the_paper()
    {
        Vector2[] places = [new(0.36f, 0.05f), new(0.47f, 0.14f), new(0.66f, 0.25f), new(0.19f, 0.78f)];
        Vector3 paper = new(0.93f, 0.98f, 0.89f);
        // Blurred into the desk in places, the paper found is dimmer there (as dim as paper is still taken to be).
        Vector3[] whites = [paper * 0.62f, paper * 0.8f, paper, paper * 0.62f];
        var (span, inView) = PageInView();

        var (white, alongU, alongV) = PaperWhiteFit.Fit(whites, places, [true, true, true, true], span, inView);

        foreach (var at in span)
        {
            var there = white + alongU * at.X + alongV * at.Y;
            Assert.True(there.X >= 0.6f * paper.X && there.Y >= 0.6f * paper.Y && there.Z >= 0.6f * paper.Z && there.X <= 1.05f * paper.X &&
                there.Y <= 1.05f * paper.Y && there.Z <= 1.05f * paper.Z, $"white {there} at {at}, paper found from {paper * 0.62f} to {paper}");
        }
    }

    // With a white fitted to the rim's paper, a cell's paper must be as bright as the rim says paper is there: paper
    // where the lamp falls off is kept, a grey fill (as colourless as paper) is not, wherever it lies.
    [Fact]
    public void Cells_much_dimmer_than_the_rims_paper_there_are_left_out()
    {
        var rim = (Lamp(Vector2.Zero), new Vector3(-0.30f, -0.25f, -0.20f), new Vector3(-0.05f, -0.04f, -0.03f));
        Vector2[] places = [new(0.1f, 0.1f), new(0.9f, 0.9f), new(0.1f, 0.9f), new(0.9f, 0.1f)];
        Vector3[] whites = [Lamp(places[0]), Lamp(places[1]) * 1.02f, Lamp(places[2]) * 0.7f, new(0.3f, 0.3f, 0.3f)];
        var usable = new[] { true, true, true, true };

        PaperWhiteFit.LeaveOutDimmerThanRim(whites, places, usable, rim);

        Assert.Equal([true, true, false, false], usable);
    }
}
