using System.Numerics;
using Engine;

namespace Brevanto;

/// <summary>
/// Rocks its object about z and breathes its scale, on a sine, while enabled: a fish flopping, a
/// drop target pulsing, a sleeper breathing. Disabling it puts the object back as it was authored.
/// </summary>
public class Wobble : Behaviour
{
    /// <summary>Largest turn either way, in degrees.</summary>
    public float _angle;
    /// <summary>Largest growth either way, as a share of the authored scale.</summary>
    public float _scale;
    /// <summary>Seconds of one full swing.</summary>
    public float _period = 1f;

    private Quaternion _baseRotation;
    private Vector3 _baseScale;
    private float _time;

    protected override void Awake()
    {
        _baseRotation = Transform.LocalRotation;
        _baseScale = Transform.LocalScale;
    }

    protected override void OnEnable() => _time = 0f;

    protected override void OnDisable()
    {
        Transform.LocalRotation = _baseRotation;
        Transform.LocalScale = _baseScale;
    }

    protected override void Update()
    {
        if (_period <= 0f) return;
        _time = (_time + Time.DeltaTime) % _period;
        float wave = MathF.Sin(_time / _period * MathF.Tau);
        if (_angle != 0f) Transform.LocalRotation = _baseRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, _angle * wave * Mathf.Deg2Rad);
        if (_scale != 0f) Transform.LocalScale = _baseScale * (1f + _scale * wave);
    }
}
