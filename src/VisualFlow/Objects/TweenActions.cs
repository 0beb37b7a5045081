using System.Numerics;
using Engine;
using Engine.Tweens;

namespace VisualFlow;

/// <summary>Turns <see cref="target"/> to the world Euler angles <see cref="rotation"/>, the short way.</summary>
public class SetRotation : TweenAction
{
    public Transform? target;
    public Vector3 rotation;

    protected override Tween CreateTween()
        => Require(target, nameof(target)).TweenRotation(rotation, duration).SetEase(ease);
}

/// <summary>Turns <see cref="target"/> by <see cref="upZ"/> degrees about the screen axis from where it stands, the short way.</summary>
public class SetRotationUp : TweenAction
{
    public Transform? target;
    public float upZ;

    protected override Tween CreateTween()
    {
        var t = Require(target, nameof(target));
        return t.TweenRotation(new Vector3(0, 0, TargetAngle(t.EulerAngles.Z, upZ)), duration).SetEase(ease);
    }

    /// <summary>(current + turn) remainder 360, keeping the sign of the sum.</summary>
    public static float TargetAngle(float currentZ, float upZ) => (currentZ + upZ) % 360f;
}

/// <summary>Moves <see cref="dest"/> to where <see cref="source"/> is when the run starts.</summary>
public class MovePositionAction : TweenAction
{
    public Transform? dest;
    public Transform? source;

    protected override Tween CreateTween()
        => Require(dest, nameof(dest)).TweenPosition(Require(source, nameof(source)).Position, duration).SetEase(ease);
}

/// <summary>Moves only the world x of <see cref="dest"/> to that of <see cref="source"/> when the run starts.</summary>
public class MoveXPositionAction : TweenAction
{
    public Transform? dest;
    public Transform? source;

    protected override Tween CreateTween()
        => Require(dest, nameof(dest)).TweenPositionX(Require(source, nameof(source)).Position.X, duration).SetEase(ease);
}

/// <summary>Moves <see cref="dest"/> into the first free slot, claiming it; with every slot taken, to the world origin.</summary>
public class MoveSlot : TweenAction
{
    public Transform? dest;
    public SlotCheck?[] _slotChecks = [];

    /// <summary>Claims the first free slot and returns its world position (the origin when none is free).</summary>
    public Vector3 CheckSlot()
    {
        foreach (var entry in _slotChecks)
        {
            var slot = Require(entry, nameof(_slotChecks));
            if (slot.SlotEmpty) continue;
            var position = slot.Transform.Position;
            slot.SetSlot();
            return position;
        }
        return Vector3.Zero;
    }

    protected override Tween CreateTween()
    {
        var d = Require(dest, nameof(dest));
        return d.TweenPosition(CheckSlot(), duration).SetEase(ease);
    }
}

/// <summary>Sets the local scale of <see cref="target"/> to <see cref="startScale"/>, then grows or shrinks it to <see cref="endScale"/>.</summary>
public class TweenScale : TweenAction
{
    public Transform? target;
    public Vector3 startScale = Vector3.Zero;
    public Vector3 endScale = Vector3.One;
    /// <summary>Shows <see cref="startScale"/> from creation on, not only from the first run.</summary>
    public bool setStartValueOnInit;

    protected override async Task OnInitializing()
    {
        await base.OnInitializing();
        if (setStartValueOnInit) Require(target, nameof(target)).LocalScale = startScale;
    }

    protected override Task OnExecuting(CancellationToken token)
    {
        // outside the tween's guard: without a target the run fails
        Require(target, nameof(target)).LocalScale = startScale;
        return base.OnExecuting(token);
    }

    protected override Tween CreateTween() => target!.TweenScale(endScale, duration).SetEase(ease);
}
