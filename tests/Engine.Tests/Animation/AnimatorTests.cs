/*
 * Tests the animator by stepping a world by fixed times and comparing event calls, poses and flags
 * with values worked out by hand. MakeModel builds an object with a Listener and an Animator,
 * StepAndCollect returns the calls of a single step, and SampleChild reads a curve's effect on a
 * grandchild at a given time. The listeners write to one log per test, so the order of calls
 * across components can be checked too. Curves that target children are tested with an animator
 * that is enabled only after the children exist.
 */
using System.Numerics;
using Tintaria.Engine;

namespace Tintaria.Engine.Tests.Animation;

public class AnimatorTests : WorldTest
{
    readonly EventLog log = new();

    (SceneObject Model, Animator Animator) MakeModel(AnimationClip clip, bool enabled = true)
    {
        // Set up while inactive, as a template would be, so the animator is enabled with its clips in place.
        var model = new SceneObject("Model");
        // Keeps the animator from starting until its clip list and default clip are set;
        // SetActive(true) below then starts it, unless it was asked to be disabled.
        model.SetActive(false);
        model.AddComponent<Listener>().log = log;
        var animator = model.AddComponent<Animator>();
        animator.Enabled = enabled;
        animator.clips.Add(clip);
        animator.defaultClip = clip;
        model.SetActive(true);
        return (model, animator);
    }

    /// <summary>
    /// Clearing first means that the result holds only what this step caused, not calls from setup
    /// or earlier steps.
    /// </summary>
    List<string> StepAndCollect(double delta)
    {
        log.Calls.Clear();
        World.Step(delta);
        return [.. log.Calls];
    }

    [Fact]
    public void Each_event_fires_once_per_pass_also_when_a_frame_jumps_over_it_and_at_the_wrap()
    {
        var clip = new AnimationClip("Idle", 1f, isLooping: true);
        // Added out of time order on purpose: the calls must still come in the order A, B, C.
        clip.AddEvent(0.75f, "C");
        clip.AddEvent(0f, "A");
        clip.AddEvent(0.25f, "B");
        var (_, animator) = MakeModel(clip);

        // The event at 0 fires in the first step (0 → 0.125), not before it.
        Assert.Equal(["A"], StepAndCollect(0.125));
        Assert.Equal(["B"], StepAndCollect(0.25));
        // Goes from 0.375 to 0.875, jumping over 0.75 without landing on it.
        Assert.Equal(["C"], StepAndCollect(0.5));
        // Goes from 0.875 to 1.5, so the wrap at 1 fires A and the new pass reaches B at 0.25.
        Assert.Equal(["A", "B"], StepAndCollect(0.625));
        // 1.5 → 3.75: the end of one pass, a whole pass, and three quarters of the next (0.75 included).
        Assert.Equal(["C", "A", "B", "C", "A", "B", "C"], StepAndCollect(2.25));
        // Landing exactly on the wrap starts a new pass, whose event at 0 fires at once.
        Assert.Equal(["A"], StepAndCollect(0.25));
        // The event at 0 already fired when the step landed on the wrap, so it must not fire again
        // on leaving it.
        Assert.Equal([], StepAndCollect(0.125));
        Assert.True(animator.IsPlaying);
        Assert.Equal(0.125f, animator.Time, 5);
    }

    [Fact]
    public void A_clip_that_does_not_loop_fires_its_last_event_once_and_stops_at_its_end()
    {
        var clip = new AnimationClip("Jump", 0.5f);
        clip.AddEvent(0.5f, "C");
        clip.AddPositionCurve("", CurveInterpolation.Linear, (0f, Vector3.Zero), (0.5f, new Vector3(0, 2, 0)));
        var (model, animator) = MakeModel(clip);

        Assert.Equal([], StepAndCollect(0.25));
        // The step would end at 1.25, far past the clip's 0.5 s; time stops at the end, and the
        // event placed there still fires.
        Assert.Equal(["C"], StepAndCollect(1.0));
        Assert.Equal([], StepAndCollect(1.0));
        Assert.False(animator.IsPlaying);
        Assert.Equal(1f, animator.NormalizedTime);
        // The last pose stays on the object after playing has stopped.
        Assert.Equal(new Vector3(0, 2, 0), model.Transform.LocalPosition);
    }

