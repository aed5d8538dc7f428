/*
 * Each test builds its own ColouringStage from page names and part names, calls the stage's
 * controller directly and checks which scene objects it created, switched or destroyed. Nothing
 * waits for a page to be recognised: CaptureAndSet is called with the page's name, which is the
 * step a page handler would otherwise reach after its delay. Destruction and scene loads are
 * asserted after stepping the stage, since they are looked at as results of a frame.
 * SetMaterials.Instance and TrackingObjects.isOnScreenCanvasAnim are static, so they are shared
 * beyond one stage, and every test holds its stage in a using declaration.
 */
using Lumo.Capture;
using Lumo.Scenes;
using Tintaria.Engine;
using Tintaria.Host;

namespace Lumo.Tests.Scenes;

/// <summary>The colouring scene's controller on scripted frames: models put on screen once, fresh after returning to
/// scanning, the background toggle and the record button, the colour models' order, leaving for the menus.</summary>
public sealed class SetMaterialsTests
{
    [Fact]
    public void A_page_found_again_while_its_model_is_on_screen_makes_no_second_model_and_an_unknown_name_changes_nothing()
    {
        using var stage = new ColouringStage(ColouringStage.Page("House", "wall", "roof"));
        var controller = stage.Controller;

        // The stage has only a House page, so Rocket matches nothing. The five assertions that
        // follow describe the scanning state that such a call must leave alone: no model, capture
        // camera running, toggle hidden, no picture.
        controller.CaptureAndSet("Rocket", true);
        Assert.Empty(controller.instanceObjects);
        Assert.Null(controller.model);
        Assert.True(stage.RenderCamera.Enabled);
        Assert.False(controller.toggleLiveBG!.SceneObject.ActiveSelf);
        Assert.Null(controller.Background);

        controller.CaptureAndSet("House", true);
        var first = Assert.Single(controller.instanceObjects);
        Assert.Equal("House", first.Name);
        Assert.Same(controller.animatedObjectTransform, first.Transform.Parent);
        Assert.False(stage.RenderCamera.Enabled);
        Assert.True(controller.toggleLiveBG.SceneObject.ActiveSelf);
        // The picture and the live plane exclude each other: with the page's picture set as
        // Background, the live plane has to be off.
        Assert.Same(stage.PictureOf("House"), controller.Background);
        Assert.False(controller.liveBackgroundPlane!.ActiveSelf);
        // The copy's capture components all read the one render camera that was just disabled, so
        // its textures keep the captured page.
        Assert.All(first.GetComponentsInChildren<RC_Get_Texture>(), c => Assert.Same(stage.RenderCamera, c.RenderCamera));

        controller.CaptureAndSet("House", true);
        // Single alone would also pass if the model had been replaced by a new one; comparing with
        // the first reference rules that out.
        Assert.Same(first, Assert.Single(controller.instanceObjects));
        Assert.Same(first, controller.model);
    }

    [Fact]
    public void After_the_model_is_taken_off_the_same_page_gets_a_fresh_model_capturing_anew()
    {
        using var stage = new ColouringStage(ColouringStage.Page("House", "wall"));
        var controller = stage.Controller;
        controller.CaptureAndSet("House", true);
        var first = controller.model!;
        // The toggle, the static flag and both back buttons are put by hand into their
        // model-on-screen state, so the assertions after the removal prove a reset and not merely
        // an untouched starting value.
        controller.toggleLiveBG!.IsOn = true;
        TrackingObjects.isOnScreenCanvasAnim = true;
        controller.btn_backFromCamera!.SetActive(false);
        controller.btn_backFromSanta!.SetActive(true);

        controller.RemoveSantaFromScreen();
        // One frame is run before IsDestroyed and the emptied list are read.
        stage.Stage.Step();

        Assert.True(first.IsDestroyed);
        Assert.Empty(controller.instanceObjects);
        Assert.True(stage.RenderCamera.Enabled, "the capture follows the page again");
        Assert.False(TrackingObjects.isOnScreenCanvasAnim);
        Assert.False(controller.toggleLiveBG.IsOn);
        Assert.False(controller.toggleLiveBG.SceneObject.ActiveSelf);
        Assert.False(controller.recordBtn!.ActiveSelf);
        Assert.Equal(SetMaterials.CameraLabel, stage.ToggleLabel);
        Assert.True(controller.btn_backFromCamera.ActiveSelf);
        Assert.False(controller.btn_backFromSanta.ActiveSelf);
        Assert.True(controller.liveBackgroundPlane!.ActiveSelf);
        Assert.True(controller.rawImage!.ActiveSelf);

        controller.CaptureAndSet("House", true);
        var second = Assert.Single(controller.instanceObjects);
        // The name is House again, so only the reference tells a new model from a reused one.
        Assert.NotSame(first, second);
        Assert.False(stage.RenderCamera.Enabled, "frozen again at the new capture");
    }

