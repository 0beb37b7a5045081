/*
 * Draws a camera picture in code, with no thread or timer. Opening the one listed name gives a
 * stream that, once started, works out a frame number from the time its caller passes in and draws
 * only when that number has advanced.
 */
namespace Engine.CameraDevices;

/// <summary>
/// A camera that films nothing: it shows a moving test pattern (colour bars, a bouncing ball and
/// a sweeping band), so the camera overlay can be seen on a machine without a camera.
/// </summary>
public sealed class VirtualCameraSource : ICameraSource
{
    public const string DeviceName = "Virtual Camera";

    private static readonly WebCamDevice[] Listed = [new(DeviceName)];

    public IReadOnlyList<WebCamDevice> Devices => Listed;

    /// <summary>
    /// The requested size is ignored, as frames are always 320x240; a rate of zero or less becomes
    /// 30.
    /// </summary>
    public ICameraStream? Open(string deviceName, int requestedWidth, int requestedHeight, int requestedFps)
        => deviceName == DeviceName ? new PatternStream(requestedFps > 0 ? requestedFps : 30) : null;

    private sealed class PatternStream(int fps) : ICameraStream
    {
        public const int FrameWidth = 320, FrameHeight = 240;

        // bars: white, yellow, cyan, green, magenta, red, blue, ink
        private static readonly (byte r, byte g, byte b)[] Bars =
        [
            (235, 235, 235), (255, 209, 102), (17, 200, 230), (6, 214, 160),
            (220, 80, 200), (239, 71, 111), (17, 138, 178), (43, 45, 66),
        ];

        private bool _running;
        /// <summary>
        /// NaN until the first running CopyLatest sets it, so the pattern begins at zero; Stop does
        /// not reset it.
        /// </summary>
        private double _startTime = double.NaN;

        public int Width => FrameWidth;
        public int Height => FrameHeight;
        public bool VerticallyMirrored => false;

        public void Start() => _running = true;
        public void Stop() => _running = false;
        public void Dispose() => _running = false;

        public bool CopyLatest(ref byte[] pixels, ref long frameNumber, double time)
        {
            if (!_running) return false;
            if (double.IsNaN(_startTime)) _startTime = time;
            double t = time - _startTime;
            // At 30 fps, 0.05 s gives floor(1.5) = frame 1. A late caller skips straight to the
            // current frame.
            long frame = (long)Math.Floor(t * fps);
            if (frame <= frameNumber) return false;
            frameNumber = frame;
            if (pixels.Length != FrameWidth * FrameHeight * 4) pixels = new byte[FrameWidth * FrameHeight * 4];
            Draw(pixels, frame / (double)fps);
            return true;
        }

        private static void Draw(byte[] p, double t)
        {
            const int w = FrameWidth, h = FrameHeight;
            int barWidth = w / Bars.Length;
            int band = (int)((t * 60) % h);
            // The centre stays within 40 to 280 across and 40 to 200 down, so the ball of radius
            // 26 never leaves the picture.
            double bx = 40 + (w - 80) * (0.5 + 0.5 * Math.Sin(t * 1.7));
            double by = 40 + (h - 80) * Math.Abs(Math.Sin(t * 2.3));
            const double radius = 26;
            for (int y = 0; y < h; y++)
            {
                bool inBand = Math.Abs(y - band) < 6;
                for (int x = 0; x < w; x++)
                {
                    // Bars are 320 / 8 = 40 pixels wide; the Min keeps the index valid if the
                    // width stops dividing evenly.
                    var (r, g, b) = Bars[Math.Min(Bars.Length - 1, x / barWidth)];
                    if (y > h * 3 / 4)
                    {
                        // a grey ramp along the bottom
                        byte v = (byte)(x * 255 / (w - 1));
                        r = g = b = v;
                    }
                    double dx = x - bx, dy = y - by;
                    double d2 = dx * dx + dy * dy;
                    if (d2 < radius * radius)
                    {
                        // Squared distances avoid a root; the outer 4 pixels form the rim.
                        if (d2 > (radius - 4) * (radius - 4)) { r = 43; g = 45; b = 66; }
                        else { r = 255; g = 253; b = 249; }
                    }
                    // Blends halfway to white without overflowing a byte: 255 gives 127 + 127 =
                    // 254.
                    if (inBand) { r = (byte)(r / 2 + 127); g = (byte)(g / 2 + 127); b = (byte)(b / 2 + 127); }
                    int i = (y * w + x) * 4;
                    p[i] = r; p[i + 1] = g; p[i + 2] = b; p[i + 3] = 255;
                }
            }
        }
    }
}
