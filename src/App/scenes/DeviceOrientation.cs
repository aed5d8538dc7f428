using Lumo.Capture;
using Tintaria.Engine;
using Tintaria.Host;
using Tintaria.Tracker;

namespace Lumo.Scenes;

/// <summary>
/// Sets the region capture's texture-coordinate flips from the screen's orientation, the way the back camera lays
/// its picture for it (<see cref="ImageFlips"/>); with a front camera they stay as set. On the desktop the
/// orientation follows the window: taller than wide is portrait. Flips that changed reach the region capture in the
/// same frame, and its camera textures are copied again.
/// </summary>
public sealed class DeviceOrientation : Behaviour
{
    public bool FrontCamera;
    public bool FlipX;
    public bool FlipY;
    public bool Rotate90;
    public bool FlipX_check;
    public bool FlipY_check;
    public bool Rotate90_check;
    public bool Init;
    public ScreenOrientation Orient;
    public Material? CustomBackgroundMaterial;

    /// <summary>The orientation read each frame; the screen's unless a test sets it.</summary>
    public Func<ScreenOrientation> CurrentOrientation { get; set; } = () => Screen.Orientation;

    protected override void Start()
    {
        if (GetComponent<RegionCapture>() is { } capture)
        {
            (FlipX, FlipY, Rotate90) = (capture.FlipX, capture.FlipY, capture.Rotate90);
        }
        Orient = CurrentOrientation();
    }

    protected override void Update()
    {
        var orientation = CurrentOrientation();
        (FlipX_check, FlipY_check, Rotate90_check) = (FlipX, FlipY, Rotate90);
        if (orientation != Orient || !Init)
        {
            if (!FrontCamera && ImageFlips.For(orientation) is { } flips)
            {
                (FlipX, FlipY, Rotate90) = (flips.FlipX, flips.FlipY, flips.Rotate90);
            }
            Orient = orientation;
            Init = true;
        }
        if (FlipX != FlipX_check || FlipY != FlipY_check || Rotate90 != Rotate90_check)
        {
            Apply();
        }
    }

    void Apply()
    {
        if (GetComponent<RegionCapture>() is not { } capture)
        {
            return;
        }
        (capture.FlipX, capture.FlipY, capture.Rotate90) = (FlipX, FlipY, Rotate90);
        CustomBackgroundMaterial ??= capture.CustomBackgroundMaterial;
        if (CustomBackgroundMaterial is not null)
        {
            capture.GetYUVTextures();
        }
    }
}
