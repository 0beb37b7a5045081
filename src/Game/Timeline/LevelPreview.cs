using Engine;

namespace Brevanto;

/// <summary>
/// Plays a level template on its own, outside the game manager (a content scene opened with
/// --scene): starts the scene's level controller before the first frame. Without the game's screens
/// the level's outcome shows only in the log.
/// </summary>
public class LevelPreview : Behaviour
{
    /// <summary>The controller to start; the scene's first active one when unset.</summary>
    public LevelManager? level;

    protected override void Start()
    {
        if (!level.IsAlive()) level = FindObjectOfType<LevelManager>();
        if (!level.IsAlive())
        {
            Log.Error("LevelPreview: the scene has no level controller to start.");
            return;
        }
        level.OnStartLevel();
    }
}
