/*
 * Tests how a window's size becomes a screen class and how the camera is then sized to it. The
 * first test checks the classifier alone; the others use Build, which creates a host of the given
 * size and a live camera with its fitting components, and read the result through Rig. Sizes in
 * the data are full visible heights in world units, while OrthographicSize is half of that. Each
 * test that builds a rig disposes its host.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Game;
using Games;

namespace Brevanto.Tests.Camera;

public class ScreenFittingTests
{
    [Theory]
    [InlineData(1080, 1920, 9, 16, true)]
    [InlineData(1536, 2048, 3, 4, true)]
    [InlineData(1200, 1600, 3, 4, true)]
    [InlineData(1170, 2532, 18, 39, true)]
    [InlineData(1080, 2160, 9, 18, true)]   // 0.5: lower bound included
    [InlineData(1080, 2220, 18, 37, true)]
    [InlineData(1080, 2400, 9, 20, true)]
    [InlineData(420, 1000, 9, 21, true)]    // 0.42 exactly
    [InlineData(440, 1000, 9, 20, true)]    // upper bound of (9, 21) excluded
    [InlineData(600, 1000, 2, 3, true)]
    [InlineData(749, 1000, 3, 4, true)]
    [InlineData(419, 1000, 1, 1, false)]    // narrower than every class
    [InlineData(700, 1000, 1, 1, false)]    // the gap between 2:3 and 3:4
    [InlineData(751, 1000, 1, 1, false)]
    [InlineData(1600, 2000, 1, 1, false)]
    [InlineData(1920, 1080, 1, 1, false)]   // landscape
    [InlineData(1000, 1000, 1, 1, false)]
    public void Screens_are_classified_by_their_width_to_height_band(int x, int y, int rx, int ry, bool known)
    {
        // Classes are bands of width / height: 440 / 1000 = 0.44 falls to (9, 20), 749 / 1000 is
        // still (3, 4) and 751 / 1000 is in no class. An unknown shape returns false with the
        // ratio (1, 1).
        Assert.Equal(known, AspectRatio.GetAspectRatio(x, y, out var ratio));
        // The ratio is the class's own label and is not reduced: 1080 × 2160 gives (9, 18), not
        // (1, 2).
        Assert.Equal((rx, ry), ratio);
    }

    private sealed record Rig(HeadlessHost Host, Engine.Rendering.Camera Camera, CameraFit Fit);

    // the rig as the game scene authors it: every size distinct, so the chosen one is visible
    private static Rig Build(int width, int height, float minVisibleWidth = 0, Vector3? position = null)
    {
        var host = new HeadlessHost();
        host.World.Screen.SetSize(width, height);
        return host.Run(() =>
        {
            // The components are configured on a template and only the copy made by Instantiate is
            // handed out, so the tests must read the copy's camera and fit.
            var go = GameObject.CreateTemplate("Main Camera");
            go.Transform.Position = position ?? Vector3.Zero;
            go.AddComponent<Engine.Rendering.Camera>();
            var fit = go.AddComponent<CameraFit>();
            // 0 sets no minimum, so the class's own height decides; 10 makes a narrow window show
            // more.
            fit.minVisibleWidth = minVisibleWidth;
            var units = go.AddComponent<CameraUnitAspectRatio>();
            (units.sizeDefault, units.size16_9, units.size18_9, units.sizeIphone11AndLater) = (30, 20, 21, 21.7f);
            (units.size20_9, units.size21_9, units.size4_3, units.size2_3) = (22.2f, 23.3f, 16, 18);
            units.cameraFit = fit;
            go.AddComponent<CameraRatioOffset>().offset4_3 = 2;
            var live = EngineObject.Instantiate(go);
            return new Rig(host, live.GetComponent<Engine.Rendering.Camera>()!, live.GetComponent<CameraFit>()!);
        });
    }

    [Theory]
    [InlineData(1080, 1920, 20f)]          // size16_9
    [InlineData(1536, 2048, 18f)]          // size4_3 + offset4_3
    [InlineData(1200, 1600, 18f)]
    [InlineData(1170, 2532, 21.7f)]        // sizeIphone11AndLater
    [InlineData(1080, 2160, 21f)]          // size18_9
    [InlineData(1600, 2000, 30f)]          // unclassified: sizeDefault, no offset
    [InlineData(1920, 1080, 30f)]
    public void Camera_shows_the_units_of_its_screen_class(int width, int height, float visibleHeight)
    {
        var rig = Build(width, height);
        using var _ = rig.Host;
        Assert.Equal(visibleHeight / 2, rig.Camera.OrthographicSize, 4);
        Assert.Equal(visibleHeight, rig.Fit.Height, 4);
        // Width follows from the height and the window: 20 * 1080 / 1920 = 11.25.
        Assert.Equal(visibleHeight * width / height, rig.Fit.Width, 3);
        // Picks out the two 3:4 rows by their pixel count, which no other row shares; a new row
        // with the same product would be expected to have the offset too.
        Assert.Equal(width * height == 1536 * 2048 || width * height == 1200 * 1600 ? 2f : 0f, rig.Fit.offsetUnit);
    }

    [Fact]
    public void Resizing_the_window_refits_the_camera_and_its_anchors()
    {
        var rig = Build(1080, 1920, position: new Vector3(1, 2, -10));
        using var _ = rig.Host;
        // The view is 20 high and 11.25 wide, so its edges lie 10 and 5.625 from the camera's (1,
        // 2); the anchors are on z = 0, not at the camera's -10.
        Assert.Equal(new Vector3(1 - 5.625f, 2 - 10, 0), rig.Fit.BottomLeft);
        Assert.Equal(new Vector3(1, 12, 0), rig.Fit.TopCenter);
        Assert.Equal(new Vector3(1 + 5.625f, 2, 0), rig.Fit.MiddleRight);

        // the host reports resizes from outside any frame
        rig.Host.World.Screen.SetSize(1536, 2048);
        Assert.Equal(9f, rig.Camera.OrthographicSize, 4);
        Assert.Equal(2f, rig.Fit.offsetUnit);
        Assert.Equal(new Vector3(1 + 6.75f, 2 + 9, 0), rig.Fit.TopRight);

        rig.Host.World.Screen.SetSize(1080, 1920);
        // Back to 10, not 11: the 2 extra units of the 3:4 class have to be dropped again.
        Assert.Equal(10f, rig.Camera.OrthographicSize, 4);
        Assert.Equal(0f, rig.Fit.offsetUnit);
        Assert.Same(rig.Fit, rig.Host.Run(() => CameraFit.Instance));
    }

    [Fact]
    public void Landscape_constraint_fits_the_width()
    {
        var rig = Build(1000, 500);
        using var _ = rig.Host;
        rig.Host.Run(() =>
        {
            rig.Fit.constraint = CameraFit.Constraint.Landscape;
            // Under this constraint the size is the width: 16 across a 1000 × 500 window gives 16
            // * 500 / 1000 = 8 high.
            rig.Fit.UnitsSize = 16;
            rig.Fit.ComputeResolution();
        });
        Assert.Equal(16f, rig.Fit.Width, 4);
        Assert.Equal(8f, rig.Fit.Height, 4);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 2340)]
    [InlineData(720, 1600)]
    [InlineData(600, 800)]
    [InlineData(800, 1200)]
    [InlineData(1280, 720)]
    [InlineData(720, 1000)]   // between 2:3 and 3:4
    [InlineData(380, 1000)]   // narrower than any phone: the view widens
    [InlineData(300, 1400)]
    public void Any_window_shows_the_safe_area_and_screen_points_round_trip(int width, int height)
    {
        var rig = Build(width, height, minVisibleWidth: 10, position: new Vector3(0, 0, -10));
        using var _ = rig.Host;
        rig.Host.Run(() =>
        {
            var cam = rig.Camera;
            // For example, 720 × 1600 is 9:20, whose 22.2 units would be 9.99 across, so the
            // height has to grow to 10 / 0.45 = 22.22.
            Assert.True(rig.Fit.Width >= 10f - 1e-3f, $"width {rig.Fit.Width}");
            Assert.True(rig.Fit.Height >= 18f - 1e-3f, $"height {rig.Fit.Height}");
            // window corners are the fit's corners
            var bl = cam.ScreenToWorldPoint(new Vector3(0, height, 10));
            var tr = cam.ScreenToWorldPoint(new Vector3(width, 0, 10));
            Assert.Equal(rig.Fit.BottomLeft.X, bl.X, 3);
            Assert.Equal(rig.Fit.BottomLeft.Y, bl.Y, 3);
            Assert.Equal(rig.Fit.TopRight.X, tr.X, 3);
            Assert.Equal(rig.Fit.TopRight.Y, tr.Y, 3);
            Assert.Equal(0f, bl.Z, 4);
            // Two opposite corners of the safe area, and a point off the z = 0 plane to show that
            // depth survives the trip.
            foreach (var p in new[] { new Vector3(5, 9, 0), new Vector3(-5, -9, 0), new Vector3(1.25f, -3.5f, 2) })
            {
                var s = cam.WorldToScreenPoint(p);
                Assert.InRange(s.X, -0.01f, width + 0.01f);
                Assert.InRange(s.Y, -0.01f, height + 0.01f);
                var back = cam.ScreenToWorldPoint(s);
                Assert.Equal(p.X, back.X, 3);
                Assert.Equal(p.Y, back.Y, 3);
                Assert.Equal(p.Z, back.Z, 3);
            }
        });
    }
}
