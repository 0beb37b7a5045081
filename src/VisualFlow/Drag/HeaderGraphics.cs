using System.Numerics;
using Engine;
using Engine.Rendering;

namespace VisualFlow;

/// <summary>A graphic shown while its object is held by a finger; every header starts hidden.</summary>
public abstract class BaseHeaderGraphic : Behaviour
{
    public Transform? customPivot;
    [NonSerialized] public Transform? trans;

    /// <summary>True while a show is switching the header's object on (its creation hook must not hide it again).</summary>
    private protected bool Showing;

    public abstract Bounds GraphicBounds { get; }

    protected override void Awake()
    {
        trans = customPivot.IsAlive() ? customPivot : Transform;
        if (!Showing) SetActive(false);
    }

    public abstract void SetActive(bool active);

    public Vector3 Center => (trans ?? Transform).Position;
}

/// <summary>A header whose whole object is shown and hidden.</summary>
public class MeshHeader : BaseHeaderGraphic
{
    public Renderer? meshRenderer;

    public override Bounds GraphicBounds => meshRenderer.IsAlive() ? meshRenderer.Bounds : new Bounds(Center, Vector3.Zero);

    public override void SetActive(bool active)
    {
        Showing = active;
        try { GameObject.SetActive(active); }
        finally { Showing = false; }
    }
}

/// <summary>A header that only switches its sprite on and off; the object stays active.</summary>
public class SpriteHeader : BaseHeaderGraphic
{
    public SpriteRenderer? spriteRenderer;

    public override Bounds GraphicBounds => spriteRenderer.IsAlive() ? spriteRenderer.Bounds : new Bounds(Center, Vector3.Zero);

    public override void SetActive(bool active)
    {
        if (spriteRenderer.IsAlive()) spriteRenderer.Enabled = active;
    }
}
