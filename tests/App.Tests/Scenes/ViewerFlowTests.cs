/*
 * Drives the model viewer through a ViewerStage and checks what is on screen, what is stored and
 * how often a model is captured. A test opens a stage, adds a model, raises found and lost events
 * and moves the stage's time on with Seconds, since a capture comes only after three seconds.
 * Whatever the viewer needs while it is being built goes into the static ViewerStage.Setup hook
 * before the stage is made. The tests also share stored settings and the static
 * ARVideoRecorder.videoShared flag, so the starting values they rely on are written or asserted
 * first.
 */
using Lumo.Catalogue;
using Lumo.Scenes;
using Lumo.Shell;
using Tintaria.Engine;
using Tintaria.Host;
using Tintaria.Tracker.Tracking;

namespace Lumo.Tests.Scenes;

/// <summary>
/// The model viewer's road from the page found to the model on screen and back, on scripted frames: the page
/// handler's three-second capture, the camera hint panel, the back key and the return after a shared video.
/// </summary>
public sealed class ViewerFlowTests : IDisposable
{
    /// <summary>
    /// The running test's stage, kept here so that Dispose closes it even when an assertion fails;
    /// null until a stage has been made.
    /// </summary>
    ViewerStage? stage;

    static BookInfo Book(string name, params string[] drawings) =>
        new(3, name, name, null, null, null, null, null, null,
            [.. drawings.Select((d, i) => new ModelInfo(d, i, d, null, null, null, null, null, null))]);

    /// <summary>
    /// Makes the stage for a book with one drawing. The stored setting is written inside the Setup
    /// hook, so it is in place before the viewer decides on its hint: 1 keeps the camera hint away,
    /// 0 lets it open. A hook the test has set beforehand is kept and runs after that write, so it
    /// has to be set before this call.
    /// </summary>
    ViewerStage Open(string book = "Holiday", string drawing = "bus", bool hint = false)
    {
        var before = ViewerStage.Setup;
        ViewerStage.Setup = s =>
        {
            StoredSettings.WriteInt(Lumo_Constants.DO_NOT_SHOW_CAMERA_INT, hint ? 0 : 1);
            before?.Invoke(s);
        };
        var info = Book(book, drawing);
        stage = new ViewerStage(info, info.modelInfos[0]);
        return stage;
    }

    public void Dispose() => stage?.Dispose();

    // A drawing's page held for three seconds: its model (with a picture) on screen.
    (ViewerStage Stage, Transform Bus) Placed()
    {
        var s = Open();
        var bus = s.Model("bus", picture: true);
        s.Add(bus);
        s.Found();
        s.Seconds(3.1);
        return (s, bus);
    }

    [Fact]
    public void A_page_held_three_seconds_puts_its_model_on_screen_with_the_controls_of_a_model()
    {
        var s = Open();
        var bus = s.Model("bus", picture: true);
        s.Add(bus);
        // The default passed to ReadInt is the opposite of the expected value, here and below, so
        // a key that was never written fails the check.
        Assert.Equal(1, StoredSettings.ReadInt(Lumo_Constants.ACTIVITY_MENU_ON_INT, 0));

        s.Found();
        Assert.True(s.Viewer.canvasCounter!.ActiveSelf);
        Assert.False(s.Viewer.scanModelNameText!.SceneObject.ActiveSelf);
        // 2.9 s and then 0.2 s more bracket the three-second mark: still hidden at 2.9, on screen
        // at 3.1.
        s.Seconds(2.9);
        Assert.False(bus.SceneObject.ActiveSelf);
        s.Seconds(0.2);

        Assert.True(bus.SceneObject.ActiveSelf);
        Assert.Same(bus, s.Viewer.trackedModel);
        Assert.False(s.Viewer.isTrackedModelMarker);
        Assert.False(s.Viewer.canvasCounter.ActiveSelf);
        Assert.False(s.Viewer.regionCaptureRenderCamera!.Enabled);
        Assert.True(s.Viewer.btn_backFromSanta!.ActiveSelf);
        Assert.False(s.Viewer.btn_backFromCamera!.SceneObject.ActiveSelf);
        Assert.True(s.Viewer.toggleLiveBG!.SceneObject.ActiveSelf);
        // The background is the very texture of the Image on the model's first child, so the
        // picture has to stay child 0 of the model.
        Assert.Same(bus.GetChild(0).SceneObject.GetComponent<Tintaria.Host.UI.Image>()!.Sprite!.Texture, s.Viewer.Background);
        Assert.Equal(0, StoredSettings.ReadInt(Lumo_Constants.ACTIVITY_MENU_ON_INT, 1));
        Assert.Equal(1, s.Captures("bus"));

        // With the model already on screen, another found event and more than three further
        // seconds add no second capture.
        s.Found();
        s.Seconds(4);
        Assert.Equal(1, s.Captures("bus"));
    }