    [Fact]
    public void Disabling_stops_and_enabling_again_restarts_from_the_beginning()
    {
        var clip = new AnimationClip("Walk", 2f, isLooping: true);
        clip.AddEvent(0f, "A");
        clip.AddPositionCurve("", CurveInterpolation.Linear, (0f, Vector3.Zero), (2f, new Vector3(4, 0, 0)));
        var (model, animator) = MakeModel(clip, enabled: false);

        // A disabled animator must neither advance nor fire events when the world steps.
        World.Step(0.5);
        Assert.False(animator.IsPlaying);
        Assert.Empty(log.Calls);

        animator.Enabled = true;
        Assert.True(animator.IsPlaying);
        // The log is cleared before the step, so A has to come from the step itself and not from
        // enabling.
        Assert.Equal(["A"], StepAndCollect(0.5));
        // 0.5 s of a 2 s curve to x = 4 gives x = 1.
        Assert.Equal(1f, model.Transform.LocalPosition.X, 4);

        animator.Enabled = false;
        Assert.False(animator.IsPlaying);
        World.Step(0.5);
        // Disabling leaves the object in the pose it had reached.
        Assert.Equal(1f, model.Transform.LocalPosition.X, 4);

        animator.Enabled = true;
        Assert.Equal(0f, animator.Time);
        // No step has run since enabling, so the pose at time 0 must be applied at once.
        Assert.Equal(Vector3.Zero, model.Transform.LocalPosition);
        Assert.Equal(["A"], StepAndCollect(0.25));
        Assert.Equal(0.5f, model.Transform.LocalPosition.X, 4);
    }

    [Fact]
    public void Deactivating_the_object_stops_it_and_play_switches_clips_by_name()
    {
        var idle = new AnimationClip("Idle", 1f, isLooping: true);
        var wave = new AnimationClip("Wave", 1f);
        wave.AddEvent(0f, "B");
        var (model, animator) = MakeModel(idle);
        animator.clips.Add(wave);
        World.Step(0.25);

        // Switching while Idle is at 0.25 starts Wave from its beginning, which is why its event
        // at 0 fires in the next step.
        animator.Play("Wave");
        Assert.Same(wave, animator.CurrentClip);
        Assert.Equal(["B"], StepAndCollect(0.25));

        model.SetActive(false);
        Assert.False(animator.IsPlaying);
        model.SetActive(true);
        // Activating again goes back to the default clip, not to the one that was playing last.
        Assert.Same(idle, animator.CurrentClip);

        var warnings = new List<string>();
        Log.MessageLogged += Collect;
        try
        {
            // An unknown name gives a warning and leaves the current clip in place.
            animator.Play("Dance");
        }
        finally
        {
            Log.MessageLogged -= Collect;
        }
        Assert.Same(idle, animator.CurrentClip);
        Assert.Contains(warnings, w => w.Contains("\"Dance\""));

        void Collect(LogLevel level, string message)
        {
            if (level == LogLevel.Warning)
            {
                warnings.Add(message);
            }
        }
    }

