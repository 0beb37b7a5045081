using Engine;
using VisualFlow;

namespace Brevanto;

/// <summary>
/// True while the level this condition belongs to is still being played. A script's endless
/// background loop (a ringing clock, say) waits on it so that it falls quiet once the level is won or lost.
/// </summary>
public class IsLevelPlaying : VisualCondition
{
    [NonSerialized] private LevelManager? _level;

    public override bool Check()
    {
        if (!_level.IsAlive()) _level = GetComponentInParent<LevelManager>();
        return _level.IsAlive() && _level.levelState == LevelState.Playing;
    }
}
