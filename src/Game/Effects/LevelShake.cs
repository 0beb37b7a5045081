using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Brevanto;

/// <summary>
/// A short, fading shake of the view when its object becomes active (something breaks, crashes or
/// explodes). The camera shakes, not the scene, so nothing in the level moves from where it is,
/// and it comes back to where it stood.
/// </summary>
public class LevelShake : Behaviour
{
    public float duration = 0.35f;
    /// <summary>Largest offset in units at the start.</summary>
    public float amplitude = 0.22f;

    [NonSerialized] private Transform? _scene;
    [NonSerialized] private Vector3 _rest;
    [NonSerialized] private float _age = float.MaxValue;

    public bool IsShaking => _age < duration;

    protected override void OnEnable()
    {
        _scene = Camera.Main?.Transform;
        if (_scene is null) return;
        if (!IsShaking) _rest = _scene.LocalPosition;
        _age = 0f;
    }

    protected override void Update()
    {
        if (_age >= duration || !_scene.IsAlive()) return;
        _age += Time.DeltaTime;
        float t = MathF.Min(1f, _age / duration);
        float a = amplitude * (1f - t) * (1f - t);
        // two unrelated sines keep it from looking like a swing
        var offset = new Vector3(a * MathF.Sin(_age * 91f), a * MathF.Sin(_age * 67f + 1.3f), 0f);
        _scene.LocalPosition = t >= 1f ? _rest : _rest + offset;
    }

    protected override void OnDisable()
    {
        if (IsShaking && _scene.IsAlive()) _scene.LocalPosition = _rest;
        _age = float.MaxValue;
    }
}
