/*
 * Covers the components that adapt the picture to the screen: BackImageResolution,
 * DeviceOrientation, SetAutoOrthographicSize, CameraCullingMaskHandler and ApplyCameraToCanvas.
 * Each test builds a small object tree in code. Fit, Show, Toggle and Hide are called directly,
 * while the other components do their work during World.Step. DeviceOrientation is tested together
 * with a RegionCapture on the same object, because its result is visible in that capture's flips
 * and material.
 */
using System.Globalization;
using System.Numerics;
using Lumo.Capture;
using Lumo.Scenes;
using Tintaria.Engine;
using Tintaria.Host;
using Tintaria.Host.UI;

namespace Lumo.Tests.Capture;

/// <summary>The screen-fitting components: background overscan by ratio, flips by orientation, camera sizes and layers.</summary>
public sealed class ScreenFittingTests : AppWorldTest
{
    /// <summary>
    /// Marks offsets that nobody has touched. The maximum is deliberately not the negated minimum,
    /// (1, 2), so an untouched rectangle cannot be mistaken for a fitted one.
    /// </summary>
    static readonly Vector2 SceneSetMin = new(-1, -2), SceneSetMax = new(3, 4);

    /// <summary>
    /// The ratio is width / height to three decimals: 1080 / 2340 gives 0.462 and 1080 / 1620 gives
    /// 0.667. That last shape is recognised but keeps the offsets set in the scene.
    /// </summary>
    public static TheoryData<int, int, bool, ScreenRatio, float, float> Ratios => new()
    {
        { 1080, 2340, false, ScreenRatio.Ratio0_462, -580, 570 },
        // 562.5 thousandths round to the even 562.
        { 1080, 1920, false, ScreenRatio.Ratio0_562, -430, 420 },
        { 1080, 1620, false, ScreenRatio.Ratio0_667, SceneSetMin.X, SceneSetMin.Y },
        // 0.450 matches nothing: the start value and its offsets.
        { 1080, 2400, false, ScreenRatio.Ratio0_462, -580, 570 },
        // A decimal comma matches nothing either, even for a listed shape.
        { 1080, 1620, true, ScreenRatio.Ratio0_462, -580, 570 },
    };

    [Theory]
    [MemberData(nameof(Ratios))]
    public void The_screen_ratio_picks_the_backgrounds_offsets(int width, int height, bool decimalComma, ScreenRatio expected, float minX, float minY)
    {
        var image = new SceneObject("background");
        var rect = image.AddComponent<RectTransform>();
        rect.OffsetMin = SceneSetMin;
        rect.OffsetMax = SceneSetMax;
        var fitting = image.AddComponent<BackImageResolution>();
        // The number format is passed in because the ratio is matched as text: with a comma, 0,667
        // is not the listed 0.667.
        fitting.Fit(width, height, decimalComma ? new NumberFormatInfo { NumberDecimalSeparator = "," } : NumberFormatInfo.InvariantInfo);
        Assert.Equal(expected, fitting.ScreenRatio);
        Assert.Equal(new Vector2(minX, minY), rect.OffsetMin);
        // Fitted offsets are symmetric, so a minimum of (-580, 570) goes with a maximum of (580,
        // -570). In the row that expects the scene's minimum, the maximum must be the scene's as
        // well.
        Assert.Equal(minX == SceneSetMin.X ? SceneSetMax : -new Vector2(minX, minY), rect.OffsetMax);
    }

    [Fact]
    public void Turning_the_screen_passes_the_new_flips_in_the_same_frame_and_copies_the_textures_again()
    {
        var region = new SceneObject("Region");
        var capture = region.AddComponent<RegionCapture>();
        var source = new Material(new Shader("Test/Camera", "", "", [ShaderProperty.Texture(Material.MainTextureName)]), "camera");
        source.SetTexture(Material.MainTextureName, new Texture(1, 1, new byte[4], "first"));
        capture.UseCustomBackgroundMaterial = true;
        capture.CustomBackgroundMaterial = source;
        // A copy of the source material, so it holds "first" and does not follow later changes to
        // the source.
        capture.RegionCaptureMaterial = new Material(source);
        var orientation = region.AddComponent<DeviceOrientation>();
        var screen = ScreenOrientation.Portrait;
        // The lambda captures the local variable, so assigning screen later turns the device
        // without touching the component again.
        orientation.CurrentOrientation = () => screen;
        World.Step();
        Assert.Equal((true, true, true), (capture.FlipX, capture.FlipY, capture.Rotate90));

        var second = new Texture(1, 1, new byte[4], "second");
        // Changes only the source. The capture's material can show "second" only if the turn
        // triggers a new copy.
        source.SetTexture(Material.MainTextureName, second);
        screen = ScreenOrientation.LandscapeRight;
        World.Step();
        Assert.Equal((true, false, false), (capture.FlipX, capture.FlipY, capture.Rotate90));
        Assert.Same(second, capture.RegionCaptureMaterial.MainTexture);
    }

