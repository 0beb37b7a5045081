using Engine;
using Engine.Rendering;

namespace Brevanto;

/// <summary>Shows <see cref="_sprite"/> on <see cref="_spriteRenderer"/> whenever its object becomes active.</summary>
public class ChangeSprite : Behaviour
{
    public SpriteRenderer? _spriteRenderer;
    public Sprite? _sprite;

    protected override void OnEnable()
    {
        if (_spriteRenderer.IsAlive()) _spriteRenderer.Sprite = _sprite;
        else Log.Warning($"{GameObject.Name}: ChangeSprite has no sprite renderer.");
    }
}

/// <summary>Puts <see cref="spriteRenderer"/> at sorting order <see cref="_layer"/> whenever its object becomes active.</summary>
public class ChangeSpriteLayer : Behaviour
{
    public SpriteRenderer? spriteRenderer;
    public int _layer;

    protected override void OnEnable()
    {
        if (spriteRenderer.IsAlive()) spriteRenderer.SortingOrder = _layer;
        else Log.Warning($"{GameObject.Name}: ChangeSpriteLayer has no sprite renderer.");
    }
}
