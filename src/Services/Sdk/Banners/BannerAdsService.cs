using Engine;

namespace Vamdra.Sdk.Banners;

/// <summary>Runs the banner views of a world each frame (on real time, also while the game is paused).</summary>
public sealed class BannerAdsService : WorldModule
{
    private readonly List<BannerView> _views = new();
    private readonly List<BannerView> _scratch = new();

    /// <summary>Views that exist and have not been destroyed.</summary>
    public IReadOnlyList<BannerView> Views => _views;

    protected override void OnAttach(World world) => world.AddSystem(FramePhase.Tasks, 110, Tick);

    internal void Add(BannerView view) => _views.Add(view);

    internal void Remove(BannerView view) => _views.Remove(view);

    private void Tick()
    {
        if (_views.Count == 0) return;
        _scratch.Clear();
        _scratch.AddRange(_views);
        foreach (var v in _scratch)
        {
            try { v.Tick(World.Time.UnscaledTime); }
            catch (Exception e) { World.Log.Exception(e); }
        }
        _scratch.Clear();
    }
}
