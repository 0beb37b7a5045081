using System.Numerics;

namespace Engine.UI;

/// <summary>Something the keyboard focus can rest on: an interface control, or a thing in a level.</summary>
public abstract class FocusTarget
{
    /// <summary>What the target stands for (a control, a scene object); two targets of the same key are the same place.</summary>
    public abstract object Key { get; }

    /// <summary>Whether it can be focused and pressed now.</summary>
    public abstract bool Available { get; }

    /// <summary>Where it is on the screen now (x, y, width, height in window pixels), for the ring.</summary>
    public abstract Vector4 ScreenRect { get; }

    /// <summary>What the press key does on it.</summary>
    public abstract void Press();

    public Vector2 ScreenCenter => new(ScreenRect.X + ScreenRect.Z / 2, ScreenRect.Y + ScreenRect.W / 2);
}

/// <summary>Adds targets besides the interface's controls (a level's touchable things), and may say where the focus starts.</summary>
public interface IFocusProvider
{
    /// <summary>Adds this provider's targets, in Tab order; they come before the interface's controls.</summary>
    void Collect(List<FocusTarget> into);

    /// <summary>Where the focus starts among all the targets, or null to leave it to the next provider.</summary>
    FocusTarget? Preferred(IReadOnlyList<FocusTarget> targets) => null;

    /// <summary>Lets the provider take a key first (a held drag takes the arrows); true when it did.</summary>
    bool TakeKey(Input.GameKey key, KeyFocus focus) => false;
}

/// <summary>An interface button or toggle as a focus target; available while it could be tapped (shown, usable, not covered).</summary>
public sealed class ControlTarget(Selectable control, UIModule ui) : FocusTarget
{
    public Selectable Control { get; } = control;

    public override object Key => Control;

    public override bool Available
    {
        get
        {
            if (!Control.IsAlive() || !Control.IsInteractable() || Control.Frame is not { } frame) return false;
            var hit = ui.Raycast(frame.ToScreen(frame.Center));
            for (var t = hit?.GameObject.Transform; t is not null; t = t.Parent)
                if (t.GameObject.GetComponent<Selectable>() is { Enabled: true } s) return s == Control;
            return false;
        }
    }

    public override Vector4 ScreenRect => Control.Frame is { } f ? f.ScreenBounds() : default;

    public override void Press() => Control.Activate();
}