    [Fact]
    public void With_a_front_camera_turning_changes_nothing()
    {
        var region = new SceneObject("Region");
        var capture = region.AddComponent<RegionCapture>();
        // Set by hand to a mixed state that differs from the portrait result (true, true, true),
        // so flips written by the component would be noticed.
        capture.FlipY = true;
        var orientation = region.AddComponent<DeviceOrientation>();
        orientation.FrontCamera = true;
        var screen = ScreenOrientation.Portrait;
        orientation.CurrentOrientation = () => screen;
        World.Step();
        screen = ScreenOrientation.LandscapeLeft;
        World.Step();
        Assert.Equal((false, true, false), (capture.FlipX, capture.FlipY, capture.Rotate90));
        // The orientation is still tracked with a front camera; only passing it on to the capture
        // is left out.
        Assert.Equal(ScreenOrientation.LandscapeLeft, orientation.Orient);
    }

    [Fact]
    public void An_orthographic_camera_fits_its_planes_height()
    {
        var plane = new SceneObject("plane");
        plane.Transform.LocalScale = new Vector3(2.4f, 1, 1.7f);
        var o = new SceneObject("camera");
        // The camera's own scale is never set, so the size must come from its parent: 1.7 along z
        // times 5 gives 8.5. The 2.4 along x plays no part.
        o.Transform.SetParent(plane.Transform, keepWorldPlacement: false);
        var camera = o.AddComponent<Camera>();
        o.AddComponent<SetAutoOrthographicSize>();
        World.Step();
        Assert.Equal(8.5f, camera.OrthographicSize, 4);
    }

    [Fact]
    public void The_culling_mask_switches_between_the_original_and_the_coloured_layer()
    {
        var camera = new SceneObject("Main Camera") { Tag = Tags.MainCamera }.AddComponent<Camera>();
        camera.CullingMask = 1 << Layers.Default;
        var holder = new SceneObject("switch");
        // No references are assigned to the handler. It must reach the toggle and its label
        // through the child objects built below, and the camera through the scene.
        var handler = holder.AddComponent<CameraCullingMaskHandler>();
        var toggleObject = new SceneObject("toggle");
        toggleObject.Transform.SetParent(holder.Transform);
        var toggle = toggleObject.AddComponent<Toggle>();
        new SceneObject("background").Transform.SetParent(toggleObject.Transform);
        var labelObject = new SceneObject("label");
        labelObject.Transform.SetParent(toggleObject.Transform);
        var label = labelObject.AddComponent<Label>();
        int original = 1 << Layers.NameToLayer("Original"), coloured = 1 << Layers.NameToLayer("Colored");

        handler.Show();
        var shown = camera.CullingMask;
        // A second Show must leave the mask as it is, so setting the layer has to be repeatable
        // and not a switch back and forth.
        handler.Show();
        Assert.Equal(shown, camera.CullingMask);
        Assert.Equal(1 | original, shown);
        Assert.Contains(shown.ToString(CultureInfo.InvariantCulture), Lines);

        // IsOn is set before the call because Toggle reads it: false selects the coloured layer
        // and true the original one. The Default bit stays set in both cases, and the two layers
        // replace each other.
        toggle.IsOn = false;
        handler.Toggle();
        Assert.Equal(1 | coloured, camera.CullingMask);
        Assert.Equal("Colored", label.Text);
        toggle.IsOn = true;
        handler.Toggle();
        Assert.Equal(shown, camera.CullingMask);
        Assert.Equal("Original", label.Text);

        // Hiding ends on the coloured layer even though the toggle is still on.
        handler.Hide();
        Assert.Equal(1 | coloured, camera.CullingMask);
    }

    [Fact]
    public void A_canvas_gets_the_main_camera()
    {
        var camera = new SceneObject("Main Camera") { Tag = Tags.MainCamera }.AddComponent<Camera>();
        var o = new SceneObject("canvas");
        var canvas = o.AddComponent<Canvas>();
        o.AddComponent<ApplyCameraToCanvas>();
        World.Step();
        Assert.Same(camera, canvas.WorldCamera);
    }
}
