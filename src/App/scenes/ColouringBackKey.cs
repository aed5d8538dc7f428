using Tintaria.Engine;

namespace Lumo.Scenes;

/// <summary>The back key in the colouring scene does what the back button on screen does: with a model shown it
/// returns to scanning, while scanning it leaves for the shelf.</summary>
public sealed class ColouringBackKey : Behaviour
{
    public SetMaterials? controller;

    protected override void Update()
    {
        if (controller is null || !World!.Input.BackReleased)
        {
            return;
        }
        if (controller.btn_backFromSanta is { ActiveSelf: true })
        {
            controller.RemoveSantaFromScreen();
        }
        else if (controller.overlayWaitPanel is not { ActiveSelf: true })
        {
            controller.LoadMenuScene();
        }
    }
}
