using Engine.Rendering;
using VisualFlow;

namespace Brevanto;

/// <summary>Switches a sprite's drawing on or off; its object stays as it is.</summary>
public class ActiveSprite : InstantAction
{
    public SpriteRenderer? _spriteRenderer;
    public bool isActive;

    protected override void Act() => Require(_spriteRenderer, nameof(_spriteRenderer)).Enabled = isActive;
}
