/*
 * Checks when routines and scheduled calls on a Behaviour resume and what ends them. Each test
 * starts an iterator on a Host and advances the World by hand at 1/60 s a step, so times turn into
 * step counts. A routine runs up to its first yield inside StartRoutine, before any step, which
 * explains many of the expected counts.
 */
using System.Collections;
using Tintaria.Engine;

namespace Tintaria.Engine.Tests;

public class RoutineTests : WorldTest
{
    sealed class Host : Behaviour
    {
        public int Calls;

        public void Ping() => Calls++;
    }

    Host NewHost() => new SceneObject("host").AddComponent<Host>();

    [Fact]
    public void Waiting_two_seconds_of_app_time_never_ends_while_the_time_scale_is_zero()
    {
        var host = NewHost();
        var done = false;
        IEnumerator Body()
        {
            yield return Wait.Seconds(2);
            done = true;
        }
        host.StartRoutine(Body());
        World.Clock.TimeScale = 0;
        // 600 steps are 10 s at normal speed, far beyond the wait, yet at scale 0 none of it
        // counts.
        World.Run(600);
        Assert.False(done);
        World.Clock.TimeScale = 1;
        // 119 steps are about 1.98 s, just short of the wait; two more make 121 steps, about 2.02
        // s.
        World.Run(119);
        Assert.False(done);
        World.Run(2);
        Assert.True(done);
    }

    [Fact]
    public void Real_time_waits_ignore_the_time_scale()
    {
        var host = NewHost();
        var done = false;
        IEnumerator Body()
        {
            yield return Wait.RealSeconds(1);
            done = true;
        }
        host.StartRoutine(Body());
        World.Clock.TimeScale = 0;
        // 61 steps are about 1.02 s. Real time advances with the steps here, so the test need not
        // last a second.
        World.Run(61);
        Assert.True(done);
    }

    [Fact]
    public void Routines_resume_in_the_order_they_were_started()
    {
        var host = NewHost();
        var order = new List<string>();
        IEnumerator Body(string name)
        {
            order.Add(name + "0");
            yield return null;
            order.Add(name + "1");
            yield return null;
            order.Add(name + "2");
        }
        host.StartRoutine(Body("c"));
        host.StartRoutine(Body("a"));
        host.StartRoutine(Body("b"));
        // The first parts have already run, without a step, and in starting order rather than by
        // name.
        Assert.Equal(["c0", "a0", "b0"], order);
        World.Step();
        Assert.Equal(["c0", "a0", "b0", "c1", "a1", "b1"], order);
        World.Step();
        Assert.Equal(["c2", "a2", "b2"], order[6..]);
    }

    [Fact]
    public void Waits_for_conditions_other_routines_operations_and_the_end_of_the_frame()
    {
        var host = NewHost();
        var log = new List<string>();
        var flag = false;
        var operation = new AsyncOperation();
        IEnumerator Inner()
        {
            yield return null;
            yield return null;
            log.Add("inner done");
        }
        IEnumerator Outer()
        {
            yield return Wait.Until(() => flag);
            log.Add("flag");
            yield return host.StartRoutine(Inner());
            log.Add("after inner");
            yield return Wait.For(operation);
            log.Add("operation");
            yield return Wait.EndOfFrame;
            log.Add("end of frame");
        }
        var rendered = 0;
        World.Render = () => rendered++;
        host.StartRoutine(Outer());
        // The flag is still false, so the outer routine stays at its first wait.
        World.Run(3);
        Assert.Empty(log);
        flag = true;
        // The first step sees the flag and starts the inner routine, which needs two more to pass
        // its two yields. The outer one then goes on and stops at the unfinished operation.
        World.Run(4);
        Assert.Equal(["flag", "inner done", "after inner"], log);
        operation.Complete();
        var before = rendered;
        // A single step both notices the completed operation and reaches the end of the frame, and
        // it renders once.
        World.Step();
        Assert.Equal(["flag", "inner done", "after inner", "operation", "end of frame"], log);
        Assert.Equal(before + 1, rendered);
    }

    [Fact]
    public void Stopping_by_handle_all_on_a_component_and_by_deactivation()
    {
        var host = NewHost();
        var ticks = new int[3];
        IEnumerator Count(int slot)
        {
            while (true)
            {
                ticks[slot]++;
                yield return null;
            }
        }
        var first = host.StartRoutine(Count(0));
        host.StartRoutine(Count(1));
        World.Step();
        host.StopRoutine(first);
        // Stopping a routine that has already been stopped must do no harm.
        host.StopRoutine(first);
        World.Step();
        // Each routine ticks once at its start and once a step: the first was stopped after one
        // step (1 + 1), the second ran for two (1 + 2).
        Assert.Equal([2, 3], ticks[..2]);
        host.StopAllRoutines();
        World.Step();
        Assert.Equal(3, ticks[1]);

        host.StartRoutine(Count(2));
        // Deactivation ends the routine for good. Reactivation does not resume it, so only the
        // tick from its start remains.
        host.SceneObject.SetActive(false);
        host.SceneObject.SetActive(true);
        World.Run(3);
        Assert.Equal(1, ticks[2]);
    }

    [Fact]
    public void A_routine_ends_with_its_destroyed_object()
    {
        var host = NewHost();
        var ticks = 0;
        IEnumerator Count()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
        host.StartRoutine(Count());
        Objects.Destroy(host.SceneObject);
        World.Run(3);
        // One tick comes from the start and one from the first step, because Destroy does not take
        // effect at once; the other two steps add none.
        Assert.Equal(2, ticks);
    }

    [Fact]
    public void Scheduled_calls_run_after_their_delay_and_can_all_be_cancelled()
    {
        var host = NewHost();
        host.Invoke(nameof(Host.Ping), 0.5f);
        host.Invoke(nameof(Host.Ping), 1f);
        // 29 steps are about 0.48 s, before the first call; 31 are about 0.52 s, after it.
        World.Run(29);
        Assert.Equal(0, host.Calls);
        World.Run(2);
        Assert.Equal(1, host.Calls);
        // The call due at 1 s is still pending. After the cancel, 60 more steps pass that time and
        // Calls stays at 1.
        Assert.True(host.IsInvoking());
        host.CancelInvoke();
        World.Run(60);
        Assert.Equal(1, host.Calls);
        Assert.False(host.IsInvoking());
    }
}
