namespace Brevanto;

/// <summary>Whether a level still plays.</summary>
public enum LevelState
{
    Playing = 0,
    Finished = 1,
}
