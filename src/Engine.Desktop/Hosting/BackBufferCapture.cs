using Engine.Capture;
using Microsoft.Xna.Framework.Graphics;

namespace Engine.Desktop.Hosting;

/// <summary>Reads the window's back buffer after the frame is drawn and before it is presented.</summary>
public sealed class BackBufferCapture : IScreenCaptureBackend
{
    private readonly GraphicsDevice _device;

    public BackBufferCapture(GraphicsDevice device) => _device = device;

    public bool RendersScene => true;

    public CapturedImage ReadFrame(World world)
    {
        var pp = _device.PresentationParameters;
        int w = pp.BackBufferWidth, h = pp.BackBufferHeight;
        var pixels = new byte[w * h * 4];
        _device.GetBackBufferData(pixels);
        // the window is opaque whatever alpha the drawing left behind
        for (int i = 3; i < pixels.Length; i += 4) pixels[i] = 255;
        return new CapturedImage(w, h, pixels);
    }
}
