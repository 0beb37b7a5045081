/*
 * Checks the life of a screen built on BaseUI and UIPanel: starting hidden, animating in and out,
 * taking taps only while shown, and being reversed half way. Make builds such a screen with one
 * button, and its Screen class records the four show and hide hooks in the order they fire. Tests
 * call Show or Hide, advance frames or seconds, and compare alpha, scale, panel state and the
 * recorded hooks.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.UI;

namespace Engine.Tests.UI;

public class PanelTests
{
    private sealed class Screen : BaseUI
    {
        public readonly List<string> Hooks = new();
        protected override void OnShowStart() => Hooks.Add("show-start");
        protected override void OnShowComplete() => Hooks.Add("show-done");
        protected override void OnHideStart() => Hooks.Add("hide-start");
        protected override void OnHideComplete() => Hooks.Add("hide-done");
    }

    /// <summary>
    /// The scene is handed to the caller, who has to dispose it; that is why each test puts it in a
    /// using variable of its own.
    /// </summary>
    private static (UiScene ui, Screen screen, Button button) Make(bool deactivate = false)
    {
        var ui = new UiScene(540, 960);
        var root = ui.Element("UIWin", new(0.5f, 0.5f), new(800, 1000));
        var button = ui.Button("ButtonNext", new(0.5f, 0.5f), new(300, 120), parent: root.Transform);
        var screen = ui.Host.Run(() =>
        {
            // authored as a template would be: fields set before the object wakes
            root.GameObject.SetActive(false);
            root.GameObject.AddComponent<UIPanel>().DeactivateWhenHidden = deactivate;
            var s = root.GameObject.AddComponent<Screen>();
            root.GameObject.SetActive(true);
            return s;
        });
        return (ui, screen, button);
    }

    private static float Alpha(UiScene ui, Screen s) => ui.Host.Run(() => s.GetComponent<CanvasGroup>()!.Alpha);
    private static float Scale(UiScene ui, Screen s) => ui.Host.Run(() => s.Transform.LocalScale.X);

    [Fact]
    public void Show_fades_and_grows_in_and_hide_fades_and_shrinks_out()
    {
        var (ui, screen, _) = Make();
        using var _ui = ui;
        Assert.False(ui.Host.Run(screen.IsVisible)); // screens start hidden
        Assert.Equal(0f, Alpha(ui, screen));

        ui.Host.Run(screen.Show);
        Assert.True(ui.Host.Run(screen.IsVisible)); // at once, while the animation plays
        Assert.Equal(0.8f, Scale(ui, screen), 3);
        ui.Host.Frames(8);
        float midAlpha = Alpha(ui, screen);
        Assert.InRange(midAlpha, 0.05f, 0.99f);
        float peak = 0;
        // The overshoot lasts only a few frames, so the scale is sampled after every frame and the
        // highest value kept.
        for (int i = 0; i < 12; i++) { ui.Host.Frames(1); peak = MathF.Max(peak, Scale(ui, screen)); }
        Assert.True(peak > 1f, "out-back overshoots a little before settling");
        ui.Host.Seconds(0.3f);
        Assert.Equal((1f, 1f), (Alpha(ui, screen), Scale(ui, screen)));
        Assert.Equal(PanelState.Visible, screen.Panel.State);

        ui.Host.Run(screen.Hide);
        // Visibility follows the last request, not the animation: it is already false while the
        // exit still plays.
        Assert.False(ui.Host.Run(screen.IsVisible));
        ui.Host.Seconds(0.25f);
        Assert.Equal(PanelState.Hidden, screen.Panel.State);
        Assert.Equal(0f, Alpha(ui, screen));
        // Hiding shrinks only to 0.9, not to the 0.8 from which showing starts.
        Assert.Equal(0.9f, Scale(ui, screen), 3);
        Assert.Equal(["show-start", "show-done", "hide-start", "hide-done"], screen.Hooks);
    }

    [Fact]
    public void Only_a_shown_panel_takes_taps()
    {
        var (ui, screen, button) = Make();
        using var _ui = ui;
        int clicks = 0;
        ui.Host.Run(() => button.Clicked += () => clicks++);
        var ui2 = ui.Host.Run(() => ui.World.Module<UIModule>());
        var center = new Vector2(270, 480);

        Assert.Null(ui.Host.Run(() => ui2.Raycast(center)));   // hidden: touches pass through
        ui.Host.Run(screen.Show);
        ui.Host.Seconds(0.3f);
        ui.Host.TapElement("ButtonNext");
        Assert.Equal(1, clicks);

        ui.Host.Run(screen.Hide);
        // Two frames leave the exit animation unfinished, so the tap meets a panel that still
        // blocks touches but no longer acts on them.
        ui.Host.Frames(2);
        ui.Host.TapScreen(center);                             // on its way out: swallowed, no click
        Assert.Equal(1, clicks);
        Assert.NotNull(ui.Host.Run(() => ui2.Raycast(center)));
        ui.Host.Seconds(0.3f);
        Assert.Null(ui.Host.Run(() => ui2.Raycast(center)));
    }

    [Fact]
    public void Repeated_and_reversed_calls_end_in_the_last_asked_state()
    {
        var (ui, screen, _) = Make();
        using var _ui = ui;
        ui.Host.Run(screen.Show);
        ui.Host.Frames(5);
        ui.Host.Run(screen.Show);      // already showing: nothing restarts
        ui.Host.Seconds(0.25f);
        Assert.Equal(["show-start", "show-done"], screen.Hooks);

        ui.Host.Run(screen.Hide);
        ui.Host.Frames(4);
        float alphaWhenTurned = Alpha(ui, screen);
        ui.Host.Run(screen.Show);      // turned around half way: grows back from where it was
        // Compared without tolerance, since turning round must not make the alpha jump.
        Assert.Equal(alphaWhenTurned, Alpha(ui, screen));
        ui.Host.Seconds(0.3f);
        Assert.Equal(PanelState.Visible, screen.Panel.State);
        Assert.Equal(1f, Alpha(ui, screen));
        // There is no "hide-done" because the exit never finished. The second "show-start" comes
        // from the reversal; the repeated Show earlier added nothing.
        Assert.Equal(["show-start", "show-done", "hide-start", "show-start", "show-done"], screen.Hooks);
    }

    [Fact]
    public void A_panel_set_to_deactivate_switches_its_object_off_when_hidden_and_back_on_to_show()
    {
        var (ui, screen, _) = Make(deactivate: true);
        using var _ui = ui;
        Assert.False(screen.GameObject.ActiveSelf);   // hidden from the start
        // Called on a component whose object is inactive, so Show has to switch the object on
        // itself before it can animate.
        ui.Host.Run(screen.Show);
        Assert.True(screen.GameObject.ActiveSelf);
        ui.Host.Seconds(0.3f);
        Assert.True(ui.Host.Run(screen.IsVisible));
        ui.Host.Run(screen.Hide);
        Assert.True(screen.GameObject.ActiveSelf);    // still playing its exit
        ui.Host.Seconds(0.25f);
        // The object goes off only once the exit has ended; switching it off in Hide would cut the
        // animation short.
        Assert.False(screen.GameObject.ActiveSelf);
        Assert.False(ui.Host.Run(screen.IsVisible));
    }
}
