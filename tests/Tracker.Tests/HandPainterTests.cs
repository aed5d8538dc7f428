using OpenCvSharp;
using Tintaria.Tracker.Sources.Virtual;

namespace Tintaria.Tracker.Tests;

/// <summary>
/// The hand painter blurs and composites only in the box the hand and its shadow can reach; the picture and mask
/// must be those of the plain way, which blurs the shadow and blends the hand over the whole frame.
/// </summary>
public sealed class HandPainterTests
{
    // Near the middle, across an edge or a corner (where the blur mirrors the shadow), and with the palm out of
    // the frame. In each the shadow shows past the hand.
    public static TheoryData<string, double[]> Hands() => new()
    {
        { "near the middle", [0.45, 0.4, 20, 0.14] },
        { "across the left edge", [0.03, 0.55, 0, 0.18] },
        { "over the bottom edge", [0.5, 0.9, 270, 0.15] },
        { "across the upper right corner", [0.95, 0.12, 135, 0.16] },
        { "palm above the frame", [0.6, -0.12, 84, 0.2] },
    };

    [Theory]
    [MemberData(nameof(Hands))]
    public void The_hand_painted_in_its_box_is_the_hand_painted_over_the_whole_frame(string where, double[] placement)
    {
        var hand = new HandPlacement(placement[0], placement[1], placement[2], placement[3]);
        using var background = DeskRendererTests.Texture(320, 240, 9, softening: 2);
        using var expected = background.Clone();
        using var expectedMask = PaintOverWholeFrame(expected, hand);
        using var frame = background.Clone();
        using var mask = HandPainter.Paint(frame, hand);

        DeskRendererTests.AssertSameUpToRounding(expected, frame, where);
        using var maskDifference = new Mat();
        Cv2.Compare(expectedMask, mask, maskDifference, CmpTypes.NE);
        Assert.Equal(0, Cv2.CountNonZero(maskDifference));

        // The shadow's soft edge must reach well past the hand's box, or a box grown too little would pass.
        using var darkened = new Mat();
        Cv2.Absdiff(background, expected, darkened);
        using var grey = darkened.Reshape(1);
        var handBox = Cv2.BoundingRect(expectedMask);
        var reach = (int)(1.5 * HandLayout.Of(hand, frame.Size()).ShadowSigma);
        handBox.Inflate(reach, reach);
        using (var inside = new Mat(grey, new Rect(handBox.X * 3, handBox.Y, handBox.Width * 3, handBox.Height) & new Rect(0, 0, grey.Width, grey.Height)))
        {
            inside.SetTo(Scalar.All(0));
        }
        grey.MinMaxLoc(out double _, out double beyond);
        Assert.True(beyond >= 3, $"{where}: the shadow darkens at most {beyond} grey levels beyond the hand's box grown by 1.5 sigma");
    }

    // The shadow's reach is worked out from the kernel side; it must be the one OpenCV takes for the sigma.
    [Theory]
    [InlineData(1.0)]
    [InlineData(2.2)]
    [InlineData(7.5)]
    [InlineData(20.25)]
    [InlineData(39.4)]
    [InlineData(64.8)]
    public void The_shadow_kernel_is_the_one_OpenCV_picks_for_its_sigma(double sigma)
    {
        var layout = new HandLayout(new Point2d(0, 0), sigma / 0.45, 0);
        Assert.Equal(sigma, layout.ShadowSigma, 9);
        var side = layout.ShadowKernel;
        using var point = new Mat(3 * side, 3 * side, MatType.CV_8UC1, Scalar.All(0));
        point.Set(3 * side / 2, 3 * side / 2, (byte)255);
        using var chosen = new Mat();
        Cv2.GaussianBlur(point, chosen, new Size(0, 0), sigma);
        using var stated = new Mat();
        Cv2.GaussianBlur(point, stated, new Size(side, side), sigma);
        using var difference = new Mat();
        Cv2.Compare(chosen, stated, difference, CmpTypes.NE);
        Assert.Equal(0, Cv2.CountNonZero(difference));
    }

    // The plain way: draw and blur the shadow over the whole frame, darken the frame with it, blend the shaded skin.
    static Mat PaintOverWholeFrame(Mat frame, HandPlacement hand)
    {
        var layout = HandLayout.Of(hand, frame.Size());
        using (var shadow = new Mat(frame.Size(), MatType.CV_8UC1, Scalar.All(0)))
        using (var factor = new Mat())
        using (var factor3 = new Mat())
        {
            layout.Draw(shadow, layout.ShadowCentre, layout.Radius, Scalar.All(255));
            Cv2.GaussianBlur(shadow, shadow, new Size(0, 0), layout.ShadowSigma);
            shadow.ConvertTo(factor, MatType.CV_8UC1, -HandLayout.ShadowDepth, 255);
            Cv2.CvtColor(factor, factor3, ColorConversionCodes.GRAY2BGR);
            Cv2.Multiply(frame, factor3, frame, 1 / 255.0);
        }
        var mask = new Mat(frame.Size(), MatType.CV_8UC1, Scalar.All(0));
        layout.Draw(mask, layout.Centre, layout.Radius, Scalar.All(255));
        using var skin = new Mat(frame.Size(), MatType.CV_8UC3, HandLayout.Skin);
        using var shade = new Mat(frame.Size(), MatType.CV_8UC3, Scalar.All(0));
        layout.Draw(shade, layout.ShadeCentre, layout.ShadeRadius, Scalar.All(HandLayout.ShadeLevel));
        Cv2.Add(skin, shade, skin);
        skin.CopyTo(frame, mask);
        return mask;
    }
}
