/*
 * Starts the authored levels one after another and, in four window shapes, compares the screen
 * boxes of their play elements with the HUD's usable controls and the banner's strip. Overlaps
 * does the measuring for the level and shape now on screen and returns messages instead of
 * asserting. The test gathers them and fails once at the end, so a single run lists the faults of
 * all levels.
 */
using System.Numerics;
using Brevanto;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Game.Tests.Screens;

/// <summary>
/// No HUD button and no banner covers what a level asks the player to see or touch (its
/// draggables, tap targets, drop areas and timing bars), for every level of the catalogue.
/// </summary>
public class PlayAreaLayoutTests
{
    private const float BannerStrip = 170f; // reference pixels kept free at the bottom
    private const float HudBand = 220f;     // reference pixels the HUD keeps to at the top

    private static readonly (int w, int h)[] Shapes = [(540, 960), (420, 980), (1280, 720), (640, 960)];

    [Fact]
    public void No_hud_button_or_banner_covers_a_play_element_of_any_level_at_any_window_shape()
    {
        using var run = new GameRun(levels: null).ToHome();
        var numbers = run.AuthoredLevels();
        Assert.NotEmpty(numbers);

        var faults = new List<string>();
        foreach (int number in numbers)
        {
            Assert.True(run.Run(() => GameManager.Instance!.StartAuthoredLevel(number)), $"level {number} did not start");
            run.Host.Frames(2);
            foreach (var (w, h) in Shapes)
            {
                run.World.Screen.SetSize(w, h);
                // The new size needs frames to reach the layout and the camera before anything is
                // measured.
                run.Host.Frames(2);
                faults.AddRange(Overlaps(run, number));
            }
            // Puts the first shape back so that the next level also starts in it.
            run.World.Screen.SetSize(540, 960);
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    private static List<string> Overlaps(GameRun run, int number) => run.Run(() =>
    {
        var (w, h) = (run.World.Screen.Width, run.World.Screen.Height);
        float scale = CanvasScaler.ScaleFor(w, h, new Vector2(1080, 1920), ScreenMatchMode.Expand, 0);
        // The banner is no control in the scene, so its strip is added by hand as a full-width
        // box: at 540x960 it starts at y = 875 and is 85 high.
        var covers = new List<(string name, Vector4 rect)> { ("banner", new Vector4(0, h - BannerStrip * scale, w, BannerStrip * scale)) };
        foreach (var control in run.At("UI/GamePlay").GetComponentsInChildren<Selectable>())
            if (control.IsInteractable() && control.Frame is { } frame)
                covers.Add((control.GameObject.Name, frame.ScreenBounds()));

        var found = new List<string>();
        // The banner lies at the bottom by design, so only the controls are held to the band.
        foreach (var (name, c) in covers)
            if (name != "banner" && c.Y + c.W > HudBand * scale + 0.5f)
                found.Add($"level {number} at {w}x{h}: {name} reaches below the HUD band ({c})");

        var level = GameManager.Instance!.levelManager!;
        var camera = Camera.Main!;
        var elements = new List<Bounds>();
        PlayElements.Collect(level.GameObject, elements);
                foreach (var box in elements)
        {
            var e = PlayElements.ToScreen(camera, box);
            // An overlap of one pixel or less is forgiven: an element ending at x = 101 does not
            // count as covered by a button starting at 100.
            foreach (var (name, c) in covers)
                if (e.X < c.X + c.Z - 1 && c.X < e.X + e.Z - 1 && e.Y < c.Y + c.W - 1 && c.Y < e.Y + e.W - 1)
                    found.Add($"level {number} at {w}x{h}: {name} covers the play element at {box.Center} (size {box.Size})");
        }
        return found;
    });
}
