namespace Engine.CameraDevices;

/// <summary>A camera the machine offers, by the name a feed is opened with.</summary>
/// <param name="SensorAngle">Degrees the picture is turned from upright as the sensor is mounted (90 on a phone held upright, 0 for a desktop camera).</param>
public readonly record struct WebCamDevice(string Name, bool IsFrontFacing = false, float SensorAngle = 0f);

/// <summary>A provider of camera devices: the machine's cameras, or a generated picture.</summary>
public interface ICameraSource
{
    /// <summary>The devices available now.</summary>
    IReadOnlyList<WebCamDevice> Devices { get; }

    /// <summary>Opens the named device, or null when this source does not have it (or it cannot be opened).</summary>
    ICameraStream? Open(string deviceName, int requestedWidth, int requestedHeight, int requestedFps);
}

/// <summary>
/// One open device. Frames may arrive on any thread; the main thread copies the newest into a
/// texture with <see cref="CopyLatest"/>.
/// </summary>
public interface ICameraStream : IDisposable
{
    /// <summary>Size of the frames, 0 until the first one is known.</summary>
    int Width { get; }
    int Height { get; }

    /// <summary>Whether the frames arrive upside down.</summary>
    bool VerticallyMirrored { get; }

    void Start();
    void Stop();

    /// <summary>
    /// Copies the newest frame into <paramref name="pixels"/> (premultiplied RGBA, rows from the top),
    /// reallocating it when the size changed. False when there is no frame newer than
    /// <paramref name="frameNumber"/>, which is advanced to the copied frame.
    /// </summary>
    bool CopyLatest(ref byte[] pixels, ref long frameNumber, double time);
}
