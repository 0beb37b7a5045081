using System.Numerics;
using Engine;

namespace Brevanto;

/// <summary>
/// An alarm clock that rings while its ring marks show: every <see cref="_interval"/> seconds the
/// bell sounds and the clock shakes for a moment. It falls still, upright, once the marks are hidden
/// (the clock was stopped) or the level has ended either way.
/// </summary>
public class AlarmRinging : Behaviour
{
    /// <summary>Shown while the clock rings.</summary>
    public GameObject? _ringing;
    public string _soundName = "Alarm";
    /// <summary>Seconds from one ring to the next.</summary>
    public float _interval = 0.75f;
    /// <summary>Seconds each ring shakes the clock.</summary>
    public float _shakeTime = 0.5f;
    /// <summary>How far the clock tips each way, in degrees.</summary>
    public float _angle = 9f;
    /// <summary>Shakes per second.</summary>
    public float _rate = 7f;

    [NonSerialized] private float _clock;
    [NonSerialized] private bool _still = true;
    [NonSerialized] private LevelManager? _level;

    private bool Rings
    {
        get
        {
            if (!_ringing.IsAlive() || !_ringing.ActiveSelf) return false;
            if (!_level.IsAlive()) _level = GetComponentInParent<LevelManager>();
            return _level.IsAlive() && _level.levelState == LevelState.Playing;
        }
    }

    protected override void Update()
    {
        if (!Rings)
        {
            if (!_still) Transform.LocalEulerAngles = Vector3.Zero;
            _still = true;
            _clock = 0f;
            return;
        }
        if (_clock == 0f) AudioManager.Instance?.PlaySoundEffect(_soundName);
        float shake = _clock < _shakeTime ? _angle * MathF.Sin(_clock * _rate * 2f * MathF.PI) : 0f;
        Transform.LocalEulerAngles = new Vector3(0f, 0f, shake);
        _still = false;
        _clock += Time.DeltaTime;
        if (_clock >= _interval) _clock = 0f;
    }
}
