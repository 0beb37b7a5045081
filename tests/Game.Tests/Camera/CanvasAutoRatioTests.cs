/*
 * Checks which reference resolution a canvas gets for its screen's shape, at creation and after a
 * resize. Canvas builds a host of the given size with a scaler set to Authored; the tests then
 * read that scaler, and for a shape of no known class they expect the earlier value to be still
 * there.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.UI;
using Game;

namespace Brevanto.Tests.Camera;

public class CanvasAutoRatioTests
{
    /// <summary>
    /// Equals neither the phone nor the tablet reference, so an untouched scaler can be told from a
    /// switched one.
    /// </summary>
    private static readonly Vector2 Authored = new(1234, 2345);

    private static (HeadlessHost host, CanvasScaler scaler) Canvas(int width, int height)
    {
        var host = new HeadlessHost();
        host.World.Screen.SetSize(width, height);
        var scaler = host.Run(() =>
        {
            var go = new GameObject("Canvas");
            // Inactive while it is put together, so the components come to life together with the
            // authored reference already set.
            go.SetActive(false);
            var s = go.AddComponent<CanvasScaler>();
            s.ReferenceResolution = Authored;
            go.AddComponent<Canvas>();
            go.AddComponent<CanvasAutoRatio>();
            go.SetActive(true);
            return s;
        });
        return (host, scaler);
    }

    [Theory]
    [InlineData(1080, 1920, 1080, 1920)]
    [InlineData(1170, 2532, 1080, 1920)]
    [InlineData(1080, 2160, 1080, 1920)]
    [InlineData(1536, 2048, 1536, 2048)]
    [InlineData(1200, 1600, 1536, 2048)]
    [InlineData(1600, 2000, 1234, 2345)]   // unknown shape: left as authored
    [InlineData(1920, 1080, 1234, 2345)]   // landscape is never classified
    public void Reference_resolution_follows_the_screen_class_at_creation(int w, int h, float rw, float rh)
    {
        var (host, scaler) = Canvas(w, h);
        using var _ = host;
        Assert.Equal(new Vector2(rw, rh), scaler.ReferenceResolution);
    }

    [Fact]
    public void A_resize_to_another_class_switches_the_reference_and_an_unknown_one_keeps_it()
    {
        var (host, scaler) = Canvas(1080, 1920);
        using var _ = host;
        host.World.Screen.SetSize(1536, 2048);
        // No frame is run in between: the resize itself has to switch the reference.
        Assert.Equal(new Vector2(1536, 2048), scaler.ReferenceResolution);
        host.World.Screen.SetSize(1000, 1000);
        Assert.Equal(new Vector2(1536, 2048), scaler.ReferenceResolution);
        host.World.Screen.SetSize(540, 960);
        Assert.Equal(new Vector2(1080, 1920), scaler.ReferenceResolution);
    }
}
