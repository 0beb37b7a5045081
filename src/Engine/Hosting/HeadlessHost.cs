namespace Engine.Hosting;

/// <summary>
/// Runs a world with a fixed 1/60 s clock, no window, no GPU and silent sound. Tests and bots
/// advance it frame by frame and read the scene between frames.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(WorldOptions? options = null)
    {
        World = new World(options ?? new WorldOptions { Seed = 1 });
    }

    /// <summary>Drives a world made elsewhere (the game's composition root); the host disposes it.</summary>
    public HeadlessHost(World world)
    {
        World = world ?? throw new ArgumentNullException(nameof(world));
    }

    public World World { get; }

    /// <summary>Length of one frame in seconds.</summary>
    public float FrameSeconds { get; set; } = 1f / 60f;

    /// <summary>Runs code inside the world (creating objects, calling game code) outside a frame.</summary>
    public void Run(Action action)
    {
        using var scope = World.Enter();
        action();
    }

    public T Run<T>(Func<T> func)
    {
        using var scope = World.Enter();
        return func();
    }

    public void Frames(int count = 1)
    {
        for (int i = 0; i < count; i++) World.Step(FrameSeconds);
    }

    /// <summary>Advances whole frames until at least the given game seconds have passed.</summary>
    public void Seconds(float seconds)
    {
        int frames = (int)Math.Ceiling(seconds / FrameSeconds - 1e-6);
        Frames(Math.Max(frames, 0));
    }

    /// <summary>Steps frames until the condition holds (checked between frames); false if it never did within the limit.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        int frames = (int)Math.Ceiling(maxSeconds / FrameSeconds);
        for (int i = 0; i < frames; i++)
        {
            if (Run(condition)) return true;
            World.Step(FrameSeconds);
        }
        return Run(condition);
    }

    /// <summary>
    /// Steps frames until the condition holds, for work that ends on another thread (a file written
    /// off the main thread, a download): between frames the thread sleeps a moment, so that work
    /// gets a processor even on a loaded machine. Game time goes on as in <see cref="RunUntil"/>,
    /// but the limits only guard against a hang: false once <paramref name="maxFrames"/> frames or
    /// <paramref name="maxWallSeconds"/> of real time have gone by without the condition.
    /// </summary>
    public bool RunUntilWallClock(Func<bool> condition, int maxFrames = int.MaxValue, double maxWallSeconds = 30)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < maxFrames && clock.Elapsed.TotalSeconds < maxWallSeconds; i++)
        {
            if (Run(condition)) return true;
            World.Step(FrameSeconds);
            Thread.Sleep(1);
        }
        return Run(condition);
    }

    public void Dispose() => World.Dispose();
}
