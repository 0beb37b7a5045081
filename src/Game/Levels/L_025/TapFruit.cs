using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Rendering;
using Engine.Tweens;
using VisualFlow;

namespace Brevanto;

/// <summary>
/// Fruit slicing: the knife sweeps across in <see cref="duration"/> seconds and every tap drops it
/// onto the fruit and back. Enough slices before the sweep ends complete the action; a sweep that
/// ends first raises <see cref="onLoseTap"/>.
/// </summary>
public partial class TapFruit : VisualAction, IMechanic
{
    public const string SliceSound = "Slice";
    public const float DropSeconds = 0.05f;
    public const float ReturnSeconds = 0.025f;
    /// <summary>How far above the knife's lowest point a slice's effect appears.</summary>
    public const float HitHeight = 1.8f;

    public GameObject? objKnife;
    public GameObject? objHit;
    public Transform? objTarget;
    public Transform? objTargetDown;
    public Transform? parent;
    public TextRenderer? txtTarget;
    public TextRenderer? txtCurrent;
    /// <summary>Seconds the whole sweep takes (time spent slicing not counted).</summary>
    public float duration = 6f;
    /// <summary>Where the knife was when the last slice began.</summary>
    [NonSerialized] public Vector3 initialPosition;
    /// <summary>Slices required.</summary>
    public int target = 5;
    [NonSerialized] public int count;
    [NonSerialized] public bool complete;
    [NonSerialized] private Tween? _tweenMove;

    private readonly FingerListener _fingers = new();
    private Func<bool>? _isComplete;

    /// <summary>The sweep, while it runs.</summary>
    public Tween? Sweep => _tweenMove;

    protected override async Task OnInitializing()
    {
        await base.OnInitializing();
        initialPosition = Require(objKnife, nameof(objKnife)).Transform.Position;
        Require(txtTarget, nameof(txtTarget)).Text = "Slices require : " + target.ToString(CultureInfo.InvariantCulture);
    }

    protected override async Task OnExecuting(CancellationToken token)
    {
        _fingers.Down(OnFingerDown);
        var knife = Require(objKnife, nameof(objKnife)).Transform;
        _tweenMove = knife.TweenPositionX(Require(objTarget, nameof(objTarget)).Position.X, duration)
            .SetEase(Ease.Linear)
            .OnComplete(OnSweepEnded);
        await WaitUntilLogged(_isComplete ??= () => complete, token);
    }

    private void OnSweepEnded()
    {
        _fingers.Stop();
        if (!complete) RaiseLoseTap();
    }

    private void OnFingerDown(Finger finger)
    {
        if (finger.IsOverGui) return;
        if (!objKnife.IsAlive() || !objTargetDown.IsAlive()) return;
        var knife = objKnife.Transform;
        initialPosition = knife.Position;
        _tweenMove?.Pause();
        knife.TweenPositionY(objTargetDown.Position.Y, DropSeconds).SetEase(Ease.Linear).OnComplete(OnKnifeDown);
    }

    private void OnKnifeDown()
    {
        if (!objKnife.IsAlive()) return;
        var knife = objKnife.Transform;
        count++;
        if (txtCurrent.IsAlive()) txtCurrent.Text = count.ToString(CultureInfo.InvariantCulture);
        AudioManager.Instance?.PlaySoundEffect(SliceSound);
        knife.TweenPositionY(initialPosition.Y, ReturnSeconds).SetEase(Ease.Linear);
        // the knife is still at the bottom here
        var at = knife.Position;
        if (objHit.IsAlive() && parent.IsAlive())
            EngineObject.Instantiate(objHit, new Vector3(at.X, at.Y + HitHeight, 0f), Quaternion.Identity, parent);
        else
            ActionLog.Error($"{Name}: TapFruit needs objHit and parent to show a slice.");
        _tweenMove?.Play();
        if (count == target)
        {
            _fingers.Stop();
            _tweenMove?.Kill();
            complete = true;
        }
    }

    protected override void OnDestroy()
    {
        _fingers.Stop();
        _tweenMove?.Kill();
    }
}
