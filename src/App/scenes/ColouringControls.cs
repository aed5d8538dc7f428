using System.Numerics;
using Lumo.Shell;
using Tintaria.Engine;
using Tintaria.Host.UI;
using Color = Raylib_cs.Color;

namespace Lumo.Scenes;

/// <summary>
/// The colouring scene's controls on one canvas, in the menus' look: the prompt to show a page, the scanning back
/// button (to the menus) and the model's back button (to scanning), the background toggle, the light switch and the wait overlay, wired to <paramref name="controller"/>; the back key does what the back button shown does.
/// </summary>
public static class ColouringControls
{
    /// <summary>Builds the controls; the light switch's <see cref="ApplyRendererToUI"/> switches <paramref name="lamp"/>.</summary>
    public static ApplyRendererToUI Build(SetMaterials controller, SceneObject lamp)
    {
        var holder = new SceneObject("Colouring");
        var canvas = Theme.Canvas("Colouring", 15, holder);
        holder.AddComponent<RectTransform>();

        var prompt = Theme.Text(canvas, "Prompt", "Show one of your colouring pages to the camera", 60, Color.White, bold: true);
        MenuFrame.Localise(prompt, "colouring_prompt");
        prompt.Wrap = true;
        prompt.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0), new Vector2(960, 200), new Vector2(0, 420));
        prompt.SceneObject.AddComponent<Shadow>().EffectColor = new Color(20, 20, 40, 200);
        var scanning = prompt.SceneObject.AddComponent<ScanningPrompt>();

        var back = Theme.BackButton(canvas);
        Theme.PlaceTopLeft(back, 50, 100, 160, 160);
        back.OnClick.AddPersistentListener(controller, nameof(SetMaterials.LoadMenuScene));
        controller.btn_backFromCamera = back.SceneObject;

        var modelBack = Theme.BackButton(canvas);
        modelBack.SceneObject.Name = "Model back";
        Theme.PlaceTopLeft(modelBack, 50, 100, 160, 160);
        modelBack.OnClick.AddPersistentListener(controller, nameof(SetMaterials.RemoveSantaFromScreen));
        modelBack.SceneObject.SetActive(false);
        controller.btn_backFromSanta = modelBack.SceneObject;

        controller.toggleLiveBG = ViewerControls.BackgroundToggle(canvas, new Vector2(0, 130));
        controller.toggleLiveBG.OnValueChanged.AddPersistentListener(controller, nameof(SetMaterials.ToggleARLiveBackground), PersistentArgument.EventValue);
        var light = LightSwitch(canvas, lamp);
        scanning.light = light;
        controller.overlayWaitPanel = ViewerControls.WaitOverlay(canvas);
        holder.AddComponent<ColouringBackKey>().controller = controller;
        return light;
    }

    /// <summary>The light switch: an <see cref="ApplyRendererToUI"/> whose "Toggle-Light" child shows or hides the lamp.</summary>
    static ApplyRendererToUI LightSwitch(Canvas canvas, SceneObject lamp)
    {
        var box = UiFactory.Element(canvas, "Light switch");
        // Beside the back button: the snapshot button takes the top-right corner.
        Theme.PlaceTopLeft(box, 250, 120, 300, 120);
        var light = box.SceneObject.AddComponent<ApplyRendererToUI>();
        light.lights = lamp;
        var toggle = UiFactory.Toggle(box, ApplyRendererToUI.ToggleName, "Light", 100, Color.White, Theme.Sunshine, Color.White);
        MenuFrame.Localise(toggle.Transform.Find("Label")!.SceneObject.GetComponent<Label>()!, "light");
        toggle.Transform.Find("Label")!.SceneObject.AddComponent<Shadow>().EffectColor = new Color(20, 20, 40, 200);
        toggle.SetIsOnWithoutNotify(true);
        toggle.OnValueChanged.AddPersistentListener(light, nameof(ApplyRendererToUI.ToggleLight));
        return light;
    }
}
