using OpenCvSharp;
using Tintaria.Tracker.Vision;

namespace Tintaria.Tracker.Tests;

/// <summary>
/// A printed line that focus blur has softened still shows in the ink map where it crosses a strongly coloured
/// fill, and the fill beside it still comes out as paper.
/// </summary>
public sealed class InkMapFillTests
{
    // Fill (blue, green, red), the blur's sigma, which map (the detector's balanced one or the plain one pages are
    // followed on), and the least depth the line must keep against the fill.
    public static TheoryData<string, double, double, double, double, bool, double> Fills => new()
    {
        { "pink, burnt out by a bright lamp", 170, 110, 255, 2.0, false, 0.1 },
        { "red", 60, 50, 230, 2.0, false, 0.1 },
        { "blue", 200, 90, 40, 2.0, false, 0.1 },
        { "yellow", 40, 220, 240, 1.5, false, 0.1 },
        { "green", 60, 200, 60, 2.0, false, 0.15 },
        { "red, balanced", 60, 50, 230, 1.0, true, 0.05 },
        { "green, balanced", 60, 200, 60, 1.0, true, 0.12 },
    };

    [Theory]
    [MemberData(nameof(Fills))]
    public void A_soft_line_across_a_strong_fill_still_shows(string fill, double b, double g, double r, double sigma, bool balance, double depth)
    {
        using var page = Page(new Scalar(b, g, r), sigma);
        using var map = InkMap.Compute(page, balance: balance);
        double line = map.At<byte>(100, 100), beside = map.At<byte>(100, 80);
        Assert.True(beside > 200, $"{fill}: the fill came out {beside}, not as paper");
        Assert.True(1 - line / beside >= depth, $"{fill}: the line is {1 - line / beside:0.00} deep against the fill, at least {depth} expected");
    }

    // Paper with a wide band of the fill down the middle and a 2-pixel black line along the band's centre,
    // softened as a camera out of focus sees it.
    static Mat Page(Scalar fill, double sigma)
    {
        using var page = new Mat(200, 200, MatType.CV_8UC3, new Scalar(225, 225, 225));
        page[new Rect(40, 0, 120, 200)].SetTo(fill);
        page[new Rect(99, 0, 2, 200)].SetTo(new Scalar(30, 30, 30));
        var soft = new Mat();
        Cv2.GaussianBlur(page, soft, new Size(0, 0), sigma);
        return soft;
    }
}
