using System.Numerics;
using Engine.Rendering;

namespace Engine.Skeleton;

/// <summary>
/// One bone of a figure: where its joint sits on its parent (in the parent's space, canvas units),
/// its rest rotation, and the sprite drawn on it with the sprite's pivot on the joint.
/// </summary>
[Serializable]
public sealed class SkeletonBone
{
    public string name = "";
    /// <summary>Index of the parent bone in the list; -1 for a root bone. A parent comes before its children.</summary>
    public int parent = -1;
    public Vector2 position;
    /// <summary>Rest rotation in degrees, anticlockwise.</summary>
    public float rotation;
    public Vector2 scale = Vector2.One;
    public Sprite? sprite;
    /// <summary>Size the sprite is drawn at; zero takes the sprite's own size.</summary>
    public Vector2 size;
    /// <summary>The point of the sprite on the joint, as a fraction from its lower left corner.</summary>
    public Vector2 pivot = new(0.5f, 0.5f);
    public Color color = Color.White;
    /// <summary>Bones draw in ascending order; equal orders keep the list order.</summary>
    public int order;
}

/// <summary>
/// The keys of one bone in an animation: rotations (time, degrees added to the rest rotation) and
/// offsets (time, x, y added to the joint's position). Values between keys ease in and out.
/// </summary>
[Serializable]
public sealed class BoneTrack
{
    public string bone = "";
    /// <summary>(seconds, degrees) in time order.</summary>
    public List<Vector2> rotate = new();
    /// <summary>(seconds, x, y) in time order.</summary>
    public List<Vector3> move = new();
    /// <summary>(seconds, x scale, y scale) in time order.</summary>
    public List<Vector3> stretch = new();
}

/// <summary>A named animation: tracks over a duration.</summary>
[Serializable]
public sealed class SkeletonAnimationClip
{
    public string name = "";
    public float duration = 1f;
    public List<BoneTrack> tracks = new();
}
