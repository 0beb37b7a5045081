using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Rendering;

namespace VisualFlow;

/// <summary>
/// Follows the selecting finger (the drag-translate movement), optionally keeping one world axis at
/// the value the object had when it was created. A locked drag also keeps the object at depth 0.
/// </summary>
public class Draggable : DragTranslate
{
    public bool LockX;
    /// <summary>Only when <see cref="LockX"/> is off.</summary>
    public bool LockY;
    [NonSerialized] public Vector2 startTarget;
    public Camera? _camera1;

    protected override void Awake()
    {
        base.Awake();
        var p = Transform.Position;
        startTarget = new Vector2(p.X, p.Y);
    }

    protected override void Update()
    {
        base.Update();
        if (!Camera.IsAlive())
        {
            Camera = CameraLookup.Find(_camera1);
            return;
        }
        var p = Transform.Position;
        if (LockX) Transform.Position = new Vector3(startTarget.X, p.Y, 0f);
        else if (LockY) Transform.Position = new Vector3(p.X, startTarget.Y, 0f);
    }
}
