using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Nine-slice borders (left, bottom, right, top, in the sprite's own pixels) of the interface art
/// in sprites/ui, used by sliced images that set none of their own.
/// </summary>
public static class UISliceBorders
{
    private static readonly Vector4 RoundedBox = new(48, 58, 48, 48);   // radius 40 + outline, 10 px deep bottom edge

    public static Vector4 For(Sprite? sprite)
    {
        if (sprite is null) return Vector4.Zero;
        return sprite.Name switch
        {
            "ui/panel" or "ui/button_primary" or "ui/button_secondary" or "ui/button_danger"
                or "ui/button_highlight" or "ui/button_disabled" => RoundedBox,
            "ui/bar_track" or "ui/bar_fill" => new Vector4(30, 29, 30, 29),
            "ui/toggle_on" or "ui/toggle_off" => new Vector4(50, 49, 50, 49),
            "ui/frame" => new Vector4(40, 40, 40, 40),
            _ => Vector4.Zero,
        };
    }
}
