using System.Numerics;
using Engine.Hosting;
using Engine.Input;

namespace Engine.UI;

/// <summary>
/// Drives the interface from tests and bots: find controls by object name, press them as a tap
/// would (through the real hit test, so a covered or disabled control does not act), and read
/// what labels show.
/// </summary>
public static class UiDriver
{
    private const int DriverPointer = -4242;

    /// <summary>The first object of that name, active in the hierarchy, that carries a T (on itself, or below it when <paramref name="inChildren"/>).</summary>
    public static T? Find<T>(World world, string name, bool inChildren = false) where T : class
    {
        foreach (var go in world.Objects)
        {
            if (go.IsDestroyed || !go.ActiveInHierarchy || go.Name != name) continue;
            var c = inChildren ? go.GetComponentInChildren<T>() : go.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Taps the named button or toggle at its centre. Throws with the reason when it cannot be tapped.</summary>
    public static void Click(World world, string name)
    {
        var error = TryClick(world, name);
        if (error is not null) throw new InvalidOperationException(error);
    }

    /// <summary>Taps the named control at its centre; null when it acted, else why it did not.</summary>
    public static string? TryClick(World world, string name)
    {
        using var scope = world.Enter();
        var control = Find<Selectable>(world, name);
        if (control is null) return $"No active button or toggle named \"{name}\".";
        if (!control.IsInteractable()) return $"\"{name}\" cannot be used now (not interactable).";
        if (control.Frame is not { } frame) return $"\"{name}\" is not on a canvas.";
        var center = frame.ToScreen(frame.Center);
        var ui = world.Module<UIModule>();
        var hit = ui.Raycast(center);
        if (hit is not { } h || UIInput.FindPressTarget(h.GameObject) != control)
            return $"\"{name}\" is covered at {center} by {(hit is { } other ? other.GameObject.Name : "nothing that takes touches")}.";
        var input = world.Module<UIInput>();
        input.PointerDown(DriverPointer, center);
        input.PointerUp(DriverPointer, center);
        return null;
    }

    /// <summary>The centre of the named element in window pixels.</summary>
    public static Vector2 CenterOf(World world, string name)
    {
        using var scope = world.Enter();
        var frame = FrameOf(world, name);
        return frame.ToScreen(frame.Center);
    }

    /// <summary>The window rectangle (x, y from the top left, width, height) around the named element.</summary>
    public static Vector4 ScreenRectOf(World world, string name)
    {
        using var scope = world.Enter();
        return FrameOf(world, name).ScreenBounds();
    }

    /// <summary>The text of the label on the named object or below it.</summary>
    public static string Text(World world, string name)
    {
        using var scope = world.Enter();
        return (Find<Label>(world, name, inChildren: true) ?? throw new InvalidOperationException($"No active label on or under \"{name}\".")).Text;
    }

    /// <summary>Whether the named object is active and not faded out by its canvas groups.</summary>
    public static bool IsShown(World world, string name)
    {
        using var scope = world.Enter();
        foreach (var go in world.Objects)
        {
            if (go.IsDestroyed || !go.ActiveInHierarchy || go.Name != name) continue;
            if (UILayout.RootCanvasOf(go) is null) continue;
            float alpha = 1f;
            for (var t = go.Transform; t is not null; t = t.Parent)
            {
                if (t.GameObject.GetComponent<CanvasGroup>() is not { Enabled: true } g) continue;
                alpha *= g.Alpha;
                if (g.IgnoreParentGroups) break;
            }
            if (alpha > 0.001f) return true;
        }
        return false;
    }

    private static UIFrame FrameOf(World world, string name)
    {
        foreach (var go in world.Objects)
            if (!go.IsDestroyed && go.ActiveInHierarchy && go.Name == name && UILayout.FrameOf(go) is { } f) return f;
        throw new InvalidOperationException($"No active interface element named \"{name}\".");
    }

    // ---- on the headless host ----

    /// <summary>Taps the named control at once (no frame runs).</summary>
    public static void Click(this HeadlessHost host, string name) => Click(host.World, name);

    /// <summary>A real finger tap at the centre of the named element: down for one frame, then up.</summary>
    public static void TapElement(this HeadlessHost host, string name, int finger = 0)
        => host.TapScreen(CenterOf(host.World, name), finger);

    public static string LabelText(this HeadlessHost host, string name) => Text(host.World, name);
}
