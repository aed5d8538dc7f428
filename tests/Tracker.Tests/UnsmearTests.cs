using OpenCvSharp;
using Tintaria.Tracker.Sources.Virtual;
using Tintaria.Tracker.Tests.Fixtures;
using Tintaria.Tracker.Vision;

namespace Tintaria.Tracker.Tests;

public sealed class UnsmearTests(PageBook book) : IClassFixture<PageBook>
{
    // A page's lines smeared by a known streak come back close to the sharp lines, in colour and along any
    // direction; the margin keeps the comparison off the borders, which the smear filled from outside.
    [Theory]
    [InlineData(14, 0)]
    [InlineData(0, 10)]
    [InlineData(9, 9)]
    [InlineData(-16, 5)]
    public void A_known_streak_is_taken_out(double dx, double dy)
    {
        using var sharp = Shrunk(book.Pictures[0]);
        using var kernel = LineBlur.Kernel(dx, dy)!;
        using var smeared = new Mat();
        Cv2.Filter2D(sharp, smeared, -1, kernel, null, 0, BorderTypes.Reflect);
        using var unsmear = new Unsmear(dx, dy, sharp.Width, sharp.Height);

        using var restored = unsmear.Apply(smeared);

        Assert.Equal(sharp.Type(), restored.Type());
        var before = Mismatch(smeared, sharp);
        var after = Mismatch(restored, sharp);
        Assert.True(after < 0.5 * before, $"mismatch {after:0.000} after, {before:0.000} before");
    }

    // A streak taken out along the wrong direction makes the picture worse, not better: the filter is the streak's own.
    [Fact]
    public void A_streak_across_the_true_one_does_not_restore()
    {
        using var sharp = Shrunk(book.Pictures[1]);
        using var kernel = LineBlur.Kernel(14, 0)!;
        using var smeared = new Mat();
        Cv2.Filter2D(sharp, smeared, -1, kernel, null, 0, BorderTypes.Reflect);
        using var across = new Unsmear(0, 14, sharp.Width, sharp.Height);

        using var restored = across.Apply(smeared);

        Assert.True(Mismatch(restored, sharp) > 0.8 * Mismatch(smeared, sharp));
    }

    [Fact]
    public void A_streak_too_short_to_show_leaves_the_picture_as_it_is()
    {
        using var sharp = Shrunk(book.Pictures[2]);
        using var unsmear = new Unsmear(0.5, 0.5, sharp.Width, sharp.Height);

        using var same = unsmear.Apply(sharp);

        Assert.Equal(0, MeanDifference(same, sharp));
        using var other = new Mat(10, 10, MatType.CV_8UC3, Scalar.All(0));
        Assert.Throws<ArgumentException>(() => unsmear.Apply(other));
    }

    static Mat Shrunk(Mat picture) => ImagePrep.Fit(picture, 320).Image;

    // One minus the correlation of the two pictures' grey, inside the margin.
    static double Mismatch(Mat a, Mat b)
    {
        const int margin = 24;
        using var grayA = ImagePrep.Gray(a);
        using var grayB = ImagePrep.Gray(b);
        using var insideA = new Mat(grayA, new Rect(margin, margin, a.Width - 2 * margin, a.Height - 2 * margin));
        using var insideB = new Mat(grayB, new Rect(margin, margin, a.Width - 2 * margin, a.Height - 2 * margin));
        return 1 - ImagePrep.Correlation(insideA, insideB);
    }

    static double MeanDifference(Mat a, Mat b)
    {
        using var difference = new Mat();
        Cv2.Absdiff(a, b, difference);
        const int margin = 24;
        using var inside = new Mat(difference, new Rect(margin, margin, a.Width - 2 * margin, a.Height - 2 * margin));
        var mean = Cv2.Mean(inside);
        return (mean.Val0 + mean.Val1 + mean.Val2) / 3;
    }
}
