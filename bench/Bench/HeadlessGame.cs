using Brevanto;
using Engine;
using Vamdra.Ads;

namespace Bench;

/// <summary>
/// The whole game in a headless world for frame benchmarks: a 540x960 screen, the draw list
/// built, no log kept, and no interstitial over the screens.
/// </summary>
internal class HeadlessGame : IDisposable
{
    public const float Frame = 1f / 60f;
    private readonly string _data = Directory.CreateTempSubdirectory("brevanto-bench-").FullName;

    /// <param name="onGameScene">Runs in the world as the game scene loads, before the ads are set.</param>
    public HeadlessGame(Action? onGameScene = null)
    {
        World = GameWorld.Create(new GameOptions { DataDir = _data, Seed = 1, Mute = true, Environment = new Dictionary<string, string>() });
        World.Screen.SetSize(540, 960);
        World.DrawList.Enabled = true;
        World.Log.KeepEntries = false;
        World.Scenes.Loaded += index =>
        {
            if (index != GameScenes.Game) return;
            using var scope = World.Enter();
            onGameScene?.Invoke();
            AdManager.Instance?.OnFake(false, true, false, true);
        };
        GameWorld.Start(World);
    }

    public World World { get; }

    public T Run<T>(Func<T> f)
    {
        using var scope = World.Enter();
        return f();
    }

    public void Steps(int n)
    {
        for (int i = 0; i < n; i++) World.Step(Frame);
    }

    /// <summary>Runs the loading bar out to the home screen (start-up work may come back late on a busy machine).</summary>
    public void ToHome()
    {
        for (int i = 0; i < 400 || (i < 4000 && Run(() => UIManager.Instance?.homePanel?.IsVisible() != true)); i++)
        {
            World.Step(Frame);
            if (i >= 400) Thread.Sleep(1);
        }
    }

    public void Dispose()
    {
        World.Dispose();
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }
}