    [Fact]
    public void A_page_lost_after_two_seconds_shows_nothing_and_brings_the_prompt_back()
    {
        var s = Open();
        var bus = s.Model("bus", picture: true);
        s.Add(bus);
        s.Found();
        s.Seconds(2);
        s.Lost();
        Assert.False(s.Viewer.canvasCounter!.ActiveSelf);
        Assert.True(s.Viewer.scanModelNameText!.SceneObject.ActiveSelf);
        // Reaches 5 s after the found event, well past the 3 s at which a capture still running
        // would have shown the model.
        s.Seconds(3);
        Assert.False(bus.SceneObject.ActiveSelf);
        Assert.Equal(0, s.Captures("bus"));
    }

    /// <summary>
    /// The captures start at 0 s and 1 s, so they are due at 3 s and 4 s, and the page is lost at
    /// 1.5 s. The count is 1 at 3.1 s, from the first capture, and still 1 at 6.1 s because the
    /// second was stopped.
    /// </summary>
    [Fact]
    public void Two_found_events_within_three_seconds_run_two_captures_and_a_lost_stops_only_the_second()
    {
        var s = Open();
        s.Add(s.Model("bus", picture: true));
        s.Found();
        s.Seconds(1);
        s.Found();
        s.Seconds(0.5);
        s.Lost();
        s.Seconds(1.6);
        Assert.Equal(1, s.Captures("bus"));
        s.Seconds(3);
        Assert.Equal(1, s.Captures("bus"));
    }

    // Each change between found statuses is a found event of its own; the captures those leave running must not put
    // the model on screen again later, with the colours of that moment and the picture over the live view chosen since.
    [Fact]
    public void A_page_going_from_tracked_to_extended_and_back_while_counting_down_puts_its_model_on_screen_once()
    {
        var s = Open();
        s.Add(s.Model("bus", picture: true));
        s.Found();
        s.Seconds(0.5);
        s.Handler.OnTrackableStateChanged(TrackingStatus.Tracked, TrackingStatus.ExtendedTracked);
        s.Seconds(0.5);
        s.Handler.OnTrackableStateChanged(TrackingStatus.ExtendedTracked, TrackingStatus.Tracked);
        // Found events at 0, 0.5 and 1 s make captures due at 3, 3.5 and 4 s; this reaches 4.1 s,
        // when all three times have passed and just one capture may have counted.
        s.Seconds(3.1);
        Assert.Equal(1, s.Captures("bus"));

        // With the live view chosen, a late capture would show itself by putting the picture back
        // as Background, which has to stay null.
        s.Viewer.ToggleARLiveBackground(true);
        s.Seconds(3);
        Assert.Equal(1, s.Captures("bus"));
        Assert.Null(s.Viewer.Background);
        Assert.Equal(AnimatedObject.ImageLabel, s.Viewer.toggleLiveBGText!.Text);
    }

