/*
 * Checks coroutines and delayed calls by name against exact frame numbers in a headless world.
 * Most tests take a host and a behaviour from Setup, start work inside host.Run, step frames, then
 * compare the behaviour's log or call counter. The expected numbers rest on 60 frames to a second
 * and on Setup having already run frame 1. A routine runs up to its first yield within
 * StartCoroutine itself, so its first mark carries the frame it was started in.
 */
using System.Collections;
using Engine.Hosting;
using Engine.Routines;
using Engine.Tasks;

namespace Engine.Tests.Routines;

public class RoutineTests
{
    /// <summary>
    /// Records what the routines and delayed calls did. Ping and Counted both raise Calls, so a
    /// test that uses both names checks their sum.
    /// </summary>
    private sealed class Host : Behaviour
    {
        public readonly List<string> Log = new();
        public int Calls;

        /// <summary>
        /// Private and called through its name as a string, so renaming it breaks the tests without
        /// a compile error.
        /// </summary>
        private void Ping() => Calls++;
        public int Counted() => ++Calls;

        /// <summary>
        /// Adds the current frame to the entry, so one list comparison checks both order and
        /// timing.
        /// </summary>
        public void Mark(string what) => Log.Add($"{what}@{Time.FrameCount}");
    }

    /// <summary>
    /// Declares nothing itself: Hidden is private to the base class, and reflection on a derived
    /// type does not list a base's private methods, so the name lookup has to climb to the base.
    /// </summary>
    private sealed class Derived : BaseWithPrivate { }

    private class BaseWithPrivate : Behaviour
    {
        public int Hits;
        private void Hidden() => Hits++;
    }

    /// <summary>
    /// Runs one frame after adding the component, so work started next begins at frame 1. The
    /// caller owns the host and has to dispose it, which is why the tests bind it to a using
    /// variable.
    /// </summary>
    private static (HeadlessHost host, Host b) Setup()
    {
        var host = new HeadlessHost();
        var b = host.Run(() => new GameObject("owner").AddComponent<Host>());
        host.Frames(1);
        return (host, b);
    }

    [Fact]
    public void Each_yield_instruction_resumes_when_its_wait_is_over()
    {
        var (host, b) = Setup();
        using var _ = host;
        bool open = false;
        host.World.Time.TimeScale = 0.5f;
        host.Run(() => b.StartCoroutine(Steps()));
        IEnumerator Steps()
        {
            b.Mark("start");
            yield return null;
            b.Mark("next");
            yield return new WaitForSeconds(0.5f);      // 1 s of real time at half speed
            b.Mark("scaled");
            yield return new WaitForSecondsRealtime(0.5f);
            b.Mark("realtime");
            yield return new WaitUntil(() => true);     // already over: no frame lost
            b.Mark("until-now");
            yield return new WaitUntil(() => open);
            b.Mark("until");
            yield return new WaitWhile(() => open);
            b.Mark("while");
        }

        // One frame for the null, 60 for 0.5 s of game time at half speed, 30 for 0.5 s of real
        // time: 91 frames on top of frame 1 give 92.
        host.Frames(1 + 60 + 30);
        Assert.Equal(["start@1", "next@2", "scaled@62", "realtime@92", "until-now@92"], b.Log);
        host.Run(() => open = true);
        host.Frames(1);
        // WaitWhile began in frame 93 with open still true, so it needs this change and one more
        // frame to end at 94.
        host.Run(() => open = false);
        host.Frames(1);
        Assert.Equal(["until@93", "while@94"], b.Log.Skip(5));
    }

    [Fact]
    public void Nested_routines_run_at_once_and_a_waited_routine_hands_over_when_it_ends()
    {
        var (host, b) = Setup();
        using var _ = host;
        host.Run(() => b.StartCoroutine(Outer()));
        IEnumerator Inner(string name, int frames)
        {
            b.Mark(name + " in");
            for (int i = 0; i < frames; i++) yield return null;
            b.Mark(name + " out");
        }
        IEnumerator Outer()
        {
            // Yielding a bare enumerator runs it as part of this routine: it enters in frame 1,
            // waits two frames and leaves in frame 3. The next routine starts in that same frame.
            yield return Inner("nested", 2);
            var other = b.StartCoroutine(Inner("handle", 1));
            // The handle's routine ends in frame 4 and this one resumes in frame 4 too, so waiting
            // on a handle costs no extra frame.
            yield return other;
            b.Mark("after");
            yield return WaitForEndOfFrame.Instance;
            b.Mark("end of frame");
        }

        host.Frames(5);
        Assert.Equal(["nested in@1", "nested out@3", "handle in@3", "handle out@4", "after@4", "end of frame@4"], b.Log);
    }

    [Fact]
    public void A_failing_routine_is_logged_and_ends_and_its_waiter_goes_on()
    {
        var (host, b) = Setup();
        using var _ = host;
        host.Run(() => b.StartCoroutine(Waiter()));
        IEnumerator Failing()
        {
            yield return null;
            throw new FormatException("broken routine");
        }
        IEnumerator Waiter()
        {
            yield return b.StartCoroutine(Failing());
            b.Mark("went on");
        }
        host.Frames(2);
        Assert.Equal(["went on@2"], b.Log);
        // The exception does not escape host.Frames; it turns up as a single error entry, while
        // the waiter resumes in the frame of the failure.
        Assert.Single(host.World.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("broken routine"));
    }

