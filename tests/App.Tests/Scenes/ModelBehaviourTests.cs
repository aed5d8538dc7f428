/*
 * Builds small scenes by hand around one behaviour at a time, steps the world and checks what the
 * behaviour changed. Holder and Placed make the two sides of the material tests: the shared
 * replacements and a model part that may receive one. The other tests assemble their own objects,
 * setting references before the step in which the behaviour acts on them. Timed checks count steps
 * at 60 to the second, so they do not depend on real time.
 */
using Lumo.Capture;
using Lumo.Scenes;
using Lumo.Shell;
using Tintaria.Engine;
using Tintaria.Host;
using Tintaria.Tracker;

namespace Lumo.Tests.Scenes;

/// <summary>
/// The models' behaviours as the viewer runs them: replacement materials by the placed model's name, the smoke
/// placements, the bus's timed stages, the music by "bg_audio", and the tracker's scene-loaded hook and its removal.
/// </summary>
public sealed class ModelBehaviourTests : AppWorldTest
{
    /// <summary>
    /// Materials differ by name alone, and the tests tell by that name which one a slot holds.
    /// </summary>
    static Material Made(string name) => new(Shader.Find("Legacy Shaders/Diffuse")!, name);

    MissingMaterial Holder()
    {
        var holder = new SceneObject("MissingMaterial").AddComponent<MissingMaterial>();
        (holder.carrot, holder.mangoPopcorn, holder.diyaHolo, holder.umbrellaGlass) = (Made("carrot"), Made("mango"), Made("diya"), Made("glass"));
        return holder;
    }

    /// <summary>
    /// Builds a viewer whose tracked model has one part with the given number of slots, named own0,
    /// own1 and so on. The viewer's trackedModel is set before ApplyMissingMaterial is added, so
    /// the model's name can be found whenever that component runs.
    /// </summary>
    MeshRenderer Placed(string modelName, int slots)
    {
        var viewer = new SceneObject("AnimatedObject").AddComponent<AnimatedObject>();
        var model = new SceneObject(modelName);
        viewer.trackedModel = model.Transform;
        var part = new SceneObject("part");
        part.Transform.SetParent(model.Transform);
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.SetSharedMaterials(Enumerable.Range(0, slots).Select(i => Made("own" + i)));
        part.AddComponent<ApplyMissingMaterial>();
        return renderer;
    }

    /// <summary>
    /// Matching is by exact case: "Carrot" is replaced while "carrot" keeps own0. "Bus" has no
    /// replacement and keeps its own material too.
    /// </summary>
    [Theory]
    [InlineData("Carrot", "carrot")]
    [InlineData("carrot", "own0")]
    [InlineData("Mango", "mango")]
    [InlineData("Diya", "diya")]
    [InlineData("Bus", "own0")]
    public void The_first_material_is_replaced_by_the_placed_models_exact_name(string model, string expected)
    {
        Holder();
        var renderer = Placed(model, 1);
        World.Step();
        Assert.Equal(expected, renderer.SharedMaterials[0]!.Name);
    }

    [Fact]
    public void The_umbrella_keeps_its_second_slot()
    {
        Holder();
        var renderer = Placed("Umbrella", 2);
        World.Step();
        Assert.Equal(["glass", "own1"], renderer.SharedMaterials.Select(m => m!.Name));
    }

    [Fact]
    public void Without_the_holder_nothing_changes()
    {
        var renderer = Placed("Carrot", 1);
        World.Step();
        Assert.Equal("own0", renderer.SharedMaterials[0]!.Name);
    }

    /// <summary>
    /// Each row gives the smoke's local position and one scale used on all three axes; "plane", for
    /// instance, is moved 14 along z and enlarged 25 times.
    /// </summary>
    [Theory]
    [InlineData("Diya", 0f, 0.0025f, 0f, 4f)]
    [InlineData("plane", 0f, 0f, 14f, 25f)]
    [InlineData("Passengerplane", -0.09013185f, -0.02128071f, -0.007433403f, 25f)]
    public void Smoke_is_placed_under_its_anchor_for_the_three_named_parents(string parent, float x, float y, float z, float scale)
    {
        var prefabs = new SceneObject("Prefabs").AddComponent<CommonParticleEffectPrefab>();
        prefabs.diyaSmoke = new SceneObject("diyaSmoke").Transform;
        prefabs.planeSmoke = new SceneObject("planeSmoke").Transform;
        prefabs.passengerplaneSmoke = new SceneObject("passengerplaneSmoke").Transform;
        var model = new SceneObject(parent);
        var anchor = new SceneObject("Smoke");
        anchor.Transform.SetParent(model.Transform);
        var smoke = anchor.AddComponent<ApplyParticleToModel>();
        World.Step();

        // Each kind of smoke has its own field, so the first one set is taken. Position and scale
        // then show whether the case for this parent ran.
        var made = smoke.diyaInst ?? smoke.planeInst ?? smoke.passsengerPlaneInst;
        Assert.NotNull(made);
        Assert.Same(anchor.Transform, made.Parent);
        Assert.Equal(new System.Numerics.Vector3(x, y, z), made.LocalPosition);
        Assert.Equal(new System.Numerics.Vector3(scale), made.LocalScale);
    }

