using System.Numerics;

namespace Engine.Tweens;

/// <summary>How the runner plays an entry: through the tween object, or itself for the common targets.</summary>
internal enum LaneKind : byte { General, Position, LocalPosition, LocalScale, Float, Apply }

/// <summary>
/// Which value of its transform an entry may move on the walk's shortest path, or none: set for
/// moves and scales with a plain curve on scaled time, the frames that need nothing but arithmetic.
/// </summary>
internal enum LaneMove : byte { None, LocalPosition, LocalScale, Position }

/// <summary>
/// One tween in the runner's walk, stored by value so the walk reads arrays rather than objects.
/// A general entry is played by its tween object. The other kinds hold a tween that is in the
/// middle of a loop: the entry keeps its clock (in <see cref="LaneClocks"/>) and copies of its
/// settings, and the runner computes its frames from them with the same arithmetic as the tween,
/// until anything else happens (a loop ends, the tween completes, its target is destroyed, or code
/// touches the tween), when the clock goes back to the tween and the entry becomes general again.
/// </summary>
internal struct TweenLane
{
    /// <summary>
    /// The transform moved (whose destruction stops the tween), the setter called, or for the
    /// other kinds the object whose destruction stops the tween (null for none).
    /// </summary>
    public object? Target;
    /// <summary>The start value, and the end value minus the start (w unused: four wide, each is one load).</summary>
    public Vector4 From, Change;
    public LaneKind Kind;
    public LaneFlags Flags;
}

[Flags]
internal enum LaneFlags : byte
{
    None = 0,
    /// <summary>A polynomial ease without a custom curve: evaluated here without the tween's parameters.</summary>
    PlainEase = 1,
    Yoyo = 4,
    Unscaled = 8,
    /// <summary>Nothing listens for the end of a loop, so the runner may go on into the next one itself.</summary>
    CrossLoops = 16,
}