    [Fact]
    public void The_toggle_twice_leaves_the_record_button_as_it_was_once_flips_it_and_names_the_other_background()
    {
        using var stage = new ColouringStage(ColouringStage.Page("House", "wall"));
        var controller = stage.Controller;
        Assert.False(controller.recordBtn!.ActiveSelf, "hidden on creation");
        controller.CaptureAndSet("House", true);

        // True means the live view: the record button appears, the picture is cleared, and the
        // label offers the image, the background that is not showing.
        controller.ToggleARLiveBackground(true);
        Assert.True(controller.recordBtn.ActiveSelf);
        Assert.Equal(SetMaterials.ImageLabel, stage.ToggleLabel);
        Assert.True(controller.liveBackgroundPlane!.ActiveSelf);
        Assert.Null(controller.Background);

        // The second call has to restore all four values, including the same picture object that
        // the first call cleared from Background.
        controller.ToggleARLiveBackground(false);
        Assert.False(controller.recordBtn.ActiveSelf);
        Assert.Equal(SetMaterials.CameraLabel, stage.ToggleLabel);
        Assert.Same(stage.PictureOf("House"), controller.Background);
        Assert.False(controller.liveBackgroundPlane.ActiveSelf);
    }

    /// <summary>
    /// Records follow the order of the templates, and within a template all mesh renderers precede
    /// all skinned ones. For Turtle the hierarchy gives skinLeg, shell, plate, skinTail, head, so
    /// the result is shell, plate, head and then skinLeg, skinTail. The plate comes before head
    /// because it is a child of shell and children are walked before the next sibling.
    /// </summary>
    [Fact]
    public void Colour_models_go_template_by_template_mesh_renderers_before_skinned_ones_in_hierarchy_order()
    {
        using var stage = new ColouringStage(
            ColouringStage.Page("Turtle", "skinLeg", "shell", "shell/plate", "skinTail", "head", "hidden"),
            ColouringStage.Page("Rocket", "skinFlame", "body"),
            ColouringStage.Page("Kite", "sail"));
        // A switched-off part has no record; a template without a page target still has its records.
        stage.Controller.modelPrefabs[0].Root.Transform.Find("hidden")!.SceneObject.SetActive(false);
        stage.Controller.imageTargets.RemoveAt(2);
        var models = stage.Controller.colorModels;
        // The list already holds the records built at start, before the part was switched off and
        // the target removed. Emptying it makes the result come from the call below alone.
        models.Clear();

        stage.Controller.BuildColorModels();

        Assert.Equal(["Turtle:shell", "Turtle:plate", "Turtle:head", "Turtle:skinLeg", "Turtle:skinTail", "Rocket:body", "Rocket:skinFlame", "Kite:sail"],
            models.Select(m => m.modelName + ":" + m.modelTexture!.SceneObject.Name));
        Assert.All(models, m => Assert.True(m.isModelTracked));
        // A template's records share one material: the five Turtle records reduce to a single
        // distinct one. Index 5 is the first Rocket record, whose material must differ.
        Assert.Single(models.Where(m => m.modelName == "Turtle").Select(m => m.modelMaterial).Distinct());
        Assert.NotSame(models[0].modelMaterial, models[5].modelMaterial);
        Assert.Equal(SetMaterials.SelfIlluminDiffuse, models[0].modelMaterial!.Shader.Name);
        Assert.Equal("ImageTargetRocket", models[5].imageTarget!.Name);
        Assert.Null(models[^1].imageTarget);
    }

    /// <summary>
    /// No frame is stepped here, so the two records, one for each part of the page, must exist as
    /// soon as the stage is built.
    /// </summary>
    [Fact]
    public void Start_builds_the_colour_models_before_the_first_frame_and_takes_the_scenes_render_texture_camera()
    {
        using var stage = new ColouringStage(ColouringStage.Page("House", "wall", "roof"));
        Assert.Equal(2, stage.Controller.colorModels.Count);
        Assert.Same(stage.RenderCamera, stage.Controller.renderCam);
        Assert.Same(stage.Controller, SetMaterials.Instance);
    }

    [Fact]
    public void A_second_controller_takes_over_only_once_the_first_is_destroyed_and_hides_its_record_button()
    {
        using var stage = new ColouringStage(ColouringStage.Page("House", "wall"));
        var first = stage.Controller;
        var host = new SceneObject("Second");
        // The host is switched off while the component is added, so that recordBtn can be assigned
        // before activation. The controller hides its button when it comes alive and could not
        // hide one assigned later.
        host.SetActive(false);
        var second = host.AddComponent<SetMaterials>();
        second.recordBtn = new SceneObject("Record 2");
        host.SetActive(true);
        Assert.Same(first, SetMaterials.Instance);
        Assert.False(second.recordBtn.ActiveSelf);

        Objects.Destroy(first.SceneObject);
        stage.Stage.Step();
        // The second controller is still alive but does not move up when the first is destroyed.
        // The instance stays null until another controller is created.
        Assert.Null(SetMaterials.Instance);
        var third = new SceneObject("Third").AddComponent<SetMaterials>();
        Assert.Same(third, SetMaterials.Instance);
    }

