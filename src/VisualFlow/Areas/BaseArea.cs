using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace VisualFlow;

/// <summary>
/// A region of a level that drags and taps test points against. An area is open while its own
/// object is active; the containment tests themselves do not look at that, their callers do.
/// </summary>
public abstract class BaseArea : Behaviour
{
    /// <summary>The area object's own active flag.</summary>
    public bool Active => GameObject.ActiveSelf;

    public void SetActive(bool active) => GameObject.SetActive(active);

    public abstract Vector3 Center { get; }

    public abstract Collider2D? Collider { get; }

    /// <summary>Whether the physics reports this area's collider touching the other's.</summary>
    public abstract bool Intersect(BaseArea otherArea);

    /// <summary>Whether a world point (world units) lies in the area.</summary>
    public abstract bool ContainsWorldSpace(Vector2 position);

    /// <summary>Whether the camera's ray through a window pixel meets the area.</summary>
    public abstract bool ContainsScreenPosition(Vector2 screenPos, Camera? renderCamera);

    /// <summary>Closes the area for an item placed at a world point.</summary>
    public abstract void Occupy(Vector2 position);
}
