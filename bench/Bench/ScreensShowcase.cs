/*
 * Run opens a desktop window over a world that keeps its data in a temporary folder, and Script
 * tours the game by pressing controls found by object path and by ending levels directly. Script
 * starts from the host's Ready event and advances between the frames that host.Run drives; when it
 * finishes, its continuation asks the host to quit, which lets Run go on to clean up. Problems are
 * logged and counted through the failed callback, and any count above zero makes the exit code 1.
 */
using Brevanto;
using Brevanto.App;
using Engine;
using Engine.Capture;
using Engine.Desktop.Hosting;
using Engine.Tasks;
using Engine.UI;
using Vamdra.Ads;

namespace Bench;

/// <summary>
/// Plays the game in the real window through every screen and saves each as PNG:
/// `dotnet run --project bench/Bench -c Release -- screens-screenshots OUTDIR [WxH]` writes
/// loading, home, list, hud, win, lose and settings PNGs (the camera overlay shows the virtual camera).
/// </summary>
public static class ScreensShowcase
{
    public static int Run(string[] args)
    {
        var output = Path.GetFullPath(args.Length > 0 ? args[0] : "screens");
        int width = 540, height = 960;
        // The pattern needs exactly two parts: "720x1280" gives 720 by 1280, while "720" or
        // "1x2x3" keeps 540 by 960. A part that is not a whole number makes int.Parse throw.
        if (args.Length > 1 && args[1].Split('x') is [var w, var h]) (width, height) = (int.Parse(w), int.Parse(h));
        Directory.CreateDirectory(output);
        var data = Directory.CreateTempSubdirectory("brevanto-showcase-").FullName;
        using var world = GameWorld.Create(new GameOptions
        {
            DataDir = data,
            Seed = 5,
            Mute = true,
            LogToStandardError = true,
            Settings = new Dictionary<string, string>
            {
                ["virtual_camera"] = "true",
                [Engine.Gallery.Gallery.FolderSetting] = Path.Combine(data, "pictures"),
            },
        });
        world.Screen.SetSize(width, height);
        using var host = new DesktopHost(world, new DesktopHostOptions { Width = width, Height = height, Title = "Screens" });
        DesktopSetup.Configure(host, world);
        int failures = 0;
        // Subscribed before host.Run, which is what raises it; the game is started first so that
        // Script has something to drive.
        host.Ready += _ =>
        {
            GameWorld.Start(world);
            // FromCurrentSynchronizationContext throws when no context is current, so this belongs
            // inside the entered world. The continuation runs however Script ends, so the window
            // closes after a failure too.
            using (world.Enter())
                Script(world, output, () => failures++).ContinueWith(_ => host.RequestQuit(), TaskScheduler.FromCurrentSynchronizationContext());
        };
        host.Run();
        try { Directory.Delete(data, true); } catch (IOException) { }
        return failures == 0 ? 0 : 1;
    }

    private static async Task Script(World world, string output, Action failed)
    {
        var ct = CancellationToken.None;
        // Catches its own exceptions, so one picture that fails is counted and the tour still
        // reaches the later screens.
        async Task Shot(string name)
        {
            try { await world.Module<ScreenCapture>().RequestFile(Path.Combine(output, name + ".png")); }
            catch (Exception e) { world.Log.Error($"{name}: {e.Message}"); failed(); }
        }
        // Counts a failure when the path leads to no button or toggle, or when the button's Press
        // returns false, and then lets the script carry on.
        void Press(string path)
        {
            var go = Find(world, path);
            if (go?.GetComponent<Selectable>() is Button b) { if (!b.Press()) { world.Log.Error($"{path} cannot be pressed"); failed(); } }
            else if (go?.GetComponent<Selectable>() is Toggle t) t.Press();
            else { world.Log.Error($"no control at {path}"); failed(); }
        }
        try
        {
            await FrameTasks.DelaySeconds(2.5f, ct);
            await Shot("loading");
            // The null checks let the wait poll while the UI manager or its home panel does not
            // exist yet.
            await FrameTasks.WaitUntil(() => UIManager.Instance?.homePanel?.IsVisible() ?? false, ct);
            AdManager.Instance?.OnFake(false, true, false, true); // no interstitial over the screens
            await FrameTasks.DelaySeconds(1.2f, ct);
            await Shot("home");

            Press("UI/Home/Content/BtnListGame");
            await FrameTasks.DelaySeconds(0.6f, ct);
            await Shot("list");
            Press("UI/ListGame/Content/Header/BtnBack");
            await FrameTasks.DelaySeconds(0.4f, ct);

            Press("UI/Home/Content/BtnPlay");
            await FrameTasks.DelaySeconds(0.4f, ct);
            Press("UI/GamePlay/Content/CameraControls/BtnCamera");
            await FrameTasks.DelaySeconds(2.2f, ct);
            await Shot("hud");

            // Ends the level directly instead of playing it; the wait then covers the time until
            // the panel shows, and the extra half second lets it settle before the picture.
            GameManager.Instance!.levelManager!.OnFinishLevel(true);
            await FrameTasks.WaitUntil(() => UIManager.Instance!.winPanel!.IsVisible(), ct);
            await FrameTasks.DelaySeconds(0.5f, ct);
            await Shot("win");

            // Goes home and starts play again, because the lose screen needs a level that has not
            // been finished yet.
            Press("UI/Win/Card/BtnHome");
            await FrameTasks.DelaySeconds(0.5f, ct);
            Press("UI/Home/Content/BtnPlay");
            await FrameTasks.DelaySeconds(0.5f, ct);
            GameManager.Instance!.levelManager!.OnFinishLevel(false);
            await FrameTasks.WaitUntil(() => UIManager.Instance!.losePanel!.IsVisible(), ct);
            await FrameTasks.DelaySeconds(2.7f, ct);
            await Shot("lose");

            Press("UI/Lose/Card/BtnNoThank");
            await FrameTasks.DelaySeconds(0.5f, ct);
            Press("UI/GamePlay/Content/TopBar/BtnSetting");
            await FrameTasks.DelaySeconds(0.2f, ct);
            // Flips the sound switch before the picture, so the settings screen is captured with
            // the switch in its changed state.
            Press("UI/Setting/Card/Sound/Switch");
            await FrameTasks.DelaySeconds(0.6f, ct);
            await Shot("settings");
        }
        catch (Exception e)
        {
            // Reached when a wait or a direct game call throws; the remaining screens are skipped,
            // but the task still completes normally with the failure counted.
            world.Log.Exception(e);
            failed();
        }
    }

    /// <summary>
    /// Splits at the first slash: "UI/Home/Content" looks for a live, parentless object named "UI"
    /// and then for "Home/Content" below it. The path must contain a slash, and a missing root or
    /// child gives null.
    /// </summary>
    private static GameObject? Find(World world, string path)
    {
        var slash = path.IndexOf('/');
        var root = world.Objects.FirstOrDefault(o => !o.IsDestroyed && o.Transform.Parent is null && o.Name == path[..slash]);
        return root?.Transform.Find(path[(slash + 1)..])?.GameObject;
    }
}
