using Brevanto.App.CommandLine;
using Engine;
using Engine.Capture;

namespace Brevanto.App.Commands;

/// <summary>
/// After a number of game seconds saves the screen as PNG, then asks the host to quit the way
/// closing the window does. Failed is set when the file could not be written.
/// </summary>
public sealed class TimedScreenshot
{
    private readonly World _world;
    private readonly string _path;
    private readonly double _after;
    private readonly Action _quit;
    private readonly Action _check;
    private Task? _capture;
    private bool _done;

    public TimedScreenshot(World world, string path, double afterSeconds, Action quit)
    {
        _world = world;
        _path = path;
        _after = afterSeconds;
        _quit = quit;
        _check = Check;
        world.AddSystem(FramePhase.Tasks, int.MaxValue, _check);
    }

    /// <summary>The screenshot the command line asks for (--screenshot, --after), or null when it asks for none.</summary>
    public static TimedScreenshot? For(World world, AppOptions options, Action quit)
        => options.ScreenshotPath is null ? null : new TimedScreenshot(world, options.ScreenshotPath, options.ScreenshotAfter ?? 0, quit);

    public bool Done => _done;
    public bool Failed { get; private set; }

    private void Check()
    {
        if (_done) return;
        if (_capture is null)
        {
            if (_world.Time.Time + 1e-9 < _after) return;
            _capture = _world.Module<ScreenCapture>().RequestFile(_path);
            return;
        }
        if (!_capture.IsCompleted) return;
        _done = true;
        _world.RemoveSystem(FramePhase.Tasks, _check);
        if (_capture.IsCompletedSuccessfully) _world.Log.Report($"Screenshot saved to {_path}.");
        else Failed = true; // the capture logged why
        _quit();
    }
}
