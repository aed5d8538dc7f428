/*
 * Runs ToColor over accepted and refused spellings, checking both the colour and the logged
 * warning, and ToggleLight over each pairing of switch and tracking state. The toggle is tied to
 * the light switch only by its name and its parent.
 */
using System.Numerics;
using Lumo.Scenes;
using Tintaria.Engine;
using Tintaria.Host.UI;

namespace Lumo.Tests.Scenes;

/// <summary>Colours written as text, and the colouring scene's light switch.</summary>
public sealed class ColouringHelpersTests : AppWorldTest
{
    /// <summary>
    /// Two digits make one channel, divided by 255: "80" is 128, so 128/255. Six digits leave the
    /// alpha at 1.
    /// </summary>
    public static TheoryData<string?, Vector4> Colours => new()
    {
        { "00ff00", new(0, 1, 0, 1) },
        { "#00ff00", new(0, 1, 0, 1) },
        { "#00FF00", new(0, 1, 0, 1) },
        { "FF000080", new(1, 0, 0, 128 / 255f) },
        { "#336699cc", new(0x33 / 255f, 0x66 / 255f, 0x99 / 255f, 0xcc / 255f) },
        // Not 6 or 8 hexadecimal digits after one optional "#": white, which leaves a tinted texture as it is.
        { "#0f0", Vector4.One },
        { "00ff0", Vector4.One },
        { "##00ff00", Vector4.One },
        { "0x00ff00", Vector4.One },
        { "00ff00 ", Vector4.One },
        { "+0ff00", Vector4.One },
        { "gg0000", Vector4.One },
        { "", Vector4.One },
        { null, Vector4.One },
    };

    [Theory]
    [MemberData(nameof(Colours))]
    public void Text_becomes_a_colour_and_anything_else_white_with_a_warning(string? text, Vector4 colour)
    {
        Assert.Equal(colour, text.ToColor());
        // The expected warning is worked out from the colour, so valid white such as "ffffff" does
        // not belong in the table: it would be expected to warn.
        Assert.Equal(colour == Vector4.One, Lines.Any(l => l.Contains("is not a colour", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    [InlineData(false, true)]
    public void The_light_switch_shows_the_lights_when_on_whatever_a_page_in_view_says(bool on, bool tracked)
    {
        var host = new SceneObject("Light switch");
        var light = host.AddComponent<ApplyRendererToUI>();
        light.lights = new SceneObject("Lamp");
        // The lamp starts in the opposite state, so the test passes only if ToggleLight changes
        // it.
        light.lights.SetActive(!on);
        light.isMarkerTracked = tracked;
        var toggle = new SceneObject(ApplyRendererToUI.ToggleName).AddComponent<Toggle>();
        toggle.Transform.SetParent(host.Transform);
        // Set without raising the change event, so the call below is what moves the lamp.
        toggle.SetIsOnWithoutNotify(on);

        light.ToggleLight();

        Assert.Equal(on, light.lights.ActiveSelf);
    }
}
