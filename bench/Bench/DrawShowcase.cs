/*
 * Builds a small scene in a desktop window, saves one picture of it and quits, while DrawArt
 * supplies the SVG files, which the benchmarks use too. Run creates world and host and then blocks
 * in the host's loop. The host's Ready event calls Build, which fills the world and adds a
 * ScreenOverlay. That behaviour draws the screen-space part in the draw phase, and on its tenth
 * update starts the capture whose end asks the host to quit, which lets Run clean up and return.
 */
using System.Numerics;
using Engine;
using Engine.Capture;
using Engine.Desktop.Hosting;
using Engine.Desktop.Rendering;
using Engine.Rendering;
using Games;

namespace Bench;

/// <summary>
/// Opens the real window with a small scene (sprites, a cable, outlined world text and screen
/// text in a clip) and saves it as PNG: `dotnet run --project bench/Bench -c Release -- draw-screenshot out.png [WxH]`.
/// </summary>
public static class DrawShowcase
{
    private const string Ink = "#2B2D42";

    /// <summary>
    /// Returns 0 when a file stands at the output path after the window has closed, otherwise 1.
    /// Both arguments are optional, and a relative output path is resolved against the current
    /// directory.
    /// </summary>
    public static int Run(string[] args)
    {
        var output = Path.GetFullPath(args.Length > 0 ? args[0] : "draw-showcase.png");
        int width = 540, height = 960;
        // The size is taken only if splitting at a lower-case x gives exactly two parts:
        // "1080x1920" sets 1080 by 1920, while "1080" keeps 540 by 960. Two parts that are not
        // whole numbers make int.Parse throw.
        if (args.Length > 1 && args[1].Split('x') is [var w, var h]) (width, height) = (int.Parse(w), int.Parse(h));
        var art = DrawArt.Write();
        using var world = new World(new WorldOptions { Seed = 1, LogToStandardError = true });
        // Set before the host runs, because Build loads its pictures by bare name from this
        // folder.
        world.Module<SpriteLibrary>().Root = art;
        using var host = new DesktopHost(world, new DesktopHostOptions { Width = width, Height = height, Title = "Draw showcase" });
        DesktopDrawing.Install(host);
        // Build creates its objects inside world.Enter(), since a new GameObject names no world
        // and belongs to the one entered.
        host.Ready += _ => { using (world.Enter()) Build(world, output, host); };
        host.Run();
        // The art folder belongs to this method and can go only after Run returns, when the scene
        // has finished with it.
        Directory.Delete(art, true);
        return File.Exists(output) ? 0 : 1;
    }

    private static void Build(World world, string output, DesktopHost host)
    {
        var cam = new GameObject("Main Camera");
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>().BackgroundColor = Color.FromHex("#BDE0FE");
        var fit = cam.AddComponent<CameraFit>();
        cam.AddComponent<CameraUnitAspectRatio>().cameraFit = fit;
        cam.AddComponent<Game.CameraRatioOffset>();

        Sprite("ground", new Vector3(0, -7.5f, 0), "Background");
        Sprite("sun", new Vector3(3, 7, 0), "Background", order: 1);
        // Five apples from x = -4 to 4 in steps of 2, turned from -20 to 20 degrees in steps of
        // 10; the second and fourth are mirrored, so rotation and flip are seen together.
        for (int i = 0; i < 5; i++)
        {
            var apple = Sprite("apple", new Vector3(-4 + i * 2, -4.2f, 0));
            apple.Transform.EulerAngles = new Vector3(0, 0, -20 + i * 10);
            apple.FlipX = i % 2 == 1;
            if (i == 4) apple.Color = Color.FromHex("#4A4E69"); // the lose tint
        }
        Sprite("star", new Vector3(-3, 5, 0)).Transform.LocalScale = new Vector3(1.5f, 1.5f, 1);
        var flipped = Sprite("star", new Vector3(-1, 5, 0));
        flipped.FlipY = true;
        // Half transparency comes through the material's colour here, whereas the last apple is
        // tinted through the renderer's own colour, so both routes show in the picture.
        flipped.Material.Color = new Color(1, 1, 1, 0.5f);

        var cable = new GameObject("cable").AddComponent<LineRenderer>();
        var points = new Vector3[24];
        for (int i = 0; i < points.Length; i++)
        {
            // Dividing by 23, not 24, makes t reach exactly 1 at the last point, so the cable
            // spans x = -4.5 to 4.5 and one full sine wave around y = -1.
            float t = i / (points.Length - 1f);
            points[i] = new Vector3(-4.5f + 9 * t, -1 + MathF.Sin(t * MathF.PI * 2) * 1.2f, 0);
        }
        cable.SetPositions(points);
        (cable.StartWidth, cable.EndWidth) = (0.12f, 0.3f);
        (cable.StartColor, cable.EndColor) = (Color.FromHex("#EF476F"), Color.FromHex("#118AB2"));
        cable.SortingOrder = 5;

        var title = new GameObject("title");
        title.Transform.Position = new Vector3(0, 2.5f, 0);
        var text = title.AddComponent<TextRenderer>();
        text.Text = "Level 12\nTap the apple ★";
        text.FontSize = 0.8f;
        text.Color = Color.FromHex("#FFD166");
        text.OutlineColor = Color.FromHex(Ink);
        text.OutlineWidth = 0.06f;
        text.SortingLayerName = "Foreground";

        var tilted = new GameObject("tilted");
        tilted.Transform.Position = new Vector3(-4.5f, 0.8f, 0);
        tilted.Transform.EulerAngles = new Vector3(0, 0, 15);
        var left = tilted.AddComponent<TextRenderer>();
        left.Text = "left, tilted";
        left.Alignment = TextAlign.Left;
        left.FontSize = 0.45f;
        left.Color = Color.FromHex(Ink);

        var overlay = new GameObject("screen overlay").AddComponent<ScreenOverlay>();
        // Output and Host are read no earlier than the tenth update, so setting them after
        // AddComponent is soon enough.
        overlay.Output = output;
        overlay.Host = host;
    }

