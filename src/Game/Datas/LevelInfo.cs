using Engine.Rendering;

namespace Brevanto;

/// <summary>One catalogue entry: a level template (its root carries the level controller) and its icon.</summary>
[Serializable]
public class LevelInfo
{
    public LevelManager? levelPrefab;
    public Sprite? levelIcon;

    /// <summary>The template's content path, for log lines.</summary>
    [NonSerialized] public string? path;

    public override string ToString() => path ?? levelPrefab?.GameObject.Name ?? "(no level)";
}
