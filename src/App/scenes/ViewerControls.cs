using System.Numerics;
using Lumo.Shell;
using Tintaria.Engine;
using Tintaria.Host;
using Tintaria.Host.UI;
using Color = Raylib_cs.Color;

namespace Lumo.Scenes;

/// <summary>
/// The model viewer's controls on one canvas, in the menus' look: the scan prompt with the drawing's scan icon, the
/// large count-down with the capture guard's hint, the model's back button, the background toggle, the camera hint
/// panel and the wait overlay. Wires them to <paramref name="viewer"/>; the scanning back button is the caller's.
/// </summary>
public static class ViewerControls
{
    public static void Build(AnimatedObject viewer)
    {
        var holder = new SceneObject("Viewer");
        var canvas = Theme.Canvas("Viewer", 15, holder);
        holder.AddComponent<RectTransform>();

        ScanPrompt(canvas, viewer);
        Counter(canvas, viewer);

        var back = Theme.BackButton(canvas);
        back.SceneObject.Name = "Model back";
        Theme.PlaceTopLeft(back, 50, 100, 160, 160);
        back.OnClick.AddListener(viewer.RemoveModelFromScreen);
        back.SceneObject.SetActive(false);
        viewer.btn_backFromSanta = back.SceneObject;

        // Left of the snapshot button in the bottom-right corner.
        viewer.toggleLiveBG = BackgroundToggle(canvas, new Vector2(-150, 130));
        viewer.toggleLiveBG.OnValueChanged.AddListener(viewer.ToggleARLiveBackground);
        viewer.cameraPanel = HintPanel(canvas, viewer);
        viewer.overlayWaitPanel = WaitOverlay(canvas);
    }

    /// <summary>
    /// Gives the viewer the recorder's two record buttons. The controller only ever hides them; with a model on
    /// screen the one for the background on view shows (over the live view, over the drawing's picture or video),
    /// from the model's appearance on and at each use of the background toggle.
    /// </summary>
    public static void RecordButtons(AnimatedObject viewer, RecordControls controls)
    {
        viewer.recordBtnLive = controls.recordButton?.SceneObject;
        viewer.recordBtnBG = controls.recordButtonBG?.SceneObject;
        viewer.ModelShown += () => ShowRecordButton(viewer, viewer.toggleLiveBG is { IsOn: true });
        viewer.toggleLiveBG?.OnValueChanged.AddListener(isOn => ShowRecordButton(viewer, isOn));
    }

    static void ShowRecordButton(AnimatedObject viewer, bool live)
    {
        viewer.recordBtnLive?.SetActive(live);
        viewer.recordBtnBG?.SetActive(!live);
    }

