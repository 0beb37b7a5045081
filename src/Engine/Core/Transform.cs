/*
 * Keeps local position, rotation and scale together with the parent and child links, and derives
 * the world matrix only when it is read. Setters call MarkDirty, which flags the transform and its
 * descendants; the next read of LocalToWorld rebuilds the matrix through the parents. World-space
 * setters first convert their value to a local one against the parent. SetParent relinks and then
 * tells the world, which may run hooks, while SetParentTemplate and DetachFromParentSilently
 * relink without calling it.
 */
using System.Numerics;

namespace Engine;

/// <summary>Position, rotation and scale relative to a parent, with the world values derived from them.</summary>
public sealed class Transform : Component
{
    private readonly List<Transform> _children = new();
    // the list's count, read where the list itself would cost a memory access (every change marks children)
    private int _childCount;
    // IsDestroyed again, next to the position: a tween that writes the position tests it on the same cache line
    private bool _destroyed;
    private Transform? _parent;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private bool _dirty = true;

    internal bool IsDestroyedHot => _destroyed;

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        _destroyed = true;
    }

    /// <summary>Bumped on every change of this transform or an ancestor; renderers may cache against it.</summary>
    public int Version { get; private set; }

    public Transform? Parent => _parent;

    /// <summary>
    /// A live view, not a snapshot; take a copy before a loop that may reparent or destroy
    /// children.
    /// </summary>
    public IReadOnlyList<Transform> Children => _children;

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public int GetSiblingIndex() => _parent is null ? 0 : _parent._children.IndexOf(this);

    /// <summary>
    /// The index counts positions after this transform has been taken out: moving A to 1 in A, B, C
    /// gives B, A, C. Values out of range are clamped to the ends.
    /// </summary>
    public void SetSiblingIndex(int index)
    {
        if (_parent is null) return;
        _parent._children.Remove(this);
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    /// <summary>Local rotation as Euler angles in degrees (z is the screen axis), each read back in 0..360.</summary>
    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(_localRotation);
        set => LocalRotation = Rotations.FromEuler(value);
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (_dirty) Recompute();
            return _localToWorld;
        }
    }

    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set
        {
            if (_parent is null) LocalPosition = value;
            else SetPositionUnderParent(value);
        }
    }

    private void SetPositionUnderParent(Vector3 value)
    {
        // Undoes the parent's world matrix: with an unrotated parent at (10,0,0) scaled by 2, a
        // world position of (14,0,0) becomes the local position (2,0,0).
        Matrix4x4.Invert(_parent!.LocalToWorld, out var inv);
        LocalPosition = Vector3.Transform(value, inv);
    }

    public Quaternion Rotation
    {
        // Concatenate applies its first argument first, so this is the local rotation followed by
        // the parent's. It is built from rotations alone, because the matrix also contains scale.
        get => _parent is null ? _localRotation : Quaternion.Normalize(Quaternion.Concatenate(_localRotation, _parent.Rotation));
        set => LocalRotation = _parent is null ? value : Quaternion.Concatenate(value, Quaternion.Inverse(_parent.Rotation));
    }

    /// <summary>World rotation as Euler angles in degrees, each in 0..360.</summary>
    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.FromEuler(value);
    }

    /// <summary>Approximate world scale (exact without rotated, non-uniformly scaled parents).</summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = _parent; p is not null; p = p._parent) s *= p._localScale;
            return s;
        }
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        // Walking up from the new parent also catches the transform itself. It runs before
        // anything changes, so a rejected call leaves the tree as it was.
        for (var p = parent; p is not null; p = p._parent)
            if (p == this) throw new InvalidOperationException("A transform cannot become its own descendant.");

        // World values depend on the parent chain, so they must be read before the link changes.
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        bool wasActive = GameObject.ActiveInHierarchy;

        _parent?.RemoveChild(this);
        _parent = parent;
        parent?.AddChild(this);
        GameObject.RefreshActiveInHierarchy();

        if (worldPositionStays)
        {
            Position = worldPos;
            Rotation = worldRot;
            var ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        // With worldPositionStays false no setter has run, so cached matrices in the subtree may
        // still be those from under the old parent.
        MarkDirty();

        var world = GameObject.World;
        world?.OnParentChanged(GameObject);
        bool isActive = GameObject.ActiveInHierarchy;
        // Comes last because it may run enable and disable hooks, which then see the final links
        // and position.
        if (world is not null && wasActive != isActive) world.OnHierarchyActiveChanged(GameObject, isActive);
    }

    /// <summary>
    /// A parent axis of zero cannot be divided out; the value is kept so that no infinity gets into
    /// the scale.
    /// </summary>
    private static float Div(float a, float b) => b == 0 ? a : a / b;

    /// <summary>Parents without any hooks; used while a copy is being built outside the world.</summary>
    internal void SetParentTemplate(Transform parent)
    {
        _parent?.RemoveChild(this);
        _parent = parent;
        parent.AddChild(this);
        GameObject.RefreshActiveInHierarchy();
        MarkDirty();
    }

    /// <summary>
    /// The local values stay and so become the world values: local (1,0,0) under a parent at
    /// (5,0,0) now reports (1,0,0).
    /// </summary>
    internal void DetachFromParentSilently()
    {
        _parent?.RemoveChild(this);
        _parent = null;
        OwnerOrNull?.RefreshActiveInHierarchy();
        MarkDirty();
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(LocalToWorld, out var inv);
        return Vector3.Transform(world, inv);
    }

    public Vector3 TransformDirection(Vector3 dir) => Vector3.Transform(dir, Rotation);

    public void Translate(Vector3 delta) => Position += delta;

    /// <summary>Rotates about the local axes by Euler degrees.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = Quaternion.Concatenate(Rotations.FromEuler(eulerDegrees), _localRotation);

    /// <summary>
    /// Each path part is matched against direct children only, and the first match is final: with
    /// two children named A, "A/B" gives null if just the second has a B.
    /// </summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t._children)
                if (c.Name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>
    /// Goes on even when already dirty, because Version must rise for every change, here and in the
    /// descendants. The count check spares leaves the call.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private void MarkDirty()
    {
        _dirty = true;
        Version++;
        if (_childCount != 0) MarkChildrenDirty();
    }

    private void AddChild(Transform child)
    {
        _children.Add(child);
        _childCount = _children.Count;
    }

    private void RemoveChild(Transform child)
    {
        _children.Remove(child);
        _childCount = _children.Count;
    }

    private void MarkChildrenDirty()
    {
        var children = _children;
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    /// <summary>
    /// With row vectors the left factor applies first: scale, rotation, translation, then the
    /// parent. Reading the parent's property recomputes dirty ancestors too, so one read settles
    /// the whole chain.
    /// </summary>
    private void Recompute()
    {
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        _localToWorld = _parent is null ? local : local * _parent.LocalToWorld;
        _dirty = false;
    }
}
