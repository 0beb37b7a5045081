using System.Collections;
using Engine;
using Engine.Input;
using Engine.Physics;
using Engine.Routines;
using Engine.Tasks;
using VisualFlow;

namespace Brevanto;

/// <summary>
/// Three coloured objects to tap, red before brown. Each tap on a coloured object runs that colour's
/// action; 0.9 s after a tap that leaves all three tapped the order decides: red first completes
/// the action, brown first raises <see cref="onLoseTapColor"/>.
/// </summary>
public partial class TapMoveColor : VisualAction, IMechanic
{
    public const string RedTag = "red";
    public const string BrownTag = "brown";
    public const string PinkTag = "pink";
    /// <summary>Seconds from a tap to the check of the order.</summary>
    public const float CheckDelay = 0.9f;
    /// <summary>How far in front of the camera the tap is read.</summary>
    public const float TapDistance = 50f;

    /// <summary>Hidden when red is tapped while the order is still right.</summary>
    public GameObject? checkTrue;
    public LayerMask _layerMask = LayerMask.Everything;
    public VisualAction? _actionPink;
    public VisualAction? _actionRed;
    public VisualAction? _actionBrown;
    [NonSerialized] public bool complete;
    /// <summary>Brown was tapped before red.</summary>
    [NonSerialized] public bool isBStarted;
    [NonSerialized] public bool isRedComplete;
    [NonSerialized] public bool isBrownComplete;
    [NonSerialized] public bool isPinkComplete;
    /// <summary>The token the colour actions run under: the current run's.</summary>
    [NonSerialized] private CancellationToken _cancellationToken;

    private readonly FingerListener _fingers = new();
    private Func<bool>? _isComplete;

    protected override async Task OnExecuting(CancellationToken token)
    {
        complete = false;
        _cancellationToken = token;
        _fingers.Tap(FingerTapHandler);
        try
        {
            await FrameTasks.WaitUntil(_isComplete ??= () => complete, token);
        }
        catch (OperationCanceledException) { }
        finally
        {
            _fingers.Stop();
        }
    }

    public void FingerTapHandler(Finger finger)
    {
        if (IsDestroyed) return;
        var p = finger.GetWorldPosition(TapDistance);
        ActionLog.Info(FormattableString.Invariant($"tapPosition: ({p.X:F2}, {p.Y:F2})"));
        var hit = Physics2D.Raycast(new System.Numerics.Vector2(p.X, p.Y), System.Numerics.Vector2.Zero, TapDistance, _layerMask);
        if (hit.Collider is not { } collider) return;
        switch (collider.GameObject.Tag)
        {
            case RedTag:
                if (isBStarted) Run(_actionRed, nameof(_actionRed));
                else
                {
                    ActionLog.Info("red");
                    Run(_actionRed, nameof(_actionRed));
                    Require(checkTrue, nameof(checkTrue)).SetActive(false);
                }
                isRedComplete = true;
                break;
            case BrownTag:
                ActionLog.Info("brown");
                if (!isRedComplete) isBStarted = true;
                Run(_actionBrown, nameof(_actionBrown));
                isBrownComplete = true;
                break;
            case PinkTag:
                ActionLog.Info("pink");
                Run(_actionPink, nameof(_actionPink));
                isPinkComplete = true;
                break;
            default:
                return;
        }
        StartCoroutine(CheckCompletion());
    }

    private void Run(VisualAction? action, string field) => Require(action, field).Execute(_cancellationToken).Forget();

    private IEnumerator CheckCompletion()
    {
        yield return new WaitForSeconds(CheckDelay);
        if (!(isRedComplete && isBrownComplete && isPinkComplete)) yield break;
        if (isBStarted)
        {
            ActionLog.Info("You lose!");
            RaiseLoseTapColor();
        }
        else
        {
            ActionLog.Info("You win!");
            complete = true;
        }
    }

    protected override void OnDestroy()
    {
        _fingers.Stop();
        base.OnDestroy();
    }
}

/// <summary>A colour step that does nothing and completes at once.</summary>
public class TapColor : VisualAction
{
    protected override Task OnExecuting(CancellationToken token) => Task.CompletedTask;
}
