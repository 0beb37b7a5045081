using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace VisualFlow;

/// <summary>
/// An axis-aligned rectangle with a 2D collider (a trigger of its size is added when none was
/// assigned); the area ends where the collider is gone.
/// </summary>
public abstract class BoxColliderArea : BaseArea
{
    public Vector2 size = Vector2.One;
    public BoxCollider2D? boxCollider;
    [NonSerialized] public Transform? trans;

    protected override void Awake()
    {
        trans = Transform;
        if (!boxCollider.IsAlive()) boxCollider = BoxShape.AddTrigger(GameObject, size);
    }

    public override Vector3 Center => Transform.Position;

    public override Collider2D? Collider => boxCollider;

    public override bool Intersect(BaseArea otherArea) => BoxShape.Touching(boxCollider, otherArea);

    public override bool ContainsWorldSpace(Vector2 position)
        => boxCollider.IsAlive() && BoxShape.Contains(Transform, size, position);

    public override bool ContainsScreenPosition(Vector2 screenPos, Camera? renderCamera)
        => boxCollider.IsAlive() && BoxShape.RayHits(Transform, size, screenPos, renderCamera);

    public override void Occupy(Vector2 position) => GameObject.SetActive(false);
}

/// <summary>An axis-aligned rectangle with a 2D collider (a trigger of its size is added when none was assigned).</summary>
public class BoxArea : BoxColliderArea;

/// <summary>The same rectangle without any collider: it never intersects other areas.</summary>
public class BoxAreaNoCollider : BaseArea
{
    public Vector2 size = Vector2.One;
    [NonSerialized] public Transform? trans;
    public BoxCurrent _boxCurrent;

    protected override void Awake() => trans = Transform;

    public override Vector3 Center => Transform.Position;

    public override Collider2D? Collider => null;

    public override bool Intersect(BaseArea otherArea) => false;

    public override bool ContainsWorldSpace(Vector2 position) => BoxShape.Contains(Transform, size, position);

    public override bool ContainsScreenPosition(Vector2 screenPos, Camera? renderCamera)
        => BoxShape.RayHits(Transform, size, screenPos, renderCamera);

    public override void Occupy(Vector2 position) => GameObject.SetActive(false);
}

/// <summary>A box area that also records whether an item has been placed in it (set and cleared by the drags that use it).</summary>
public class BoxAreaSlot : BoxColliderArea
{
    [NonSerialized] public bool slot;

    /// <summary>Authoring aid: takes the box collider on this object and copies its size.</summary>
    public void SetSize()
    {
        boxCollider = GetComponent<BoxCollider2D>();
        if (boxCollider is not null) size = boxCollider.Size;
    }
}
