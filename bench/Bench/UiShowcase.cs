/*
 * Run creates a world and a desktop host, and once the host is ready Build assembles the whole
 * panel in code from small node helpers. Build ends by showing the panel and handing the output
 * path, host, scroll view, home button and canvas to a driver component. The driver then counts
 * frames, changes the scene at fixed frame numbers, captures the picture and asks the host to
 * quit. That request lets the blocking host loop return, after which Run turns the presence of the
 * output file into an exit code.
 */
using System.Numerics;
using Engine;
using Engine.Capture;
using Engine.Desktop.Hosting;
using Engine.Desktop.Rendering;
using Engine.Rendering;
using Engine.UI;

namespace Bench;

/// <summary>
/// Opens the real window with an interface panel (title, a scrolling grid of 44 level buttons, a
/// switch, buttons, a bar, a held button and a tap burst) and saves it as PNG:
/// `dotnet run --project bench/Bench -c Release -- ui-screenshot out.png [WxH]`.
/// </summary>
public static class UiShowcase
{
    private static readonly Color Ink = Color.FromHex("#2B2D42");

    public static int Run(string[] args)
    {
        var output = Path.GetFullPath(args.Length > 0 ? args[0] : "ui-showcase.png");
        int width = 540, height = 960;
        // "720x1280" splits into exactly two parts and replaces the default size; "720" or "1x2x3"
        // does not match and keeps 540 by 960. Two parts that are not integers make int.Parse
        // throw.
        if (args.Length > 1 && args[1].Split('x') is [var w, var h]) (width, height) = (int.Parse(w), int.Parse(h));
        using var world = new World(new WorldOptions { Seed = 1, LogToStandardError = true });
        using var host = new DesktopHost(world, new DesktopHostOptions { Width = width, Height = height, Title = "Interface showcase" });
        DesktopDrawing.Install(host);
        // Building waits for the host's Ready event and runs inside the world's scope, as creating
        // objects does in this code.
        host.Ready += _ => { using (world.Enter()) Build(output, host); };
        host.Run();
        return File.Exists(output) ? 0 : 1;
    }

