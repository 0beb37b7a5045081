using System.Numerics;
using Brevanto;
using Engine;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using VisualFlow;

/// <summary>
/// A plain cable drag: any finger that goes down on the object tagged "Player" picks up
/// <see cref="_selectDrag"/>, which then follows the fingers; the item follows it and the cable is
/// redrawn. It bypasses the selection of the drag base and reports nothing.
/// </summary>
public class DragSocket : BaseDrag
{
    public const string PlayerTag = "Player";

    public LineRenderer? _lineRenderer;
    public Transform? _startPointLine;
    public Transform? _selectDrag;
    public GameObject? _DragLine;
    public FridgeItem? item;
    public LayerMask LayerMask = LayerMask.Everything;
    [NonSerialized] public bool isSelect;

    private IDisposable? _down, _update, _up;

    protected override async Task OnInitializing()
    {
        await base.OnInitializing();
        isSelect = false;
        UpdateLine();
    }

    protected override async Task OnExecuting(CancellationToken token)
    {
        this.token = token;
        Unsubscribe();
        var fingers = FingerEvents;
        _down = fingers.SubscribeDown(FingerDown);
        _update = fingers.SubscribeUpdate(FingerUpdate);
        _up = fingers.SubscribeUp(FingerUp);
        await ListenUntilCancelled(token);
    }

    protected override void OnDragUpdate(Finger finger) { }

    protected override void OnDragEnd(Finger finger) { }

    private void FingerDown(Finger finger)
    {
        var p = finger.GetWorldPosition(10f);
        ActionLog.Info("finger + " + VectorText.Of(p));
        var hit = Physics2D.Raycast(new Vector2(p.X, p.Y), Vector2.Zero, 1f, LayerMask);
        if (hit.Collider is { } c && c.CompareTag(PlayerTag))
        {
            ActionLog.Info("Down Gold");
            isSelect = true;
        }
    }

    private void FingerUpdate(Finger finger)
    {
        if (!isSelect) return;
        if (_selectDrag.IsAlive())
        {
            var p = finger.GetWorldPosition(10f);
            _selectDrag.Position = p with { Z = 0f };
        }
        if (_lineRenderer.IsAlive() && _DragLine.IsAlive()) _lineRenderer.SetPosition(1, _DragLine.Transform.Position);
        if (item.IsAlive()) item.DragUpdate();
    }

    private void FingerUp(Finger finger)
    {
        isSelect = false;
        if (item.IsAlive()) item.DragEnd();
    }

    /// <summary>Gives the cable its two points: from its start object to its end object.</summary>
    public void UpdateLine()
    {
        if (!_lineRenderer.IsAlive()) return;
        _lineRenderer.PositionCount = 2;
        if (_startPointLine.IsAlive()) _lineRenderer.SetPosition(0, _startPointLine.Position);
        if (_DragLine.IsAlive()) _lineRenderer.SetPosition(1, _DragLine.Transform.Position);
    }

    protected override void OnDisable() => Unsubscribe();

    public override void Dispose()
    {
        Unsubscribe();
        base.Dispose();
    }

    private void Unsubscribe()
    {
        _down?.Dispose();
        _update?.Dispose();
        _up?.Dispose();
        _down = _update = _up = null;
    }
}
