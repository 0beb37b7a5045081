using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Rendering;
using Engine.Tweens;
using VisualFlow;

namespace Brevanto;

/// <summary>
/// Hammering a nail in: every tap swings the hammer a little further and sinks the nail one step;
/// the tap after the last step completes the action. The counter shows the taps still to go.
/// </summary>
public class TapScrew : VisualAction, IMechanic
{
    public const string CounterText = "Nailed It: ";

    public GameObject? screw;
    public HammerRotation? hammer;
    public TextRenderer? txtNailed;
    /// <summary>Strike angle of the first tap, degrees.</summary>
    public float startRotation = 20f;
    [NonSerialized] public bool complete;
    /// <summary>The nail's starting height.</summary>
    public float startY = 0.7f;
    /// <summary>Extra strike angle per tap already made.</summary>
    public float stepRotation = 0.3f;
    /// <summary>The nail's final height.</summary>
    public float endY = -1.35f;
    public int totalTaps = 60;
    [NonSerialized] public float distancePerTap;
    [NonSerialized] public int currentTaps;

    private readonly FingerListener _fingers = new();
    private Func<bool>? _isComplete;

    protected override void Start() => distancePerTap = (startY - endY) / totalTaps;

    protected override async Task OnExecuting(CancellationToken token)
    {
        if (!_fingers.Listening) _fingers.Down(OnFingerDown);
        await WaitUntilLogged(_isComplete ??= () => complete, token);
    }

    private void OnFingerDown(Finger finger)
    {
        if (finger.IsOverGui) return;
        if (hammer.IsAlive()) hammer.TapHammer(new Vector3(0, 0, startRotation + stepRotation * currentTaps));
        MoveNailDown();
    }

    /// <summary>Sinks the nail one step, or, once it is all the way in, completes.</summary>
    public void MoveNailDown()
    {
        if (currentTaps < totalTaps)
        {
            var nail = Require(screw, nameof(screw)).Transform;
            var p = nail.Position;
            nail.Position = new Vector3(p.X, p.Y - distancePerTap, 0);
            if (txtNailed.IsAlive()) txtNailed.Text = CounterText + (totalTaps - currentTaps).ToString(CultureInfo.InvariantCulture);
            currentTaps++;
            return;
        }
        complete = true;
        if (!txtNailed.IsAlive()) return;
        txtNailed.Text = CounterText + "0";
        txtNailed.TweenAlpha(0f, 0.1f).SetEase(Ease.Linear);
    }

    protected override void OnDestroy()
    {
        _fingers.Stop();
    }
}