    [Fact]
    public void SetModel_gives_the_templates_material_and_stops_the_capture_texture()
    {
        // One plain part and one skinned part, so the assertions over all renderers cover both
        // kinds.
        using var stage = new ColouringStage(ColouringStage.Page("House", "wall", "skinRoof"));
        var controller = stage.Controller;
        var copy = controller.CreateModel("House", controller.animatedObjectTransform)!;

        controller.SetModel("House", copy);

        var material = controller.colorModels[0].modelMaterial;
        Assert.All(copy.GetComponentsInChildren<Renderer>(), r => Assert.Same(material, r.SharedMaterial));
        Assert.All(copy.GetComponentsInChildren<RC_Get_Texture>(), c => Assert.False(c.Enabled));
        // There is no assertion for a null model: the call only has to return, and an exception
        // would fail the test.
        controller.SetModel("House", null);
    }

    [Fact]
    public void ChangeCamera_flips_the_ar_camera_the_region_capture_and_the_targets_each_by_its_own_state()
    {
        using var stage = new ColouringStage(ColouringStage.Page("House", "wall"));
        var controller = stage.Controller;
        // The region capture starts off while the other two are on. Flipping each by its own state
        // gives off, on, off; copying one state to all three would give equal values.
        controller.RegionCapture!.SetActive(false);

        controller.ChangeCamera();

        Assert.Equal((false, true, false), (controller.arCamera!.ActiveSelf, controller.RegionCapture.ActiveSelf, controller.Targets!.ActiveSelf));
    }

    [Fact]
    public void Leaving_with_nothing_under_the_catalogue_manager_only_loads_the_menus_under_the_wait_overlay()
    {
        using var stage = new ColouringStage(ColouringStage.Page("House", "wall"));
        var controller = stage.Controller;

        controller.LoadMenuScene();
        // The overlay is checked before the step because it has to be up by the time LoadMenuScene
        // returns, while the change to scene 0 is checked a frame later.
        Assert.True(controller.overlayWaitPanel!.ActiveSelf);
        stage.Stage.Step();

        Assert.Equal(0, stage.Stage.Scenes.ActiveIndex);
        Assert.DoesNotContain(stage.Log, l => l.StartsWith("Destroy Instantiate Go... ", StringComparison.Ordinal));
        Assert.False(stage.Books.IsDestroyed);
    }

    [Fact]
    public void Leaving_destroys_what_the_catalogue_manager_holds_two_levels_down()
    {
        using var stage = new ColouringStage(ColouringStage.Page("House", "wall"));
        // The tree is Books, Holder, Instance, Deeper. Only the grandchildren of Books are
        // destroyed and logged, so Holder survives, and Deeper gets no log line of its own
        // although it hangs under Instance.
        var holder = new SceneObject("Holder");
        holder.Transform.SetParent(stage.Books.Transform);
        var gone = new SceneObject("Instance");
        gone.Transform.SetParent(holder.Transform);
        new SceneObject("Deeper").Transform.SetParent(gone.Transform);

        stage.Controller.LoadMenuScene();
        stage.Stage.Step();

        Assert.True(gone.IsDestroyed);
        Assert.False(holder.IsDestroyed);
        Assert.Equal(["Destroy Instantiate Go... Instance"], stage.Log.Where(l => l.StartsWith("Destroy Instantiate Go... ", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_back_key_takes_the_model_off_then_leaves_for_the_menus()
    {
        using var stage = new ColouringStage(ColouringStage.Page("House", "wall"));
        var controller = stage.Controller;
        new SceneObject("Back key").AddComponent<ColouringBackKey>().controller = controller;
        controller.CaptureAndSet("House", true);
        // The buttons are set to the model-on-screen state by hand, so the first key press is seen
        // to switch them back to scanning.
        controller.btn_backFromCamera!.SetActive(false);
        controller.btn_backFromSanta!.SetActive(true);

        stage.Stage.Input.Inject(i => i.BackReleased = true);
        stage.Stage.Step();
        Assert.Empty(controller.instanceObjects);
        Assert.True(controller.btn_backFromCamera.ActiveSelf);
        Assert.False(controller.overlayWaitPanel!.ActiveSelf, "still in the scene, scanning");

        stage.Stage.Input.Inject(i => i.BackReleased = true);
        stage.Stage.Step();
        // Leaving takes two steps here: one in which the key is read and one more for the menu
        // scene to become active.
        stage.Stage.Step();
        Assert.Equal(0, stage.Stage.Scenes.ActiveIndex);
    }
}
