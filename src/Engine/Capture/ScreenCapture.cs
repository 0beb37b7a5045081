namespace Engine.Capture;

/// <summary>
/// Screen captures of one world. A capture asked for during a frame is taken at the end of that
/// frame, once everything is drawn, and its task completes after the file is written (an
/// existing file is overwritten). Awaiting code resumes on the frame loop.
/// </summary>
public sealed class ScreenCapture : WorldModule
{
    private sealed record Request(string? Path, TaskCompletionSource<CapturedImage> Completion, CancellationTokenRegistration Registration);

    private readonly List<Request> _pending = new();
    private readonly List<Request> _taking = new();

    /// <summary>Where frames are read from; headless until a host installs its own.</summary>
    public IScreenCaptureBackend Backend { get; set; } = new HeadlessCaptureBackend();

    /// <summary>
    /// True: captures are taken in the end-of-frame phase. A host that draws outside the frame
    /// loop turns this off and calls <see cref="TakePending"/> right after it has drawn.
    /// </summary>
    public bool TakeAtEndOfFrame { get; set; } = true;

    /// <summary>Captures asked for and not yet taken.</summary>
    public int PendingCount => _pending.Count;

    /// <summary>Saves the current world's screen as a PNG file at the end of this frame.</summary>
    public static Task CaptureToFile(string path, CancellationToken cancellationToken = default)
        => World.Current.Module<ScreenCapture>().RequestFile(path, cancellationToken);

    /// <summary>The current world's screen as drawn at the end of this frame.</summary>
    public static Task<CapturedImage> CaptureImage(CancellationToken cancellationToken = default)
        => World.Current.Module<ScreenCapture>().RequestImage(cancellationToken);

    public Task RequestFile(string path, CancellationToken cancellationToken = default)
    {
        if (string.IsNullOrWhiteSpace(path)) throw new ArgumentException("A screen capture needs a file path.", nameof(path));
        return Enqueue(System.IO.Path.GetFullPath(path), cancellationToken);
    }

    public Task<CapturedImage> RequestImage(CancellationToken cancellationToken = default) => Enqueue(null, cancellationToken);

    private Task<CapturedImage> Enqueue(string? path, CancellationToken token)
    {
        var tcs = new TaskCompletionSource<CapturedImage>(TaskCreationOptions.RunContinuationsAsynchronously);
        if (token.IsCancellationRequested)
        {
            tcs.SetCanceled(token);
            return tcs.Task;
        }
        var registration = token.CanBeCanceled ? token.Register(() => tcs.TrySetCanceled(token)) : default;
        _pending.Add(new Request(path, tcs, registration));
        return tcs.Task;
    }

    protected override void OnAttach(World world) => world.AddSystem(FramePhase.EndOfFrame, -1000, OnEndOfFrame);

    private void OnEndOfFrame()
    {
        if (TakeAtEndOfFrame) TakePending();
    }

    /// <summary>Reads the frame once and completes every capture asked for so far.</summary>
    public void TakePending()
    {
        if (_pending.Count == 0) return;
        _taking.AddRange(_pending);
        _pending.Clear();
        try
        {
            CapturedImage? image = null;
            Exception? readFailure = null;
            byte[]? png = null;
            foreach (var request in _taking)
            {
                request.Registration.Dispose();
                if (request.Completion.Task.IsCompleted) continue;
                if (image is null && readFailure is null)
                {
                    try { image = Backend.ReadFrame(World); }
                    catch (Exception e)
                    {
                        readFailure = e;
                        World.Log.Error($"Screen capture failed: the frame could not be read ({e.Message}).");
                    }
                }
                if (readFailure is not null) { request.Completion.TrySetException(readFailure); continue; }
                if (request.Path is null) { request.Completion.TrySetResult(image!); continue; }
                try
                {
                    png ??= image!.EncodePng();
                    WriteReplacing(request.Path, png);
                    request.Completion.TrySetResult(image!);
                }
                catch (Exception e)
                {
                    World.Log.Error($"Screen capture to {request.Path} failed: {e.Message}");
                    request.Completion.TrySetException(e);
                }
            }
        }
        finally { _taking.Clear(); }
    }

    /// <summary>Writes beside the target and moves it into place, so a reader never sees half a file.</summary>
    private static void WriteReplacing(string path, byte[] bytes)
    {
        var dir = System.IO.Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var temp = path + ".part";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, path, overwrite: true);
    }

    protected internal override void Detach()
    {
        foreach (var request in _pending)
        {
            request.Registration.Dispose();
            request.Completion.TrySetCanceled();
        }
        _pending.Clear();
    }
}