    [Fact]
    public void Events_reach_every_component_that_has_the_operation_with_its_argument_and_a_missing_one_warns_once()
    {
        var clip = new AnimationClip("Talk", 1f, isLooping: true);
        clip.AddEvent(0.1f, "Say", "hello");
        clip.AddEvent(0.2f, "Weigh", 2.5f);
        clip.AddEvent(0.3f, "Count", 3);
        clip.AddEvent(0.4f, "Whole");
        clip.AddEvent(0.5f, "NoSuchOperation");
        var (model, _) = MakeModel(clip);
        // A second component with the same operations on the same object: each event must reach
        // both, in the order in which they were added.
        var second = model.AddComponent<Listener>();
        second.log = log;
        second.label = "2";
        var warnings = new List<string>();
        Log.MessageLogged += Collect;
        try
        {
            World.Step(0.95);
            // "Whole" appears twice because the listener writes its own word and then the
            // operation name carried by the event.
            Assert.Equal(["Say hello", "2:Say hello", "Weigh 2.5", "2:Weigh 2.5", "Count 3", "2:Count 3", "Whole Whole@0.4", "2:Whole Whole@0.4"], log.Calls);
            // Three more seconds, from 0.95 to 3.95, pass 1.1, 2.1 and 3.1, so "Say hello" is
            // counted four times in all; calls of the second listener carry a prefix and are not
            // counted.
            World.Run(6, 0.5);
        }
        finally
        {
            Log.MessageLogged -= Collect;
        }
        // The missing operation came up at 0.5, 1.5, 2.5 and 3.5, yet it is reported once.
        var missing = Assert.Single(warnings);
        Assert.Contains("NoSuchOperation", missing);
        Assert.Contains("Model", missing);
        Assert.Equal(4, log.Calls.Count(c => c == "Say hello"));

        void Collect(LogLevel level, string message)
        {
            if (level == LogLevel.Warning)
            {
                warnings.Add(message);
            }
        }
    }

    [Fact]
    public void An_active_flag_curve_toggles_a_child_at_its_keys()
    {
        var clip = new AnimationClip("Blink", 1.5f);
        clip.AddActiveCurve("Body/Eye", (0f, true), (0.5f, false), (1f, true));
        // Left disabled so that "Body/Eye" exists before the animator starts.
        var (model, _) = MakeModel(clip, enabled: false);
        var body = new SceneObject("Body");
        body.Transform.SetParent(model.Transform);
        var eye = new SceneObject("Eye");
        eye.Transform.SetParent(body.Transform);
        eye.AddComponent<Switchable>().log = log;
        // Drops whatever the setup noted, so the log holds only the switches made by the curve.
        log.Calls.Clear();

        model.GetComponent<Animator>()!.Enabled = true;
        World.Step(0.25);
        Assert.True(eye.ActiveSelf);
        World.Step(0.25);
        // At exactly 0.5 the key already applies; at 0.75 its value still holds.
        Assert.False(eye.ActiveSelf);
        World.Step(0.25);
        Assert.False(eye.ActiveSelf);
        World.Step(0.5);
        Assert.True(eye.ActiveSelf);
        // Keys that repeat the current state, and the steps between keys, cause no further calls:
        // the eye was active at the start, so the first key adds no "on".
        Assert.Equal(["off", "on"], log.Calls);
    }

    [Fact]
    public void An_enabled_flag_curve_switches_a_component_and_a_float_curve_drives_a_field_by_name()
    {
        var clip = new AnimationClip("Glow", 1f);
        clip.AddEnabledCurve("Lamp", nameof(Switchable), (0f, false), (0.5f, true));
        // The component and the field are found by name, so renaming glow means changing this text
        // too.
        clip.AddFloatCurve("Lamp", nameof(Listener), "glow", CurveInterpolation.Linear, (0f, 0f), (1f, 2f));
        var (model, _) = MakeModel(clip, enabled: false);
        var lamp = new SceneObject("Lamp");
        lamp.Transform.SetParent(model.Transform);
        var switchable = lamp.AddComponent<Switchable>();
        var listener = lamp.AddComponent<Listener>();

        model.GetComponent<Animator>()!.Enabled = true;
        // The key at 0 takes effect on enabling, before any step.
        Assert.False(switchable.Enabled);
        World.Step(0.25);
        Assert.False(switchable.Enabled);
        // A quarter of the way from 0 to 2; the next step reaches 0.75 s and so 1.5.
        Assert.Equal(0.5f, listener.glow, 5);
        World.Step(0.5);
        Assert.True(switchable.Enabled);
        Assert.Equal(1.5f, listener.glow, 5);
    }

