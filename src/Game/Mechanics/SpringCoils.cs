using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Brevanto;

/// <summary>
/// A spring drawn as separate turns of wire between a fixed base and a moving head: the turns
/// spread apart as the head rises and stack up tight as it comes down, each keeping its shape.
/// </summary>
public class SpringCoils : Behaviour
{
    /// <summary>The moving end; the turns follow its x.</summary>
    public Transform? _follow;
    /// <summary>World y of the base.</summary>
    public float _fixedY;
    /// <summary>Where under the moving end the top turn sits, from its origin.</summary>
    public Vector2 _followOffset;
    public Sprite? turn;
    public int count = 14;
    public int sortingOrder = 8;

    [NonSerialized] private Transform[] _turns = [];

    protected override void Awake()
    {
        _turns = new Transform[Math.Max(1, count)];
        for (int i = 0; i < _turns.Length; i++)
        {
            var go = new GameObject("Turn" + i);
            go.Transform.SetParent(Transform, worldPositionStays: false);
            var r = go.AddComponent<SpriteRenderer>();
            r.Sprite = turn;
            // lower turns in front, as a spring seen slightly from above
            r.SortingOrder = sortingOrder + (_turns.Length - i) % 2;
            _turns[i] = go.Transform;
        }
        Place();
    }

    protected override void LateUpdate() => Place();

    private void Place()
    {
        if (!_follow.IsAlive()) return;
        var p = _follow.Position;
        float top = p.Y + _followOffset.Y, x = p.X + _followOffset.X;
        for (int i = 0; i < _turns.Length; i++)
        {
            float y = _fixedY + (top - _fixedY) * (i + 0.5f) / _turns.Length;
            _turns[i].Position = new Vector3(x, y, _turns[i].Position.Z);
        }
    }
}
