using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Something the interface draws in its element's rectangle. A graphic with
/// <see cref="RaycastTarget"/> set catches touches: they go to the buttons and scroll views above
/// it and count as being over the interface.
/// </summary>
public abstract class Graphic : Behaviour, IColored
{
    [SerializeField] private Color color = Color.White;
    [SerializeField] private bool raycastTarget = true;

    public Color Color { get => color; set => color = value; }

    public bool RaycastTarget { get => raycastTarget; set => raycastTarget = value; }

    public UIRect? Rect => GetComponent<UIRect>();

    /// <summary>Adds this frame's drawing. Called in hierarchy order during the draw phase.</summary>
    protected internal abstract void OnPopulate(in UIDrawContext context);

    /// <summary>Whether a window point (already known to be inside the element's frame) hits the graphic.</summary>
    protected internal virtual bool HitTest(in UIFrame frame, System.Numerics.Vector2 screen) => frame.Contains(screen);
}