    /// <summary>
    /// Each row holds the property, the interpolation, the time in seconds and the expected value.
    /// The keys are those of the test below: zero at 0 s, (4, -2, 8) at 2 s and (8, -4, 16) at 4 s.
    /// The stepped row at 1.9 s still gives the first key, because a stepped curve changes only on
    /// reaching the next one.
    /// </summary>
    public static TheoryData<AnimatedProperty, CurveInterpolation, float, Vector3> CurveCases => new()
    {
        // Straight lines between the keys.
        { AnimatedProperty.LocalPosition, CurveInterpolation.Linear, 0.5f, new Vector3(1, -0.5f, 2) },
        { AnimatedProperty.LocalPosition, CurveInterpolation.Linear, 3f, new Vector3(6, -3, 12) },
        // Hermite from the flat first key to the middle key, whose slope is (8 − 0) / 4 = 2 per second on x:
        // at s = 0.25, 4·(3s² − 2s³) + 2·2·(s³ − s²) = 0.4375.
        { AnimatedProperty.LocalPosition, CurveInterpolation.Smooth, 0.5f, new Vector3(0.4375f, -0.21875f, 0.875f) },
        // Through the middle key (2, 4, 16) with the central-difference slope there.
        { AnimatedProperty.LocalPosition, CurveInterpolation.Smooth, 2f, new Vector3(4, -2, 8) },
        { AnimatedProperty.LocalPosition, CurveInterpolation.Stepped, 1.9f, Vector3.Zero },
        { AnimatedProperty.LocalScale, CurveInterpolation.Linear, 1f, new Vector3(2, -1, 4) },
    };

    [Theory]
    [MemberData(nameof(CurveCases))]
    public void Vector_curves_sample_between_keys(AnimatedProperty property, CurveInterpolation interpolation, float at, Vector3 expected)
    {
        var clip = new AnimationClip("Move", 4f);
        (float, Vector3)[] keys = [(0f, Vector3.Zero), (2f, new Vector3(4, -2, 8)), (4f, new Vector3(8, -4, 16))];
        // The curve is added through a callback, which SampleChild runs before it builds the
        // model.
        var tail = SampleChild(clip, at, () =>
        {
            if (property == AnimatedProperty.LocalScale)
            {
                clip.AddScaleCurve("Body/Tail", interpolation, keys);
            }
            else
            {
                clip.AddPositionCurve("Body/Tail", interpolation, keys);
            }
        });
        var actual = property == AnimatedProperty.LocalScale ? tail.LocalScale : tail.LocalPosition;
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void A_smooth_curve_passes_through_an_inner_key_without_a_kink_and_does_not_overshoot()
    {
        var clip = new AnimationClip("Move", 6f);
        clip.AddPositionCurve("", CurveInterpolation.Smooth,
            (0f, Vector3.Zero), (2f, new Vector3(4, 0, 0)), (4f, new Vector3(8, 0, 0)), (6f, new Vector3(8, 0, 0)));
        var track = clip.Tracks[0];
        // Average slope between two times; over one millisecond it comes close to the slope of the
        // curve itself.
        float Slope(float a, float b) => (track.Evaluate(b).X - track.Evaluate(a).X) / (b - a);

        Assert.Equal(2f, Slope(1.999f, 2f), 1);
        // Equal slopes just before and just after the key at 2 s mean that there is no kink.
        Assert.Equal(Slope(1.999f, 2f), Slope(2f, 2.001f), 1);
        // Slope 2 at the key at 2 s: 4·(3s² − 2s³) + 2·2·(s³ − s²) at s = 0.25.
        Assert.Equal(0.4375f, track.Evaluate(0.5f).X, 4);
        // The key at 4 s is where the motion stops, so the curve eases into it and never passes 8.
        for (var t = 4f; t <= 6f; t += 0.25f)
        {
            Assert.Equal(8f, track.Evaluate(t).X, 4);
        }
        // With slope 2 at 2 s and slope 0 at 4 s the value here is 7.5625. A central difference at
        // 4 s would give slope 1 and about 7.28, which this range rejects.
        Assert.InRange(track.Evaluate(3.5f).X, 7.5f, 8f);
    }

    /// <summary>
    /// Each row holds the interpolation, the time in a clip of one second and the expected yaw in
    /// degrees on the way from 0 to 90.
    /// </summary>
    public static TheoryData<CurveInterpolation, float, float> RotationCases => new()
    {
        { CurveInterpolation.Linear, 0.5f, 45f },
        { CurveInterpolation.Linear, 0.25f, 22.5f },
        { CurveInterpolation.Smooth, 0.5f, 45f },
        // Eased per quaternion component, then normalised: h = 0.15625 of the way gives
        // 2·atan(h·sin 45° / (1 − h + h·cos 45°)) = 13.209°.
        { CurveInterpolation.Smooth, 0.25f, 13.2091f },
    };

    [Theory]
    [MemberData(nameof(RotationCases))]
    public void Rotation_curves_turn_the_short_way_between_quaternion_keys(CurveInterpolation interpolation, float at, float expectedYaw)
    {
        var clip = new AnimationClip("Turn", 1f);
        // The second key is the same turn with all signs flipped: it must still be a 90° turn, not 270°.
        var quarter = -Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var tail = SampleChild(clip, at, () => clip.AddRotationCurve("Body/Tail", interpolation, (0f, Quaternion.Identity), (1f, quarter)));
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, expectedYaw * MathF.PI / 180f);
        // A quaternion and its negative are the same rotation, hence the absolute value. The limit
        // allows about half a degree of difference.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, tail.LocalRotation)) > 0.99999f, $"expected {expectedYaw}°, got {tail.LocalEulerAngles}");
    }

