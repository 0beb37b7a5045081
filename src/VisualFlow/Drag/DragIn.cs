using System.Numerics;
using Engine;
using Engine.Input;

namespace VisualFlow;

/// <summary>
/// Succeeds when the dragged object is inside <see cref="targetArea"/>: on every movement while it is
/// inside, or (with <see cref="checkTargetOnFingerUp"/>) once when it is released inside. A release
/// elsewhere fails. A closed area is not tested; the last answer stands.
/// </summary>
public class DragIn : BaseDrag
{
    public BaseArea? targetArea;
    public bool checkTargetOnFingerUp;
    [NonSerialized] public bool inside;

    private Vector3[] _path = [];

    /// <summary>Where the object starts and where it must go, for inspection.</summary>
    public IReadOnlyList<Vector3> Path => _path;

    protected override async Task OnInitializing()
    {
        await base.OnInitializing();
        _path = [targetTransform.IsAlive() ? targetTransform.Position : Vector3.Zero, targetArea.IsAlive() ? targetArea.Center : Vector3.Zero];
    }

    protected override void OnDragUpdate(Finger finger)
    {
        var area = Require(targetArea, nameof(targetArea));
        if (!area.Active) return;
        var p = Require(targetTransform, nameof(targetTransform)).Position;
        inside = area.ContainsWorldSpace(new Vector2(p.X, p.Y));
        if (inside && !checkTargetOnFingerUp) InvokeDragComplete();
    }

    protected override void OnDragEnd(Finger finger)
    {
        if (inside && checkTargetOnFingerUp && !Completed) InvokeDragComplete();
        else InvokeDragFailed();
    }
}

/// <summary>
/// Succeeds when the dragged object is outside <see cref="escapeArea"/>: on every movement while it
/// is out, or (with <see cref="checkTargetOnFingerUp"/>) once when released out. It never fails.
/// </summary>
public class DragOut : BaseDrag
{
    public BaseArea? escapeArea;
    public bool checkTargetOnFingerUp;
    [NonSerialized] public bool outside;

    protected override void OnDragUpdate(Finger finger)
    {
        var area = Require(escapeArea, nameof(escapeArea));
        if (!area.Active) return;
        var p = Require(targetTransform, nameof(targetTransform)).Position;
        outside = !area.ContainsWorldSpace(new Vector2(p.X, p.Y));
        if (outside && !checkTargetOnFingerUp) InvokeDragComplete();
    }

    protected override void OnDragEnd(Finger finger)
    {
        if (outside && checkTargetOnFingerUp && !Completed) InvokeDragComplete();
    }
}
