/*
 * Checks what a LevelScope holds for a level and when it lets go: finger handlers, looping sounds,
 * tweens, owned disposables and a cancellation token. ScopedLevel exposes the scope and counts the
 * taps that reach it, and the constructor sets it up beside an audio manager, a camera and a box
 * to move. Tests start the level, register things with the scope, then finish or destroy the level
 * and look at what still reacts. One test drives a bare LevelScope, and the last ones cover
 * OneTap, which listens through a scope until one tap has decided.
 */
using System.Numerics;
using Brevanto;
using Engine;
using Engine.Audio;
using Engine.Hosting;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tweens;

namespace Game.Tests.Session;

/// <summary>A controller that hands its scope out and has a destroy hook of its own that does not call the base.</summary>
public sealed class ScopedLevel : LevelManager
{
    [NonSerialized] public int Downs;
    [NonSerialized] public int OwnHookCalls;

    public LevelScope Held => Scope;

    public override void OnStartLevel()
    {
        base.OnStartLevel();
        // Registered with the scope and not taken back by hand: the finish, the destruction and a
        // second start are each expected to end this registration.
        Scope.OnFingerDown(Down);
    }

    private void Down(Finger finger) => Downs++;

    protected override void OnDestroy() => OwnHookCalls++;
}

public sealed class LevelScopeTests : IDisposable
{
    private sealed class Disposal : IDisposable
    {
        /// <summary>
        /// Counts the calls instead of noting a flag, so a second disposal shows up as 2.
        /// </summary>
        public int Count;
        public void Dispose() => Count++;
    }

    private readonly HeadlessHost _host = new();
    private readonly AudioManager _audio;
    private readonly ScopedLevel _level;
    private readonly Transform _box;

    /// <summary>
    /// A constant signal at 44100 samples a second; two seconds make 88200 samples, long enough to
    /// be still playing when a test checks.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => new(name, Enumerable.Repeat(0.3f, (int)(seconds * 44100)).ToArray());

    public LevelScopeTests()
    {
        (_audio, _level, _box) = _host.Run(() =>
        {
            new GameObject("Camera").AddComponent<Camera>().Transform.Position = new Vector3(0, 0, -10);
            // The sounds are filled in on the template, so the instantiated manager has them from
            // its beginning.
            var template = GameObject.CreateTemplate("AudioManager");
            var manager = template.AddComponent<AudioManager>();
            manager.sounds =
            [
                new() { name = "Hum", clip = Clip("Hum", 2), volume = 1f, loop = true },
                new() { name = "Boom", clip = Clip("Boom", 2), volume = 1f },
            ];
            var audio = EngineObject.Instantiate(manager);
            var level = new GameObject("Level").AddComponent<ScopedLevel>();
            var box = new GameObject("Box").Transform;
            box.SetParent(level.Transform);
            return (audio, level, box);
        });
        // Makes the strip left of x = 50 count as interface: Tap at x = 300 reaches the level, a
        // tap at x = 10 does not.
        _host.World.Module<FingerInput>().OverGuiTest = p => p.X < 50;
    }

    public void Dispose() => _host.Dispose();

    private bool Playing(string name) => _audio.sounds.First(s => s.name == name).source!.IsPlaying;

    private void Tap() => _host.TapScreen(new Vector2(300, 300));

    [Fact]
    public void The_finish_lets_go_of_fingers_loops_tweens_and_token_and_the_deciding_sound_rings_on_until_the_level_goes()
    {
        var owned = new Disposal();
        var (tween, token) = _host.Run(() =>
        {
            _level.OnStartLevel();
            var scope = _level.Held;
            scope.LoopSound("Hum");
            scope.Own(owned);
            // The tween lasts five seconds, so when it is found inactive below it was stopped, not
            // completed.
            return (scope.Track(_box.TweenPosition(new Vector3(5, 0, 0), 5f)), scope.Token);
        });
        Tap();
        Assert.Equal(1, _level.Downs);

        _host.Run(() =>
        {
            // Played just before the finish, as the sound of a deciding move would be. Unlike the
            // loop it outlives the finish and is cut only when the level object is destroyed.
            _level.Held.PlaySound("Boom");
            _level.OnFinishLevel(false);
        });
        Tap();
        Assert.Equal(1, _level.Downs);
        Assert.False(Playing("Hum"));
        Assert.True(Playing("Boom"));
        Assert.False(tween.IsActive);
        Assert.True(token.IsCancellationRequested);
        Assert.Equal(1, owned.Count);

        _host.Run(() => EngineObject.Destroy(_level.GameObject));
        _host.Frames(1);
        Assert.False(Playing("Boom"));
        // Still 1: the destruction comes after the finish has already released the scope and must
        // not dispose the same object again.
        Assert.Equal(1, owned.Count);
        Assert.Equal(1, _level.OwnHookCalls);
    }

