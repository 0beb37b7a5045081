using Engine.Rendering;

namespace Engine.CameraDevices;

/// <summary>
/// The cameras of one world: the sources the host installs (the machine's devices on the
/// desktop) and, when the setting <see cref="VirtualCameraSetting"/> is on, a virtual camera that
/// shows a moving test pattern. Playing feeds get their newest frame once per frame, on the main
/// thread, before the behaviours update.
/// </summary>
public sealed class CameraDevices : WorldModule
{
    public const string VirtualCameraSetting = "virtual_camera";

    private readonly List<ICameraSource> _sources = new();
    private readonly List<WebCamTexture> _playing = new();
    private readonly List<WebCamDevice> _devices = new();
    private VirtualCameraSource? _virtual;

    protected override void OnAttach(World world)
    {
        world.AddSystem(FramePhase.Input, 500, Pump);
        if (world.Settings.GetBool(VirtualCameraSetting)) SetVirtualCamera(true);
    }

    /// <summary>Adds a provider of devices (the desktop host's cameras).</summary>
    public void AddSource(ICameraSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (_virtual is not null) _sources.Insert(_sources.Count - 1, source);
        else _sources.Add(source);
    }

    /// <summary>Adds or removes the virtual camera (always listed after the real ones).</summary>
    public void SetVirtualCamera(bool on)
    {
        if (on && _virtual is null) _sources.Add(_virtual = new VirtualCameraSource());
        else if (!on && _virtual is not null) { _sources.Remove(_virtual); _virtual = null; }
    }

    public bool HasVirtualCamera => _virtual is not null;

    /// <summary>Every device of every source, real ones first. A source that fails is logged and skipped.</summary>
    public IReadOnlyList<WebCamDevice> Devices
    {
        get
        {
            _devices.Clear();
            foreach (var source in _sources)
            {
                try { _devices.AddRange(source.Devices); }
                catch (Exception e) { World.Log.Warning($"Camera devices could not be listed ({e.Message})."); }
            }
            return _devices.ToArray();
        }
    }

    internal ICameraStream? Open(string name, int width, int height, int fps)
    {
        foreach (var source in _sources)
        {
            bool has = false;
            try
            {
                foreach (var d in source.Devices)
                    if (d.Name == name) { has = true; break; }
                if (!has) continue;
                var stream = source.Open(name, width, height, fps);
                if (stream is not null) return stream;
            }
            catch (Exception e)
            {
                World.Log.Warning($"Camera \"{name}\" could not be opened ({e.Message}).");
                return null;
            }
        }
        World.Log.Warning($"Camera \"{name}\" is not available.");
        return null;
    }

    internal void Playing(WebCamTexture feed, bool playing)
    {
        if (playing) { if (!_playing.Contains(feed)) _playing.Add(feed); }
        else _playing.Remove(feed);
    }

    /// <summary>Feeds playing now.</summary>
    public int PlayingCount => _playing.Count;

    private void Pump()
    {
        double time = World.Time.UnscaledTime;
        for (int i = _playing.Count - 1; i >= 0; i--)
        {
            try { _playing[i].PullFrame(time); }
            catch (Exception e)
            {
                World.Log.Warning($"Camera \"{_playing[i].DeviceName}\" stopped delivering frames ({e.Message}).");
                _playing[i].Stop();
            }
        }
    }

    protected internal override void Detach()
    {
        foreach (var feed in _playing.ToArray()) feed.Stop();
        _playing.Clear();
        foreach (var source in _sources)
            if (source is IDisposable d) d.Dispose();
    }
}
