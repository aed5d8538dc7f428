/*
 * Page events are sent to the handlers through Found, FoundAgain and Lost, and Seconds runs
 * scripted frames, so the three-second wait passes without real time. A found page shows its
 * overlay and queues a capture; when the wait ends, the scene controller makes the model and the
 * handler switches the overlay and light off. The tests step to just before or just after the
 * moment a capture falls due, usually 2.9 or 3.1 seconds, and then check the models, the static
 * on-screen flag and the number of captures run.
 */
using Lumo.Capture;
using Tintaria.Engine;
using Tintaria.Host;

namespace Lumo.Tests.Scenes;

/// <summary>
/// The colouring scene's page handler on scripted frames, over a loaded dataset's page targets: the capture three
/// seconds after a page is found and its cancelling by a lost page, two found events within the wait, pages found
/// while a model is on screen, a capture asked for before the child took the model off, and a page that has no
/// colour model.
/// </summary>
public sealed class TrackingObjectsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case starts with a
    /// fresh stage, which Dispose ends.
    /// </summary>
    readonly ColouringStage stage = new(pageTargets: true,
        ColouringStage.Page("House", "wall", "roof"), ColouringStage.Page("Rocket", "body"));

    public void Dispose() => stage.Dispose();

    /// <summary>
    /// Destroyed models are skipped. SingleOrDefault throws if two live models carry the same name,
    /// so each lookup also guards against a duplicate.
    /// </summary>
    SceneObject? Model(string name) => stage.Controller.instanceObjects.SingleOrDefault(o => o.IsAlive() && o.Name == name);

    SceneObject Overlay(string page) => stage.Handler(page).arCanvas!;

    // Found, found again a second later, and the first capture run: the second is still pending.
    SceneObject FoundTwiceAndCaptured(string page)
    {
        stage.Found(page);
        stage.Seconds(1);
        stage.FoundAgain(page);
        // This makes 3.1 seconds since the first found event but only 2.1 since the second, whose
        // capture falls due 0.9 seconds after the method returns.
        stage.Seconds(2.1);
        return Model(page) ?? throw new Xunit.Sdk.XunitException($"{page} was not captured after 3 s");
    }

    // Still scanning: no model of the page, the capture following the page, the scanning back button.
    void AssertScanning(string page)
    {
        Assert.Null(Model(page));
        Assert.False(TrackingObjects.isOnScreenCanvasAnim);
        Assert.True(stage.RenderCamera.Enabled);
        Assert.True(stage.Controller.btn_backFromCamera!.ActiveSelf);
        Assert.False(stage.Controller.btn_backFromSanta!.ActiveSelf);
    }

    [Fact]
    public void A_page_held_three_seconds_shows_its_overlay_then_has_the_scene_capture_it_and_show_its_model()
    {
        var controller = stage.Controller;
        stage.Found("House");
        Assert.True(Overlay("House").ActiveSelf);
        Assert.True(stage.Light!.isMarkerTracked);

        // 2.9 and then 0.2 seconds bracket the three-second mark: nothing may change before it,
        // and everything must have changed just after.
        stage.Seconds(2.9);
        AssertScanning("House");
        stage.Seconds(0.2);

        Assert.NotNull(Model("House"));
        Assert.True(TrackingObjects.isOnScreenCanvasAnim);
        Assert.False(Overlay("House").ActiveSelf);
        Assert.False(stage.Light.isMarkerTracked);
        Assert.False(controller.btn_backFromCamera!.ActiveSelf);
        Assert.True(controller.btn_backFromSanta!.ActiveSelf);
        Assert.False(stage.RenderCamera.Enabled, "the capture is frozen");
        Assert.Equal(1, stage.Captures("House"));
    }

    /// <summary>
    /// The page is lost at 2 seconds, with captures due at 3 and, when found twice, at 4. The four
    /// seconds run afterwards reach 6, past both.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_page_lost_two_seconds_after_being_found_cancels_every_pending_capture(bool foundTwice)
    {
        stage.Found("House");
        stage.Seconds(1);
        if (foundTwice)
        {
            stage.FoundAgain("House");
        }
        stage.Seconds(1);
        stage.Lost("House");
        Assert.False(Overlay("House").ActiveSelf);
        Assert.False(stage.Light!.isMarkerTracked);

        stage.Seconds(4);
        AssertScanning("House");
        Assert.Equal(0, stage.Captures("House"));
    }

    [Fact]
    public void Two_found_events_within_three_seconds_run_the_capture_twice_and_the_second_makes_no_second_model()
    {
        var first = FoundTwiceAndCaptured("House");
        Assert.Equal(1, stage.Captures("House"));

        // The clock reaches 4.1 seconds, past the second capture's due time of 4. Captures counts
        // runs and not models, so it rises to 2 while the model stays the same.
        stage.Seconds(1);
        Assert.Equal(2, stage.Captures("House"));
        Assert.Same(first, Assert.Single(stage.Controller.instanceObjects));
    }

    [Fact]
    public void While_a_model_is_on_screen_a_page_found_only_shows_what_lies_on_it()
    {
        stage.Found("House");
        stage.Seconds(3.1);
        var onRocket = new SceneObject("Sticker");
        onRocket.Transform.SetParent(stage.Handler("Rocket").Transform);
        onRocket.AddComponent<MeshFilter>().SharedMesh = MeshShapes.Quad();
        var sticker = onRocket.AddComponent<MeshRenderer>();
        // The renderer is switched off first, so finding it enabled later proves that the
        // handler's ordinary found step still ran although no capture was queued.
        sticker.Enabled = false;

        stage.Found("Rocket");
        Assert.True(sticker.Enabled, "the handler's own found step");
        Assert.False(Overlay("Rocket").ActiveSelf);
        Assert.False(stage.Light!.isMarkerTracked);
        stage.Seconds(4);
        Assert.Null(Model("Rocket"));
        Assert.Equal(0, stage.Captures("Rocket"));
    }

    [Fact]
    public void Losing_one_page_leaves_the_capture_another_page_waits_for()
    {
        stage.Found("House");
        stage.Seconds(1);
        stage.Found("Rocket");
        stage.Seconds(0.5);
        stage.Lost("House");
        // House was due at 3 seconds and Rocket, found at 1, at 4. House is lost at 1.5, and this
        // brings the clock to 4.1, so Rocket's capture must have run and the one for House must
        // not.
        stage.Seconds(2.6);

        Assert.NotNull(Model("Rocket"));
        Assert.Null(Model("House"));
        Assert.Equal((0, 1), (stage.Captures("House"), stage.Captures("Rocket")));
    }

    [Fact]
    public void A_capture_asked_for_before_the_model_was_taken_off_is_dropped_and_a_page_found_afterwards_captures_afresh()
    {
        var first = FoundTwiceAndCaptured("House");

        // The model comes off at 3.1 seconds while the second capture is still due at 4. The
        // second that follows lets it fall due, and it must log and drop instead of bringing the
        // model back.
        stage.Controller.RemoveSantaFromScreen();
        Assert.False(TrackingObjects.isOnScreenCanvasAnim);
        stage.Seconds(1);
        Assert.True(first.IsDestroyed);
        Assert.Empty(stage.Controller.instanceObjects);
        Assert.Contains("Capture of House dropped: the model it was asked for has been taken off since", stage.Log);
        AssertScanning("House");

        stage.Lost("House");
        stage.Found("House");
        stage.Seconds(3.1);
        var second = Model("House");
        Assert.NotNull(second);
        Assert.NotSame(first, second);
        // The two are the first capture and the fresh one; the dropped request is not counted.
        Assert.Equal(2, stage.Captures("House"));
    }

    [Fact]
    public void A_page_without_a_colour_model_captures_nothing_and_leaves_the_scene_scanning_for_the_others()
    {
        // The Rocket page keeps its target and handler, so it is still found and waits the full
        // time. Only the lookup of its colour model fails, and the wait must then end with the
        // overlay off and scanning intact.
        stage.Controller.colorModels.RemoveAll(m => m.modelName == "Rocket");
        stage.Found("Rocket");
        stage.Seconds(3.1);
        Assert.Contains("No colour model for the page Rocket.", stage.Log);
        AssertScanning("Rocket");
        Assert.False(Overlay("Rocket").ActiveSelf);

        stage.Found("House");
        stage.Seconds(3.1);
        Assert.NotNull(Model("House"));
    }
}
