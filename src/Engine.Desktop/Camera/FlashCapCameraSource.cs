/*
 * Lists capture devices and turns one into a stream that can be polled for its newest picture.
 * Reading Devices refreshes the descriptors, Open looks a name up in that listing and picks a
 * format, and the returned stream opens the hardware only on Start. From then on OnFrame fills
 * pixel buffers on the capture thread while CopyLatest takes copies on the caller's, with a lock
 * around the state they share. Failures are logged and not thrown, so callers see an empty list, a
 * null stream or no new frames.
 */
using Engine.CameraDevices;
using FlashCap;
using SkiaSharp;

namespace Engine.Desktop.Camera;

/// <summary>
/// The machine's cameras through FlashCap (V4L2 on Linux, DirectShow on Windows). Frames arrive on
/// FlashCap's thread, are decoded there into RGBA, and the newest one is handed to the main thread.
/// A machine without cameras lists none; a device that fails to open is logged and shows nothing.
/// </summary>
public sealed class FlashCapCameraSource : ICameraSource
{
    private static readonly TimeSpan ListFor = TimeSpan.FromSeconds(2);

    private readonly Logger _log;
    private CaptureDeviceDescriptor[] _descriptors = [];
    private WebCamDevice[] _devices = [];
    /// <summary>
    /// The minimum date makes the first read of Devices enumerate.
    /// </summary>
    private DateTime _listedAt = DateTime.MinValue;
    /// <summary>
    /// Limits a run of failed listings to one warning; a successful listing arms it again.
    /// </summary>
    private bool _listFailed;

    public FlashCapCameraSource(Logger log) => _log = log;

    public IReadOnlyList<WebCamDevice> Devices
    {
        get
        {
            if (DateTime.UtcNow - _listedAt < ListFor) return _devices;
            // Stamped before the attempt, so a failed listing is also kept for the two seconds and
            // not retried on each read.
            _listedAt = DateTime.UtcNow;
            try
            {
                _descriptors = new CaptureDevices().EnumerateDescriptors()
                    .Where(d => d.Characteristics.Any(Usable))
                    .ToArray();
                _devices = _descriptors.Select(d => new WebCamDevice(d.Name)).ToArray();
                _listFailed = false;
            }
            catch (Exception e)
            {
                if (!_listFailed) _log.Warning($"Cameras cannot be listed ({e.Message}); the camera overlay has no device.");
                _listFailed = true;
                _descriptors = [];
                _devices = [];
            }
            return _devices;
        }
    }

    public ICameraStream? Open(string deviceName, int requestedWidth, int requestedHeight, int requestedFps)
    {
        // Searches the last listing only, so Devices must have been read before; until then the
        // array is empty and the result is null. Among devices sharing a name the first wins.
        var descriptor = _descriptors.FirstOrDefault(d => d.Name == deviceName);
        if (descriptor is null) return null;
        var characteristics = Choose(descriptor.Characteristics, requestedWidth, requestedHeight);
        if (characteristics is null)
        {
            _log.Warning($"Camera \"{deviceName}\" offers no picture format the game can show.");
            return null;
        }
        return new Stream(descriptor, characteristics, _log);
    }

    private static bool Usable(VideoCharacteristics c) => c.PixelFormat != PixelFormats.Unknown && c.Width > 0 && c.Height > 0;

    /// <summary>The format closest to the request (640 × 480 by default), preferring uncompressed ones.</summary>
    private static VideoCharacteristics? Choose(IEnumerable<VideoCharacteristics> offered, int width, int height)
    {
        // Each side falls back by itself: a request of 0 × 720 becomes 640 × 720.
        int w = width > 0 ? width : 640, h = height > 0 ? height : 480;
        return offered.Where(Usable)
            .OrderBy(c => Math.Abs(c.Width * c.Height - w * h))
            .ThenBy(c => c.PixelFormat is PixelFormats.JPEG or PixelFormats.PNG ? 1 : 0)
            .ThenByDescending(c => c.FramesPerSecond.Numerator / (double)Math.Max(1, c.FramesPerSecond.Denominator))
            .FirstOrDefault();
    }

