/*
 * Compares two ways of playing tweens: the runner's fast walk, switched by LanesEnabled, and the
 * tweens playing themselves. Two worlds are built from the same random seed, get the same actions
 * in the same order, and are stepped side by side; after each frame positions, tween states and
 * recorded callbacks must be equal, without tolerance. That works only while both worlds draw the
 * same random numbers, so anything that consumes them must not depend on the mode. Smaller tests
 * run one world in either mode and check loop ends and a throwing curve against known numbers.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Tweens;

namespace Engine.Tests.Tweening;

using Tweens = Engine.Tweens.Tweens;

/// <summary>
/// The runner plays most frames of a running tween itself; every frame must come out exactly as
/// when the tween plays it. Two worlds run the same random scene, one with that fast walk off.
/// </summary>
public class TweenWalkTests
{
    /// <summary>
    /// One of the two worlds under comparison. All its random choices come from _rng, so two scenes
    /// with the same seed stay in step as long as Frame is called equally often on both.
    /// </summary>
    private sealed class Scene : IDisposable
    {
        public readonly HeadlessHost Host;
        public readonly List<Transform> Transforms = new();
        public readonly List<Tint> Tints = new();
        /// <summary>
        /// Keeps finished and killed tweens too, so an index stays valid as a tween's id, and Frame
        /// also picks dead tweens to act on. The field hides the Tweens alias inside this class,
        /// hence the full name Engine.Tweens.Tweens below.
        /// </summary>
        public readonly List<Tween> Tweens = new();
        public readonly float[] Floats = new float[8];
        public readonly List<string> Calls = new();
        private readonly System.Random _rng;

        public Scene(int seed, bool lanes)
        {
            _rng = new System.Random(seed);
            Host = new HeadlessHost(new WorldOptions { Seed = seed });
            Host.Run(() =>
            {
                // Set before any tween exists, so the whole life of the scene runs in one mode.
                Host.World.Module<TweenRunner>().LanesEnabled = lanes;
                for (int i = 0; i < 12; i++)
                {
                    var go = new GameObject("o" + i);
                    // The parent is picked from the objects already made (index below i), so the
                    // hierarchy cannot form a cycle. The first four stay roots.
                    if (i >= 4) go.Transform.SetParent(Transforms[_rng.Next(i)], false);
                    go.Transform.LocalPosition = new Vector3(_rng.Next(-5, 5), _rng.Next(-5, 5), 0);
                    go.Transform.LocalEulerAngles = new Vector3(0, 0, _rng.Next(0, 4) * 30);
                    go.Transform.LocalScale = new Vector3(1 + _rng.Next(3) * 0.5f);
                    Transforms.Add(go.Transform);
                    Tints.Add(go.AddComponent<Tint>());
                }
                for (int i = 0; i < 70; i++) MakeTween();
            });
        }

        private float Next(float lo, float hi) => lo + (float)_rng.NextDouble() * (hi - lo);

        private void MakeTween()
        {
            // The index this tween will get in the list. It labels the tween's entries in Calls
            // and picks one of the 8 slots in Floats, so tweens 1 and 9, for example, can write to
            // the same slot.
            int id = Tweens.Count;
            var t = Transforms[_rng.Next(Transforms.Count)];
            var end = new Vector3(Next(-10, 10), Next(-10, 10), Next(-1, 1));
            float d = Next(0.05f, 1.2f);
            Tween tween = _rng.Next(12) switch
            {
                0 => t.TweenPosition(end, d),
                1 or 2 => t.TweenLocalPosition(end, d),
                3 => t.TweenScale(end, d),
                4 => t.TweenLocalPositionY(end.Y, d),
                5 => t.TweenLocalRotation(new Vector3(0, 0, end.X * 20), d),
                6 => t.PunchScale(end * 0.1f, d),
                7 => t.TweenPath(new[] { end, -end, end * 0.5f }, d),
                8 => Tints[_rng.Next(Tints.Count)].TweenColor(new Color(Next(0, 1), Next(0, 1), Next(0, 1), 1), d),
                9 => Engine.Tweens.Tweens.Float(Next(-3, 3), Next(-3, 3), d, v => Floats[id % Floats.Length] = v),
                10 => Engine.Tweens.Tweens.Float(0f, 5f, d, v => Floats[id % Floats.Length] += v).SetTarget(t),
                _ => t.TweenLocalPosition(end, d).SetTarget(Tints[_rng.Next(Tints.Count)]),
            };
            var eases = Enum.GetValues<Ease>();
            // One tween in four keeps the default ease. The next line then replaces the curve of
            // one in five with a function instead of a named ease, so both kinds of curve are
            // played.
            if (_rng.Next(4) != 0) tween.SetEase(eases[_rng.Next(eases.Length)]);
            if (_rng.Next(5) == 0) tween.SetEase(x => x * x * (3 - 2 * x));
            if (_rng.Next(3) == 0) tween.SetDelay(Next(0, 0.5f));
            // Half of the tweens loop. A quarter of those never end, and the rest get 1 to 3
            // loops, as the upper bound of Next is exclusive.
            if (_rng.Next(2) == 0) tween.SetLoops(_rng.Next(4) == 0 ? -1 : _rng.Next(1, 4), _rng.Next(2) == 0 ? LoopType.Yoyo : LoopType.Restart);
            if (_rng.Next(4) == 0) tween.SetRelative();
            if (_rng.Next(5) == 0) tween.SetUpdate(true);
            tween.OnComplete(() => Calls.Add(id + " complete")).OnKill(() => Calls.Add(id + " kill")).OnStart(() => Calls.Add(id + " start"));
            if (_rng.Next(3) == 0) tween.OnStepComplete(() => Calls.Add(id + " step"));
            if (_rng.Next(8) == 0) tween.OnUpdate(() => Calls.Add(id + " update"));
            Tweens.Add(tween);
        }

        /// <summary>One frame, with now and then something done to a tween from game code first.</summary>
        public void Frame()
        {
            Host.Run(() =>
            {
                // Zero, one or two actions before the frame, run as game code between two runner
                // updates. The actions change tweens in the middle of their life, which is when
                // the fast walk must notice that something is different.
                for (int n = _rng.Next(3); n > 0; n--)
                {
                    var tween = Tweens[_rng.Next(Tweens.Count)];
                    // 14 outcomes for cases 0 to 11, so 12 and 13 reach the default and make a new
                    // tween. Destroying an object (a further 1 in 6) and killing everything (a
                    // further 1 in 40) are kept rare so that the scene does not die out.
                    switch (_rng.Next(14))
                    {
                        case 0: tween.Pause(); break;
                        case 1: tween.Play(); break;
                        case 2: tween.Kill(_rng.Next(2) == 0); break;
                        case 3: tween.Complete(); break;
                        case 4: tween.SetEase(Ease.InOutCubic); break;
                        case 5: tween.OnUpdate(() => Calls.Add("late update")); break;
                        // Reads the clock from outside while the tween runs. The value goes into
                        // Calls, so a stale Elapsed in one mode shows up as a different string.
                        case 6: Calls.Add($"elapsed {tween.Elapsed}"); break;
                        case 7: Host.World.Time.TimeScale = (_rng.Next(4) - 1) * 0.75f; break; // now and then backwards
                        case 8:
                            if (_rng.Next(6) == 0) EngineObject.Destroy(Transforms[_rng.Next(Transforms.Count)].GameObject);
                            break;
                        case 9: tween.SetLoops(2, LoopType.Yoyo); break;
                        case 11: tween.OnStepComplete(() => Calls.Add("late step")); break;
                        case 10: if (_rng.Next(40) == 0) Engine.Tweens.Tweens.KillAll(); break;
                        default: MakeTween(); break;
                    }
                }
            });
            Host.Frames(1);
        }

        public void Dispose() => Host.Dispose();
    }

    [Theory]
    [InlineData(LoopType.Restart, true)]
    [InlineData(LoopType.Yoyo, true)]
    [InlineData(LoopType.Restart, false)]
    public void An_endless_tween_reports_the_end_of_every_loop(LoopType type, bool lanes)
    {
        using var host = new HeadlessHost();
        int steps = 0;
        var values = new List<float>();
        host.Run(() =>
        {
            host.World.Module<TweenRunner>().LanesEnabled = lanes;
            Tweens.Float(0f, 1f, 0.5f, values.Add).SetEase(Ease.Linear).SetLoops(-1, type).OnStepComplete(() => steps++);
        });
        // 5.05 s rather than 5 keeps the check clear of the tenth loop's end, where rounding could
        // move the step to the next frame.
        host.Seconds(5.05f);
        // ten loops of half a second, far past the point where the clock is wound back
        Assert.Equal(10, steps);
        Assert.InRange(values[^1], 0f, 1f);
    }

    /// <summary>
    /// Linear plus the range InQuad to InOutQuint, compared by enum value. The set therefore
    /// depends on the order in which Ease declares its members.
    /// </summary>
    public static TheoryData<Ease> PlainCurves => new(Enum.GetValues<Ease>().Where(e => e == Ease.Linear || (e >= Ease.InQuad && e <= Ease.InOutQuint)));

    /// <summary>
    /// Rows of moves that share a curve, as the runner works out eight at a time, among others:
    /// a different curve now and then, scales, a tween whose loop ends kill a neighbour, and
    /// objects destroyed on the way. Every frame must match the tweens' own.
    /// </summary>
    [Theory]
    [MemberData(nameof(PlainCurves))]
    public void Moves_worked_out_eight_at_a_time_match_the_tweens_own(Ease ease)
    {
        // Builds one world and fills the caller's lists. The fixed seed and the rules on i give
        // both worlds the same 60 tweens at the same indexes, so they can be compared pairwise.
        HeadlessHost Make(bool lanes, List<Transform> transforms, List<Tween> tweens)
        {
            var host = new HeadlessHost();
            host.Run(() =>
            {
                host.World.Module<TweenRunner>().LanesEnabled = lanes;
                var rng = new System.Random(7);
                for (int i = 0; i < 60; i++)
                {
                    var t = new GameObject("o" + i).Transform;
                    transforms.Add(t);
                    var end = new Vector3(rng.Next(-9, 9), rng.Next(-9, 9), 0);
                    var tween = i % 13 == 5 ? t.TweenScale(end, 0.4f + 0.1f * (i % 4)) : t.TweenLocalPosition(end, 0.3f + 0.05f * (i % 7));
                    // Every eleventh tween from index 3 breaks the row with another curve. Those
                    // with an index divisible by 3 loop forever and the others play three times,
                    // so the number of running tweens shrinks while the test goes on.
                    tween.SetEase(i % 11 == 3 ? Ease.InOutCubic : ease).SetLoops(i % 3 == 0 ? -1 : 3, i % 2 == 0 ? LoopType.Yoyo : LoopType.Restart);
                    if (i % 5 == 1) tween.SetDelay(0.1f * (i % 4));
                    tweens.Add(tween);
                }
                // the end of a loop (played by the tween) kills a neighbour further on in the same eight
                int victim = 21;
                // The counter belongs to this call of Make, so each world has its own. Tween 18
                // loops every 0.6 s, about 36 frames, and its loop ends kill 21, 22, 23 and so on,
                // reaching 26 within the 240 frames.
                tweens[18].OnStepComplete(() => tweens[victim++].Kill());
            });
            return host;
        }
        List<Transform> fastT = new(), slowT = new();
        List<Tween> fastTw = new(), slowTw = new();
        using var fast = Make(true, fastT, fastTw);
        using var slow = Make(false, slowT, slowTw);
        for (int frame = 0; frame < 240; frame++)
        {
            // Both objects still have running moves here: 9 loops forever, and 34 needs three
            // loops of 0.6 s, while 50 frames are about 0.83 s. The same two go in both worlds
            // before the frame is played.
            if (frame == 50)
                foreach (var h in new[] { (fast, fastT), (slow, slowT) })
                    h.Item1.Run(() => { EngineObject.Destroy(h.Item2[9].GameObject); EngineObject.Destroy(h.Item2[34].GameObject); });
            fast.Frames(1);
            slow.Frames(1);
            for (int i = 0; i < fastT.Count; i++)
                Assert.True(fastT[i].LocalPosition == slowT[i].LocalPosition && fastT[i].LocalScale == slowT[i].LocalScale,
                    $"frame {frame}, object {i}: {fastT[i].LocalPosition} / {slowT[i].LocalPosition}");
            for (int i = 0; i < fastTw.Count; i++)
                Assert.True((fastTw[i].Elapsed, fastTw[i].IsActive) == (slowTw[i].Elapsed, slowTw[i].IsActive), $"frame {frame}, tween {i}");
        }
        // Guards the scenario itself. Tween 21 loops forever and its object is not destroyed, so
        // it can be inactive only because tween 18's callback killed it.
        Assert.False(fastTw[21].IsActive);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_tween_whose_curve_throws_is_the_one_stopped_and_the_others_play_each_frame_once(bool lanes)
    {
        using var host = new HeadlessHost();
        float a = 0f, c = 0f;
        bool fail = false;
        Tween before = null!, failing = null!, after = null!;
        host.Run(() =>
        {
            host.World.Module<TweenRunner>().LanesEnabled = lanes;
            before = Tweens.Float(0f, 60f, 1f, v => a = v).SetEase(Ease.Linear);
            // Stands between two healthy tweens in order of creation, and its curve starts to
            // throw when the captured flag is set. What happens to the tweens on either side is
            // the point of the test.
            failing = Tweens.Float(0f, 1f, 1f, _ => { }).SetEase(x => fail ? throw new InvalidOperationException("bad curve") : x);
            after = Tweens.Float(0f, 60f, 1f, v => c = v).SetEase(Ease.Linear);
        });
        host.Frames(11);
        fail = true;
        // The frame that fails. If the runner played it again from the start, a would reach 13; if
        // it gave up at the exception, c would stay at 11.
        host.Frames(1);
        // a sixtieth of a second a frame, the failing one included: one unit each
        Assert.Equal(12f, a, 3);
        Assert.Equal(12f, c, 3);
        Assert.True(before.IsActive && after.IsActive);
        Assert.False(failing.IsActive);
        Assert.Contains(host.World.Log.Entries, x => x.Message.Contains("bad curve"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Frames_played_by_the_runner_match_the_tweens_own(int seed)
    {
        using var fast = new Scene(seed, lanes: true);
        using var slow = new Scene(seed, lanes: false);
        for (int frame = 0; frame < 360; frame++)
        {
            // Both scenes take their actions and step before anything is compared. An extra call
            // on one of them would put the two random sequences out of step for the rest of the
            // run.
            fast.Frame();
            slow.Frame();
            for (int i = 0; i < fast.Transforms.Count; i++)
            {
                Transform a = fast.Transforms[i], b = slow.Transforms[i];
                Assert.True(a.LocalPosition == b.LocalPosition && a.LocalRotation == b.LocalRotation && a.LocalScale == b.LocalScale
                    && a.IsDestroyed == b.IsDestroyed && fast.Tints[i].Color == slow.Tints[i].Color,
                    $"frame {frame}, object {i}: {a.LocalPosition} {a.LocalScale} / {b.LocalPosition} {b.LocalScale}");
            }
            // Exact comparison of slots that several tweens share, so the order in which setters
            // run counts as well as their values.
            Assert.Equal(slow.Floats, fast.Floats);
            Assert.Equal(slow.Tweens.Count, fast.Tweens.Count);
            for (int i = 0; i < fast.Tweens.Count; i++)
            {
                Tween a = fast.Tweens[i], b = slow.Tweens[i];
                Assert.True((a.Elapsed, a.IsActive, a.IsComplete, a.IsPlaying, a.IsStarted) == (b.Elapsed, b.IsActive, b.IsComplete, b.IsPlaying, b.IsStarted),
                    $"frame {frame}, tween {i}: {a.Elapsed} {a.IsActive} / {b.Elapsed} {b.IsActive}");
            }
            // Compares the full history in order, not just the latest entries: the same callbacks,
            // from the same tweens, in the same sequence.
            Assert.Equal(slow.Calls, fast.Calls);
        }
        // the scene really ran: tweens were made, finished and looped
        Assert.Contains(fast.Calls, c => c.EndsWith(" complete"));
        Assert.Contains(fast.Calls, c => c.EndsWith(" step"));
        // 70 tweens exist from the start, so passing 100 takes more than 30 made by Frame. At one
        // action a frame on average, 2 in 14 of them creating, about 51 are expected over 360
        // frames.
        Assert.True(fast.Tweens.Count > 100);
    }
}
