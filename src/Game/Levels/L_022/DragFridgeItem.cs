using System.Numerics;
using Brevanto;
using Engine;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tweens;

namespace VisualFlow;

/// <summary>
/// Drags one cabled item and, at the release, plugs it into the socket under the finger or unplugs it.
/// A socket that already holds another item, or a drop while the item overlaps an obstacle, counts as
/// a drop elsewhere. The cable is redrawn from its start to the item's end whenever the item moves.
/// It reports neither success nor failure.
/// </summary>
public class DragFridgeItem : BaseDrag
{
    public const string SocketTag = "Finish";
    public const string PlugSound = "Lv22Electric";
    public const float PlugTime = 0.05f;

    public FridgeItem? item;
    public LineRenderer? _lineRenderer;
    public Transform? _startPointLine;
    public GameObject? _DragLine;
    public CheckCollision2D? _checkCollision2D;
    public BoxAreaSlot?[] _boxAreaSlots = [];
    public LayerMask LayerMask = LayerMask.Everything;
    public Sprite? _SpriteRendererDone;
    public Sprite?[] mouseDone = [];
    [NonSerialized] public BoxAreaSlot? _boxAreaSlotCurrent;
    [NonSerialized] public Sprite? _spriteDefault;
    [NonSerialized] public Sprite? _spriteMouseDefault;
    [NonSerialized] public SpriteRenderer? _spriteRendererMouse;

    private SpriteRenderer? _itemRenderer;
    private Tween? _plugTween;

    protected override async Task OnInitializing()
    {
        await base.OnInitializing();
        _itemRenderer = targetTransform.IsAlive() ? targetTransform.GetComponent<SpriteRenderer>() : null;
        _spriteDefault = _itemRenderer?.Sprite;
        _spriteRendererMouse = _startPointLine.IsAlive() ? _startPointLine.GetComponent<SpriteRenderer>() : null;
        _spriteMouseDefault = _spriteRendererMouse?.Sprite;
        if (_lineRenderer.IsAlive())
        {
            _lineRenderer.PositionCount = 2;
            if (_startPointLine.IsAlive()) _lineRenderer.SetPosition(0, _startPointLine.Position);
            UpdateCableEnd();
        }
    }

    protected override void OnDragUpdate(Finger finger)
    {
        if (item.IsAlive()) item.DragUpdate();
        UpdateCableEnd();
    }

    protected override void OnDragEnd(Finger finger)
    {
        var p = finger.GetWorldPosition(50f);
        var point = new Vector2(p.X, p.Y);
        ActionLog.Info("tapPosition: " + VectorText.Of(point));
        var hit = Physics2D.Raycast(point, Vector2.Zero, 50f, LayerMask);
        bool blocked = _checkCollision2D.IsAlive() && _checkCollision2D.isCollidingWithBlock;
        if (hit.Collider is { } collider && collider.CompareTag(SocketTag) && !blocked
            && collider.GetComponent<BoxAreaSlot>() is { } socket && IsFreeFor(socket))
            DragIn(socket);
        else
            DragOut();
    }

    /// <summary>A socket takes this item when it is empty or already holds this very item.</summary>
    private bool IsFreeFor(BoxAreaSlot socket) => !socket.slot || socket == _boxAreaSlotCurrent;

    public void DragIn(BoxAreaSlot boxAreaSlot)
    {
        ClearCurrent();
        boxAreaSlot.slot = true;
        _boxAreaSlotCurrent = boxAreaSlot;
        var target = Require(targetTransform, nameof(targetTransform));
        var s = boxAreaSlot.Transform.Position;
        _plugTween?.Kill();
        _plugTween = target.TweenPosition(new Vector3(s.X, s.Y, 1f), PlugTime).OnComplete(Plugged);
        ActionLog.Info("Drag in: " + boxAreaSlot.GameObject.Name + "---" + boxAreaSlot.slot);
    }

    private void Plugged()
    {
        _plugTween = null;
        AudioManager.Instance?.PlaySoundEffect(PlugSound);
        if (_itemRenderer.IsAlive()) _itemRenderer.Sprite = _SpriteRendererDone;
        if (_spriteRendererMouse.IsAlive() && mouseDone.Length > 0)
            _spriteRendererMouse.Sprite = mouseDone[World.Current.Random.Range(0, mouseDone.Length)];
        UpdateCableEnd();
    }

    public void DragOut()
    {
        // a plug-in still on its way would put the item back in the socket it has just left
        _plugTween?.Kill();
        _plugTween = null;
        if (_itemRenderer.IsAlive()) _itemRenderer.Sprite = _spriteDefault;
        if (_spriteRendererMouse.IsAlive()) _spriteRendererMouse.Sprite = _spriteMouseDefault;
        if (!_boxAreaSlotCurrent.IsAlive()) return;
        ClearCurrent();
        ActionLog.Info("Drag out: " + _boxAreaSlotCurrent.GameObject.Name + "---" + _boxAreaSlotCurrent.slot);
        // an unplugged item holds no socket: the socket may take another item, which this one must not free later
        _boxAreaSlotCurrent = null;
    }

    /// <summary>Frees the socket this item was last plugged into (and every entry of the list that is that socket).</summary>
    private void ClearCurrent()
    {
        var current = _boxAreaSlotCurrent;
        if (!current.IsAlive()) return;
        current.slot = false;
        foreach (var s in _boxAreaSlots)
            if (s == current) s.slot = false;
    }

    private void UpdateCableEnd()
    {
        if (_lineRenderer.IsAlive() && _DragLine.IsAlive()) _lineRenderer.SetPosition(1, _DragLine.Transform.Position);
    }

    public override void Dispose()
    {
        _plugTween?.Kill();
        _plugTween = null;
        AudioManager.Instance?.Stop(PlugSound);
        base.Dispose();
    }
}
