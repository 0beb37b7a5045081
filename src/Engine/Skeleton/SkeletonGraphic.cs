/*
 * Plays keyframed clips on a list of bones and draws each bone's sprite as a transformed quad.
 * Update only moves the clock, through Advance; the pose is worked out on demand, when OnPopulate
 * draws or when JointPosition or BoneAngle is asked. Each of these calls Build first, which sizes
 * the per-bone arrays and caches tracks and draw order, and then ComputePose, which fills the
 * matrices for the current time. SetAnimation marks the cached tables stale, because they belong
 * to one clip.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Skeleton;

/// <summary>
/// A figure of bones animated by keyframed rotations, offsets and stretches, drawn in the
/// interface inside its element's rectangle (the origin of the bones is the element's pivot).
/// Its colour tints every bone and its alpha fades the whole figure; the transform's scale sizes it.
/// </summary>
public sealed class SkeletonGraphic : Graphic
{
    [SerializeField] private List<SkeletonBone> bones = new();
    [SerializeField] private List<SkeletonAnimationClip> animations = new();
    [SerializeField] private string startingAnimation = "";
    [SerializeField] private bool startingLoop = true;
    [SerializeField] private float timeScale = 1f;

    [NonSerialized] private SkeletonAnimationClip? _current;
    [NonSerialized] private bool _loop;
    [NonSerialized] private float _time;
    /// <summary>
    /// Shares its indexes with bones, as _trackOfBone does; _drawOrder instead holds bone indexes
    /// in the order they are drawn.
    /// </summary>
    [NonSerialized] private Pose[] _pose = [];
    [NonSerialized] private int[] _drawOrder = [];
    [NonSerialized] private BoneTrack?[] _trackOfBone = [];
    [NonSerialized] private bool _built;

    private struct Pose
    {
        public Matrix3x2 World;
    }

    public SkeletonGraphic() => RaycastTarget = false;

    public List<SkeletonBone> Bones => bones;
    public List<SkeletonAnimationClip> Animations => animations;
    public float TimeScale { get => timeScale; set => timeScale = value; }

    /// <summary>The animation playing, or null.</summary>
    public string? CurrentAnimation => _current?.name;

    /// <summary>Seconds into the current animation.</summary>
    public float AnimationTime => _time;

    protected override void Awake()
    {
        if (startingAnimation.Length > 0) SetAnimation(startingAnimation, startingLoop);
    }

    /// <summary>Plays the named animation from its start; false (logged) when there is none of that name.</summary>
    public bool SetAnimation(string name, bool loop)
    {
        // The first clip of that name wins. An unknown name returns before any field changes, so
        // the clip already playing goes on.
        SkeletonAnimationClip? found = null;
        foreach (var a in animations)
            if (a.name == name) { found = a; break; }
        if (found is null)
        {
            (GameObject.World ?? World.Current).Log.Warning($"{GameObject.Name}: the figure has no animation \"{name}\".");
            return false;
        }
        _current = found;
        _loop = loop;
        _time = 0f;
        // Tracks are cached per bone from the previous clip, so the next Build must look them up
        // again.
        _built = false;
        return true;
    }

    /// <summary>Back to the rest pose, nothing playing.</summary>
    public void ClearAnimation()
    {
        _current = null;
        _time = 0f;
    }

    protected override void Update() => Advance(Time.DeltaTime * timeScale);

    /// <summary>Moves the animation on by some seconds.</summary>
    public void Advance(float seconds)
    {
        // Time never runs backwards: a zero or negative timeScale holds the figure where it is.
        if (_current is null || seconds <= 0f) return;
        _time += seconds;
        // The floor keeps the remainder below from dividing by zero, which would turn the time
        // into NaN.
        float d = MathF.Max(0.0001f, _current.duration);
        // With a duration of 2, moving from 1.9 by 0.3 gives 2.2, which loops to 0.2 or stops at
        // 2. A finished clip stays current and so holds its last pose.
        if (_time > d) _time = _loop ? _time % d : d;
    }

    /// <summary>Where a bone's joint is now, in the element's local canvas units.</summary>
    public Vector2 JointPosition(string bone)
    {
        Build();
        ComputePose();
        for (int i = 0; i < bones.Count; i++)
            if (bones[i].name == bone) return _pose[i].World.Translation;
        throw new ArgumentException($"No bone named \"{bone}\".", nameof(bone));
    }

    /// <summary>A bone's rotation now, in degrees from the element's x axis.</summary>
    public float BoneAngle(string bone)
    {
        Build();
        ComputePose();
        for (int i = 0; i < bones.Count; i++)
            if (bones[i].name == bone)
            {
                var m = _pose[i].World;
                // M11 and M12 are where the x axis points after the parents' rotations too. Atan2
                // gives -180 to 180, so a turn of 270 degrees reads as -90.
                return MathF.Atan2(m.M12, m.M11) * 180f / MathF.PI;
            }
        throw new ArgumentException($"No bone named \"{bone}\".", nameof(bone));
    }

    private void Build()
    {
        // The length test catches bones added or removed through the public list, which would
        // otherwise leave the arrays the wrong size.
        if (_built && _pose.Length == bones.Count) return;
        _built = true;
        _pose = new Pose[bones.Count];
        _trackOfBone = new BoneTrack?[bones.Count];
        if (_current is not null)
            foreach (var track in _current.tracks)
                for (int i = 0; i < bones.Count; i++)
                    if (bones[i].name == track.bone) _trackOfBone[i] = track;
        _drawOrder = Enumerable.Range(0, bones.Count).OrderBy(i => bones[i].order).ThenBy(i => i).ToArray();
    }

    private void ComputePose()
    {
        for (int i = 0; i < bones.Count; i++)
        {
            var b = bones[i];
            float angle = b.rotation;
            var pos = b.position;
            var scale = b.scale;
            if (_trackOfBone[i] is { } track)
            {
                angle += Sample(track.rotate, _time);
                var m = Sample(track.move, _time, Vector2.Zero);
                pos += m;
                scale *= Sample(track.stretch, _time, Vector2.One);
            }
            // Scale and rotation come before translation so that they act about the joint and
            // don't shift it.
            var local = Matrix3x2.CreateScale(scale) * Matrix3x2.CreateRotation(angle * MathF.PI / 180f) * Matrix3x2.CreateTranslation(pos);
            // The parent's matrix must already be filled in this pass, so a parent at or after its
            // child is passed over and the bone is placed as a root. For example, a child at (5,
            // 0) on a parent at (10, 0) turned 90 degrees has its joint at (10, 5).
            _pose[i].World = b.parent >= 0 && b.parent < i ? local * _pose[b.parent].World : local;
        }
    }

    protected internal override void OnPopulate(in UIDrawContext context)
    {
        if (bones.Count == 0) return;
        var tint = context.Modulate(Color);
        // A figure faded out is skipped before any pose is computed.
        if (tint.A <= 0.001f) return;
        Build();
        ComputePose();
        foreach (int i in _drawOrder)
        {
            var b = bones[i];
            // A bone without a sprite draws nothing, but its matrix still carries its children.
            if (b.sprite is null) continue;
            var size = b.size == Vector2.Zero ? b.sprite.PixelSize : b.size;
            var m = _pose[i].World;
            // Puts the joint at the origin of the quad: pivot (0.5, 0) and size (40, 100) span x
            // from -20 to 20 and y from 0 to 100.
            float x0 = -b.pivot.X * size.X, y0 = -b.pivot.Y * size.Y;
            float x1 = x0 + size.X, y1 = y0 + size.Y;
            var col = b.color * tint;
            context.Quad(b.sprite.Texture, b.sprite.Rect,
                Vector2.Transform(new Vector2(x0, y1), m), Vector2.Transform(new Vector2(x1, y1), m),
                Vector2.Transform(new Vector2(x1, y0), m), Vector2.Transform(new Vector2(x0, y0), m), col);
        }
    }

    /// <summary>
    /// Keys must be in time order, as the first one at or after t ends the search. Outside the keys
    /// the nearest end value holds. With keys (0, 0) and (1, 90), t = 0.25 eases to 0.15625 and
    /// gives about 14 degrees.
    /// </summary>
    private static float Sample(List<Vector2> keys, float t)
    {
        if (keys.Count == 0) return 0f;
        if (t <= keys[0].X) return keys[0].Y;
        for (int i = 1; i < keys.Count; i++)
        {
            if (t > keys[i].X) continue;
            var a = keys[i - 1];
            var b = keys[i];
            float span = b.X - a.X;
            float u = span <= 0 ? 1f : (t - a.X) / span;
            return a.Y + (b.Y - a.Y) * Smooth(u);
        }
        return keys[^1].Y;
    }

    /// <summary>
    /// X is the time, Y and Z the values, both eased by one factor. The caller passes what leaves
    /// the bone unchanged when there are no keys: zero for an added offset, one for a multiplied
    /// scale.
    /// </summary>
    private static Vector2 Sample(List<Vector3> keys, float t, Vector2 none)
    {
        if (keys.Count == 0) return none;
        if (t <= keys[0].X) return new Vector2(keys[0].Y, keys[0].Z);
        for (int i = 1; i < keys.Count; i++)
        {
            if (t > keys[i].X) continue;
            var a = keys[i - 1];
            var b = keys[i];
            float span = b.X - a.X;
            float u = Smooth(span <= 0 ? 1f : (t - a.X) / span);
            return new Vector2(a.Y + (b.Y - a.Y) * u, a.Z + (b.Z - a.Z) * u);
        }
        return new Vector2(keys[^1].Y, keys[^1].Z);
    }

    /// <summary>
    /// Maps 0, 0.5 and 1 to themselves with zero slope at both ends, so motion starts and stops
    /// gently at each key.
    /// </summary>
    private static float Smooth(float u) => u * u * (3f - 2f * u);
}
