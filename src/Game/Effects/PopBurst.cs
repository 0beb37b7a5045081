using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Brevanto;

/// <summary>
/// A one-shot burst in the level: when its object becomes active, its own sprite pops up and its
/// children fly out evenly around it, shrinking and fading; then the object switches itself off.
/// Sparkles of a win and the flash of an impact are made of it.
/// </summary>
public class PopBurst : Behaviour
{
    public float duration = 0.6f;
    /// <summary>How far the pieces fly, in units.</summary>
    public float distance = 1.6f;
    /// <summary>The size the centre sprite pops to before it fades.</summary>
    public float peak = 1.25f;
    /// <summary>Degrees the pieces turn on their way.</summary>
    public float spin = 180f;

    [NonSerialized] private Transform[] _pieces = [];
    [NonSerialized] private SpriteRenderer?[] _pieceArt = [];
    [NonSerialized] private Vector2[] _ways = [];
    [NonSerialized] private SpriteRenderer? _art;
    [NonSerialized] private float _age;

    public bool IsPlaying => _age < duration;

    protected override void Awake()
    {
        _art = GetComponent<SpriteRenderer>();
        int n = Transform.ChildCount;
        _pieces = new Transform[n];
        _pieceArt = new SpriteRenderer?[n];
        _ways = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            _pieces[i] = Transform.GetChild(i);
            _pieceArt[i] = _pieces[i].GameObject.GetComponent<SpriteRenderer>();
            float a = MathF.Tau * (i + 0.5f) / n + 0.35f;
            // alternate long and short throws so the ring of pieces looks scattered
            float reach = i % 2 == 0 ? 1f : 0.65f;
            _ways[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * reach;
        }
    }

    protected override void OnEnable()
    {
        _age = 0f;
        Pose(0f);
    }

    protected override void Update()
    {
        if (_age >= duration) return;
        _age += Time.DeltaTime;
        float t = MathF.Min(1f, _age / duration);
        Pose(t);
        if (t >= 1f) GameObject.SetActive(false);
    }

    private void Pose(float t)
    {
        float fade = t < 0.5f ? 1f : 1f - (t - 0.5f) / 0.5f;
        if (_art.IsAlive())
        {
            float s = t < 0.3f ? peak * Out(t / 0.3f) : peak - (peak - 1f) * (t - 0.3f) / 0.7f;
            _art.Transform.LocalScale = new Vector3(s, s, 1f);
            _art.Color = _art.Color.WithAlpha(fade);
        }
        float fly = Out(t);
        for (int i = 0; i < _pieces.Length; i++)
        {
            var p = _pieces[i];
            var w = _ways[i] * (distance * fly);
            p.LocalPosition = new Vector3(w.X, w.Y, 0f);
            p.LocalEulerAngles = new Vector3(0f, 0f, spin * t * (i % 2 == 0 ? 1f : -1f));
            float s = 1f - 0.6f * t;
            p.LocalScale = new Vector3(s, s, 1f);
            if (_pieceArt[i].IsAlive()) _pieceArt[i]!.Color = _pieceArt[i]!.Color.WithAlpha(fade);
        }
    }

    private static float Out(float t) => 1f - (1f - t) * (1f - t);
}
