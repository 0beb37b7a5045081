/*
 * Checks how touches reach buttons and toggles: which element is hit, when a press becomes a
 * click, and what locked, see-through, covered or deactivated elements do with it. Tests act
 * either through simulated fingers on the host or through UiDriver, which finds a button by name
 * and returns an error text when it cannot click. The screen is 540 × 960, half the canvas size,
 * so element sizes in canvas units halve in pixels.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.UI;

namespace Engine.Tests.UI;

public class InputTests
{
    [Fact]
    public void A_finger_on_a_button_is_over_the_interface_and_clicks_on_release()
    {
        using var ui = new UiScene(540, 960);
        // Covers 170 to 370 across and 440 to 520 down in pixels, half its size in canvas units.
        var button = ui.Button("ButtonPlay", new(0.5f, 0.5f), new(400, 160));
        int clicks = 0, wired = 0;
        ui.Host.Run(() =>
        {
            button.Clicked += () => clicks++;
            button.OnClick.AddListener(() => wired++);
        });
        Finger? seen = null;
        ui.Host.Run(() => Fingers.OnFingerDown += f => seen = f);

        var center = UiDriver.CenterOf(ui.World, "ButtonPlay");
        Assert.Equal(new Vector2(270, 480), center);
        ui.Host.FingerDownScreen(center);
        Assert.True(seen!.StartedOverGui);
        Assert.True(button.IsPressed);
        Assert.Equal(0, clicks); // nothing happens until the finger is lifted
        ui.Host.FingerUp();
        Assert.Equal((1, 1), (clicks, wired));
        Assert.False(button.IsPressed);

        // a touch beside the interface is not over it
        ui.Host.FingerDownScreen(new Vector2(20, 20));
        // The handler is still subscribed, so this second touch has replaced the finger held in
        // seen; the value is not left over from the first.
        Assert.False(seen.StartedOverGui);
        ui.Host.FingerUp();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_finger_that_slides_off_the_button_does_not_click_and_one_that_comes_back_does()
    {
        using var ui = new UiScene(540, 960);
        var button = ui.Button("b", new(0.5f, 0.5f), new(400, 160));
        int clicks = 0;
        ui.Host.Run(() => button.Clicked += () => clicks++);

        ui.Host.DragScreen(new Vector2(270, 480), new Vector2(270, 700), frames: 5);
        Assert.Equal(0, clicks);

        ui.Host.FingerDownScreen(new Vector2(270, 480));
        ui.Host.FingerMoveScreen(new Vector2(270, 700));
        Assert.False(button.IsPressed);
        // Comes back to a different point than it started from: any place inside the button
        // restores the press, and the release then counts as one click.
        ui.Host.FingerMoveScreen(new Vector2(300, 490));
        Assert.True(button.IsPressed);
        ui.Host.FingerUp();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Locked_and_see_through_branches()
    {
        using var ui = new UiScene(540, 960);
        var below = ui.Button("below", new(0.5f, 0.5f), new(400, 400));
        var panel = ui.Element("panel", new(0.5f, 0.5f), new(600, 600));
        var top = ui.Button("top", new(0.5f, 0.5f), new(400, 160), parent: panel.Transform);
        var group = ui.Host.Run(() => panel.GameObject.AddComponent<CanvasGroup>());
        int belowClicks = 0, topClicks = 0;
        ui.Host.Run(() => { below.Clicked += () => belowClicks++; top.Clicked += () => topClicks++; });
        var center = new Vector2(270, 480);

        // a locked branch still takes the touch but does nothing
        ui.Host.Run(() => group.Interactable = false);
        ui.Host.TapScreen(center);
        // Both counts matter: zero for top shows that the lock works, zero for below that the
        // touch did not fall through to the button underneath.
        Assert.Equal((0, 0), (belowClicks, topClicks));
        Assert.Contains("not interactable", UiDriver.TryClick(ui.World, "top"));

        // a branch that lets touches through: the button underneath gets it
        ui.Host.Run(() => { group.Interactable = true; group.BlocksRaycasts = false; });
        ui.Host.TapScreen(center);
        Assert.Equal((1, 0), (belowClicks, topClicks));

        // a disabled button swallows the touch without acting
        ui.Host.Run(() => { group.BlocksRaycasts = true; top.Interactable = false; });
        ui.Host.TapScreen(center);
        // The counters are not reset between steps, so an unchanged (1, 0) means that this tap
        // clicked neither button.
        Assert.Equal((1, 0), (belowClicks, topClicks));
    }

    [Fact]
    public void Driver_clicks_by_name_through_the_hit_test()
    {
        using var ui = new UiScene(540, 960);
        var play = ui.Button("ButtonPlay", new(0.5f, 0.5f), new(400, 160));
        int clicks = 0;
        ui.Host.Run(() => play.Clicked += () => clicks++);
        ui.Host.Click("ButtonPlay");
        Assert.Equal(1, clicks);

        Assert.Contains("No active button", UiDriver.TryClick(ui.World, "Missing"));

        // a panel laid over the button hides it from taps and from the driver
        var cover = ui.Element("Cover", new(0.5f, 0.5f), new(1080, 1920));
        // The cover fills the whole 1080 × 1920 canvas and was made after the button, so with an
        // image it lies on top at every point.
        ui.Host.Run(() => cover.GameObject.AddComponent<Image>());
        var error = UiDriver.TryClick(ui.World, "ButtonPlay");
        Assert.Contains("covered", error);
        // The comparison is case-sensitive, so the word "covered" does not satisfy it; the message
        // has to name the covering element.
        Assert.Contains("Cover", error);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_button_deactivated_while_held_does_not_click()
    {
        using var ui = new UiScene(540, 960);
        var b = ui.Button("b", new(0.5f, 0.5f), new(400, 160));
        int clicks = 0;
        ui.Host.Run(() => b.Clicked += () => clicks++);
        ui.Host.FingerDownScreen(new Vector2(270, 480));
        ui.Host.Run(() => b.GameObject.SetActive(false));
        ui.Host.FingerUp();
        // Switched on again before the checks, so that a press kept through the inactive time
        // would show up as still held.
        ui.Host.Run(() => b.GameObject.SetActive(true));
        Assert.Equal(0, clicks);
        Assert.False(b.IsPressed);
    }

    [Fact]
    public void Toggle_flips_on_tap_and_reports_each_change_once()
    {
        using var ui = new UiScene(540, 960);
        var r = ui.Element("Music", new(0.5f, 0.5f), new(200, 100));
        var (toggle, on, off) = ui.Host.Run(() =>
        {
            var onImg = new GameObject("on").AddComponent<Image>();
            onImg.Transform.SetParent(r.Transform, false);
            var offImg = new GameObject("off").AddComponent<Image>();
            offImg.Transform.SetParent(r.Transform, false);
            r.GameObject.AddComponent<Image>();
            var t = r.GameObject.AddComponent<Toggle>();
            t.Graphic = onImg;
            t.OffGraphic = offImg;
            return (t, onImg, offImg);
        });
        var changes = new List<bool>();
        int wired = 0;
        ui.Host.Run(() => { toggle.ValueChanged += changes.Add; toggle.OnValueChanged.AddListener(() => wired++); });

        ui.Host.TapElement("Music");
        Assert.False(toggle.IsOn);
        // The toggle starts on, so the first tap turns it off. Its two images are swapped through
        // Enabled, so one of them shows in either state.
        Assert.Equal((false, true), (on.Enabled, off.Enabled));
        ui.Host.Click("Music");
        Assert.True(toggle.IsOn);
        Assert.Equal([false, true], changes);

        ui.Host.Run(() =>
        {
            toggle.IsOn = true;                 // same value: no event
            toggle.SetIsOnWithoutNotify(false); // quiet change, graphics still follow
        });
        // Still two from the tap and the click above. The toggle was already on, so assigning true
        // is no change, and the quiet setter skips both the event and the wired listener.
        Assert.Equal(2, changes.Count);
        Assert.Equal(2, wired);
        Assert.Equal((false, true), (on.Enabled, off.Enabled));
    }
}
