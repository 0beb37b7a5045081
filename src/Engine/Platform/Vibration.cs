namespace Engine;

/// <summary>A motor the game can run: a phone's vibrator, a gamepad's rumble.</summary>
public interface IVibrationOutput
{
    /// <summary>Whether there is a motor right now (a gamepad may be unplugged).</summary>
    bool HasVibrator { get; }

    /// <summary>Runs the motor at a strength from 0 (off) to 1.</summary>
    void SetStrength(float strength);
}

/// <summary>
/// Vibration of one world: plays a pattern once on the output the host installed (none headless).
/// A pattern alternates waits and pulses in milliseconds, starting with a wait, with an amplitude
/// from 0 to 255 for each step. The motor follows it on real time, sampled once a frame.
/// </summary>
public sealed class Vibration : WorldModule
{
    private long[] _pattern = [];
    private int[] _amplitudes = [];
    private double _startedAt;
    private bool _playing;
    private float _strength;

    /// <summary>Where the motor is; null where the machine has none.</summary>
    public IVibrationOutput? Output { get; set; }

    public bool HasVibrator => Output?.HasVibrator == true;

    /// <summary>True while a pattern plays.</summary>
    public bool IsVibrating => _playing;

    /// <summary>The motor's strength as last set (0 to 1).</summary>
    public float Strength => _strength;

    protected override void OnAttach(World world) => world.AddSystem(FramePhase.Input, 100, Step);

    /// <summary>Plays a pattern once, replacing one that is playing.</summary>
    public void Vibrate(long[] pattern, int[] amplitudes)
    {
        ArgumentNullException.ThrowIfNull(pattern);
        ArgumentNullException.ThrowIfNull(amplitudes);
        if (pattern.Length != amplitudes.Length)
            throw new ArgumentException("A vibration pattern needs one amplitude per step.", nameof(amplitudes));
        foreach (var a in amplitudes)
            if (a is < 0 or > 255) throw new ArgumentOutOfRangeException(nameof(amplitudes), "Amplitudes run from 0 to 255.");
        foreach (var d in pattern)
            if (d < 0) throw new ArgumentOutOfRangeException(nameof(pattern), "Step lengths cannot be negative.");
        if (!HasVibrator) return;
        _pattern = pattern;
        _amplitudes = amplitudes;
        _startedAt = World.Time.UnscaledTime;
        _playing = true;
        Apply(StrengthAt(0));
    }

    /// <summary>Stops the motor.</summary>
    public void Cancel()
    {
        if (!_playing) return;
        _playing = false;
        Apply(0f);
    }

    /// <summary>The strength the pattern asks for this many milliseconds after it started; null once it is over.</summary>
    public float? StrengthAt(double elapsedMs)
    {
        double end = 0;
        for (int i = 0; i < _pattern.Length; i++)
        {
            end += _pattern[i];
            if (elapsedMs < end) return _amplitudes[i] / 255f;
        }
        return null;
    }

    private void Step()
    {
        if (!_playing) return;
        var strength = StrengthAt((World.Time.UnscaledTime - _startedAt) * 1000.0);
        if (strength is null)
        {
            _playing = false;
            Apply(0f);
            return;
        }
        Apply(strength.Value);
    }

    private void Apply(float? strength)
    {
        float s = strength ?? 0f;
        if (s == _strength) return;
        _strength = s;
        try { Output?.SetStrength(s); }
        catch (Exception e) { World.Log.Warning($"Vibration failed: {e.Message}"); }
    }

    protected internal override void Detach() => Cancel();
}
