/*
 * Pins down when the engine calls a component's steps, and in what order, as objects are created,
 * switched on and off, and destroyed. Probes from AddProbe write each call to Rec as "label.step",
 * and the tests compare that list after driving frames by hand with World.Step or World.Run.
 * Rec.Clear between phases keeps each comparison to the calls since the last one. Thrower and
 * Spawner cover what a plain probe can't: a step that fails, and a component born in the middle of
 * a frame.
 */
using Tintaria.Engine;

namespace Tintaria.Engine.Tests;

public class LifecycleTests : WorldTest
{
    [Fact]
    public void Steps_run_in_order_across_creation_first_frame_disable_reenable_and_destroy()
    {
        var o = new SceneObject("a");
        var a = AddProbe(o, "A");
        var b = AddProbe(o, "B");
        o.SetActive(true);
        // Awake and OnEnable run as a pair for one component before the next gets its turn, while
        // the frame steps below go through both components one step at a time.
        Assert.Equal(["A.Awake", "A.OnEnable", "B.Awake", "B.OnEnable"], Rec.Events);

        Rec.Clear();
        World.Step();
        Assert.Equal(["A.Start", "B.Start", "A.Update", "B.Update", "A.LateUpdate", "B.LateUpdate"], Rec.Events);

        Rec.Clear();
        // Setting Enabled calls OnDisable or OnEnable at once, without waiting for a frame. Start
        // does not run a second time.
        a.Enabled = false;
        World.Step();
        a.Enabled = true;
        Assert.Equal(["A.OnDisable", "B.Update", "B.LateUpdate", "A.OnEnable"], Rec.Events);

        Rec.Clear();
        o.SetActive(false);
        o.SetActive(true);
        Assert.Equal(["A.OnDisable", "B.OnDisable", "A.OnEnable", "B.OnEnable"], Rec.Events);

        Rec.Clear();
        // Destroy only marks the object: it stays alive and gets one more full frame, and the
        // teardown steps run at the end of that Step.
        Objects.Destroy(o);
        Assert.True(o.IsAlive());
        World.Step();
        Assert.Equal(["A.Update", "B.Update", "A.LateUpdate", "B.LateUpdate", "A.OnDisable", "B.OnDisable", "A.OnDestroy", "B.OnDestroy"], Rec.Events);
        Assert.False(o.IsAlive());
        Assert.False(a.IsAlive());
        Assert.False(b.IsAlive());
    }

    [Fact]
    public void Creation_waits_until_the_object_first_becomes_active()
    {
        var parent = new SceneObject("parent");
        parent.SetActive(false);
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform);
        AddProbe(child, "C");
        // The child's own switch is on, but the inactive parent still holds back Awake, even
        // across a frame.
        child.SetActive(true);
        World.Step();
        Assert.Empty(Rec.Events);

        parent.SetActive(true);
        Assert.Equal(["C.Awake", "C.OnEnable"], Rec.Events);
    }

    [Fact]
    public void A_component_created_during_a_frame_starts_in_a_later_frame()
    {
        var spawner = new SceneObject("spawner").AddComponent<Spawner>();
        spawner.Recorder = Rec;
        World.Step();
        // Awake and OnEnable ran inside the spawner's Update, yet even LateUpdate, which comes
        // later in that same frame, passes the new component by.
        Assert.Equal(["S.Awake", "S.OnEnable"], Rec.Events);
        Rec.Clear();
        World.Step();
        Assert.Equal(["S.Start", "S.Update", "S.LateUpdate"], Rec.Events);
    }

    [Fact]
    public void A_disabled_component_gets_its_first_frame_step_only_once_enabled()
    {
        var o = new SceneObject("a");
        var a = AddProbe(o, "A");
        a.Enabled = false;
        o.SetActive(true);
        World.Run(3);
        // Awake depends on the object being active, not on the component being enabled, so it runs
        // here while the other steps wait.
        Assert.Equal(["A.Awake"], Rec.Events);
        a.Enabled = true;
        World.Step();
        Assert.Equal(["A.Awake", "A.OnEnable", "A.Start", "A.Update", "A.LateUpdate"], Rec.Events);
    }

    [Fact]
    public void Immediate_destroy_of_a_component_keeps_its_object()
    {
        var o = new SceneObject("a");
        var a = AddProbe(o, "A");
        o.SetActive(true);
        Objects.DestroyImmediate(a);
        Assert.False(a.IsAlive());
        Assert.True(o.IsAlive());
        Assert.Null(o.GetComponent<Probe>());
        Assert.Equal(["A.Awake", "A.OnEnable", "A.OnDisable", "A.OnDestroy"], Rec.Events);
    }

    [Fact]
    public void A_throwing_step_is_logged_and_the_others_still_run()
    {
        var errors = new List<string>();
        void Sink(LogLevel level, string message)
        {
            if (level == LogLevel.Error)
            {
                errors.Add(message);
            }
        }
        Log.MessageLogged += Sink;
        try
        {
            var o = new SceneObject("a");
            o.AddComponent<Thrower>();
            var b = AddProbe(o, "B");
            o.SetActive(true);
            World.Step();
            Assert.Contains("B.Update", Rec.Events);
            Assert.Contains(errors, e => e.Contains("Thrower.Update"));
        }
        finally
        {
            // Log is static, so a sink left on it would go on collecting during later tests.
            Log.MessageLogged -= Sink;
        }
    }

    sealed class Thrower : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    sealed class Spawner : Behaviour
    {
        public Recorder? Recorder;
        bool spawned;

        protected override void Update()
        {
            if (!spawned)
            {
                spawned = true;
                var o = new SceneObject("spawned");
                // Switched off first so that Awake waits until Recorder and Label are set;
                // otherwise its call could not be recorded under "S".
                o.SetActive(false);
                var p = o.AddComponent<Probe>();
                p.Recorder = Recorder;
                p.Label = "S";
                o.SetActive(true);
            }
        }
    }
}