    [Fact]
    public void Stop_calls_end_routines()
    {
        var (host, b) = Setup();
        using var _ = host;
        int ticks = 0;
        // Counts once on starting and once for each frame it is resumed in, so the total shows how
        // many routines were alive in each frame.
        IEnumerator Tick() { while (true) { ticks++; yield return null; } }
        var (one, two) = host.Run(() => (b.StartCoroutine(Tick()), b.StartCoroutine(Tick())));
        host.Frames(2);
        host.Run(() => b.StopCoroutine(one));
        host.Frames(2);
        Assert.True(one.IsDone);
        Assert.True(two.IsRunning);
        host.Run(() => b.StopAllCoroutines());
        int before = ticks;
        host.Frames(3);
        Assert.Equal(before, ticks);
        // Two first ticks at the start, two routines over two frames, then one routine over two
        // frames: 2 + 4 + 2 = 8.
        Assert.Equal((2 + 2 * 2 + 2), ticks);
    }

    public static TheoryData<string> Endings => new() { "deactivate", "destroy", "destroy parent" };

    [Theory]
    [MemberData(nameof(Endings))]
    public void Routines_and_delayed_calls_end_with_their_object(string how)
    {
        using var host = new HeadlessHost();
        var (parent, b) = host.Run(() =>
        {
            var p = new GameObject("level");
            var child = new GameObject("controller");
            // The behaviour sits on a child so that the last case can destroy only the parent and
            // show that the child's work ends with it.
            child.Transform.SetParent(p.Transform);
            return (p, child.AddComponent<Host>());
        });
        int ticks = 0;
        host.Run(() =>
        {
            b.StartCoroutine(Loop());
            b.Invoke("Ping", 0.5f);
            b.InvokeRepeating("Ping", 0.2f, 0.2f);
        });
        IEnumerator Loop() { while (true) { ticks++; yield return null; } }
        // Three frames are 0.05 s, well before the first Ping at 0.2 s, so Calls is still zero
        // when the object goes and any later call would show.
        host.Frames(3);

        host.Run(() =>
        {
            switch (how)
            {
                case "deactivate": b.GameObject.SetActive(false); break;
                case "destroy": EngineObject.Destroy(b.GameObject); break;
                default: EngineObject.Destroy(parent); break;
            }
        });
        host.Frames(1);
        // The count is taken one frame after the ending, so a tick within that frame does not fail
        // the test; from here on the count must stand still.
        int ticksThen = ticks;
        host.Seconds(2f);

        Assert.Equal(ticksThen, ticks);
        Assert.Equal(0, b.Calls);
        Assert.False(b.IsInvoking());
        Assert.Equal(0, host.World.Module<RoutineScheduler>().RunningCount);
    }

    [Fact]
    public void Disabling_only_the_behaviour_keeps_its_routines_running()
    {
        var (host, b) = Setup();
        using var _ = host;
        int ticks = 0;
        IEnumerator Loop() { while (true) { ticks++; yield return null; } }
        host.Run(() => b.StartCoroutine(Loop()));
        host.Run(() => b.Enabled = false);
        host.Frames(3);
        // One tick at the start and one in each of three frames. Unlike deactivating the object,
        // clearing Enabled leaves the routine alone.
        Assert.Equal(4, ticks);
    }

    [Fact]
    public void A_win_style_chain_of_delayed_call_and_routine_waits_takes_its_sum_and_dies_with_the_level()
    {
        foreach (bool destroyMidway in new[] { false, true })
        {
            // Each pass gets its own world, disposed at the end of the loop body, so the two runs
            // share no frames or log.
            var (host, b) = Setup();
            using var _ = host;
            host.Run(() => b.Invoke(nameof(Host.Counted), 0.5f));
            host.Run(() => b.StartCoroutine(Sequence()));
            IEnumerator Sequence()
            {
                yield return new WaitUntil(() => b.Calls > 0);
                yield return new WaitForSeconds(0.3f);
                yield return new WaitForSeconds(0.8f);
                b.Mark("win screen");
            }
            host.Seconds(1f);
            // At 60 frames the call (30) and the first wait (18) are over and the 0.8 s wait is
            // under way, so the destroy cuts the chain inside its last step.
            if (destroyMidway) host.Run(() => EngineObject.Destroy(b.GameObject));
            host.Seconds(1f);

            // 0.5 + 0.3 + 0.8 s are 30 + 18 + 48 = 96 frames, counted from frame 1. A frame lost
            // at any hand-over would move the mark past 97.
            if (destroyMidway) Assert.Empty(b.Log);
            else Assert.Equal([$"win screen@{1 + 96}"], b.Log);
        }
    }