    private static void Build(string output, DesktopHost host)
    {
        var cam = new GameObject("Main Camera");
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>().BackgroundColor = Color.FromHex("#BDE0FE");

        var canvasGo = new GameObject("Canvas");
        canvasGo.AddComponent<CanvasScaler>().ScreenMatchMode = ScreenMatchMode.Expand;
        canvasGo.AddComponent<Game.CanvasAutoRatio>();
        var canvas = canvasGo.AddComponent<Canvas>();

        var dim = Node("Dim", canvasGo.Transform);
        dim.Stretch();
        dim.GameObject.AddComponent<Image>().Color = Ink.WithAlpha(0.35f);

        var panelRect = Node("UIListGame", canvasGo.Transform);
        panelRect.Place(new Vector2(0.5f), new Vector2(960, 1560), new Vector2(0, -20));
        // The panel is inactive while its image and BaseUI are added, so both exist by the time it
        // is activated.
        panelRect.GameObject.SetActive(false);
        Sliced(panelRect, "ui/panel");
        var screen = panelRect.GameObject.AddComponent<BaseUI>();
        panelRect.GameObject.SetActive(true);

        var title = Node("Title", panelRect.Transform);
        // Offsets run from the panel's top edge: the title covers 40 to 170 units down, and the
        // view below starts at 190, leaving a gap of 20.
        title.Place(new Vector2(0.5f, 1), new Vector2(800, 130), new Vector2(0, -40), new Vector2(0.5f, 1));
        Text(title, "Choose a level", 96, Ink);

        // the scrolling grid
        var view = Node("View", panelRect.Transform);
        view.Place(new Vector2(0.5f, 1), new Vector2(872, 820), new Vector2(0, -190), new Vector2(0.5f, 1));
        view.GameObject.AddComponent<RectMask>();
        var content = Node("Content", view.Transform);
        // Anchors the content to the full width of the view's top edge, with the pivot on that
        // edge too, so extra height extends downwards.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = Vector2.Zero;
        var grid = content.GameObject.AddComponent<GridLayout>();
        grid.CellSize = new Vector2(256, 256);
        // Three cells with two gaps take 3 * 256 + 2 * 24 = 816 of the view's 872 units; a fourth
        // would need 1096.
        grid.Spacing = new Vector2(24, 24);
        grid.Padding = new Vector4(0, 12, 0, 12);
        grid.ChildAlignment = TextAnchor.UpperCenter;
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        string[] looks = ["ui/button_secondary", "ui/button_primary", "ui/button_highlight", "ui/button_danger"];
        for (int i = 0; i < 44; i++)
        {
            var item = Node($"Item{i + 1}", content.Transform);
            // The four looks repeat, so Item1 and Item5 share one sprite and each look appears on
            // 11 of the 44 items.
            Sliced(item, looks[i % 4]);
            item.GameObject.AddComponent<Button>();
            var badge = Node("Badge", item.Transform);
            badge.Stretch(0, 10, 0, 0);
            Text(badge, (i + 1).ToString(), 96, Color.White, outline: 6);
        }

        // a switch with its label
        var row = Node("MusicRow", panelRect.Transform);
        row.Place(new Vector2(0.5f, 0), new Vector2(820, 110), new Vector2(0, 430), new Vector2(0.5f, 0));
        var rowLabel = Node("Label", row.Transform);
        rowLabel.Stretch(0, 0, 300, 0);
        Text(rowLabel, "Music", 64, Ink, TextAnchor.MiddleLeft);
        var sw = Node("ToggleMusic", row.Transform);
        sw.Place(new Vector2(1, 0.5f), new Vector2(200, 100), default, new Vector2(1, 0.5f));
        var on = Node("On", sw.Transform); on.Stretch();
        var onImg = on.GameObject.AddComponent<Image>(); onImg.Sprite = Sprites.Load("ui/toggle_on"); onImg.Type = ImageType.Sliced;
        var off = Node("Off", sw.Transform); off.Stretch();
        var offImg = off.GameObject.AddComponent<Image>(); offImg.Sprite = Sprites.Load("ui/toggle_off"); offImg.Type = ImageType.Sliced;
        var knob = Node("Knob", sw.Transform);
        // The knob is 100 wide and centred 50 right of the middle, so it fills the right half of
        // the 200-wide switch.
        knob.Place(new Vector2(0.5f), new Vector2(100, 100), new Vector2(50, 0));
        knob.GameObject.AddComponent<Image>().Sprite = Sprites.Load("ui/toggle_knob");
        var toggle = sw.GameObject.AddComponent<Toggle>();
        toggle.Graphic = onImg;
        toggle.OffGraphic = offImg;
        var state = Node("State", row.Transform);
        // The switch takes the rightmost 200 units of the row, so a right edge at 230 leaves a gap
        // of 30. The text is fixed here; the toggle holds no reference to it.
        state.Place(new Vector2(1, 0.5f), new Vector2(140, 100), new Vector2(-230, 0), new Vector2(1, 0.5f));
        Text(state, "ON", 48, Ink, TextAnchor.MiddleRight);

        // a progress bar
        var bar = Node("Bar", panelRect.Transform);
        bar.Place(new Vector2(0.5f, 0), new Vector2(820, 60), new Vector2(0, 350), new Vector2(0.5f, 0));
        Sliced(bar, "ui/bar_track");
        var fill = Node("Fill", bar.Transform);
        // An inset of 6 on each side leaves 808 by 48 of the 820 by 60 track visible as a rim
        // around the fill.
        fill.Stretch(6, 6, 6, 6);
        var fillImg = fill.GameObject.AddComponent<Image>();
        fillImg.Color = Color.FromHex("#FFD166");
        fillImg.Type = ImageType.Filled;
        fillImg.FillAmount = 0.62f;

        // the buttons
        var play = ButtonNode("ButtonPlay", panelRect.Transform, "ui/button_primary", "Play", new Vector2(-215, 80));
        var home = ButtonNode("ButtonHome", panelRect.Transform, "ui/button_secondary", "Home", new Vector2(215, 80));
        _ = play;

        screen.Show();
        // The driver's fields are filled in after it is added; its first scripted action comes at
        // frame 20, well after these assignments.
        var driver = new GameObject("Showcase").AddComponent<ShowcaseDriver>();
        driver.Output = output;
        driver.Host = host;
        driver.Scroll = scroll;
        driver.Home = home;
        driver.Canvas = canvas;
    }