    [Fact]
    public void Euler_curves_keep_turns_larger_than_half_a_circle()
    {
        var clip = new AnimationClip("Spin", 1f);
        // A third of 270° is 90°. Taken as a quaternion turn, the same keys would go the short way
        // round, 90° in the other direction.
        var tail = SampleChild(clip, 1f / 3f, () => clip.AddEulerCurve("Body/Tail", CurveInterpolation.Linear, (0f, Vector3.Zero), (1f, new Vector3(0, 270, 0))));
        Assert.Equal(90f, tail.LocalEulerAngles.Y, 2);
    }

    /// <summary>
    /// Returns the transform of "Body/Tail" after one step of the given length. The animator stays
    /// disabled while the children are attached, so the curve's path can be found when it starts,
    /// and the single step from 0 makes the clip time equal to the step.
    /// </summary>
    Transform SampleChild(AnimationClip clip, float at, Action addCurve)
    {
        addCurve();
        var (model, _) = MakeModel(clip, enabled: false);
        var body = new SceneObject("Body");
        body.Transform.SetParent(model.Transform);
        var tail = new SceneObject("Tail");
        tail.Transform.SetParent(body.Transform);
        model.GetComponent<Animator>()!.Enabled = true;
        World.Step(at);
        return tail.Transform;
    }

    [Fact]
    public void A_template_copy_plays_its_own_clip_state()
    {
        var clip = new AnimationClip("Idle", 1f, isLooping: true);
        clip.AddEvent(0f, "A");
        var (model, animator) = MakeModel(clip);
        World.Step(0.5);

        // Copied while the original is at 0.5 s, to show that the playing time is not copied.
        var copy = Objects.Instantiate(model);
        var copied = copy.GetComponent<Animator>()!;
        // Labels only the copy, so its calls can be told apart in the log that both listeners
        // share.
        copy.GetComponent<Listener>()!.label = "copy";
        // The clip itself is shared by both animators; only the playing state is separate.
        Assert.Same(clip, copied.DefaultClip);
        Assert.Equal(0f, copied.Time);
        Assert.Equal(0.5f, animator.Time, 5);
        // The original goes from 0.5 to 1.25 and fires A at the wrap, while the copy goes from 0
        // to 0.75 and fires it at its start.
        Assert.Equal(["A", "copy:A"], StepAndCollect(0.75));
    }
}