    [Fact]
    public void Delayed_calls_by_name_fire_on_time_repeat_and_cancel()
    {
        var (host, b) = Setup();
        using var _ = host;
        host.World.Time.TimeScale = 0.5f;
        host.Run(() =>
        {
            b.Invoke("Ping", 0.5f);                   // private, found by name
            b.InvokeRepeating(nameof(Host.Counted), 0.25f, 0.25f);
        });
        Assert.True(b.IsInvoking("Ping"));
        // 59 frames at half speed are just under 0.5 s of game time, so the single call and the
        // second repeat are both still one frame away.
        host.Frames(59);
        Assert.Equal(1, b.Calls);                    // one repeat at 0.25 s of game time
        host.Frames(1);
        Assert.Equal(3, b.Calls);                    // the single call and the second repeat
        Assert.False(b.IsInvoking("Ping"));

        host.Run(() => b.CancelInvoke(nameof(Host.Counted)));
        host.Seconds(2f);
        Assert.Equal(3, b.Calls);
        Assert.False(b.IsInvoking());
    }

    [Fact]
    public void Finished_and_cancelled_calls_taken_again_for_new_ones_carry_nothing_of_their_past()
    {
        var (host, a) = Setup();
        using var _ = host;
        var b = host.Run(() => new GameObject("other").AddComponent<Host>());
        host.Run(() =>
        {
            a.Invoke(nameof(Host.Counted), 0f);
            a.InvokeRepeating("Ping", 0.1f, 0.1f);
        });
        // In 0.25 s the immediate call runs once and the repeating one fires at about 0.1 and 0.2
        // s, so one finished call and one cancelled repeating call are left behind.
        host.Seconds(0.25f);
        host.Run(() => a.CancelInvoke());
        host.Frames(1);
        Assert.True(a.Calls > 1);
        int before = a.Calls;

        // the calls just dropped are the ones handed out now
        host.Run(() =>
        {
            b.Invoke("Ping", 0.1f);
            b.Invoke(nameof(Host.Counted), 0.2f);
        });
        Assert.False(a.IsInvoking());
        Assert.True(b.IsInvoking("Ping"));
        host.Seconds(1f);

        Assert.Equal(before, a.Calls);
        // Each call fires once. A repeat interval left over from the earlier Ping would push the
        // count above two within this second.
        Assert.Equal(2, b.Calls);
        Assert.False(b.IsInvoking());
    }

    [Fact]
    public void Delayed_calls_find_private_methods_of_base_classes_and_report_unknown_names_once()
    {
        using var host = new HeadlessHost();
        var d = host.Run(() => new GameObject("d").AddComponent<Derived>());
        host.Run(() =>
        {
            d.Invoke("Hidden", 0f);
            d.Invoke("Missing", 0f);
            // A repeat rate of zero is refused with an error and schedules nothing, so Hits stays
            // at 1 from the plain call alone.
            d.InvokeRepeating("Hidden", 0f, 0f);
        });
        host.Frames(2);

        Assert.Equal(1, d.Hits);
        var errors = host.World.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
        Assert.Equal(2, errors.Count);
        Assert.Contains(errors, m => m.Contains("Missing"));
        Assert.Contains(errors, m => m.Contains("repeat rate"));
    }

    [Fact]
    public void Starting_a_routine_on_an_inactive_object_logs_an_error_and_runs_nothing()
    {
        var (host, b) = Setup();
        using var _ = host;
        bool ran = false;
        IEnumerator R() { ran = true; yield break; }
        host.Run(() => b.GameObject.SetActive(false));
        var handle = host.Run(() => b.StartCoroutine(R()));
        Assert.False(ran);
        // The caller still gets a handle, already done, so code that waits on it or checks it
        // needs no null test.
        Assert.True(handle.IsDone);
        Assert.Single(host.World.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Routines_can_wait_for_tasks()
    {
        var (host, b) = Setup();
        using var _ = host;
        host.Run(() => b.StartCoroutine(R()));
        IEnumerator R()
        {
            yield return FrameTasks.DelaySeconds(0.5f, CancellationToken.None);
            b.Mark("task done");
        }
        host.Seconds(0.6f);
        // 0.5 s is 30 frames after frame 1, and the routine resumes in the frame the task
        // completes.
        Assert.Equal(["task done@31"], b.Log);
    }

    [Fact]
    public void Waiting_routines_allocate_nothing_per_frame()
    {
        var (host, b) = Setup();
        using var _ = host;
        // One instance serves all 20 routines, since a new one on each loop would itself allocate.
        // It therefore works only if the wait keeps no progress of a single routine.
        var wait = new WaitForSeconds(0.05f);
        IEnumerator R() { while (true) { yield return null; yield return wait; } }
        host.Run(() =>
        {
            for (int i = 0; i < 20; i++) b.StartCoroutine(R());
            b.InvokeRepeating(nameof(Host.Counted), 0.1f, 0.1f);
        });
        // A first second of frames lets one-time costs such as growing lists fall outside the
        // measured window.
        host.Frames(60);
        Assert.Equal(0, SteadyAllocation.Bytes(() => host.Frames(60)));
    }
}
