using Engine;

namespace Brevanto;

/// <summary>On a level's root: the win screen's title, naming what the player has just done.</summary>
public class WinTitle : Behaviour
{
    public string text = "";

    public const string Fallback = "Well done!";

    /// <summary>The running level's title, or the plain one.</summary>
    public static string ForCurrentLevel()
    {
        var level = GameManager.Instance?.levelManager;
        var title = level.IsAlive() ? level.GetComponent<WinTitle>() : null;
        return title is { text.Length: > 0 } ? title.text : Fallback;
    }
}
