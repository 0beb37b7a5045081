/*
 * Measures a block through its renderer's world bounds and gives access to its local scale.
 * GameManager15 trims a block through the scale and then reads the new width back from the bounds.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Brevanto;

/// <summary>The size of a stacking block, read from the world bounds of its first renderer.</summary>
public class BlockProperties : Behaviour
{
    [NonSerialized] public Vector3 originalSize;

    private Renderer? _renderer;

    protected override void Awake()
    {
        _renderer = GetComponentInChildren<Renderer>(includeInactive: true);
        // Taken once on waking, so it keeps the size from before any later trimming.
        originalSize = CurrentSize;
    }

    /// <summary>
    /// Read anew at each use, so widths and heights follow setScale; without a live renderer the
    /// size is zero.
    /// </summary>
    private Vector3 CurrentSize => _renderer.IsAlive() ? _renderer.Bounds.Size : Vector3.Zero;

    public Vector3 getOriginalSize() => originalSize;

    public float getWidth() => CurrentSize.X;

    public float getHeight() => CurrentSize.Y;

    public Vector3 getScale() => Transform.LocalScale;

    public void setScale(Vector3 scale) => Transform.LocalScale = scale;

    public Vector3 getChildScale() => Transform.ChildCount > 0 ? Transform.GetChild(0).LocalScale : Vector3.One;
}
