/*
 * Checks what Restart does to tweens and sequences that are resting, playing, paused or just
 * completing. Tests create a tween in host.Run, step frames at 60 a second and compare positions
 * and callback counts. A tween normally dies on completion; SetAutoKill(false) keeps it so that it
 * can run again. A restart reads the start value afresh from the target once any delay is over, so
 * the distance covered depends on where the target then is.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Tweens;

namespace Engine.Tests.Tweening;

// inside Engine.* namespaces the name Tweens is the namespace first
using Tweens = Engine.Tweens.Tweens;

public class TweenRestartTests
{
    private static (HeadlessHost host, Transform t) Setup() => TweenTests.Setup();

    [Fact]
    public void A_kept_tween_rests_complete_and_a_restart_reads_its_start_again_and_takes_its_new_end_and_time()
    {
        var (host, t) = Setup();
        using var _ = host;
        int starts = 0, completes = 0, kills = 0;
        var tween = host.Run(() => t.TweenPosition(new Vector3(6, 0, 0), 0.5f).SetEase(Ease.Linear).SetAutoKill(false)
            .OnStart(() => starts++).OnComplete(() => completes++).OnKill(() => kills++));
        // The tween needs 30 frames; the ten beyond show that it rests at its end without
        // completing again or being killed.
        host.Frames(40);
        Assert.Equal(new Vector3(6, 0, 0), t.Position);
        Assert.True(tween.IsActive);
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsPlaying);
        Assert.Equal((1, 1, 0), (starts, completes, kills));

        // moved by something else while it rests: the restart starts from there
        host.Run(() =>
        {
            t.Position = new Vector3(0, 2, 0);
            tween.ChangeEndValue(new Vector3(0, 4, 0), 1f).Restart();
        });
        Assert.True(tween.IsPlaying);
        host.Frames(30);
        // Half of the second run: from the moved Y of 2 halfway to 4 is 3, and X stays at 0
        // because nothing of the first run's path is kept.
        Assert.Equal(3f, t.Position.Y, 3);
        Assert.Equal(0f, t.Position.X, 5);
        host.Frames(30);
        Assert.Equal(new Vector3(0, 4, 0), t.Position);
        Assert.Equal((2, 2, 0), (starts, completes, kills));
        Assert.True(tween.IsActive);

        host.Run(() => tween.Kill());
        Assert.Equal(1, kills);
        // Keeping a tween ends with Kill; after that it is refused rather than revived.
        Assert.Throws<InvalidOperationException>(() => host.Run(() => tween.Restart()));
    }

    [Theory]
    [InlineData("playing")]
    [InlineData("paused")]
    public void A_restart_under_way_goes_back_before_its_delay_and_plays(string state)
    {
        var (host, t) = Setup();
        using var _ = host;
        var tween = host.Run(() => t.TweenPositionX(10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f));
        // 30 frames of delay and 30 of the 60 frames of movement bring X halfway, from 0 to 5.
        host.Frames(60);
        Assert.Equal(5f, t.Position.X, 3);
        if (state == "paused") host.Run(() => tween.Pause());

        host.Run(() => tween.Restart());
        host.Frames(20);
        // waiting out the delay again, the value stays where the restart found it
        Assert.Equal(5f, t.Position.X, 3);
        Assert.False(tween.IsStarted);
        // With the 20 frames before, these make up 30 of delay and 30 of movement.
        host.Frames(40);
        // from 5 (read when the delay ended) half of the way to 10
        Assert.Equal(7.5f, t.Position.X, 3);
    }

    [Fact]
    public void A_restart_from_its_own_OnComplete_keeps_even_an_auto_killed_tween_alive()
    {
        var (host, t) = Setup();
        using var _ = host;
        int rounds = 0;
        Tween tween = null!;
        // The callback captures the variable, which is assigned before any frame can complete the
        // tween. Completions one and two restart it; the third does not, so auto-kill then takes
        // it.
        host.Run(() => tween = t.TweenScale(2f, 0.25f).OnComplete(() => { if (++rounds < 3) tween.Restart(); }));
        // Three runs of 15 frames take about 45, leaving room for the last completion and the
        // kill.
        host.Frames(60);

        Assert.Equal(3, rounds);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Waiting_on_a_kept_tween_ends_with_each_run()
    {
        var (host, t) = Setup();
        using var _ = host;
        var tween = host.Run(() => t.TweenPositionX(1f, 0.25f).SetAutoKill(false));
        var first = host.Run(() => tween.AwaitCompletion());
        host.Frames(20);
        Assert.True(first.IsCompletedSuccessfully);

        host.Run(() => tween.Restart());
        // Taken after the restart, since each task covers one run: the first stays completed and
        // says nothing about the second.
        var second = host.Run(() => tween.AwaitCompletion());
        Assert.False(second.IsCompleted);
        host.Frames(20);
        Assert.True(second.IsCompletedSuccessfully);
        Assert.True(tween.IsActive);
    }

    [Fact]
    public void A_restarted_sequence_plays_its_steps_and_callbacks_again()
    {
        var (host, t) = Setup();
        using var _ = host;
        var calls = new List<int>();
        var sequence = host.Run(() => Tweens.Sequence()
            .AppendCallback(() => calls.Add(0))
            .Append(t.TweenPositionX(1f, 0.25f))
            .AppendCallback(() => calls.Add(1))
            .SetAutoKill(false));
        host.Frames(30);
        Assert.Equal([0, 1], calls);

        // X is put back to zero, so ending at 1 again proves that the inner tween moved it and not
        // only that the callbacks ran.
        host.Run(() => { t.Position = Vector3.Zero; sequence.Restart(); });
        host.Frames(30);
        Assert.Equal([0, 1, 0, 1], calls);
        Assert.Equal(1f, t.Position.X, 5);
    }

    [Fact]
    public void What_cannot_restart_or_take_a_vector_end_says_so()
    {
        var (host, t) = Setup();
        using var _ = host;
        host.Run(() =>
        {
            var inner = t.TweenPositionX(1f, 1f);
            Tweens.Sequence().Append(inner);
            // Once appended, a tween is driven by its sequence and cannot be restarted by itself.
            Assert.Throws<InvalidOperationException>(() => inner.Restart());
            Assert.Throws<NotSupportedException>(() => Tweens.Float(0, 1, 1f, _ => { }).ChangeEndValue(Vector3.One, 1f));
        });
    }

    /// <summary>Hops to and fro for ever with one kept tween and a delayed call between hops.</summary>
    private sealed class Hopper : Behaviour
    {
        public Tween? Hop;
        public int Hops;
        private Action? _landed;

        public void Next()
        {
            // Even counts go to 3 and odd ones to -3; the increment happens here, so Hops counts
            // hops started, not landed.
            var to = new Vector3((Hops++ & 1) == 0 ? 3f : -3f, 0, 0);
            // The first hop creates the tween and later ones reuse it. It must not auto-kill, or
            // the next ChangeEndValue and Restart would meet a dead tween; OnComplete stays
            // attached across restarts.
            if (Hop is null) Hop = Transform.TweenPosition(to, 0.2f).SetAutoKill(false).OnComplete(_landed ??= Landed);
            else Hop.ChangeEndValue(to, 0.2f).Restart();
        }

        /// <summary>
        /// Closes the loop: landing schedules Next by name, which is why Next must keep a signature
        /// that Invoke can call.
        /// </summary>
        private void Landed() => Invoke(nameof(Next), 0.1f);
    }

    [Fact]
    public void Hopping_with_one_kept_tween_and_a_delayed_call_allocates_nothing()
    {
        using var host = new HeadlessHost();
        var hopper = host.Run(() => new GameObject("hopper").AddComponent<Hopper>());
        host.Run(() => hopper.Next());
        // Two seconds of hopping first, so creating the tween, the delegate and the first delayed
        // call falls outside the measurement.
        host.Frames(120);
        int hops = hopper.Hops;
        var hop = hopper.Hop;

        Assert.Equal(0, SteadyAllocation.Bytes(() => host.Frames(120)));
        // a hop and a rest take 0.3 s
        Assert.True(hopper.Hops - hops >= 6, $"only {hopper.Hops - hops} hops");
        Assert.Same(hop, hopper.Hop);
    }
}
