using Engine;
using Engine.Rendering;

namespace Brevanto;

/// <summary>A clock drawn in the level (a bomb's timer) that shows the level's own remaining time.</summary>
public class LevelClock : Behaviour
{
    public TextRenderer? digits;

    [NonSerialized] private LevelManager? _level;
    [NonSerialized] private int _shown = -1;

    protected override void Start() => _level = GameObject.GetComponentInParent<LevelManager>();

    protected override void LateUpdate()
    {
        if (!digits.IsAlive() || !_level.IsAlive()) return;
        var (m, s) = UIGamePlay.ClockParts(MathF.Max(0f, _level.currentTime));
        int whole = m * 60 + s;
        if (whole == _shown) return;
        _shown = whole;
        digits.Text = UIGamePlay.FormatTime(_level.currentTime);
    }
}
