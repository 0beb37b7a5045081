/*
 * Checks how camera pictures reach a RawImage: the scale that fits one shape into another, the row
 * flip for upside-down frames, and the two components that open a device. The pure helpers of
 * WebCamSelector are called directly. The component tests build a headless host with the virtual
 * camera switched on, hang a tilted image under a canvas, add the component to it and then let
 * host time pass. Engine objects are mostly touched inside host.Run.
 */
using System.Numerics;
using Engine;
using Engine.CameraDevices;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;

namespace Game.Tests.Screens;

public class CameraViewTests
{
    /// <summary>
    /// The longer side keeps scale 1 and the other takes the ratio of the two shapes: camera 4/3 on
    /// screen 9/16 gives Y = (9/16) / (4/3) = 0.421875. Swapping the shapes moves that factor to X,
    /// and equal shapes leave both at 1.
    /// </summary>
    [Theory]
    [InlineData(4f / 3f, 9f / 16f, 1f, 0.421875f)]
    [InlineData(9f / 16f, 9f / 16f, 1f, 1f)]
    [InlineData(9f / 16f, 4f / 3f, 0.421875f, 1f)]
    public void The_fix_scale_fits_the_camera_picture_to_the_screen_shape(float camera, float screen, float x, float y)
    {
        var scale = WebCamSelector.FixScale(camera, screen);
        Assert.Equal(x, scale.X, 5);
        Assert.Equal(y, scale.Y, 5);
        Assert.Equal(1f, scale.Z);
    }

    [Fact]
    public void An_upside_down_picture_is_copied_the_right_way_up()
    {
        // One pixel per row, four bytes each, with a value per row, so a flip shows as rows 1, 2,
        // 3 turning into 3, 2, 1.
        var source = new Texture("s", 1, 3, [1, 1, 1, 1, 2, 2, 2, 2, 3, 3, 3, 3]);
        var target = new Texture("t", 1, 3);
        WebCamSelector.CopyUpright(source, target, verticallyMirrored: true);
        Assert.Equal(new byte[] { 3, 3, 3, 3, 2, 2, 2, 2, 1, 1, 1, 1 }, target.Pixels);
        // The same target is used again, so this copy must also overwrite the flipped rows.
        WebCamSelector.CopyUpright(source, target, verticallyMirrored: false);
        Assert.Equal(source.Pixels, target.Pixels);
    }

    private static HeadlessHost WithVirtualCamera()
    {
        var world = new World(new WorldOptions { Seed = 1 });
        world.Settings.Set(CameraDevices.VirtualCameraSetting, "true");
        return new HeadlessHost(world);
    }

    /// <summary>
    /// The 30 degree tilt is a marker: one test expects it to survive, the other expects the camera
    /// view to reset it to 0.
    /// </summary>
    private static RawImage View(HeadlessHost host) => host.Run(() =>
    {
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var go = new GameObject("View");
        go.Transform.SetParent(canvas.Transform, false);
        go.AddComponent<UIRect>();
        go.Transform.LocalEulerAngles = new Vector3(0, 0, 30);
        return go.AddComponent<RawImage>();
    });

    [Fact]
    public void The_selector_opens_its_device_by_name_keeps_the_rotation_for_other_names_and_keeps_an_upright_copy()
    {
        using var host = WithVirtualCamera();
        var image = View(host);
        var selector = host.Run(() =>
        {
            var s = image.GameObject.AddComponent<WebCamSelector>();
            s.rawImage = image;
            s.startDevice = VirtualCameraSource.DeviceName;
            return s;
        });
        // The feed needs some host time before there is a picture to show and to copy.
        host.Seconds(0.2f);
        Assert.True(host.Run(() => selector._webcam!.IsPlaying));
        Assert.Same(host.Run(() => selector._webcam!.Texture), image.Texture);
        Assert.Equal(30f, host.Run(() => image.Transform.LocalEulerAngles.Z), 3);
        // Equal bytes on both sides mean that this device's picture needed no flip.
        var temp = host.Run(() => selector._temp!);
        Assert.Equal((320, 240), (temp.Width, temp.Height));
        Assert.Equal(image.Texture!.Pixels, temp.Pixels);
    }

    [Fact]
    public void The_camera_view_starts_and_stops_with_its_labels_and_a_missing_device_starts_nothing()
    {
        using var host = WithVirtualCamera();
        var image = View(host);
        var view = host.Run(() =>
        {
            var w = image.GameObject.AddComponent<WebCam>();
            w.display = image;
            w.startStopText = new GameObject("Button").AddComponent<Label>();
            w.debug = new GameObject("Debug").AddComponent<Label>();
            return w;
        });
        host.Run(view.StartStopCam_Clicked);
        Assert.Equal(WebCam.StopText, view.startStopText!.Text);
        Assert.Equal("device.name + " + VirtualCameraSource.DeviceName, view.debug!.Text);
        Assert.Equal(0f, host.Run(() => image.Transform.LocalEulerAngles.Z), 3); // an upright desktop device
        // The same handler stops a running camera, which must let go of both the texture and the
        // picture on the image.
        host.Run(view.StartStopCam_Clicked);
        Assert.Equal(WebCam.StartText, view.startStopText.Text);
        Assert.Null(view.tex);
        Assert.Null(image.Texture);

        // With one device, index 3 points past the end of the list, so the start has nothing to
        // open and tex stays null.
        view.currentCamIndex = 3;
        host.Run(view.StartStopCam_Clicked);
        Assert.Null(view.tex);
        host.Run(view.SwapCam_Clicked);
        Assert.Equal(0, view.currentCamIndex); // (3 + 1) mod one device
    }
}
