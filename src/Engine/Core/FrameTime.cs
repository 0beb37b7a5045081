namespace Engine;

/// <summary>The clocks of one world.</summary>
public sealed class FrameTime
{
    public float DeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    public float TimeScale { get; set; } = 1f;
    /// <summary>Scaled game time since the world started.</summary>
    public double Time { get; internal set; }
    public double UnscaledTime { get; internal set; }
    public int FrameCount { get; internal set; }
    public float FixedDeltaTime { get; set; } = 1f / 50f;
    /// <summary>Largest frame time the scaled clock takes in one frame.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;
    /// <summary>Most physics steps run in one frame.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 5;
    public bool InFixedStep { get; internal set; }
    /// <summary>Frames per second the host aims for.</summary>
    public int TargetFrameRate { get; set; } = 60;
    internal double FixedAccumulator;
}

/// <summary>Static view of the current world's clocks.</summary>
public static class Time
{
    private static FrameTime T => World.Current.Time;
    public static float DeltaTime => T.InFixedStep ? T.FixedDeltaTime * T.TimeScale : T.DeltaTime;
    public static float UnscaledDeltaTime => T.UnscaledDeltaTime;
    public static float TimeScale { get => T.TimeScale; set => T.TimeScale = Math.Max(0f, value); }
    public static float GameTime => (float)T.Time;
    public static double GameTimeAsDouble => T.Time;
    public static float UnscaledTime => (float)T.UnscaledTime;
    public static double UnscaledTimeAsDouble => T.UnscaledTime;
    public static int FrameCount => T.FrameCount;
    public static float FixedDeltaTime { get => T.FixedDeltaTime; set => T.FixedDeltaTime = value; }
    public static int TargetFrameRate { get => T.TargetFrameRate; set => T.TargetFrameRate = value; }
}
