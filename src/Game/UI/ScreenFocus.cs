using Engine.UI;

namespace Brevanto;

/// <summary>
/// Where the keyboard focus starts on a screen: on its main button, the one drawn in the primary
/// button style (PLAY, NEXT, Continue).
/// </summary>
public sealed class ScreenFocus : IFocusProvider
{
    public const string MainButtonSprite = "ui/button_primary";

    public void Collect(List<FocusTarget> into) { }

    public FocusTarget? Preferred(IReadOnlyList<FocusTarget> targets)
    {
        foreach (var t in targets)
            if (t is ControlTarget c && c.Control.GetComponent<Image>()?.Sprite?.Name == MainButtonSprite) return t;
        return null;
    }
}
