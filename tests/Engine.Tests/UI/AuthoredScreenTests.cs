/*
 * Takes a settings screen from content text to a working interface: the loader turns the YAML into
 * a template, the template is instantiated, and simulated clicks go through the events wired in
 * the text. The controls are found by the object names in the YAML, so renaming one there means
 * changing the test too.
 */
using Engine;
using Engine.Content;
using Engine.Hosting;
using Engine.UI;

namespace Engine.Tests.UI;

public class AuthoredScreenTests
{
    // a screen as content writes it: field names, sprites of the interface art, references and wired events
    private const string Yaml = """
        name: Root
        components:
          - CanvasScaler: { referenceResolution: [1080, 1920], matchWidthOrHeight: 0.5 }
          - Canvas: { sortingOrder: 5 }
        children:
          - name: Panel
            components:
              - UIRect: { anchorMin: [0.5, 0.5], anchorMax: [0.5, 0.5], sizeDelta: [900, 1200] }
              - Image: { sprite: ui/panel, type: Sliced }
              - UIPanel: { startVisible: true, deactivateWhenHidden: true }
            children:
              - name: Title
                position: [0, 500]
                components:
                  - UIRect: { sizeDelta: [800, 120] }
                  - Label: { text: "Settings", fontSize: 96, alignment: MiddleCenter }
              - name: ToggleMusic
                components:
                  - UIRect: { sizeDelta: [200, 100] }
                  - Image: { sprite: ui/toggle_on, type: Sliced }
                  - Toggle:
                      graphic: { ref: "Root/Panel/ToggleMusic#Image" }
                      onValueChanged:
                        - { target: "Root/Panel/Title#Label", method: SetText, argument: "changed" }
              - name: ButtonClose
                position: [0, -450]
                components:
                  - UIRect: { sizeDelta: [400, 170] }
                  - Image: { sprite: ui/button_danger, type: Sliced }
                  - Button:
                      onClick:
                        - { target: "Root/Panel#UIPanel", method: Hide }
        """;

    [Fact]
    public void A_screen_written_in_content_lays_out_and_its_wired_controls_act()
    {
        using var host = new HeadlessHost();
        var content = host.World.Module<ContentLibrary>();
        var result = content.Loader.LoadText("screens/test-settings.yaml", Yaml);
        // Joins the loader's errors into the failure message, so a mistake in the YAML is named
        // here.
        Assert.True(result.Succeeded, string.Join("\n", result.Errors));
        var root = host.Run(() => EngineObject.Instantiate(result.Template!));
        // One frame lets the new screen start and lay out before it is read and clicked.
        host.Frames(1);

        Assert.Equal("Settings", host.LabelText("Title"));
        var panel = host.Run(() => root.Transform.Find("Panel")!.GetComponent<UIPanel>()!);
        Assert.True(panel.IsVisible);
        // The YAML gives no border, so a border other than zero has to come from the sliced
        // sprite.
        Assert.NotEqual(System.Numerics.Vector4.Zero, host.Run(() => panel.GetComponent<Image>()!.EffectiveBorder));

        // One click shows two effects: the wired SetText replaces the title with its fixed
        // argument, and the toggle, on until now, switches its graphic off.
        host.Click("ToggleMusic");
        Assert.Equal("changed", host.LabelText("Title"));
        Assert.False(host.Run(() => UiDriver.Find<Toggle>(host.World, "ToggleMusic")!.Graphic!.Enabled));

        host.Click("ButtonClose");
        // Hiding takes time, and the object is deactivated only afterwards because of
        // deactivateWhenHidden, so the check waits 0.3 s.
        host.Seconds(0.3f);
        Assert.False(panel.GameObject.ActiveSelf);
    }
}