    static void ScanPrompt(Canvas canvas, AnimatedObject viewer)
    {
        var prompt = Theme.Text(canvas, "Scan prompt", "Point the camera at your drawing", 60, Color.White, bold: true);
        MenuFrame.Localise(prompt, "scan_prompt");
        prompt.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0), new Vector2(960, 170), new Vector2(0, 330));
        var shadow = prompt.SceneObject.AddComponent<Shadow>();
        shadow.EffectColor = new Color(20, 20, 40, 200);
        shadow.EffectDistance = new Vector2(4, -4);
        // The icon sits above the words, as a child so that it comes and goes with them.
        var frame = UiFactory.Panel(prompt, "Icon frame", new Color(255, 255, 255, 235), 40);
        frame.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1), new Vector2(300, 300), new Vector2(0, 320));
        frame.RaycastTarget = false;
        var icon = UiFactory.Element(frame, "Icon").SceneObject.AddComponent<Image>();
        icon.GetComponent<RectTransform>()!.Stretch(24);
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        viewer.scanModelNameText = prompt;
        viewer.scanModelImageIcon = icon;
    }

    static void Counter(Canvas canvas, AnimatedObject viewer)
    {
        var counter = UiFactory.Element(canvas, "Count-down");
        var countDown = counter.SceneObject.AddComponent<CountDown>();
        var disc = UiFactory.Panel(counter, "Disc", new Color(255, 255, 255, 215), 230);
        disc.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(460, 460), new Vector2(0, 120));
        disc.OutlineWidth = 14;
        disc.OutlineColor = Theme.Coral;
        disc.RaycastTarget = false;
        var digits = Theme.Text(disc, "Digits", "3", 300, Theme.Coral, bold: true);
        countDown.digits = digits;
        var caption = Theme.Text(counter, "Caption", "Keep the drawing in view", 56, Color.White, bold: true);
        MenuFrame.Localise(caption, "countdown_hint");
        caption.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(960, 120), new Vector2(0, -190));
        caption.SceneObject.AddComponent<Shadow>().EffectColor = new Color(20, 20, 40, 200);

        var hint = counter.SceneObject.AddComponent<CaptureHint>();
        var card = Theme.Card(counter, "Hint");
        card.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0), new Vector2(940, 300), new Vector2(0, 130));
        var picture = UiFactory.Element(card, "Picture").SceneObject.AddComponent<RawImage>();
        picture.GetComponent<RectTransform>()!.Place(new Vector2(0, 0.5f), new Vector2(240, 240), new Vector2(40, 0));
        picture.RaycastTarget = false;
        var text = Theme.Text(card, "Text", "", 60, Theme.Ink, bold: true);
        text.GetComponent<RectTransform>()!.Set(Vector2.Zero, Vector2.One, new Vector2(300, 20), new Vector2(-30, -20));
        text.BestFit = true;
        card.SceneObject.SetActive(false);
        (hint.panel, hint.text, hint.picture) = (card.SceneObject, text, picture);
        countDown.hint = hint;

        counter.SceneObject.SetActive(false);
        viewer.canvasCounter = counter.SceneObject;
    }

    /// <summary>The background toggle of the scan scenes, hidden, centred <paramref name="at"/> from the bottom
    /// centre: its first child's first child is its label, which names the other background.</summary>
    public static Toggle BackgroundToggle(Canvas canvas, Vector2 at)
    {
        var row = UiFactory.Element(canvas, "Background toggle");
        row.Place(new Vector2(0.5f, 0), new Vector2(420, 150), at);
        row.SceneObject.AddComponent<HitArea>();
        var toggle = row.SceneObject.AddComponent<Toggle>();
        var pill = UiFactory.Panel(row, "Background", Theme.Sky, 75);
        pill.SceneObject.AddComponent<Shadow>();
        toggle.TargetGraphic = pill;
        var label = Theme.Text(pill, "Label", AnimatedObject.Say(AnimatedObject.CameraLabel), 60, Color.White, bold: true);
        label.GetComponent<RectTransform>()!.Stretch(14);
        label.BestFit = true;
        row.SceneObject.SetActive(false);
        return toggle;
    }

    static SceneObject HintPanel(Canvas canvas, AnimatedObject viewer)
    {
        var panel = UiFactory.Element(canvas, "Camera hint");
        Theme.Shade(panel);
        var card = Theme.Card(panel, "Card");
        card.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(940, 1400));
        var title = Theme.Text(card, "Title", "How to scan", 80, Theme.Coral, bold: true);
        MenuFrame.Localise(title, "camera_hint_title");
        title.GetComponent<RectTransform>()!.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(40, -180), new Vector2(-40, -50));
        var picture = UiFactory.Element(card, "Picture").SceneObject.AddComponent<RawImage>();
        picture.Texture = ViewerPictures.HoldOverPage();
        picture.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1), new Vector2(380, 380), new Vector2(0, -200));
        picture.RaycastTarget = false;
        var text = Theme.Text(card, "Text", "", 50);
        MenuFrame.Localise(text, "camera_hint_text");
        text.GetComponent<RectTransform>()!.Set(new Vector2(0, 0), new Vector2(1, 1), new Vector2(60, 400), new Vector2(-60, -510));
        text.BestFit = true;

        var dontShow = UiFactory.Toggle(card, AnimatedObject.HintToggleName, "Don't show this again", 90, Color.White, Theme.Coral, Theme.Ink);
        MenuFrame.Localise(dontShow.SceneObject.Transform.Find("Label")!.SceneObject.GetComponent<Label>()!, "dont_show_again");
        // The toggle is looked up on the panel by name.
        dontShow.Transform.SetParent(panel.Transform, keepWorldPlacement: false);
        dontShow.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(800, 110), new Vector2(0, -400));

        var go = MenuFrame.Action(card, "Continue", "continue", "Continue", Theme.Mint, viewer, nameof(AnimatedObject.OnCameraContinuePressed));
        go.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0), new Vector2(520, 170), new Vector2(0, 60));
        panel.SceneObject.SetActive(false);
        return panel.SceneObject;
    }

    /// <summary>The hidden wait overlay shown while the menu scene loads.</summary>
    public static SceneObject WaitOverlay(Canvas canvas)
    {
        var overlay = UiFactory.Element(canvas, "Wait");
        Theme.Shade(overlay);
        var text = Theme.Text(overlay, "Text", "Loading...", 72, Color.White, bold: true);
        MenuFrame.Localise(text, "loading");
        overlay.SceneObject.SetActive(false);
        return overlay.SceneObject;
    }
}
