using System.Numerics;
using Engine;
using Engine.Capture;
using Engine.Desktop.Hosting;
using Engine.Desktop.Rendering;
using App.Tests.Window;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

// the only window test of this test process: MonoGame takes the thread of the first window as its
// UI thread, so a second window on another test thread of the same process would fail
[Collection(WindowCollection.Name)]
public sealed class DrawListRendererWindowTests(VirtualDisplay display) : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("brevanto-draw-window-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    private static readonly Color Sky = Color.FromHex("#BDE0FE");

    /// <summary>Adds raw commands in the draw phase: before the renderers (order -10) and after them.</summary>
    private sealed class RawCommands : Behaviour
    {
        private readonly Action _early, _late;
        public RawCommands()
        {
            _early = Early;
            _late = Late;
        }

        protected override void OnEnable()
        {
            World.Current.AddSystem(FramePhase.Draw, -10, _early);
            World.Current.AddSystem(FramePhase.Draw, 10, _late);
        }

        protected override void OnDisable()
        {
            World.Current.RemoveSystem(FramePhase.Draw, _early);
            World.Current.RemoveSystem(FramePhase.Draw, _late);
        }

        private static void Early()
        {
            var list = World.Current.DrawList;
            // a screen command submitted before any world one still lands on top of them
            list.Rect(DrawSpace.Screen, null, default, new Vector4(400, 100, 40, 40), Color.White);
            // world keys out of submission order: the higher key wins where they overlap
            list.Rect(DrawSpace.World, null, default, new Vector4(1, 5, 2, 2), Color.Green, DrawList.Key(0, 50));
            list.Rect(DrawSpace.World, null, default, new Vector4(1, 5, 4, 2), Color.Yellow, DrawList.Key(0, 40));
        }

        private static void Late()
        {
            var list = World.Current.DrawList;
            list.CurrentClip = new Vector4(20, 800, 50, 50);
            list.Rect(DrawSpace.Screen, null, default, new Vector4(0, 780, 200, 100), Color.Red);
            list.CurrentClip = default;
        }
    }

    [WindowFact]
    public void Sprites_sort_and_clip_from_the_first_frame_a_still_screen_is_painted_once_and_lets_a_gone_picture_leave_the_GPU_and_text_measures_with_the_real_font_and_digits_made_ahead_show_without_allocating()
    {
        Assert.True(display.Available, display.Reason);
        using var world = new World(new WorldOptions { Seed = 1 });
        world.Paths.PersistentDataPath = _data;
        Task<CapturedImage>? capture = null, still = null;
        SpriteRenderer? corner = null, gone = null;
        DrawListRenderer? renderer = null;
        // GPU copies before the drawn picture goes and once the screen has stayed still a while
        int uploadedBefore = 0, uploadedAfter = 0;
        TextRenderer? count = null;
        // a count whose digits were made ahead shows each new one without allocating
        string[] digits = ["1", "2", "3", "4", "5", "6", "7", "8", "9"];
        var allocatingDigits = new List<string>();
        long bytesBefore = 0;
        // frames painted because their drawing changed, and frames skipped, at the ends of the still stretches
        (long changed, long skipped) settled = default, quiet = default, afterCorner = default, quietAgain = default;
        int frames = 0;
        using (var host = new DesktopHost(world, new DesktopHostOptions { Width = 540, Height = 960, Title = "draw-test", AllowResizing = false }))
        {
            DesktopDrawing.Install(host);
            host.Ready += _ =>
            {
                using var scope = world.Enter();
                var cam = new GameObject("camera");
                cam.Transform.Position = new Vector3(0, 0, -10);
                cam.AddComponent<Camera>().BackgroundColor = Sky; // 10 units half height: 48 px a unit
                // the red square is added first but sits higher in the order, so it covers the blue one
                Square("red", new Vector3(-2, 0, 0), 4, Color.Red, order: 1);
                Square("blue", new Vector3(0, 0, 0), 4, Color.Blue, order: 0);
                new GameObject("raw").AddComponent<RawCommands>();
                // a quarter unit square in the top right corner (12 px)
                corner = Square("corner", new Vector3(5.625f - 0.125f, 10 - 0.125f, 0), 0.25f, Color.Blue, order: 0);
                // a picture drawn from a source, whose pixels can go, as a level's do
                var goneObject = new GameObject("gone");
                goneObject.Transform.Position = new Vector3(3, -3, 0);
                gone = goneObject.AddComponent<SpriteRenderer>();
                gone.Sprite = new Sprite("gone", new Texture("gone", 4, 4, () => Enumerable.Repeat((byte)255, 64).ToArray()), 4);
                renderer = host.Renderers.OfType<DrawListRenderer>().Single();
                var label = new GameObject("count");
                label.Transform.Position = new Vector3(-3, -7, 0);
                count = label.AddComponent<TextRenderer>();
                count.Text = "0";
                count.FontSize = 1.5f;
                count.WarmGlyphs = "0123456789";
            };
            host.BeforeFrame += h =>
            {
                frames++;
                (long, long) now = (h.FramesChanged, h.FramesSkipped);
                using var scope = world.Enter();
                switch (frames)
                {
                    case 1: capture = ScreenCapture.CaptureImage(); break; // the very first frame
                    case 20: settled = now; break;
                    case 50:
                        quiet = now;
                        corner!.Color = Color.Red;
                        break;
                    case 52: afterCorner = now; break;
                    case 80:
                        quietAgain = now;
                        still = ScreenCapture.CaptureImage();
                        break;
                    case 112:
                        uploadedBefore = renderer!.UploadedTextures;
                        gone!.GameObject.SetActive(false);
                        gone.Sprite!.ReleaseTexture();
                        break;
                    case 230: uploadedAfter = renderer!.UploadedTextures; break;
                }
                // frames 100 to 108 each show a digit for the first time
                int digit = frames - 100;
                if (digit > 0 && digit <= digits.Length && GC.GetAllocatedBytesForCurrentThread() != bytesBefore) allocatingDigits.Add(digits[digit - 1]);
                if (digit >= 0 && digit < digits.Length) count!.Text = digits[digit];
                bytesBefore = GC.GetAllocatedBytesForCurrentThread();
                if (still is { IsCompleted: true } && frames > 230 || frames > 600) h.RequestQuit();
            };
            host.Run();
        }
        Assert.NotNull(capture);
        var image = capture!.Result;
        Color At(float wx, float wy) => image.GetPixel((int)(270 + wx * 48), (int)(480 - wy * 48));
        AssertColor(Color.Red, At(-1, 0));      // overlap of the two sprites
        AssertColor(Color.Blue, At(1.5f, 0));
        AssertColor(Sky, At(-4.5f, 3));
        AssertColor(Color.Green, At(2, 6));     // overlap of the raw world rectangles
        AssertColor(Color.Yellow, At(4, 6));
        AssertColor(Color.White, image.GetPixel(420, 120));
        AssertColor(Color.Red, image.GetPixel(40, 820));   // inside the clip
        AssertColor(Sky, image.GetPixel(100, 820));        // drawn, but outside the clip
        AssertColor(Color.Blue, image.GetPixel(540 - 6, 6));

        // a still screen is not painted again until something changes, a change in a corner paints
        // it once, and a capture of the still screen is a whole frame
        Assert.Equal(settled.changed, quiet.changed);
        Assert.True(quiet.skipped - settled.skipped >= 25, $"skipped {quiet.skipped - settled.skipped} of 30 still frames");
        Assert.Equal(quiet.changed + 1, afterCorner.changed);
        Assert.Equal(afterCorner.changed, quietAgain.changed);
        Assert.NotNull(still);
        var again = still!.Result;
        AssertColor(Color.Red, again.GetPixel(540 - 6, 6));
        AssertColor(Color.Red, again.GetPixel((int)(270 - 48), 480));
        AssertColor(Color.White, again.GetPixel(420, 120));
        AssertColor(Color.Red, again.GetPixel(40, 820));
        AssertColor(Sky, again.GetPixel(10, 10));
        AssertColor(Sky, again.GetPixel(10, 950));
        // the screen stays still after the picture went, and its GPU copy goes all the same
        Assert.Equal(uploadedBefore - 1, uploadedAfter);
        // the runtime itself may allocate in one frame now and then
        Assert.True(allocatingDigits.Count <= 1, $"frames that allocated for a new digit: {string.Join(", ", allocatingDigits)}");

        using var fonts = new FontLibrary(Path.Combine(world.Paths.ContentRoot, "fonts"), world.Log);
        var measurer = new FontTextMeasurer(fonts);
        var one = measurer.Measure(FontNames.Default, 48, "Level 1");
        var two = measurer.Measure(FontNames.Default, 48, "Level 1\nLevel 12");
        Assert.InRange(one.X, 100, 250);
        Assert.True(two.X > one.X && Math.Abs(two.Y - 2 * one.Y) < 0.01f, $"{one} {two}");
        Assert.Equal(one * 2, measurer.Measure(FontNames.Default, 96, "Level 1"), new ToleranceComparer(1f));
        Assert.DoesNotContain(world.Log.Entries, e => e.Level == LogLevel.Error);
    }

    private static SpriteRenderer Square(string name, Vector3 position, float units, Color color, int order)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = new Sprite(name, new Texture(name, 4, 4, Enumerable.Repeat(new byte[] { 255, 255, 255, 255 }, 16).SelectMany(b => b).ToArray()), 4 / units);
        r.Color = color;
        r.SortingOrder = order;
        return r;
    }

    private static void AssertColor(Color want, Color got)
    {
        const float tolerance = 2.5f / 255;
        Assert.True(Math.Abs(want.R - got.R) < tolerance && Math.Abs(want.G - got.G) < tolerance && Math.Abs(want.B - got.B) < tolerance,
            $"expected {want.ToHex()}, got {got.ToHex()}");
    }

    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector2 v) => 0;
    }
}
