using System.Numerics;

namespace Engine.Input;

/// <summary>
/// The current world's finger events and fingers. Subscribe in OnEnable and unsubscribe in OnDisable;
/// each world has its own set, so parallel worlds do not hear each other.
/// </summary>
public static class Fingers
{
    private static FingerInput M => World.Current.Module<FingerInput>();

    /// <summary>The finger layer of the current world.</summary>
    public static FingerInput Module => M;

    public static event Action<Finger> OnFingerDown { add => M.OnFingerDown += value; remove => M.OnFingerDown -= value; }
    public static event Action<Finger> OnFingerUpdate { add => M.OnFingerUpdate += value; remove => M.OnFingerUpdate -= value; }
    public static event Action<Finger> OnFingerUp { add => M.OnFingerUp += value; remove => M.OnFingerUp -= value; }
    public static event Action<Finger> OnFingerTap { add => M.OnFingerTap += value; remove => M.OnFingerTap -= value; }

    /// <summary>Fingers on the screen this frame.</summary>
    public static IReadOnlyList<Finger> All => M.Fingers;

    /// <summary>Adds the fingers on the screen to a list, optionally leaving out those that went down over the interface.</summary>
    public static void GetFingers(List<Finger> into, bool ignoreStartedOverGui = false)
    {
        foreach (var f in M.Fingers)
            if (!ignoreStartedOverGui || !f.StartedOverGui) into.Add(f);
    }

    /// <summary>Whether a screen point lies over an interface element.</summary>
    public static bool IsOverGui(Vector2 screenPosition) => M.IsOverGui(screenPosition);

    public static float TapTimeThreshold { get => M.TapTimeThreshold; set => M.TapTimeThreshold = value; }
    public static float TapDistanceThreshold { get => M.TapDistanceThreshold; set => M.TapDistanceThreshold = value; }
}
