using Engine.Capture;
using Microsoft.Xna.Framework.Graphics;

namespace Engine.Desktop.Hosting;

/// <summary>
/// The picture a screen capture reads: on a frame with a capture pending, the host draws the frame a
/// second time into this off-screen target, at the back buffer's size and without the platform's
/// overlays. Unlike the window's own surface it is whole at once, whatever size the window system
/// has got round to giving the window (the first frame, full screen refused or half-done).
/// </summary>
public sealed class CaptureTarget : IScreenCaptureBackend, IDisposable
{
    private readonly GraphicsDevice _device;
    private RenderTarget2D? _target;
    private bool _drawn;

    public CaptureTarget(GraphicsDevice device) => _device = device;

    public bool RendersScene => true;

    /// <summary>Binds the target, sized to the back buffer, for this frame's capture drawing.</summary>
    public void Begin()
    {
        var pp = _device.PresentationParameters;
        int w = Math.Max(1, pp.BackBufferWidth), h = Math.Max(1, pp.BackBufferHeight);
        if (_target is null || _target.Width != w || _target.Height != h)
        {
            _target?.Dispose();
            _target = new RenderTarget2D(_device, w, h, false, SurfaceFormat.Color, DepthFormat.None);
        }
        _device.SetRenderTarget(_target);
        _drawn = false;
    }

    /// <summary>Back to the window's back buffer; the target holds the frame.</summary>
    public void End()
    {
        _device.SetRenderTarget(null);
        _drawn = true;
    }

    public CapturedImage ReadFrame(World world)
    {
        if (_target is null || !_drawn) throw new InvalidOperationException("the frame was not drawn for the capture");
        int w = _target.Width, h = _target.Height;
        var pixels = new byte[w * h * 4];
        _target.GetData(pixels);
        // the window is opaque whatever alpha the drawing left behind
        for (int i = 3; i < pixels.Length; i += 4) pixels[i] = 255;
        return new CapturedImage(w, h, pixels);
    }

    public void Dispose()
    {
        _target?.Dispose();
        _target = null;
    }
}
