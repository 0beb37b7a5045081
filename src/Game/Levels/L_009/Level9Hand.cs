using Engine;
using Engine.Rendering;

namespace Brevanto;

/// <summary>The hand of level 9 letting go of the mint.</summary>
internal static class Level9Hand
{
    /// <summary>Moves the hand under <paramref name="holder"/> where it is, and shows the open hand.</summary>
    public static void Open(GameObject? hand, Sprite? openSprite, Transform holder)
    {
        if (!hand.IsAlive()) return;
        hand.Transform.SetParent(holder, true);
        if (hand.GetComponent<SpriteRenderer>() is { } renderer && openSprite is not null) renderer.Sprite = openSprite;
    }
}
