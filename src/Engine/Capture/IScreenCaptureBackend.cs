namespace Engine.Capture;

/// <summary>Reads the frame the host has just drawn. The desktop host reads its back buffer; headless has no picture.</summary>
public interface IScreenCaptureBackend
{
    /// <summary>True when the frame it returns is a real picture of the scene.</summary>
    bool RendersScene { get; }

    /// <summary>The frame as drawn so far, at the window's pixel size.</summary>
    CapturedImage ReadFrame(World world);
}

/// <summary>
/// The capture of a world with no window: there is no picture of the scene, so a capture is a
/// frame of the window's size filled with the frame's clear colour. Game code that saves and
/// shows screenshots keeps working; a log line says the picture is blank.
/// </summary>
public sealed class HeadlessCaptureBackend : IScreenCaptureBackend
{
    private bool _told;

    public bool RendersScene => false;

    public CapturedImage ReadFrame(World world)
    {
        if (!_told)
        {
            _told = true;
            world.Log.Info("Screen capture without a window: the image holds only the clear colour.");
        }
        int w = world.Screen.Width, h = world.Screen.Height;
        var c = world.DrawList.ClearColor;
        byte r = ToByte(c.R), g = ToByte(c.G), b = ToByte(c.B), a = ToByte(c.A);
        var pixels = new byte[w * h * 4];
        for (int i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = r; pixels[i + 1] = g; pixels[i + 2] = b; pixels[i + 3] = a;
        }
        return new CapturedImage(w, h, pixels);
    }

    private static byte ToByte(float f) => (byte)MathF.Round(Math.Clamp(f, 0f, 1f) * 255f);
}