    /// <summary>
    /// Needs the world to be entered, as Build's caller does. Returns the renderer so that callers
    /// can go on to flip, tint or scale the sprite.
    /// </summary>
    private static SpriteRenderer Sprite(string name, Vector3 position, string layer = "Default", int order = 0)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = Sprites.Load(name);
        r.SortingLayerName = layer;
        r.SortingOrder = order;
        return r;
    }

    /// <summary>Screen-space drawing (a clipped bar with text, as the interface makes), then the capture.</summary>
    private sealed class ScreenOverlay : Behaviour
    {
        public string Output = "";
        public DesktopHost? Host;
        private int _frames;
        /// <summary>
        /// One delegate kept for the object's life, so OnDisable removes the very one that OnEnable
        /// added.
        /// </summary>
        private readonly Action _draw;

        public ScreenOverlay() => _draw = Draw;

        protected override void OnEnable() => World.Current.AddSystem(FramePhase.Draw, 100, _draw);
        protected override void OnDisable() => World.Current.RemoveSystem(FramePhase.Draw, _draw);

        private void Draw()
        {
            var list = World.Current.DrawList;
            // Sizes are written for a screen 1920 high and scaled by s: at 960 high s is 0.5, so
            // the 220 bar becomes 110 pixels.
            float w = Screen.Width, s = Screen.Height / 1920f;
            list.Rect(DrawSpace.Screen, null, default, new Vector4(0, 0, w, 220 * s), Color.FromHex("#118AB2"));
            // The clip applies to what is added after it, here the green bar and the long text,
            // both of which reach beyond it.
            list.CurrentClip = new Vector4(40 * s, 60 * s, 500 * s, 100 * s);
            list.Rect(DrawSpace.Screen, null, default, new Vector4(0, 50 * s, w, 120 * s), Color.FromHex("#06D6A0"));
            list.Text(DrawSpace.Screen, "clipped HUD text that runs off", FontNames.Default, 64 * s, new Vector2(60 * s, 70 * s), Color.White,
                outlineColor: Color.FromHex(Ink), outlineWidth: 4 * s);
            // Clearing the clip lets the right-aligned time be drawn whole; left set, it would cut
            // that text away.
            list.CurrentClip = default;
            list.Text(DrawSpace.Screen, "0:15", FontNames.Default, 96 * s, new Vector2(w - 40 * s, 60 * s), Color.FromHex("#FFD166"), TextAlign.Right);
        }

        protected override void Update()
        {
            // Lets nine updates pass and acts on the tenth alone, so the capture is requested
            // once.
            if (++_frames != 10) return;
            // The continuation runs whether the capture succeeds or fails, so a failed one still
            // closes the window. It runs on the thread pool, not in the frame loop.
            _ = ScreenCapture.CaptureToFile(Output).ContinueWith(_ => Host?.RequestQuit(), TaskScheduler.Default);
        }
    }
}

/// <summary>The showcase's and benchmark's art, written to a temporary sprites folder.</summary>
internal static class DrawArt
{
    /// <summary>
    /// Each call makes a new folder and returns its full path; the caller must delete it. File
    /// names without the extension are the names given to Sprites.Load.
    /// </summary>
    public static string Write()
    {
        var dir = Directory.CreateTempSubdirectory("brevanto-draw-art-").FullName;
        File.WriteAllText(Path.Combine(dir, "apple.svg"),
            """
            <svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 144 144">
              <path d="M72 34 C40 14 6 34 12 76 C18 118 50 138 72 126 C94 138 126 118 132 76 C138 34 104 14 72 34 Z"
                    fill="#EF476F" stroke="#2B2D42" stroke-width="6" stroke-linejoin="round"/>
              <path d="M72 34 C72 22 76 12 84 6" fill="none" stroke="#2B2D42" stroke-width="6" stroke-linecap="round"/>
              <path d="M80 20 C92 8 112 10 116 16 C106 26 90 28 80 20 Z" fill="#06D6A0" stroke="#2B2D42" stroke-width="5" stroke-linejoin="round"/>
              <ellipse cx="46" cy="62" rx="10" ry="16" fill="#FFFFFF" opacity="0.45"/>
            </svg>
            """);
        File.WriteAllText(Path.Combine(dir, "star.svg"),
            """
            <svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 96 96">
              <path d="M48 6 L60 36 L92 38 L67 58 L76 90 L48 72 L20 90 L29 58 L4 38 L36 36 Z"
                    fill="#FFD166" stroke="#2B2D42" stroke-width="5" stroke-linejoin="round"/>
            </svg>
            """);
        File.WriteAllText(Path.Combine(dir, "sun.svg"),
            """
            <svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 192 192">
              <defs><radialGradient id="g"><stop offset="0" stop-color="#FFF1A8"/><stop offset="1" stop-color="#FFD166"/></radialGradient></defs>
              <circle cx="96" cy="96" r="80" fill="url(#g)" stroke="#2B2D42" stroke-width="6"/>
            </svg>
            """);
        File.WriteAllText(Path.Combine(dir, "ground.svg"),
            """
            <svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 1440 480">
              <path d="M0 120 C240 40 480 40 720 110 C960 180 1200 160 1440 90 L1440 480 L0 480 Z" fill="#8AC926" stroke="#2B2D42" stroke-width="6"/>
            </svg>
            """);
        return dir;
    }
}
