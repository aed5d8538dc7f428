using OpenCvSharp;
using Tintaria.Tracker.Sources.Virtual;
using Tintaria.Tracker.Tests.Fixtures;
using Tintaria.Tracker.Vision;

namespace Tintaria.Tracker.Tests;

/// <summary>Finding a page by the nearest-neighbour matches that agree on its place, when few pass the ratio test.</summary>
public sealed class MatchClusterTests(SampleBook book) : IClassFixture<SampleBook>
{
    [Fact]
    public void Right_matches_are_picked_out_of_many_wrong_ones()
    {
        var random = new Random(3);
        var centre = new Point2f(170, 240);
        const double side = 480;
        // The page shown at 0.6 of its size, turned 25 degrees, its centre at (300, 200) of the frame.
        var (scale, turn) = (0.6, 25.0);
        var radians = turn * Math.PI / 180;
        var right = new List<MatchClusters.Match>();
        for (var i = 0; i < 24; i++)
        {
            var page = new Point2f(random.Next(0, 340), random.Next(0, 480));
            double dx = page.X - centre.X, dy = page.Y - centre.Y;
            var at = new Point2f(
                (float)(300 + scale * (Math.Cos(radians) * dx - Math.Sin(radians) * dy) + random.NextDouble() * 6 - 3),
                (float)(200 + scale * (Math.Sin(radians) * dx + Math.Cos(radians) * dy) + random.NextDouble() * 6 - 3));
            var pageAngle = random.Next(0, 360);
            // Blur and tilt put a keypoint's size and angle off by some.
            right.Add(new(new KeyPoint(page, 19 * 1.3f, pageAngle), new KeyPoint(at, (float)(19 * 1.3 * scale * (0.85 + 0.3 * random.NextDouble())),
                (float)((pageAngle + turn + random.Next(-10, 11) + 360) % 360))));
        }
        var wrong = Enumerable.Range(0, 400).Select(_ => new MatchClusters.Match(
            new KeyPoint(new Point2f(random.Next(0, 340), random.Next(0, 480)), (float)(19 * Math.Pow(1.3, random.Next(0, 6))), random.Next(0, 360)),
            new KeyPoint(new Point2f(random.Next(0, 640), random.Next(0, 480)), (float)(19 * Math.Pow(1.3, random.Next(0, 6))), random.Next(0, 360)))).ToList();
        var clusters = new MatchClusters();

        var mixed = wrong.Take(200).Concat(right).Concat(wrong.Skip(200)).ToList();
        var found = clusters.Largest(mixed, centre, side, 10, 3);

        var picked = found.MaxBy(c => c.Count(i => i >= 200 && i < 224))!;
        var rightPicked = picked.Count(i => i >= 200 && i < 224);
        Assert.True(rightPicked >= 16, $"{rightPicked} of 24 right matches picked");
        Assert.True(picked.Count - rightPicked <= rightPicked / 2, $"{picked.Count - rightPicked} wrong matches picked with {rightPicked} right ones");
    }

    // A still camera over the page, steep and out of focus, some under a bright lamp mirrored in the paper: the
    // frame's descriptors are soft, and almost every right match has a rival nearly as near.
    [Theory]
    [InlineData(0, 30, 2.5, 0.7)]
    [InlineData(0, 50, 2.5, 0)]
    [InlineData(1, 44, 2.5, 0.7)]
    [InlineData(3, 44, 2.1, 0.7)]
    [InlineData(3, 50, 1.6, 0.7)]
    public void A_steep_blurred_page_is_placed_where_the_ratio_test_alone_finds_nothing(int filmed, double tilt, double blur, double glare)
    {
        using var page = book.Picture(filmed);
        using var picture = ChildColouring.Paint(page, 11 + filmed);
        var effects = new DeskEffects(blur, 3, 1.4, 1, 1, 1, 0.2, 30, 0.3) { Glare = glare, GlareU = 0.4, GlareV = 0.45, GlareSize = 0.15 };
        var camera = new VirtualDeskCamera(picture, 640, 480, seed: 5, DeskPath.Still(new DeskView(0.5, 0.5, tilt, 160, 8, 0.3), 2, effects));
        using var frame = camera.Render(1);
        var intrinsics = camera.Intrinsics;
        camera.Release();
        using var views = new FrameViews(frame.Image);
        var features = book.Dataset.Targets.Select(t => t.Features).ToList();
        using var clustered = new PageDetector(features);
        using var plain = new PageDetector(features, clusteredMatches: false);

        var found = clustered.Detect(views, _ => true).FirstOrDefault(d => d.Target == filmed);

        Assert.DoesNotContain(plain.Detect(views, _ => true), d => d.Target == filmed);
        Assert.NotNull(found);
        // What the tracker then does with a detection: align the whole reference from it, and believe it only
        // if most of the page agrees.
        var refined = TemplateAligner.Align(views, features[filmed], found.Homography, passes: 2, camera: intrinsics);
        Assert.NotNull(refined);
        Assert.True(refined.InlierRatio >= 0.5, $"{refined.Inliers} of {refined.Usable} points agree");
        Assert.True(Filming.CornerError(refined.Homography.Apply(features[filmed].Corners), frame.Truth!.Corners) < 3);
    }
}
