using System.Numerics;
using Brevanto;
using Engine;
using Engine.Input;
using Engine.Rendering;

namespace Game.Tests.Levels;

/// <summary>
/// A running level as a player sees it: frames go by, fingers go down and up. The headless tests and
/// the window screenshot tool each drive the world their own way underneath; the bots use only this.
/// </summary>
public abstract class LevelPlay
{
    public const float FrameSeconds = 1f / 60f;

    protected LevelPlay(int number) => Number = number;

    /// <summary>The authored level number (1 to 44).</summary>
    public int Number { get; }

    public abstract World World { get; }

    /// <summary>The level's controller.</summary>
    public LevelManager Level { get; protected set; } = null!;

    /// <summary>Runs code inside the world, between frames.</summary>
    public abstract T Run<T>(Func<T> f);

    public void Run(Action a) => Run(() => { a(); return 0; });

    /// <summary>Lets the given number of frames run.</summary>
    public abstract void Frames(int count);

    public void Seconds(float seconds) => Frames(Math.Max(1, (int)MathF.Round(seconds / FrameSeconds)));

    /// <summary>Runs frames until the condition holds (tested between frames); false when the time ran out first.</summary>
    public bool Until(Func<bool> condition, float maxSeconds)
    {
        int frames = (int)MathF.Ceiling(maxSeconds / FrameSeconds);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Frames(1);
        }
        return condition();
    }

    /// <summary>Runs frames until no screen covers the middle of the window, as one fading out over the level does; false when the time ran out first.</summary>
    public bool UntilUncovered(float maxSeconds)
        => Until(() => Run(() => !Fingers.IsOverGui(new Vector2(World.Screen.Width / 2f, World.Screen.Height / 2f))), maxSeconds);

    public T Controller<T>() where T : LevelManager
        => Level as T ?? throw new InvalidOperationException($"level {Number} is run by {Level.GetType().Name}, not {typeof(T).Name}");

    public bool Playing => Run(() => Level.IsAlive() && Level.levelState == LevelState.Playing);

    /// <summary>An object of the running level by its path under the level's root ("Cups/Cup0").</summary>
    public Transform Find(string path) => Run(() => Level.Transform.Find(path)) ?? throw new InvalidOperationException($"no {path} in level {Number}");

    public Vector3 PositionOf(string path) => Run(() => Find(path).Position);

    public Vector2 ToScreen(Vector3 world) => Run(() =>
    {
        var cam = Camera.Main ?? throw new InvalidOperationException("the scene has no camera");
        var s = cam.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    });

    public virtual void FingerDown(Vector3 world, int id = 0)
    {
        var screen = ToScreen(world);
        Run(() => World.ScriptedPointers().Down(id, screen));
        Frames(1);
    }

    public virtual void FingerMove(Vector3 world, int id = 0)
    {
        var screen = ToScreen(world);
        Run(() => World.ScriptedPointers().Move(id, screen));
        Frames(1);
    }

    /// <summary>Moves a finger that is down to a window point for the coming frame, without letting a frame run.</summary>
    public virtual void MoveFinger(Vector2 screen, int id = 0) => Run(() => World.ScriptedPointers().Move(id, screen));

    public virtual void FingerUp(int id = 0)
    {
        Run(() => World.ScriptedPointers().Up(id));
        Frames(1);
    }

    public virtual void Tap(Vector3 world, int id = 0)
    {
        FingerDown(world, id);
        FingerUp(id);
    }

    public void Tap(string path) => Tap(PositionOf(path));

    /// <summary>Fails the bot with a message (the bots run outside the test framework too).</summary>
    public static void Require(bool condition, string message)
    {
        if (!condition) throw new InvalidOperationException(message);
    }
}
