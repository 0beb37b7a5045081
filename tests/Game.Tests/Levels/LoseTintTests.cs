/*
 * Loses each authored level in one shared game run and lists the renderers still drawn in white. A
 * level is started, given half a second, and finished as lost; Untinted then scans it at once and
 * again 2.6 s later. Faults from both scans gather in one list, so a single failure names them
 * all.
 */
using Brevanto;
using Engine;
using Engine.Rendering;
using Game.Tests.Screens;

namespace Game.Tests.Levels;

/// <summary>A lost level darkens as a whole: every renderer of its scene, at once unless an ending tints later.</summary>
public class LoseTintTests
{
    [Fact]
    public void Every_level_of_the_catalogue_tints_its_whole_scene_when_lost()
    {
        using var run = new GameRun(levels: null).ToHome();
        var numbers = run.AuthoredLevels();
        var faults = new List<string>();
        foreach (int number in numbers)
        {
            Assert.True(run.Run(() => GameManager.Instance!.StartAuthoredLevel(number)));
            run.Host.Seconds(0.5f);
            // Any component that reports TintsLater excuses the level from the first scan only;
            // the second still applies.
            bool later = run.Run(() =>
            {
                var level = GameManager.Instance!.levelManager!;
                level.OnFinishLevel(false);
                return level.GameObject.GetComponentsInChildren<ITintsLater>(includeInactive: true).Any(t => t.TintsLater);
            });
            if (!later) faults.AddRange(Untinted(run, number, "at once"));
            run.Host.Seconds(2.6f);
            faults.AddRange(Untinted(run, number, "after its ending"));
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    private static List<string> Untinted(GameRun run, int number, string when) => run.Run(() =>
    {
        var found = new List<string>();
        var level = GameManager.Instance!.levelManager!;
        // A renderer with no material counts as white, hence untinted. Excused are those under a
        // KeepColour and sprites the level says it tints itself.
        foreach (var r in level.GameObject.GetComponentsInChildren<Renderer>())
            if (r.GameObject.GetComponentInParent<KeepColour>() is null && (r.SharedMaterial?.Color ?? Color.White) == Color.White
                && !(r is SpriteRenderer s && level is ITintsItsOwn own && own.TintsItself(s)))
                found.Add($"level {number}, {when}: {r.GameObject.Name} is not tinted");
        return found;
    });
}
