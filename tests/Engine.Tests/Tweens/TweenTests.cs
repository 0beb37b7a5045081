/*
 * Drives tweens from the outside: apart from the direct checks of Easing.Evaluate, a test builds a
 * headless world, starts tweens inside host.Run, steps the clock with Frames or Seconds, and reads
 * back the moved object or a captured local. Game time moves on only in those stepping calls, so a
 * frame count turns straight into an expected value: 60 frames are one second, and 30 frames of a
 * one-second linear tween give the halfway value. Callbacks write to captured counters or lists,
 * which shows how often and in which frame they ran as well as that they ran.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Tweens;

namespace Engine.Tests.Tweening;

// inside Engine.* namespaces the name Tweens is the namespace first
using Tweens = Engine.Tweens.Tweens;

public class TweenTests
{
    /// <summary>A headless world with one object to move; the tween test classes share it.</summary>
    internal static (HeadlessHost host, Transform t) Setup()
    {
        // The caller owns the returned host and has to dispose it, hence the "using var _ = host"
        // after each call. The object is made inside Run because its constructor takes no world,
        // and no frame is stepped here, so a test starts at the world's first frame with the mover
        // at the origin.
        var host = new HeadlessHost();
        var t = host.Run(() => new GameObject("mover").Transform);
        return (host, t);
    }

    /// <summary>
    /// The expected numbers follow from the usual formulas. OutQuint at 0.5 is 1 - 0.5^5 = 0.96875,
    /// InOutCubic at 0.25 is 4 * 0.25^3 = 0.0625, and InBack dips below zero before it rises, so
    /// results outside 0 to 1 are legal.
    /// </summary>
    [Theory]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    public void Curves_have_their_standard_values(Ease ease, float t, float expected)
        => Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Fact]
    public void Every_curve_starts_at_zero_and_ends_at_one()
    {
        foreach (var ease in Enum.GetValues<Ease>())
        {
            // Both ends are compared without a tolerance, since other tests expect a finished
            // tween to sit exactly on its end value. Enumerating the enum brings a newly added
            // ease under the same rule.
            Assert.Equal(0f, Easing.Evaluate(ease, 0f));
            Assert.Equal(1f, Easing.Evaluate(ease, 1f));
            // just before the end every curve is near the end (the flash curves blink but arrive)
            Assert.InRange(Easing.Evaluate(ease, 0.999f), 0.9f, 1.1f);
        }
    }

    [Fact]
    public void A_linear_move_is_halfway_at_half_time_and_completes_once_at_the_end()
    {
        var (host, t) = Setup();
        using var _ = host;
        int completes = 0, kills = 0;
        var tween = host.Run(() => t.TweenPositionX(10f, 1f).SetEase(Ease.Linear).OnComplete(() => completes++).OnKill(() => kills++));

        // 30 of 60 frames with a linear ease put X at 10 * 0.5 = 5.
        host.Frames(30);
        Assert.Equal(5f, t.Position.X, 3);
        Assert.True(tween.IsPlaying);
        host.Frames(30);
        Assert.Equal(10f, t.Position.X, 5);
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsActive);
        // The extra frames would expose a finished tween that is still being run: a second
        // callback would raise one of the counters. OnKill is expected once as well, although
        // nobody calls Kill, because a natural end also retires the tween.
        host.Frames(5);
        Assert.Equal((1, 1), (completes, kills));
    }

    [Fact]
    public void A_number_tween_with_out_quint_easing_fills_to_0_96875_at_half_time()
    {
        using var host = new HeadlessHost();
        // Starts at -1, outside the tween's 0 to 1 range, so a setter that is never called cannot
        // pass for a real value.
        float value = -1f;
        host.Run(() => Tweens.Float(0f, 1f, 5f, v => value = v).SetEase(Ease.OutQuint));
        host.Seconds(2.5f);
        Assert.Equal(0.96875, value, 1e-4);
        host.Seconds(2.5f);
        Assert.Equal(1f, value);
    }

    [Fact]
    public void The_default_ease_is_out_quad_and_can_be_changed()
    {
        using var host = new HeadlessHost();
        float a = 0, b = 0;
        host.Run(() =>
        {
            Tweens.Float(0f, 1f, 1f, v => a = v);
            // Changed between the two tweens on purpose. The first must keep the default that held
            // when it was made: at half time OutQuad gives 1 - 0.5^2 = 0.75, while the second,
            // made under InQuad, gives 0.5^2 = 0.25.
            Tweens.DefaultEase = Ease.InQuad;
            Tweens.Float(0f, 1f, 1f, v => b = v);
        });
        host.Frames(30);
        Assert.Equal(0.75f, a, 3);
        Assert.Equal(0.25f, b, 3);
    }

    [Fact]
    public void A_killed_tween_stays_where_it_was_and_never_completes()
    {
        var (host, t) = Setup();
        using var _ = host;
        bool completed = false;
        var tween = host.Run(() => t.TweenPositionX(10f, 1f).SetEase(Ease.Linear).OnComplete(() => completed = true));
        // Taken while the tween still runs. Killing it must end this task normally, neither
        // cancelled nor faulted, so code that awaits a tween is not left hanging when the tween is
        // killed.
        var awaited = host.Run(() => tween.AwaitCompletion());
        host.Frames(30);
        host.Run(() => tween.Kill());
        // Runs well past the moment the tween would have ended, so X staying at 5 shows that the
        // kill really stopped it.
        host.Frames(60);

        Assert.False(completed);
        Assert.False(tween.IsComplete);
        Assert.Equal(5f, t.Position.X, 3);
        Assert.True(awaited.IsCompletedSuccessfully);
    }

    [Fact]
    public void Kill_with_complete_jumps_to_the_end_and_raises_OnComplete()
    {
        var (host, t) = Setup();
        using var _ = host;
        bool completed = false;
        var tween = host.Run(() => t.TweenScale(3f, 1f).OnComplete(() => completed = true));
        host.Frames(10);
        // Only 10 of 60 frames have played, so the scale of 3 can come only from the jump to the
        // end. The checks follow without another frame: both the value and the callback must be
        // there when Kill returns.
        host.Run(() => tween.Kill(complete: true));
        Assert.True(completed);
        Assert.Equal(new Vector3(3f), t.LocalScale);
    }

    /// <summary>
    /// Run once with the bare move and once with the move nested in a sequence, where the destroyed
    /// object belongs to a child and the whole sequence has to stop.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_destroyed_target_stops_the_tween_quietly(bool inSequence)
    {
        var (host, t) = Setup();
        using var _ = host;
        int callbacks = 0;
        var other = host.Run(() => new GameObject("other").Transform);
        var tween = host.Run(() =>
        {
            var move = t.TweenPosition(new Vector3(5, 5, 0), 1f).OnComplete(() => callbacks++).OnKill(() => callbacks++);
            if (!inSequence) return (Tween)move;
            // The scale on the other object takes 0.2 s, or 12 frames, so after 20 frames the
            // sequence is 8 frames into the move when its target goes away. Destroying earlier
            // would test a step that has not begun.
            return Tweens.Sequence().Append(other.TweenScale(2f, 0.2f)).Append(move).AppendCallback(() => callbacks++)
                .OnComplete(() => callbacks++).OnKill(() => callbacks++);
        });
        var awaited = host.Run(() => tween.AwaitCompletion());
        host.Frames(20);
        host.Run(() => EngineObject.Destroy(t.GameObject));
        host.Frames(90);

        // Destroying the target is neither completion nor a kill as far as callbacks go: the
        // move's, the sequence's and the appended one must all stay silent. The awaiting task
        // still finishes, and nothing above Info may be logged.
        Assert.Equal(0, callbacks);
        Assert.False(tween.IsActive);
        Assert.True(awaited.IsCompletedSuccessfully);
        Assert.DoesNotContain(host.World.Log.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void Prepend_puts_a_step_first_and_moves_the_rest_later()
    {
        var (host, t) = Setup();
        using var _ = host;
        int calledAt = -1;
        // Built as callback at 0 s and X from 0 to 0.5 s. Prepending the half-second Y move shifts
        // both by 0.5 s, so the callback is due 30 frames after the start and X moves from 0.5 to
        // 1 s.
        var seq = host.Run(() => Tweens.Sequence()
            .AppendCallback(() => calledAt = Time.FrameCount)
            .Append(t.TweenPositionX(2f, 0.5f).SetEase(Ease.Linear))
            .Prepend(t.TweenPositionY(1f, 0.5f).SetEase(Ease.Linear)));
        int start = host.World.Time.FrameCount;

        Assert.Equal(1f, seq.Duration, 4);
        host.Frames(30);
        Assert.Equal(0f, t.Position.X, 4);
        Assert.Equal(1f, t.Position.Y, 4);
        Assert.Equal(start + 30, calledAt);
        host.Frames(30);
        Assert.Equal(2f, t.Position.X, 4);
    }

    [Fact]
    public void A_sequence_plays_its_steps_in_order_with_joins_inserts_and_callbacks()
    {
        var (host, t) = Setup();
        using var _ = host;
        var events = new List<(string what, int frame)>();
        void Mark(string what) => events.Add((what, host.World.Time.FrameCount));
        // Join starts the scale together with the Y step before it, and Insert places its tween at
        // an absolute time without lengthening the sequence. The timeline is X 0 to 1 s, Y and
        // scale 1 to 1.5 s, the inserted tween 0.5 to 0.6 s, and the interval up to 2 s.
        var seq = host.Run(() => Tweens.Sequence()
            .Append(t.TweenPositionX(6f, 1f).SetEase(Ease.Linear))
            .Append(t.TweenPositionY(3f, 0.5f).SetEase(Ease.Linear))
            .Join(t.TweenScale(2f, 0.5f).SetEase(Ease.Linear))
            .Insert(0.5f, Tweens.Float(0f, 1f, 0.1f, _ => { }).OnComplete(() => Mark("insert")))
            .AppendInterval(0.5f)
            .AppendCallback(() => Mark("callback"))
            .OnComplete(() => Mark("done")));
        int start = host.World.Time.FrameCount;

        Assert.Equal(2f, seq.Duration, 4);
        host.Frames(60);
        Assert.Equal((6f, 0f), (t.Position.X, t.Position.Y));
        // 75 frames are 1.25 s, halfway through the joined steps: Y is 3 * 0.5 = 1.5, and the
        // scale, going from 1 to 2, is also 1.5.
        host.Frames(15);
        Assert.Equal(1.5f, t.Position.Y, 3);
        Assert.Equal(1.5f, t.LocalScale.X, 3);
        host.Frames(45);
        Assert.Equal(3f, t.Position.Y, 5);

        // The inserted tween ends at 0.6 s, frame 36. The callback and the end of the sequence
        // share frame 120, and their order in the list matters: the last step's callback comes
        // before OnComplete.
        Assert.Equal([("insert", start + 36), ("callback", start + 120), ("done", start + 120)], events);
    }

    [Fact]
    public void A_later_step_on_the_same_value_starts_where_the_earlier_one_ended()
    {
        var (host, t) = Setup();
        using var _ = host;
        host.Run(() => Tweens.Sequence()
            .Append(t.TweenPositionX(4f, 0.5f).SetEase(Ease.Linear))
            .Append(t.TweenPositionX(0f, 0.5f).SetEase(Ease.Linear))
            .SetLoops(2, LoopType.Restart));
        // At 0.75 s the second step is halfway from 4 back to 0, which gives 2. Had it taken its
        // start value when it was created, it would go from 0 to 0 and X would read 0.
        host.Frames(45);
        Assert.Equal(2f, t.Position.X, 3);
        // Now at 1.25 s, a quarter into the second loop, so the first step is halfway from 0 to 4
        // again. A restart must play from the same start values as the first pass.
        host.Frames(30);
        Assert.Equal(2f, t.Position.X, 3);
        host.Frames(45);
        Assert.Equal(0f, t.Position.X, 4);
    }

    [Fact]
    public void Yoyo_loops_come_back_and_restart_loops_jump_back()
    {
        using var host = new HeadlessHost();
        float yoyo = -1, restart = -1;
        host.Run(() =>
        {
            Tweens.Float(0f, 1f, 1f, v => yoyo = v).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo);
            Tweens.Float(0f, 1f, 1f, v => restart = v).SetEase(Ease.Linear).SetLoops(3);
        });
        // At 1.5 s both are half a loop into their second pass, one going down and the other up,
        // so both read 0.5. At 2 s the yoyo has finished back at 0, and at 3 s the third restart
        // loop ends at 1.
        host.Seconds(1.5f);
        Assert.Equal(0.5f, yoyo, 3);
        Assert.Equal(0.5f, restart, 3);
        host.Seconds(0.5f);
        Assert.Equal(0f, yoyo, 4);
        host.Seconds(1f);
        Assert.Equal(1f, restart, 4);
    }

    [Fact]
    public void Delay_pause_and_unscaled_time()
    {
        using var host = new HeadlessHost();
        float delayed = -1, paused = -1, unscaled = -1;
        Tween pausedTween = null!;
        host.Run(() =>
        {
            Tweens.Float(0f, 1f, 1f, v => delayed = v).SetEase(Ease.Linear).SetDelay(0.5f);
            pausedTween = Tweens.Float(0f, 1f, 1f, v => paused = v).SetEase(Ease.Linear).Paused();
            Tweens.Float(0f, 1f, 1f, v => unscaled = v).SetEase(Ease.Linear).SetUpdate(true);
        });
        // With game time stopped, only the tween with SetUpdate(true) moves. The other two keep
        // -1, as neither a delayed nor a paused tween writes its start value early.
        host.World.Time.TimeScale = 0f;
        host.Seconds(0.5f);
        Assert.Equal((-1f, -1f), (delayed, paused));
        Assert.Equal(0.5f, unscaled, 3);

        host.World.Time.TimeScale = 1f;
        // The delay runs on scaled time too, so none of it passed while the scale was 0. Of these
        // 0.75 s the delay uses 0.5 and leaves 0.25 of progress.
        host.Seconds(0.75f);
        Assert.Equal(0.25f, delayed, 3);
        host.Run(() => pausedTween.Play());
        host.Seconds(0.25f);
        Assert.Equal(0.25f, paused, 3);
    }

    [Fact]
    public void Rotation_takes_the_short_way()
    {
        var (host, t) = Setup();
        using var _ = host;
        host.Run(() =>
        {
            t.EulerAngles = new Vector3(0, 0, 350);
            t.TweenRotation(new Vector3(0, 0, 30), 1f).SetEase(Ease.Linear);
        });
        // From 350 to 30 the short way is +40 degrees, so a quarter of the time gives 350 + 10 =
        // 360, the same as 0. The long way would stand at 270. The small offset before wrapping
        // helps when rounding leaves the angle just below a full turn.
        host.Frames(15);
        Assert.Equal(0f, Rotations.Wrap(t.EulerAngles.Z + 0.001f), 1);
        host.Frames(45);
        Assert.Equal(30f, t.EulerAngles.Z, 2);
    }

    [Fact]
    public void A_punch_swings_out_and_ends_where_it_started()
    {
        var (host, t) = Setup();
        using var _ = host;
        host.Run(() =>
        {
            t.LocalPosition = new Vector3(1, 1, 0);
            t.PunchPosition(new Vector3(0, 1, 0), 1f, vibrato: 4).SetEase(Ease.Linear);
        });
        host.Frames(7);
        Assert.True(t.LocalPosition.Y > 1.5f, $"swing reached {t.LocalPosition.Y}");
        // Frame 67 is past the end of the one-second punch. The comparison is exact, so no trace
        // of the swing may remain in the position.
        host.Frames(60);
        Assert.Equal(new Vector3(1, 1, 0), t.LocalPosition);
    }

    [Fact]
    public void A_path_moves_at_even_speed_through_its_points()
    {
        var (host, t) = Setup();
        using var _ = host;
        host.Run(() => t.TweenPath([new Vector3(3, 0, 0), new Vector3(3, 1, 0)], 1f).SetEase(Ease.Linear));
        // The legs from the origin are 3 and 1 units long, so at 0.75 s an even speed has covered
        // 3 of 4 units and stands at the corner. Equal time per leg would already be at (3, 0.5,
        // 0).
        host.Frames(45);
        Assert.True(Vector3.Distance(new Vector3(3, 0, 0), t.Position) < 1e-3f, $"at {t.Position}");
        host.Frames(15);
        Assert.Equal(new Vector3(3, 1, 0), t.Position);
    }

    [Fact]
    public void Alpha_tweens_keep_the_colour_and_colour_tweens_reach_the_end_colour()
    {
        using var host = new HeadlessHost();
        var (a, b) = host.Run(() =>
        {
            var go = new GameObject("tinted");
            var x = go.AddComponent<Tint>();
            x.Color = new Color(1, 0, 0, 1);
            var y = new GameObject("other").AddComponent<Tint>();
            x.TweenAlpha(0f, 0.5f);
            y.TweenColor(Color.Blue, 0.5f);
            return (x, y);
        });
        host.Seconds(0.5f);
        Assert.Equal(new Color(1, 0, 0, 0), a.Color);
        Assert.Equal(Color.Blue, b.Color);
    }

    [Fact]
    public void Kill_by_target_and_kill_all()
    {
        var (host, t) = Setup();
        using var _ = host;
        var owner = new object();
        // Three ways to be found: by the transform it moves, by an arbitrary object given through
        // SetTarget, and by nothing at all. Kill(t) must take just the first, and KillAll then
        // counts the two that remain.
        var (onT, tagged, other) = host.Run(() => (t.TweenScale(2f, 1f), Tweens.Float(0, 1, 1, _ => { }).SetTarget(owner), Tweens.Float(0, 1, 1, _ => { })));
        host.Frames(1);

        Assert.Equal(1, host.Run(() => Tweens.Kill(t)));
        Assert.Equal((false, true, true), (onT.IsActive, tagged.IsActive, other.IsActive));
        Assert.Equal(2, host.Run(() => Tweens.KillAll()));
        Assert.Equal(0, host.Run(() => Tweens.ActiveCount));
    }

    [Fact]
    public void AwaitCompletion_resumes_in_the_frame_the_tween_completes_and_honours_its_token()
    {
        var (host, t) = Setup();
        using var _ = host;
        using var cts = new CancellationTokenSource();
        int resumedAt = -1;
        Task cancelled = null!;
        host.Run(async () =>
        {
            var tween = t.TweenPositionX(1f, 0.5f);
            // Two waits on one tween with separate tokens. Cancelling the first must end that wait
            // alone; the tween plays on and the second wait resumes at its natural end.
            cancelled = tween.AwaitCompletion(cts.Token);
            await tween.AwaitCompletion(CancellationToken.None);
            resumedAt = Time.FrameCount;
        });
        cts.Cancel();
        Assert.True(cancelled.IsCanceled);
        host.Frames(40);
        // An absolute frame number: no frame was stepped before the tween began, so half a second
        // ends in frame 30.
        Assert.Equal(30, resumedAt);
    }

    [Fact]
    public void Running_tweens_allocate_nothing_per_frame()
    {
        var (host, t) = Setup();
        using var _ = host;
        host.Run(() =>
        {
            for (int i = 0; i < 50; i++)
            {
                t.TweenPositionX(i, 1f).SetLoops(-1, LoopType.Yoyo);
                Tweens.Float(0, 1, 0.5f, _ => { }).SetLoops(-1);
            }
            Tweens.Sequence().Append(t.TweenScale(2f, 0.3f)).AppendCallback(() => { }).SetLoops(-1);
        });
        // A warm-up of two seconds takes all of these tweens through at least one loop end, and
        // the yoyo moves through both directions, before measuring starts. One-time allocations
        // then stay out of the count.
        host.Frames(120);
        Assert.Equal(0, SteadyAllocation.Bytes(() => host.Frames(120)));
    }
}
