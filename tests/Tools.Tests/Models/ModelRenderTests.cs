/*
 * Draws each sample drawing's model wearing a painted page and reads back the pixels where two of
 * its regions should show. A region's sample, given as fractions of the page, becomes a world
 * point on the model, which the shot's camera projects to a pixel. The red region shows that the
 * page reaches the model, and the other that its colours land in the right places.
 */
using System.Numerics;
using SkiaSharp;
using Tintaria.Tools.Library.Art;
using Tintaria.Tools.Library.Models;

namespace Tintaria.Tools.Tests.Models;

/// <summary>
/// Each model drawn wearing a coloured page: the region coloured red on the page is red where that region shows on
/// the model's front, and on its back too; a region of another colour is not red. Set TINTARIA_SHOTS to a folder to
/// keep front, back and three-quarter pictures of every model.
/// </summary>
[Collection("Window")]
public sealed class ModelRenderTests(ToolsWindowFixture window)
{
    const int Size = 256;

    public static TheoryData<string> Drawings => new(TestSources.AllDrawings());

    [Theory]
    [MemberData(nameof(Drawings))]
    public void TheRedRegionOfThePageIsRedOnTheFrontAndTheBack(string name)
    {
        var build = ModelTemplateBuilder.Build(TestSources.For(name));
        var art = new DrawingArt(TestSources.Drawing(name));
        var space = ModelSpace.ForAspect(art.Definition.Grid[0] / art.Definition.Grid[1]);
        // The sample list runs parallel to art.Regions. The height follows the model's
        // proportions, so clearances mean the same across and down.
        var samples = RegionSampler.Samples(art, new SKSizeI(1000, (int)(1000 / (space.Width / space.Height))), PageGeometry.OutlineWidth);
        // The roomiest region is chosen, so a slight shift on the model still hits it. Regions
        // that bear no colour are painted white and cannot serve.
        var red = Enumerable.Range(0, samples.Count).Where(i => art.Regions[i].ColourBearing).MaxBy(i => samples[i].ClearancePx);
        // MaxBy throws on an empty sequence of ints, so a drawing needs at least two
        // colour-bearing regions.
        var other = Enumerable.Range(0, samples.Count).Where(i => art.Regions[i].ColourBearing && i != red).MaxBy(i => samples[i].ClearancePx);
        using var stage = new ModelStage(window, build, ColouredPage.Paint(art, red, 512, (int)(512 / (space.Width / space.Height))));
        // The view is 1.2 times the longer side, a margin of a tenth at each edge.
        var half = MathF.Max(space.Width, space.Height) * 0.6f;
        var middle = new Vector3(0, space.Height / 2, 0);
        var front = stage.Render(middle + new Vector3(0, 0, 1), middle, Size, Size, half);
        var back = stage.Render(middle - new Vector3(0, 0, 1), middle, Size, Size, half);
        // Pictures are kept before the assertions, so a failing model leaves them too.
        Keep(stage, front, back, middle, space, name);

        // U is centred on x = 0 and V, which runs down the page, is flipped: U 0.5, V 0 gives the
        // middle of the top edge.
        Vector3 At(int region) => new((samples[region].U - 0.5f) * space.Width, (1 - samples[region].V) * space.Height, 0);
        foreach (var (side, shot) in new[] { ("front", front), ("back", back) })
        {
            var (r, g, b) = shot.At(At(red));
            // Ratios allow for shading: (100, 30, 30) counts as red, while the page's yellow (240,
            // 208, 32) does not, as 240 is below twice 208.
            Assert.True(r > 50 && r > 2 * g && r > 2 * b, $"{name}: region {art.Regions[red].Name} should be red on the {side}, is ({r}, {g}, {b})");
            var (r2, g2, b2) = shot.At(At(other));
            Assert.False(r2 > 50 && r2 > 2 * g2 && r2 > 2 * b2, $"{name}: region {art.Regions[other].Name} should not be red on the {side}, is ({r2}, {g2}, {b2})");
        }
    }

    static void Keep(ModelStage stage, ModelStage.Shot front, ModelStage.Shot back, Vector3 middle, ModelSpace space, string name)
    {
        if (Environment.GetEnvironmentVariable("TINTARIA_SHOTS") is not { Length: > 0 } folder)
        {
            return;
        }
        Directory.CreateDirectory(folder);
        front.Save(Path.Combine(folder, name + "_front.png"));
        back.Save(Path.Combine(folder, name + "_back.png"));
        var distance = MathF.Max(space.Width, space.Height) * 2.6f;
        var quarter = stage.Render(middle + new Vector3(0.7f, 0.35f, 0.75f) * distance, middle, 400, 400, 0, orthographic: false);
        quarter.Save(Path.Combine(folder, name + "_quarter.png"));
    }
}
