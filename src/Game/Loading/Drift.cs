using System.Numerics;
using Engine;

namespace Brevanto;

/// <summary>Sways its object gently side to side and a little up and down, like a cloud on the wind.</summary>
public class Drift : Behaviour
{
    /// <summary>Largest move either way, in the object's local units (x, y).</summary>
    public Vector2 amplitude = new(60f, 8f);
    /// <summary>Seconds of one full sway.</summary>
    public float period = 9f;
    /// <summary>Where in its sway it starts, 0..1.</summary>
    public float phase;

    [NonSerialized] private Vector3 _home;
    [NonSerialized] private float _time;

    protected override void Awake() => _home = Transform.LocalPosition;

    protected override void Update()
    {
        _time += Time.DeltaTime;
        float a = MathF.Tau * (_time / MathF.Max(0.01f, period) + phase);
        Transform.LocalPosition = _home + new Vector3(amplitude.X * MathF.Sin(a), amplitude.Y * MathF.Sin(2f * a), 0f);
    }
}
