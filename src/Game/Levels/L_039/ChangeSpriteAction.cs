using Engine.Rendering;
using VisualFlow;

namespace Brevanto;

/// <summary>Shows <see cref="sprite"/> on <see cref="spriteRendererChange"/>.</summary>
public class ChangeSpriteAction : InstantAction
{
    public SpriteRenderer? spriteRendererChange;
    public Sprite? sprite;

    // an empty sprite leaves the renderer drawing nothing, as the template asks
    protected override void Act() => Require(spriteRendererChange, nameof(spriteRendererChange)).Sprite = sprite;
}