    [Fact]
    public void A_level_destroyed_while_playing_lets_go_of_everything_though_its_own_destroy_hook_skips_the_base()
    {
        var token = _host.Run(() =>
        {
            _level.OnStartLevel();
            _level.Held.LoopSound("Hum");
            return _level.Held.Token;
        });
        // The level has not finished here, so the destruction alone must release the scope,
        // without help from ScopedLevel's OnDestroy.
        _host.Run(() => EngineObject.Destroy(_level.GameObject));
        _host.Frames(1);

        Tap();
        Assert.Equal(0, _level.Downs);
        Assert.False(Playing("Hum"));
        Assert.True(token.IsCancellationRequested);
        Assert.True(_level.Held.IsDisposed);
    }

    [Fact]
    public void What_comes_after_a_release_is_held_to_the_next_and_after_disposal_is_let_go_at_once()
    {
        var early = new Disposal();
        var late = new Disposal();
        var afterEnd = new Disposal();
        _host.Run(() =>
        {
            var scope = new LevelScope();
            scope.Own(early);
            var first = scope.Token;
            scope.Release();
            // The second release finds nothing new to let go of, so early stays at 1.
            scope.Release();
            Assert.Equal(1, early.Count);
            Assert.True(first.IsCancellationRequested);

            scope.Own(late);
            // A release cancels the token handed out before it, yet the scope stays usable and
            // gives out a fresh one.
            Assert.False(scope.Token.IsCancellationRequested);
            Assert.Equal(0, late.Count);
            scope.Dispose();
            Assert.Equal(1, late.Count);

            // Nothing will release the scope after disposal, so a latecomer is disposed on arrival
            // instead of being kept.
            scope.Own(afterEnd);
            Assert.Equal(1, afterEnd.Count);
            Assert.True(scope.Token.IsCancellationRequested);
            scope.Dispose();
            Assert.Equal((1, 1, 1), (early.Count, late.Count, afterEnd.Count));
        });
    }

    [Fact]
    public void Starting_again_still_hears_each_finger_once()
    {
        // Each start registers Down, so without the first registration being dropped one tap would
        // count twice.
        _host.Run(() => { _level.OnStartLevel(); _level.OnStartLevel(); });
        Tap();
        Assert.Equal(1, _level.Downs);
    }

    [Fact]
    public void One_tap_decides_once_on_the_first_finger_off_the_interface_that_touches_a_collider()
    {
        var decided = new List<int>();
        var anywhere = new List<Vector2>();
        var (tap, free) = _host.Run(() =>
        {
            var left = new GameObject("Left") { Transform = { Position = new Vector3(-2, 0, 0) } }.AddComponent<CircleCollider2D>();
            var right = new GameObject("Right") { Transform = { Position = new Vector3(2, 0, 0) } }.AddComponent<CircleCollider2D>();
            _level.OnStartLevel();
            // The null entry is skipped but keeps its place, so a hit on the right collider
            // reports index 2, not 1.
            return (OneTap.On(_level.Held, new CircleCollider2D?[] { left, null, right }, (i, _) => decided.Add(i)),
                    OneTap.Anywhere(_level.Held, f => anywhere.Add(f.ScreenPosition)));
        });

        _host.TapScreen(new Vector2(10, 10));            // over the interface
        // Misses both colliders, so the collider tap stays open, while the tap accepted anywhere
        // is decided by this one.
        _host.Tap(new Vector3(0, 3, 0));                  // off every collider
        Assert.Empty(decided);
        Assert.False(tap.Decided);
        Assert.Single(anywhere);

        _host.Tap(new Vector3(2, 0, 0));
        // Lands on the left collider, but index 2 has already decided, so nothing is added.
        _host.Tap(new Vector3(-2, 0, 0));
        Assert.Equal([2], decided);
        Assert.True(tap.Decided && free.Decided);
        Assert.Single(anywhere);
    }

    [Fact]
    public void One_tap_stops_listening_when_the_level_ends_first()
    {
        int decided = 0;
        _host.Run(() =>
        {
            _level.OnStartLevel();
            OneTap.Anywhere(_level.Held, _ => decided++);
            _level.OnFinishLevel(true);
        });
        Tap();
        Assert.Equal(0, decided);
    }
}
