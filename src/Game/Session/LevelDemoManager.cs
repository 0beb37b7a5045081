namespace Brevanto;

/// <summary>The plain level controller: a time limit and nothing else; the level's own objects decide the outcome.</summary>
public class LevelDemoManager : LevelManager
{
    public override void OnStartLevel() => base.OnStartLevel();
}
