using System.Numerics;
using Engine.Rendering;

namespace Engine.CameraDevices;

/// <summary>
/// A live camera feed as a texture: opened by device name, started with <see cref="Play"/>, its
/// <see cref="Texture"/> refreshed once per frame with the newest picture while it plays.
/// A device that is missing or cannot be opened gives a feed that never shows a picture.
/// </summary>
public sealed class WebCamTexture
{
    private readonly World _world;
    private ICameraStream? _stream;
    private byte[] _pixels = [];
    private long _frame = -1;

    public WebCamTexture(string deviceName, int requestedWidth = 0, int requestedHeight = 0, int requestedFps = 0)
    {
        _world = World.Current;
        DeviceName = deviceName ?? "";
        RequestedWidth = requestedWidth;
        RequestedHeight = requestedHeight;
        RequestedFps = requestedFps;
    }

    /// <summary>The cameras of the current world, real ones first.</summary>
    public static IReadOnlyList<WebCamDevice> Devices => World.Current.Module<CameraDevices>().Devices;

    public string DeviceName { get; }
    public int RequestedWidth { get; }
    public int RequestedHeight { get; }
    public int RequestedFps { get; }

    /// <summary>Where the camera should focus, as a fraction of the picture; kept for devices that can.</summary>
    public Vector2? AutoFocusPoint { get; set; }

    public bool IsPlaying { get; private set; }

    /// <summary>The picture; a small black one until the first frame arrives.</summary>
    public Texture Texture { get; } = new("webcam", 16, 16, Black(16, 16));

    public int Width => Texture.Width;
    public int Height => Texture.Height;

    /// <summary>Whether the device delivers its picture upside down.</summary>
    public bool VideoVerticallyMirrored => _stream?.VerticallyMirrored ?? false;

    /// <summary>Frames shown so far.</summary>
    public long FrameCount { get; private set; }

    public void Play()
    {
        if (IsPlaying) return;
        var devices = _world.Module<CameraDevices>();
        _stream ??= devices.Open(DeviceName, RequestedWidth, RequestedHeight, RequestedFps);
        IsPlaying = true;
        devices.Playing(this, true);
        if (_stream is null) return;
        try { _stream.Start(); }
        catch (Exception e) { _world.Log.Warning($"Camera \"{DeviceName}\" could not start ({e.Message})."); }
    }

    /// <summary>Stops the feed and closes the device; a later <see cref="Play"/> opens it again.</summary>
    public void Stop()
    {
        if (!IsPlaying && _stream is null) return;
        IsPlaying = false;
        _world.Module<CameraDevices>().Playing(this, false);
        var stream = _stream;
        _stream = null;
        _frame = -1;
        if (stream is null) return;
        try { stream.Stop(); }
        catch (Exception e) { _world.Log.Warning($"Camera \"{DeviceName}\" did not stop cleanly ({e.Message})."); }
        finally { stream.Dispose(); }
    }

    internal void PullFrame(double time)
    {
        if (!IsPlaying || _stream is null) return;
        if (!_stream.CopyLatest(ref _pixels, ref _frame, time)) return;
        int w = _stream.Width, h = _stream.Height;
        if (w <= 0 || h <= 0 || _pixels.Length != w * h * 4) return;
        if (Texture.Width == w && Texture.Height == h && ReferenceEquals(Texture.Pixels, _pixels)) Texture.MarkChanged();
        else Texture.Replace(w, h, _pixels);
        FrameCount++;
    }

    private static byte[] Black(int w, int h)
    {
        var p = new byte[w * h * 4];
        for (int i = 3; i < p.Length; i += 4) p[i] = 255;
        return p;
    }
}
