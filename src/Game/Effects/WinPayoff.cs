using System.Numerics;
using Engine;

namespace Brevanto;

/// <summary>
/// On a level's root: the moment a level is won, its key object squashes and stretches, a burst of
/// sparkles goes off at it and the success sound plays.
/// </summary>
public class WinPayoff : Behaviour
{
    /// <summary>The key object.</summary>
    public Transform? target;
    /// <summary>A sparkle burst (inactive) that goes off at the target.</summary>
    public GameObject? sparkle;
    public Vector2 offset;
    public string sound = "Correct";
    public float duration = 0.45f;

    [NonSerialized] private Vector3 _written, _factor = Vector3.One;
    [NonSerialized] private float _age = float.MaxValue;

    public bool IsPlaying => _age < duration;

    public void Play()
    {
        if (!target.IsAlive()) return;
        _age = 0f;
        if (sparkle.IsAlive())
        {
            var p = target.Position;
            sparkle.Transform.Position = new Vector3(p.X + offset.X, p.Y + offset.Y, p.Z);
            sparkle.SetActive(false);
            sparkle.SetActive(true);
        }
        if (sound.Length > 0) AudioManager.Instance?.PlaySoundEffect(sound);
    }

    // after the frame's tweens: the pop rides on whatever scale the object has been given
    protected override void LateUpdate()
    {
        if (_age >= duration || !target.IsAlive()) return;
        _age += Time.DeltaTime;
        var scale = target.LocalScale;
        var own = scale == _written ? scale / _factor : scale;
        _factor = Squash(MathF.Min(1f, _age / duration));
        _written = own * _factor;
        target.LocalScale = _written;
    }

    /// <summary>Wide and low, then tall and thin, then settling back: (x, y) factors over a pop.</summary>
    public static Vector3 Squash(float t)
    {
        if (t >= 1f) return Vector3.One;
        // a damped swing between squashed and stretched
        float k = MathF.Sin(t * MathF.PI * 2.5f) * (1f - t) * 0.28f;
        return new Vector3(1f + k, 1f - k, 1f);
    }
}