    [Fact]
    public void Any_other_parent_gets_no_smoke()
    {
        new SceneObject("Prefabs").AddComponent<CommonParticleEffectPrefab>().planeSmoke = new SceneObject("planeSmoke").Transform;
        var anchor = new SceneObject("Smoke");
        // Differs from the accepted "plane" by its capital alone, so this also pins the match to
        // exact case.
        anchor.Transform.SetParent(new SceneObject("Plane").Transform);
        var smoke = anchor.AddComponent<ApplyParticleToModel>();
        World.Step();
        Assert.Null(smoke.planeInst);
        Assert.Equal(0, anchor.Transform.ChildCount);
    }

    [Fact]
    public void Each_bus_starts_stage_two_five_seconds_and_stage_three_fifteen_seconds_after_it_is_shown()
    {
        (Animator Two, Animator Three) Bus()
        {
            var bus = new SceneObject("bus");
            var handler = bus.AddComponent<BusAnimHandler>();
            handler.bus2 = bus.AddComponent<Animator>();
            handler.bus3 = bus.AddComponent<Animator>();
            // Both animators start disabled, so one found enabled later was switched on by the
            // handler.
            handler.bus2.Enabled = handler.bus3.Enabled = false;
            return (handler.bus2, handler.bus3);
        }
        var first = Bus();
        World.Run(60 * 3);
        var second = Bus();
        // The extra step puts this check and the later ones just past their limits. The first bus
        // is now 5 s old and the second 2 s; the following runs bring them to 8 and 5, 15 and 12,
        // then 18 and 15.
        World.Run(60 * 2 + 1);
        Assert.True(first.Two.Enabled);
        Assert.False(second.Two.Enabled);
        World.Run(60 * 3);
        Assert.True(second.Two.Enabled);
        Assert.False(first.Three.Enabled);
        World.Run(60 * 7);
        Assert.True(first.Three.Enabled);
        Assert.False(second.Three.Enabled);
        World.Run(60 * 3);
        Assert.True(second.Three.Enabled);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void The_music_plays_in_a_loop_unless_bg_audio_is_on(bool muted, bool playing)
    {
        StoredSettings.WriteFlag(Lumo_Constants.BG_AUDIO, muted);
        var music = new SceneObject("Music");
        // Kept inactive while it is put together, so PlayRandomMusic wakes with its source and
        // clip in place.
        music.SetActive(false);
        var source = music.AddComponent<AudioSource>();
        // With play-on-awake off, any playing comes from PlayRandomMusic.
        source.playOnAwake = false;
        // 4410 samples at 44100 Hz last 0.1 s, longer than the three steps (0.05 s) run before the
        // check, so the clip cannot have ended by then.
        source.clip = AudioClip.FromSamples(new float[4410], 1, 44100, "tone");
        music.AddComponent<PlayRandomMusic>().audioSource = source;
        music.SetActive(true);
        World.Run(3);
        Assert.Equal(playing, source.IsPlaying);
        Assert.Equal(playing, source.Loop);
    }

    [Fact]
    public void The_tracker_attaches_itself_to_a_new_scenes_main_camera_until_the_menus_remove_its_hook()
    {
        static void CameraScene(World w) => new SceneObject("Main Camera") { Tag = Tags.MainCamera }.AddComponent<Camera>();
        World.Scenes.SetBuildList([
            new("Menu", w => { CameraScene(w); new SceneObject("Stop").AddComponent<StopAutoAttachTracker>(); }),
            new("Plain", CameraScene)]);
        // Creating the manager installs the scene-loaded hook, so it has to come before the first
        // load.
        _ = TrackerManager.For(World);

        World.Scenes.Load(1);
        Assert.NotNull(Objects.FindFirst<ARSession>(includeInactive: true));

        World.Scenes.Load(0);
        // The menu has a main camera as well, so finding no session here shows that the hook was
        // gone before it could act on this scene.
        Assert.Null(Objects.FindFirst<ARSession>(includeInactive: true));
        World.Step();
        // The component removes itself within a step and leaves its object behind.
        Assert.Null(Objects.FindFirst<StopAutoAttachTracker>(includeInactive: true));
        Assert.NotNull(Objects.Find("Stop"));
        // The scene that got a session on the first load now gets none, so the removal outlasts
        // the menu.
        World.Scenes.Load(1);
        Assert.Null(Objects.FindFirst<ARSession>(includeInactive: true));
        Assert.DoesNotContain(Logged, l => l.StartsWith("Cant remove", StringComparison.Ordinal));
    }
}
