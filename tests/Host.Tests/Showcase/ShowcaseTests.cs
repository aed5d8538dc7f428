/*
 * Builds the whole showcase scene, runs it for 150 frames in the shared window, then checks the
 * bounce counter's text and the picture that its stage camera rendered. Dispose also clears the
 * counter's static Display, which would otherwise keep pointing at a label from a disposed world.
 */
using Raylib_cs;
using Tintaria.Engine;
using Tintaria.Host.Showcase;
using Tintaria.Host.UI;

namespace Tintaria.Host.Tests.Showcase;

[Collection("Window")]
public sealed class ShowcaseTests(WindowFixture fixture) : IDisposable
{
    readonly World world = new(fixedStep: 1.0 / 60) { Render = FrameRenderer.Render };

    public void Dispose()
    {
        world.Dispose();
        BounceCounter.Display = null;
    }

    [Fact]
    public void The_showcase_draws_its_stage_into_a_render_texture_and_the_animation_event_fires_once_per_bounce()
    {
        Log.ToConsole = false;
        ShowcaseScene.Build(world);
        for (var i = 0; i < 150; i++)
        {
            fixture.Window.StepFrame(world);
        }
        // 150 frames at 1/60 s is 2.5 s: bounce tops at 0.6 s and 1.8 s.
        Assert.Equal("Bounces: 2", BounceCounter.Display!.Text);

        // Takes the first camera that renders to a texture, so another such camera earlier in the
        // world would be measured instead.
        var stage = (RenderTexture)world.AllObjects().Select(o => o.GetComponent<Camera>()).First(c => c?.TargetTexture is not null)!.TargetTexture!;
        var pixels = stage.ReadPixels();
        if (Environment.GetEnvironmentVariable("TINTARIA_SHOWCASE_SNAPSHOT") is { } dump)
        {
            File.WriteAllBytes(dump + ".stage.png", TextureEncoding.EncodeToPng(pixels, stage.Width, stage.Height, withAlpha: false));
        }
        var coral = 0;
        for (var i = 0; i < pixels.Length; i += 4)
        {
            // Coral here means strong red with clearly weaker green and blue; the wide limits
            // leave room for shading across the cube's faces.
            if (pixels[i] > 150 && pixels[i + 1] < 140 && pixels[i + 2] < 130)
            {
                coral++;
            }
        }
        Assert.True(coral > 500, $"the lit coral cube covers {coral} pixels of the stage");

        var shot = Environment.GetEnvironmentVariable("TINTARIA_SHOWCASE_SNAPSHOT");
        if (shot is not null)
        {
            fixture.Window.SaveScreenshot(shot);
        }
    }
}
