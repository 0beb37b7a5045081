/*
 * Launches timed processes, feeds them fixed time steps and checks their states, values, callbacks
 * and removal from the manager. With a bare ProcessManager no real time counts: a result depends
 * on the sum of the steps passed to UpdateProcesses. Tests that need game objects add a
 * HeadlessHost and create or destroy them inside host.Run. The background countdown test instead
 * pauses the host's world and moves a ManualClock.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Vamdra.Core.Runtime.Processes;
using Vamdra.Core.Runtime.Timing;

namespace Core.Tests.Processes;

public class ProcessManagerTests
{
    /// <summary>Records its lifecycle into a shared log.</summary>
    private sealed class Probe(string name, float duration, List<string> log) : TimedProcess(duration)
    {
        public override void OnBegin() => log.Add(name + ":begin");
        public override void Update(float dt)
        {
            // Logged before the base call, so this entry precedes ":end" even when that call
            // finishes the process.
            log.Add(name + ":update");
            base.Update(dt);
        }
        public override void OnTerminate() => log.Add(name + ":end");
    }

    /// <summary>
    /// A colour target that is also a component, so a test can destroy the object under a running
    /// fade.
    /// </summary>
    public sealed class Tint : Behaviour, IColored
    {
        public Color Color { get; set; } = Color.White;
    }

    [Fact]
    public void A_chained_process_starts_in_the_frame_its_predecessor_ends_and_is_first_updated_in_the_next()
    {
        var log = new List<string>();
        var manager = new ProcessManager();
        var first = new Probe("a", 1f, log);
        var next = new Probe("b", 1f, log);
        first.Attach(next);
        first.TerminateCallback += () => log.Add("a:callback");

        manager.LaunchProcess(first);
        manager.UpdateProcesses(0.5f);
        // Drops the begin and the first update; the next step brings the total to the full 1 s,
        // and the log then holds that one frame alone.
        log.Clear();
        manager.UpdateProcesses(0.5f);
        // The order matters: the process ends, then its callback runs, and then the successor
        // begins. There is no "b:update", so the successor gets no time from this frame.
        Assert.Equal(new[] { "a:update", "a:end", "a:callback", "b:begin" }, log);
        Assert.Equal(ProcessState.STARTED, next.State);
        Assert.Equal(new Process[] { next }, manager.Processes);

        log.Clear();
        manager.UpdateProcesses(0.5f);
        Assert.Equal(new[] { "b:update" }, log);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_cancelled_process_raises_nothing_and_starts_none_of_its_chain(bool throughManager)
    {
        var log = new List<string>();
        var manager = new ProcessManager();
        var process = new Probe("a", 1f, log);
        var next = new Probe("b", 1f, log);
        // The successor and the callback are there to be caught: either one showing up in the log
        // means the cancel leaked through.
        process.Attach(next);
        process.TerminateCallback += () => log.Add("a:callback");
        manager.LaunchProcess(process);

        if (throughManager) manager.CancelProcess(process);
        else process.Cancel();
        // Four steps make 2 s, twice the duration, so a process still running would have finished
        // and started its successor.
        for (int i = 0; i < 4; i++) manager.UpdateProcesses(0.5f);

        Assert.Equal(ProcessState.CANCELLED, process.State);
        Assert.Equal(ProcessState.CREATED, next.State);
        Assert.Empty(manager.Processes);
        // Begin and update entries of "a" are allowed; only its end, its callback and the start of
        // the chain are ruled out.
        Assert.DoesNotContain(log, l => l is "a:callback" or "a:end" or "b:begin");
    }

    [Fact]
    public void A_process_terminated_from_outside_finishes_once()
    {
        var log = new List<string>();
        var manager = new ProcessManager();
        // At 10 s it cannot run out during the 1 s of updates below, so the single finish must
        // come from TerminateProcess.
        var process = new Probe("a", 10f, log);
        int callbacks = 0;
        process.TerminateCallback += () => callbacks++;
        manager.LaunchProcess(process);

        manager.TerminateProcess(process);
        manager.UpdateProcesses(0.5f);
        // A second update gives a process left in the list the chance to finish again, which the
        // counts below would show.
        manager.UpdateProcesses(0.5f);

        Assert.Equal(1, callbacks);
        Assert.Single(log, l => l == "a:end");
        Assert.Empty(manager.Processes);
    }

    [Fact]
    public void Countdown_from_3_raises_each_number_a_second_apart_and_ends_on_0()
    {
        var manager = new ProcessManager();
        var seen = new List<(float at, int value)>();
        float now = 0f;
        var countdown = new CountDownProcess(3, 0);
        countdown.TimeUpdateCallback += v => seen.Add((now, v));
        int ended = 0;
        countdown.TerminateCallback += () => ended++;

        manager.LaunchProcess(countdown);
        // Sixteen steps of 0.25 make 4 s, one more than the countdown needs, so an extra value or
        // a second end would be seen.
        for (int i = 0; i < 16; i++)
        {
            // Moved before the update, so a value is recorded with the time at the end of its
            // step.
            now += 0.25f;
            manager.UpdateProcesses(0.25f);
        }

        // The 3 at time 0 must come from LaunchProcess, because the first update already runs at
        // 0.25. Quarters are exact in a float, so the times can be compared without a tolerance.
        Assert.Equal(new[] { (0f, 3), (1f, 2), (2f, 1), (3f, 0) }, seen);
        Assert.Equal(0, countdown.Current);
        Assert.Equal(ProcessState.TERMINATED, countdown.State);
        Assert.Equal(1, ended);
    }

    [Fact]
    public void Countdown_catches_up_on_time_spent_in_the_background_by_the_unbiased_clock()
    {
        using var host = new HeadlessHost();
        var clock = new ManualClock(new DateTime(2024, 5, 1, 12, 0, 0, 400));
        var rythmer = host.Run(() =>
        {
            // Set before the component is created and the countdowns are launched, so they run on
            // the hand-moved clock from the start.
            UnbiasedTime.Instance.Clock = clock;
            return new GameObject("processes").AddComponent<ProcessRythmer>();
        });
        var countdown = new CountDownProcess(10, 0);
        var shortOne = new CountDownProcess(3, 0);
        int shortEnded = 0;
        shortOne.TerminateCallback += () => shortEnded++;
        rythmer.ProcessManager.LaunchProcess(countdown);
        rythmer.ProcessManager.LaunchProcess(shortOne);

        host.World.SetPaused(true);
        clock.Advance(TimeSpan.FromSeconds(2.2));
        host.World.SetPaused(false);
        // No frame has run since the pause ended, so the catch-up happens on resuming. Of 10, 2.2
        // s leave 7.8, shown as 8; of 3 they leave 0.8, shown as 1.
        Assert.Equal(8, countdown.Current);
        Assert.Equal(1, shortOne.Current);

        host.World.SetPaused(true);
        clock.Advance(TimeSpan.FromSeconds(5));
        host.World.SetPaused(false);
        host.Frames(1);
        // In total 7.2 s have passed, leaving 2.8 of 10, shown as 3. The short countdown is long
        // overdue, yet stops at 0 and ends once.
        Assert.Equal(3, countdown.Current);
        Assert.Equal(0, shortOne.Current);
        Assert.Equal(1, shortEnded);
        Assert.DoesNotContain(shortOne, rythmer.ProcessManager.Processes);
    }

    [Fact]
    public void Delayed_vector_interpolation_ends_three_seconds_after_launch_with_one_callback()
    {
        var manager = new ProcessManager();
        var from = new Vector3(0, 0, 0);
        var to = new Vector3(4, -2, 8);
        var process = new Vector3InterpolateProcess();
        int completed = 0;
        // The 2 is the duration and the 1 the delay before it, so the end is due at 3 s.
        process.SetInfo(from, to, 2f, 1f, null, () => completed++);
        manager.LaunchProcess(process);

        // These four steps use up the delay, and the value is still the start.
        for (int i = 0; i < 4; i++) manager.UpdateProcesses(0.25f);
        Assert.Equal(from, process.curVector3);
        for (int i = 0; i < 4; i++) manager.UpdateProcesses(0.25f);
        // At 2 s the move is 1 s into its 2 s, so each component is halfway: 4 gives 2, -2 gives
        // -1, 8 gives 4.
        Assert.Equal(new Vector3(2, -1, 4), process.curVector3);
        // Stops at 2.75 s, one step short of the end, to show that it does not finish early.
        for (int i = 0; i < 3; i++) manager.UpdateProcesses(0.25f);
        Assert.Equal(ProcessState.STARTED, process.State);
        manager.UpdateProcesses(0.25f);
        Assert.Equal(ProcessState.TERMINATED, process.State);
        Assert.Equal(to, process.curVector3);
        // Updates after the end must not raise the callback again.
        for (int i = 0; i < 4; i++) manager.UpdateProcesses(0.25f);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Ease_curve_shapes_the_vector_and_a_reused_process_starts_clean()
    {
        var manager = new ProcessManager();
        var process = new Vector3InterpolateProcess();
        process.SetInfo(Vector3.Zero, new Vector3(10, 0, 0), 1f, 0f, k => k * k, null);
        process.Attach(new Vector3InterpolateProcess());
        manager.LaunchProcess(process);
        manager.UpdateProcesses(0.5f);
        // Halfway, the curve turns 0.5 into 0.25, and 0.25 of 10 is 2.5.
        Assert.Equal(2.5f, process.curVector3.X, 4);

        // The first of these steps completes the process, so it is no longer running when SetInfo
        // sets it up again.
        for (int i = 0; i < 2; i++) manager.UpdateProcesses(0.5f);
        process.SetInfo(Vector3.One, Vector3.One * 3, 1f, 0f, null, null);
        Assert.Empty(process.Attached);
        manager.LaunchProcess(process);
        manager.UpdateProcesses(0.5f);
        // Halfway from 1 to 3 in a straight line is 2; a curve left over from the first use would
        // give 1.5.
        Assert.Equal(Vector3.One * 2, process.curVector3);
    }

    [Fact]
    public void Processes_end_on_their_target_even_with_no_duration_or_an_overshooting_speed()
    {
        var manager = new ProcessManager();
        var instant = new Vector3InterpolateProcess();
        instant.SetInfo(Vector3.Zero, Vector3.One, 0f, 0f, null, null);
        // At a speed of 10, one step of 0.07 covers 0.7, so a second one would pass the target of
        // 1 unless it is held there.
        var number = new LinearInterpolateProcess(0f, 1f, 10f, 0.01f);
        var values = new List<float>();
        number.TimeUpdateCallback += values.Add;
        // The first argument is the duration: the steps below add up to only 0.7 s, yet it ends on
        // 5.
        var timed = new InterpolateProcess(0f, 2f, 5f);
        manager.LaunchProcess(instant);
        manager.LaunchProcess(number);
        manager.LaunchProcess(timed);

        for (int i = 0; i < 10; i++) manager.UpdateProcesses(0.07f);

        Assert.Equal(Vector3.One, instant.curVector3);
        Assert.Equal(5f, timed.CurrentValue);
        Assert.Equal(ProcessState.TERMINATED, number.State);
        // The last reported value must be the target itself, with nothing outside the range on the
        // way.
        Assert.Equal(1f, values[^1]);
        Assert.All(values, v => Assert.InRange(v, 0f, 1f));
        Assert.Empty(manager.Processes);
    }

    [Fact]
    public void Move_x_points_its_speed_from_start_to_end_and_keeps_y_and_z()
    {
        using var host = new HeadlessHost();
        var go = host.Run(() => new GameObject("car"));
        go.Transform.Position = new Vector3(5, 2, 1);
        var manager = new ProcessManager();
        var move = new TransformMoveXProcess(go.Transform, 0f, 1f, 4f);
        // The end lies below the start, so the speed of 4 given above has to turn negative.
        move.SetInfo(5f, 0f);
        Assert.Equal(-4f, move.speed);

        manager.LaunchProcess(move);
        // The distance of 5 takes 1.25 s, or five steps; twelve steps without a stop would carry x
        // on to -7.
        for (int i = 0; i < 12; i++) manager.UpdateProcesses(0.25f);

        Assert.Equal(ProcessState.TERMINATED, move.State);
        Assert.Equal(new Vector3(0, 2, 1), go.Transform.Position);
    }

    [Fact]
    public void Transform_processes_move_and_scale_and_stop_quietly_when_their_object_is_gone()
    {
        using var host = new HeadlessHost();
        var mover = host.Run(() => new GameObject("mover"));
        var scaled = host.Run(() => new GameObject("scaled"));
        var manager = new ProcessManager();
        var move = new TransformInterpolateProcess();
        move.SetInfo(mover.Transform, Vector3.Zero, new Vector3(2, 0, 0), 1f, true, 0f, null, null);
        var scale = new TransformScaleProcess();
        bool scaleCompleted = false;
        scale.SetInfo(scaled.Transform, Vector3.One, Vector3.One * 3, 1f, 0f, null, () => scaleCompleted = true);
        var travel = new TranformInterpolateProcess();
        var parked = host.Run(() => new GameObject("parked"));
        // Start and end are the same point, so there is no distance to cover: it has to end in the
        // first update and still place the object there.
        travel.SetInfo(parked.Transform, Vector3.One, Vector3.One, 1f);
        manager.LaunchProcess(move);
        manager.LaunchProcess(scale);
        manager.LaunchProcess(travel);

        manager.UpdateProcesses(0.5f);
        Assert.Equal(ProcessState.TERMINATED, travel.State);
        Assert.Equal(Vector3.One, parked.Transform.Position);
        Assert.Equal(new Vector3(1, 0, 0), mover.Transform.Position);
        Assert.Equal(Vector3.One * 2, scaled.Transform.LocalScale);

        // Destroyed halfway through the scaling, while the move goes on in the same manager and
        // must not be disturbed.
        host.Run(() => EngineObject.DestroyImmediate(scaled));
        manager.UpdateProcesses(0.25f);
        // Brings the total to 1.25 s, past both durations: the move stops on its target, and the
        // scaling would have completed had it not been cancelled.
        manager.UpdateProcesses(0.5f);
        Assert.Equal(ProcessState.CANCELLED, scale.State);
        Assert.False(scaleCompleted);
        Assert.Equal(ProcessState.TERMINATED, move.State);
        Assert.Equal(new Vector3(2, 0, 0), mover.Transform.Position);
    }

    [Fact]
    public void Sprite_fade_keeps_the_tint_and_a_destroyed_renderer_cancels_without_completing()
    {
        using var host = new HeadlessHost();
        var tint = host.Run(() => new GameObject("sprite").AddComponent<Tint>());
        tint.Color = new Color(1f, 0.2f, 0.4f, 1f);
        var manager = new ProcessManager();
        var fade = new SpriteFadeProcess();
        // Shared by both fades, so the final count of 1 shows that the second added nothing.
        int completed = 0;
        fade.SetInfo(tint, 0f, 1f, 0f, () => completed++);
        manager.LaunchProcess(fade);

        manager.UpdateProcesses(0.5f);
        // Halfway from alpha 1 to 0, with red, green and blue untouched.
        Assert.Equal(new Color(1f, 0.2f, 0.4f, 0.5f), tint.Color);
        manager.UpdateProcesses(0.5f);
        Assert.Equal(0f, tint.Color.A);
        Assert.Equal(1, completed);

        var gone = host.Run(() => new GameObject("gone").AddComponent<Tint>());
        var second = new SpriteFadeProcess();
        second.SetInfo(gone, 0f, 1f, 0f, () => completed++);
        manager.LaunchProcess(second);
        // Destroyed after the launch but before any update, so the first update already meets a
        // missing target.
        host.Run(() => EngineObject.DestroyImmediate(gone.GameObject));
        manager.UpdateProcesses(0.5f);
        Assert.Equal(ProcessState.CANCELLED, second.State);
        Assert.Equal(1, completed);
    }

    /// <summary>
    /// Each row holds the kind, the alpha before the fade, and the alpha expected at its start and
    /// end. By default "in" runs from 1 to 0 and "out" from 0 to 1. The alpha before is 0.3
    /// throughout, unlike any fixed start, so only the "from current" kinds may begin there.
    /// </summary>
    public static TheoryData<string, float, float, float> Fades => new()
    {
        { "in", 0.3f, 1f, 0f },
        { "in from current", 0.3f, 0.3f, 0f },
        { "in to", 0.3f, 1f, 0.6f },
        { "in between", 0.3f, 0.2f, 0.6f },
        { "in from current to", 0.3f, 0.3f, 0.6f },
        { "out", 0.3f, 0f, 1f },
        { "out from current", 0.3f, 0.3f, 1f },
        { "out to", 0.3f, 0f, 0.6f },
        { "out from current to", 0.3f, 0.3f, 0.6f },
    };

    [Theory]
    [MemberData(nameof(Fades))]
    public void Fades_move_the_alpha_between_their_ends_and_keep_the_colour(string kind, float current, float expectedStart, float expectedEnd)
    {
        var graphic = new Plain { Color = new Color(0.1f, 0.2f, 0.3f, current) };
        // The last arm takes any other text, so a new row in Fades needs an arm of its own or it
        // runs as "out from current to".
        InterpolateProcess fade = kind switch
        {
            "in" => new FadeInProcess(1f, graphic),
            "in from current" => new FadeInProcess(1f, graphic, true),
            "in to" => new FadeInProcess(1f, graphic, 0.6f),
            "in between" => new FadeInProcess(1f, graphic, 0.2f, 0.6f),
            "in from current to" => new FadeInProcess(1f, graphic, 0.6f, true),
            "out" => new FadeOutProcess(1f, graphic),
            "out from current" => new FadeOutProcess(1f, graphic, true),
            "out to" => new FadeOutProcess(1f, graphic, 0.6f),
            _ => new FadeOutProcess(1f, graphic, 0.6f, true),
        };
        var manager = new ProcessManager();
        manager.LaunchProcess(fade);
        // A step of zero applies the starting alpha without moving on; the step of 1 below then
        // covers the whole duration.
        manager.UpdateProcesses(0f);
        Assert.Equal(expectedStart, graphic.Color.A, 4);
        manager.UpdateProcesses(1f);
        Assert.Equal(expectedEnd, graphic.Color.A, 4);
        Assert.Equal((0.1f, 0.2f, 0.3f), (graphic.Color.R, graphic.Color.G, graphic.Color.B));
    }

    /// <summary>
    /// A colour target with no game object behind it: these fades need only an IColored and no
    /// host.
    /// </summary>
    private sealed class Plain : IColored
    {
        public Color Color { get; set; }
    }
}