    private sealed class Stream : ICameraStream
    {
        private readonly CaptureDeviceDescriptor _descriptor;
        private readonly VideoCharacteristics _characteristics;
        private readonly Logger _log;
        /// <summary>
        /// Guards the two buffers, the size and the frame number, which the capture thread writes
        /// and the reader's thread reads.
        /// </summary>
        private readonly object _gate = new();
        private CaptureDevice? _device;
        private byte[] _latest = [];
        private byte[] _spare = [];
        private int _width, _height;
        /// <summary>
        /// The first published frame becomes 0, so a reader starting from -1 receives it.
        /// </summary>
        private long _frame = -1;
        private bool _failed;

        public Stream(CaptureDeviceDescriptor descriptor, VideoCharacteristics characteristics, Logger log)
        {
            _descriptor = descriptor;
            _characteristics = characteristics;
            _log = log;
        }

        public int Width { get { lock (_gate) return _width; } }
        public int Height { get { lock (_gate) return _height; } }
        public bool VerticallyMirrored => false;

        public void Start()
        {
            if (_device is not null) return;
            try
            {
                // Blocks the caller until the device has opened.
                _device = _descriptor.OpenAsync(_characteristics, OnFrame).GetAwaiter().GetResult();
                _device.StartAsync().GetAwaiter().GetResult();
            }
            catch (Exception e)
            {
                _log.Warning($"Camera \"{_descriptor.Name}\" could not be opened ({e.Message}).");
                _device?.Dispose();
                // Back to null so that a later Start tries again.
                _device = null;
            }
        }

        public void Stop()
        {
            // The field is cleared first, so a second Stop, or Dispose after Stop, returns early,
            // and Start can open the device anew.
            var device = _device;
            _device = null;
            if (device is null) return;
            try { device.StopAsync().GetAwaiter().GetResult(); }
            catch (Exception e) { _log.Warning($"Camera \"{_descriptor.Name}\" did not stop cleanly ({e.Message})."); }
            finally { device.Dispose(); }
        }

        public void Dispose() => Stop();

        // FlashCap's thread: decode the frame (a bitmap, JPEG or PNG) into premultiplied RGBA
        private void OnFrame(PixelBufferScope scope)
        {
            try
            {
                var image = scope.Buffer.ReferImage();
                using var bitmap = SKBitmap.Decode(image.Array.AsSpan(image.Offset, image.Count));
                if (bitmap is null) return;
                var info = new SKImageInfo(bitmap.Width, bitmap.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
                // two buffers take turns: the one handed over last stays untouched while the next fills
                byte[] pixels;
                // The first two frames allocate; the third reuses the first one's array. A change
                // of picture size allocates again. Decoding and copying run outside the lock, so a
                // reader is not held up by them.
                lock (_gate) pixels = _spare.Length == info.BytesSize ? _spare : new byte[info.BytesSize];
                using (var rgba = new SKBitmap(info))
                {
                    if (!bitmap.CopyTo(rgba, SKColorType.Rgba8888)) return;
                    System.Runtime.InteropServices.Marshal.Copy(rgba.GetPixels(), pixels, 0, pixels.Length);
                }
                lock (_gate)
                {
                    // Pixels, size and number change under one lock, so a copy never mixes two
                    // frames.
                    _spare = _latest;
                    _latest = pixels;
                    _width = info.Width;
                    _height = info.Height;
                    _frame++;
                }
            }
            catch (Exception e)
            {
                if (_failed) return;
                _failed = true;
                _log.Warning($"Camera \"{_descriptor.Name}\" sent a frame that cannot be shown ({e.Message}).");
            }
        }

        public bool CopyLatest(ref byte[] pixels, ref long frameNumber, double time)
        {
            lock (_gate)
            {
                // False means nothing newer than the caller's frame number, and leaves both ref
                // arguments as they were.
                if (_frame <= frameNumber || _latest.Length == 0) return false;
                if (pixels.Length != _latest.Length) pixels = new byte[_latest.Length];
                // Copied inside the lock because this array becomes the spare at the next frame
                // and is overwritten by the one after.
                Buffer.BlockCopy(_latest, 0, pixels, 0, _latest.Length);
                frameNumber = _frame;
                return true;
            }
        }
    }
}