    private static UIRect Node(string name, Transform parent)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        return go.AddComponent<UIRect>();
    }

    private static void Sliced(UIRect r, string sprite)
    {
        var img = r.GameObject.AddComponent<Image>();
        img.Sprite = Sprites.Load(sprite);
        img.Type = ImageType.Sliced;
    }

    /// <summary>
    /// Adds the label to the given node itself, not to a child. The outline colour and width are
    /// left untouched unless a width above zero is passed.
    /// </summary>
    private static Label Text(UIRect r, string text, float size, Color color, TextAnchor align = TextAnchor.MiddleCenter, float outline = 0)
    {
        var l = r.GameObject.AddComponent<Label>();
        l.Text = text;
        l.FontSize = size;
        l.Color = color;
        l.Alignment = align;
        if (outline > 0) { l.OutlineColor = Ink; l.OutlineWidth = outline; }
        return l;
    }

    /// <summary>
    /// The position is an offset from the parent's bottom centre to the button's own bottom centre.
    /// The caption sits on a child node because the button's node already carries the image.
    /// </summary>
    private static Button ButtonNode(string name, Transform parent, string sprite, string text, Vector2 pos)
    {
        var r = Node(name, parent);
        r.Place(new Vector2(0.5f, 0), new Vector2(400, 170), pos, new Vector2(0.5f, 0));
        Sliced(r, sprite);
        var label = Node("Label", r.Transform);
        label.Stretch(0, 10, 0, 0);
        Text(label, text, 64, Color.White, outline: 5);
        return r.GameObject.AddComponent<Button>();
    }

    /// <summary>Scrolls the grid a little, holds the home button down, bursts a tap, then captures.</summary>
    private sealed class ShowcaseDriver : Behaviour
    {
        public string Output = "";
        public DesktopHost? Host;
        public ScrollRect? Scroll;
        public Button? Home;
        public Canvas? Canvas;
        /// <summary>
        /// Raised before the checks in Update, so the first update sees 1. The checks test for
        /// equality, so each action fires once.
        /// </summary>
        private int _frames;

        protected override void Update()
        {
            _frames++;
            var input = World.Current.Module<UIInput>();
            if (_frames == 20 && Scroll is not null) Scroll.VerticalNormalizedPosition = 0.35f;
            // The press is converted from the button's canvas centre to screen coordinates. No
            // release follows in this script, which keeps the button held when the picture is
            // taken ten frames later.
            if (_frames == 30 && Home?.Frame is { } f) input.PointerDown(99, f.ToScreen(f.Center));
            // Given as fractions of the screen so the burst keeps its relative place at other
            // window sizes; at 540 by 960 it is about (162, 595). It starts six frames before the
            // capture.
            if (_frames == 34 && Canvas is not null) UIParticleBurst.Spawn(Canvas, new Vector2(Screen.Width * 0.3f, Screen.Height * 0.62f));
            // The continuation runs whether the capture succeeds or fails, so a failed one still
            // ends the host loop and Run can report the missing file. Quitting waits for the
            // capture task to finish.
            if (_frames == 40)
                _ = ScreenCapture.CaptureToFile(Output).ContinueWith(_ => Host?.RequestQuit(), TaskScheduler.Default);
        }
    }
}
