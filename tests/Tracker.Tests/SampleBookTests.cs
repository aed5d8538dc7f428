using Tintaria.Tracker.Sources.Virtual;
using Tintaria.Tracker.Tests.Fixtures;
using Tintaria.Tracker.Tracking;

namespace Tintaria.Tracker.Tests;

/// <summary>Finding pages of the sample library's own book, whose thin lines blur away sooner than the synthetic pages'.</summary>
public sealed class SampleBookTests(SampleBook book) : IClassFixture<SampleBook>
{
    // The page slides in tilted 40 degrees and out of focus, smeared over 5-15 pixels a frame: its keypoints
    // come from ORB's coarse levels, a few pixels off, and the view is squashed between the straight picture
    // and a steep one.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_tilted_blurred_page_sliding_into_view_is_found_soon_after_half_of_it_shows(int filmed)
    {
        using var page = book.Picture(filmed);
        using var picture = ChildColouring.Paint(page, 7 + filmed);
        var on = new DeskView(0.5, 0.5, 40, 40 + 25 * filmed, 10, 0.4);
        var path = DeskPath.Build(50, [new(0, (true, on with { AimU = -2.0 })), new(40, (true, on))], [new(0, Filming.Phone with { FocusBlur = 1.8, Shutter = 0.5 })]);

        var run = Filming.Run(picture, book.Dataset, path);

        var name = book.Dataset.Targets[filmed].Name;
        var halfIn = run.FindIndex(r => r.Truth.VisibleFraction >= 0.5);
        var found = run.FindIndex(r => r.Result.Find(name)!.Status.IsFound());
        Assert.InRange(found, 0, halfIn + 8);
        Assert.DoesNotContain(run.SelectMany(r => r.Result.Changes), c => c.Name != name && c.IsFoundEvent);
    }
}
