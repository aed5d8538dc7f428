using Lumo.Capture;
using Tintaria.Engine;

namespace Lumo.Scenes;

/// <summary>F2 in the AR view switches the capture's light correction off and on, to compare the colours.</summary>
public sealed class LightCorrectionSwitch : Behaviour
{
    public const string ToggleKey = "f2";

    protected override void Update()
    {
        if (!World!.Input.IsKeyReleased(ToggleKey))
        {
            return;
        }
        var corrections = Objects.FindAll<PaperWhiteBalance>(includeInactive: true);
        var on = corrections.Count > 0 && !corrections[0].Enabled;
        foreach (var correction in corrections)
        {
            correction.Enabled = on;
        }
        Log.Info($"Light correction {(on ? "on" : "off")}");
    }
}