    /// <summary>
    /// The second case has two dashes: "pick-up-DynamicImageTarget" gives "pick", not "pick-up", so
    /// a drawing whose own name holds a dash is looked up by its first part.
    /// </summary>
    [Theory]
    [InlineData("bus-DynamicImageTarget", "bus")]
    [InlineData("pick-up-DynamicImageTarget", "pick")]
    public void The_model_captured_is_named_by_the_page_name_up_to_its_first_dash(string page, string model)
    {
        var s = Open(drawing: model);
        var wanted = s.Model(model, picture: false);
        s.Add(wanted);
        s.RenamePage(page);
        s.Stage.Step();
        s.Found();
        s.Seconds(3.1);
        Assert.Equal(1, s.Captures(model));
        Assert.True(wanted.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Without_an_active_book_any_page_captures_the_demo_model()
    {
        // Open would pass a book, so the stage is made directly here, and the hook has to store
        // the 1 that keeps the hint from blocking the found event.
        ViewerStage.Setup = _ => StoredSettings.WriteInt(Lumo_Constants.DO_NOT_SHOW_CAMERA_INT, 1);
        stage = new ViewerStage();
        stage.Found();
        stage.Seconds(3.1);
        Assert.Equal(1, stage.Captures(ModelManager.PlaneDemo));
        Assert.True(stage.Viewer.planeModel!.SceneObject.ActiveSelf);
        Assert.True(stage.Viewer.planeMarker!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// A found event that arrives under the hint is dropped, not kept for later: four seconds after
    /// Continue there is still no capture. Only the new found event, after a lost one, starts the
    /// three seconds.
    /// </summary>
    [Fact]
    public void Found_while_the_hint_is_open_does_nothing_and_after_continue_the_page_must_be_found_again()
    {
        var s = Open(hint: true);
        s.Add(s.Model("bus", picture: true));
        Assert.True(s.Viewer.cameraPanel!.ActiveSelf);
        Assert.False(s.Viewer.isAfterCameraPanelTrack);
        s.Found();
        Assert.False(s.Viewer.canvasCounter!.ActiveSelf);
        s.Viewer.OnCameraContinuePressed();
        s.Seconds(4);
        Assert.Equal(0, s.Captures("bus"));
        s.Lost();
        s.Found();
        s.Seconds(3.1);
        Assert.Equal(1, s.Captures("bus"));
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void The_hint_shows_once_per_run_unless_ticked_and_ticked_it_stays_away_for_good(bool tick, int stored)
    {
        var s = Open(hint: true);
        Assert.True(s.Viewer.cameraPanel!.ActiveSelf);
        s.HintToggle.IsOn = tick;
        s.Viewer.OnCameraContinuePressed();
        // Open has already stored 0 for this key, so unticked expects 0 to stand and ticked
        // expects Continue to have stored 1.
        Assert.Equal(stored, StoredSettings.ReadInt(Lumo_Constants.DO_NOT_SHOW_CAMERA_INT, -1));
        // Unticked, only this run's flag keeps the hint away.
        Assert.Equal(tick, s.Device.isCameraPopup);
        Assert.False(s.Viewer.cameraPanel.ActiveSelf);

        // The scene opened again in the same run.
        s.Viewer.SceneObject.SetActive(false);
        // Switching the viewer's object on again makes it decide anew about the hint, which is how
        // reopening the scene is played here.
        s.Viewer.SceneObject.SetActive(true);
        Assert.False(s.Viewer.cameraPanel.ActiveSelf);
        // Without the hint, found events have to count from the start; this flag is false while
        // the hint is open.
        Assert.True(s.Viewer.isAfterCameraPanelTrack);

        // A new run: the per-run flag is back; only the ticked box keeps the hint away.
        s.Device.isCameraPopup = true;
        s.Viewer.SceneObject.SetActive(false);
        s.Viewer.SceneObject.SetActive(true);
        // Both flags now matter: unticked, the stored 0 and the restored per-run flag bring the
        // hint back; ticked, the stored 1 outweighs that flag.
        Assert.Equal(!tick, s.Viewer.cameraPanel.ActiveSelf);
    }

    [Fact]
    public void Back_removes_the_model_then_leaves_and_the_model_back_button_leaves_load_menu_scene_at_zero()
    {
        var (s, bus) = Placed();
        Assert.True(bus.SceneObject.ActiveSelf);

        s.Viewer.RemoveModelFromScreen();
        Assert.False(bus.SceneObject.ActiveSelf);
        Assert.True(s.Viewer.isTrackedModelMarker);
        Assert.True(s.Viewer.regionCaptureRenderCamera!.Enabled);
        Assert.True(s.Viewer.btn_backFromCamera!.SceneObject.ActiveSelf);
        Assert.False(s.Viewer.btn_backFromSanta!.ActiveSelf);
        Assert.Null(s.Viewer.Background);
        Assert.Equal(0, StoredSettings.ReadInt(Lumo_Constants.ACTIVITY_MENU_ON_INT, 1));

        // Taking the model off through RemoveModelFromScreen leaves the stored menu value at 0, so
        // the first back key only sets it to 1 and the second loads the menus.
        s.Back();
        Assert.Equal(1, StoredSettings.ReadInt(Lumo_Constants.ACTIVITY_MENU_ON_INT, 0));
        Assert.Equal(0, s.MenuLoads);
        s.Back();
        Assert.Equal(1, s.MenuLoads);
        Assert.Equal(2, StoredSettings.ReadInt(Lumo_Constants.MENU_NUMBER, 0));
        Assert.False(s.Viewer.scanModelNameText!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Here the back key itself removes the model, so two presses are enough to leave, where the
    /// button's way above needs two more after the removal.
    /// </summary>
    [Fact]
    public void Back_while_scanning_leaves_and_back_with_a_model_takes_it_off_first()
    {
        var (s, bus) = Placed();
        s.Back();
        Assert.False(bus.SceneObject.ActiveSelf);
        Assert.Equal(0, s.MenuLoads);
        s.Back();
        Assert.Equal(1, s.MenuLoads);
    }

    [Fact]
    public void The_toggle_swaps_the_picture_for_the_live_view_and_its_label_names_the_other_choice()
    {
        var (s, bus) = Placed();
        var picture = s.Viewer.Background;
        Assert.NotNull(picture);
        Assert.False(s.Viewer.liveBackgroundPlane!.ActiveSelf);

        s.Viewer.ToggleARLiveBackground(true);
        Assert.Null(s.Viewer.Background);
        Assert.True(s.Viewer.liveBackgroundPlane.ActiveSelf);
        Assert.Equal(AnimatedObject.ImageLabel, s.Viewer.toggleLiveBGText!.Text);
        s.Viewer.ToggleARLiveBackground(false);
        // Same, not merely equal: the picture survives the live view and returns as the same
        // object.
        Assert.Same(picture, s.Viewer.Background);
        Assert.Equal(AnimatedObject.CameraLabel, s.Viewer.toggleLiveBGText.Text);
    }

    [Fact]
    public void With_a_model_on_screen_the_record_button_of_the_background_on_view_shows_and_while_scanning_neither()
    {
        RecordControls? controls = null;
        // The buttons are handed to the viewer while the stage is being set up. Open chains this
        // hook, so controls is filled only once Open has returned.
        ViewerStage.Setup = st =>
        {
            controls = RecordControls.Build(new SceneObject("AR camera").AddComponent<Camera>(), new SceneObject("Background camera").AddComponent<Camera>());
            ViewerControls.RecordButtons(st.Viewer, controls);
        };
        var s = Open();
        s.Add(s.Model("bus", picture: true));
        Assert.Same(controls!.recordButton!.SceneObject, s.Viewer.recordBtnLive);
        // ActiveInHierarchy is read because a button also counts as hidden when a parent is
        // switched off. The pairs compared below are (live, background).
        Assert.Same(controls.recordButtonBG!.SceneObject, s.Viewer.recordBtnBG);
        (bool Live, bool Background) Shown() => (s.Viewer.recordBtnLive!.ActiveInHierarchy, s.Viewer.recordBtnBG!.ActiveInHierarchy);
        Assert.Equal((false, false), Shown());

        s.Found();
        s.Seconds(2.9);
        Assert.Equal((false, false), Shown());
        s.Seconds(0.2);
        Assert.Equal((false, true), Shown());

        var toggle = s.Viewer.toggleLiveBG!;
        toggle.IsOn = true;
        Assert.Equal((true, false), Shown());
        toggle.IsOn = false;
        Assert.Equal((false, true), Shown());

        // Taken off over the live view: the toggle goes back to the picture, so the next model brings the background's button.
        toggle.IsOn = true;
        s.Back();
        Assert.Equal((false, false), Shown());
        Assert.False(toggle.IsOn);
        s.Lost();
        s.Found();
        s.Seconds(3.1);
        Assert.Equal((false, true), Shown());

        // A model asked for by a name that matches none sets the controls but shows no record button.
        s.Back();
        // Called directly, without a page or a countdown, so the missing model is the only thing
        // that can keep the buttons away.
        s.Viewer.LoadModelOnScreen(true, true, true, false, false, true, true, false, false, false, s.Viewer.Model("none"));
        Assert.Equal((false, false), Shown());
    }

    [Fact]
    public void A_model_without_a_picture_leaves_the_live_view_as_background()
    {
        var s = Open();
        s.Add(s.Model("bus", picture: false));
        s.Found();
        s.Seconds(3.1);
        Assert.Null(s.Viewer.Background);
        // Choosing the picture has nothing to bring back for this model, so Background stays null.
        s.Viewer.ToggleARLiveBackground(false);
        Assert.Null(s.Viewer.Background);
    }

    [Fact]
    public void After_a_shared_video_the_first_focus_change_returns_to_the_menus_and_later_ones_do_nothing()
    {
        var s = Open();
        // The flag is static and outlives a stage, so the test first makes sure that none was left
        // set.
        Assert.False(ARVideoRecorder.videoShared);
        ARVideoRecorder.videoShared = true;
        // Losing focus is enough to trigger the return; the flag is cleared at the same time, so
        // gaining focus afterwards loads nothing more.
        s.Stage.NotifyFocus(false);
        Assert.False(ARVideoRecorder.videoShared);
        Assert.Contains("Focused and reload scene: False", s.Log);
        Assert.Equal(1, s.MenuLoads);
        s.Stage.NotifyFocus(true);
        Assert.Equal(1, s.MenuLoads);
    }

    /// <summary>
    /// The name is compared with its case: "Christmas" scales x to 2.4 and z to 1.7, while
    /// "christmas" keeps 1 like any other book here. The y scale stays 1 in each case.
    /// </summary>
    [Theory]
    [InlineData("Christmas", 2.4f, 1.7f)]
    [InlineData("christmas", 1f, 1f)]
    [InlineData("Holiday", 1f, 1f)]
    public void Only_the_Christmas_book_widens_the_region_capture(string book, float x, float z)
    {
        // The region object goes in through Setup because the scale has already been applied when
        // Open returns; no frame is stepped before the check.
        ViewerStage.Setup = st => st.Viewer.regionCaptureObject = new SceneObject("RegionCapture").Transform;
        var s = Open(book: book);
        Assert.Equal(new System.Numerics.Vector3(x, 1, z), s.Viewer.regionCaptureObject!.LocalScale);
        Assert.Contains("<color=green>Active Book Name..." + book + "</color>", s.Log);
    }
}
