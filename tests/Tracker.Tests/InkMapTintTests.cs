using OpenCvSharp;
using Tintaria.Tracker.Vision;

namespace Tintaria.Tracker.Tests;

/// <summary>The plain ink map that pages are followed on shows a soft line as deep under a tinted lamp as in white light.</summary>
public sealed class InkMapTintTests
{
    // Channel gains (blue, green, red) of the light.
    public static TheoryData<string, double, double, double> Tints => new()
    {
        { "warm lamp", 0.6, 0.85, 1.1 },
        { "cool shade", 1.1, 0.95, 0.7 },
        { "strong warm lamp", 0.45, 0.75, 1.1 },
    };

    [Theory]
    [MemberData(nameof(Tints))]
    public void A_blurred_line_is_as_dark_under_a_tinted_light_as_under_white_light(string light, double b, double g, double r)
    {
        using var white = BlurredLine(1, 1, 1);
        using var tinted = BlurredLine(b, g, r);
        var (whiteLine, whitePaper) = LineAndPaper(white);
        var (tintedLine, tintedPaper) = LineAndPaper(tinted);
        Assert.True(whitePaper > 200 && tintedPaper > 200, $"{light}: paper {whitePaper} / {tintedPaper} should come out white");
        // The depth of the line against its paper, which the alignment's flow follows.
        double whiteDepth = 1 - whiteLine / whitePaper, tintedDepth = 1 - tintedLine / tintedPaper;
        Assert.True(whiteDepth > 0.3, $"the line should show in white light (depth {whiteDepth:0.00})");
        Assert.True(Math.Abs(tintedDepth - whiteDepth) < 0.08, $"{light}: depth {tintedDepth:0.00} where white light gives {whiteDepth:0.00}");
    }

    [Fact]
    public void Coloured_fills_still_come_out_as_paper_under_a_tinted_light()
    {
        // A strongly coloured region beside the line must stay light: only the ink may be dark.
        using var page = BlurredLine(0.6, 0.85, 1.1);
        page[new Rect(140, 20, 50, 160)].SetTo(new Scalar(40 * 0.6, 200 * 0.85, 230 * 1.1));
        using var map = InkMap.Compute(page, balance: false);
        Assert.True(map.At<byte>(100, 165) > 200, $"a coloured fill came out {map.At<byte>(100, 165)}");
    }

    // Paper with a 3-pixel black line down the middle, softened as a defocused camera sees it, under the light.
    static Mat BlurredLine(double b, double g, double r)
    {
        using var page = new Mat(200, 200, MatType.CV_8UC3, new Scalar(225, 225, 225));
        page[new Rect(99, 0, 3, 200)].SetTo(new Scalar(30, 30, 30));
        using var soft = new Mat();
        Cv2.GaussianBlur(page, soft, new Size(0, 0), 2.0);
        var lit = new Mat();
        Cv2.Multiply(soft, new Scalar(b, g, r), lit);
        return lit;
    }

    static (double Line, double Paper) LineAndPaper(Mat page)
    {
        using var map = InkMap.Compute(page, balance: false);
        return (map.At<byte>(100, 100), map.At<byte>(100, 40));
    }
}
