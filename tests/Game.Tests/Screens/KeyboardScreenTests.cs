using Brevanto;
using Engine.Input;
using Engine.UI;

namespace Game.Tests.Screens;

/// <summary>The whole game by keys alone: home, play, a win, next, a loss, continue and the settings, with no finger on the screen.</summary>
public sealed class KeyboardScreenTests
{
    [Fact]
    public void Home_play_win_next_lose_continue_and_settings_by_keys_alone()
    {
        using var run = new GameRun(levels: null).ToHome();
        var focus = run.Run(() => run.World.Module<KeyFocus>());

        // the focus starts on PLAY: Enter presses it
        Assert.Equal("BtnPlay", FocusedName(run, focus, GameKey.Next));
        Assert.True(run.Run(() => focus.RingShown));
        run.Host.Frames(1);
        Assert.True(run.Run(() => RingDrawn(run)), "no focus ring was drawn");
        Key(run, GameKey.Press);
        Assert.True(run.Host.RunUntil(() => run.Level is { } l && l.levelState == LevelState.Playing, 5f), "PLAY did not start a level");

        // level 1 opens the run: Space as the marker crosses the zone wins it
        Assert.True(run.Host.RunUntil(() => MarkerOnZone(run), 10f), "the marker never reached the zone");
        Key(run, GameKey.Press);
        Assert.True(run.Host.RunUntil(() => run.Ui.winPanel!.IsVisible() && Available(run, focus, "BtnNext"), 6f), "the win screen did not open");

        // the win screen's focus starts on NEXT
        Assert.Equal("BtnNext", FocusedName(run, focus, GameKey.Next));
        Key(run, GameKey.Press);
        Assert.True(run.Host.RunUntil(() => run.Level is { levelState: LevelState.Playing }, 5f), "NEXT did not start the next level");

        // waiting out the clock loses; the lose screen's focus starts on Continue
        Assert.True(run.Host.RunUntil(() => run.Ui.losePanel!.IsVisible() && Available(run, focus, "BtnKeepGoing"), 90f), "the lose screen did not open");
        var lost = run.Run(() => run.Game.levelManager!.GetType());
        Assert.Equal("BtnKeepGoing", FocusedName(run, focus, GameKey.Next));
        Key(run, GameKey.Press);
        Assert.True(run.Host.RunUntil(() => run.Level is { levelState: LevelState.Playing } && !run.Ui.losePanel!.IsVisible(), 10f), "Continue did not bring the level back");
        Assert.Equal(lost, run.Run(() => run.Game.levelManager!.GetType()));

        // Tab reaches the HUD's settings button; Enter opens the settings, Enter on a switch flips it, Escape closes them
        TabTo(run, focus, "BtnSetting");
        Key(run, GameKey.Press);
        Assert.True(run.Host.RunUntil(() => run.Ui.settingPanel!.IsVisible(), 2f), "the settings did not open");
        run.Host.Seconds(0.6f);
        bool music = run.Game.isMusic;
        TabTo(run, focus, "Music/Switch");
        Key(run, GameKey.Press);
        Assert.NotEqual(music, run.Game.isMusic);
        Key(run, GameKey.Back);
        Assert.True(run.Host.RunUntil(() => !run.Ui.settingPanel!.IsVisible(), 2f), "Escape did not close the settings");
    }

    private static void Key(GameRun run, GameKey key)
    {
        run.Run(() => run.World.Module<KeyInput>().Press(key));
        run.Host.Frames(1);
    }

    private static string? FocusedName(GameRun run, KeyFocus focus, GameKey key)
    {
        Key(run, key);
        return run.Run(() => focus.Focused is ControlTarget c ? NameOf(c) : null);
    }

    private static bool Available(GameRun run, KeyFocus focus, string name)
        => run.Run(() => focus.Targets.Any(t => t is ControlTarget c && NameOf(c) == name));

    // the control's name, with its parent's for the switches that share one
    private static string NameOf(ControlTarget c)
    {
        var go = c.Control.GameObject;
        return go.Name == "Switch" ? $"{go.Transform.Parent!.GameObject.Name}/{go.Name}" : go.Name;
    }

    private static void TabTo(GameRun run, KeyFocus focus, string name)
    {
        for (int i = 0; i < 30; i++)
            if (FocusedName(run, focus, GameKey.Next) == name) return;
        Assert.Fail($"Tab never reached {name}: " + string.Join(", ", run.Run(() => focus.Targets.Select(t => t is ControlTarget c ? NameOf(c) : t.Key.ToString()).ToList())));
    }

    private static bool RingDrawn(GameRun run)
    {
        foreach (var c in run.World.DrawList.Commands)
            if (c.Color == KeyFocus.RingColor && c.Space == Engine.Rendering.DrawSpace.Screen) return true;
        return false;
    }

    private static bool MarkerOnZone(GameRun run) => run.Run(() =>
    {
        var level = run.Game.levelManager!.Transform;
        return MathF.Abs(level.Find("Bar/Marker")!.Position.X - level.Find("Bar/Zone")!.Position.X) < 0.1f;
    });
}
