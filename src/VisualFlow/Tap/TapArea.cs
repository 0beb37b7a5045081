using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Rendering;
using Engine.Tasks;

namespace VisualFlow;

/// <summary>
/// Waits until the player taps <see cref="target"/> (through the main camera), then completes.
/// Cancellation ends the wait quietly. Taps that began on the interface (the HUD's buttons) do not count.
/// </summary>
public class TapArea : VisualAction, IMechanic
{
    public BaseArea? target;
    [NonSerialized] public bool complete;

    private Vector3[] _path = [];
    private Func<bool>? _isComplete;

    /// <summary>The target's centre, for inspection.</summary>
    public IReadOnlyList<Vector3> Path => _path;

    protected override async Task OnInitializing()
    {
        await base.OnInitializing();
        _path = [target.IsAlive() ? target.Center : Vector3.Zero];
    }

    protected override async Task OnExecuting(CancellationToken token)
    {
        complete = false;
        Require(target, nameof(target));
        await TapWait.Until(this, FingerTapHandler, _isComplete ??= () => complete, token);
    }

    public void FingerTapHandler(Finger finger)
    {
        if (finger.StartedOverGui || !target.IsAlive()) return;
        if (target.ContainsScreenPosition(finger.ScreenPosition, Camera.Main)) complete = true;
    }
}

/// <summary>
/// Waits for a tap anywhere, once a one-second grace period of game time has passed (taps during
/// it are not heard), then completes. Cancellation ends the wait quietly; it is noticed after the grace period.
/// </summary>
public class TapScreen : VisualAction, IMechanic
{
    public const int GraceMilliseconds = 1000;

    [NonSerialized] public bool complete;

    private Func<bool>? _isComplete;

    protected override async Task OnExecuting(CancellationToken token)
    {
        complete = false;
        await FrameTasks.Delay(GraceMilliseconds, CancellationToken.None);
        if (IsDestroyed) return;
        await TapWait.Until(this, FingerTapHandler, _isComplete ??= () => complete, token);
    }

    public void FingerTapHandler(Finger finger)
    {
        if (!finger.StartedOverGui) complete = true;
    }
}

internal static class TapWait
{
    /// <summary>Listens to taps until the test passes or the token is cancelled; the handler is always removed.</summary>
    public static async Task Until(VisualAction owner, Action<Finger> handler, Func<bool> done, CancellationToken token)
    {
        var fingers = owner.GameObject.World!.Module<FingerInput>();
        fingers.OnFingerTap += handler;
        try { await FrameTasks.WaitUntil(done, token); }
        catch (OperationCanceledException) { }
        finally { fingers.OnFingerTap -= handler; }
    }
}
