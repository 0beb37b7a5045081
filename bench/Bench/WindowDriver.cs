using Brevanto;
using Engine;
using Engine.Desktop.Hosting;
using Game.Tests.Levels;

namespace Bench;

/// <summary>
/// Runs a script on a thread of its own in lock step with the window: the window runs only the
/// frames the script asks for and waits while the script looks at the world, so the two never
/// touch it at once. The window quits when the script ends. A driver for one level (a number
/// above zero) takes the running level as its own when the script starts.
/// </summary>
internal sealed class WindowDriver : LevelPlay
{
    private readonly DesktopHost _host;
    private readonly SemaphoreSlim _toScript = new(0), _toWindow = new(0);
    private Func<bool> _startWhen = () => true;
    private int _frames;
    private bool _running, _done, _started;

    public WindowDriver(DesktopHost host, int level = 0) : base(level)
    {
        _host = host;
        host.BeforeFrame += _ => BeforeFrame();
    }

    public override World World => _host.World;

    public Exception? Failure { get; private set; }

    public void Start(Action script, Func<bool> startWhen)
    {
        _startWhen = startWhen;
        _started = true;
        var thread = new Thread(() =>
        {
            _toScript.Wait();
            try { script(); }
            catch (Exception e) { Failure = e; }
            _done = true;
            _host.RequestQuit();
            _toWindow.Release();
        }) { IsBackground = true, Name = "window script" };
        thread.Start();
    }

    public override T Run<T>(Func<T> f)
    {
        using (World.Enter()) return f();
    }

    public override void Frames(int count)
    {
        _frames = count;
        _toWindow.Release();
        _toScript.Wait();
    }

    private void BeforeFrame()
    {
        if (_done || !_started) return;
        if (!_running)
        {
            bool ready;
            using (World.Enter()) ready = _startWhen();
            if (!ready) return;
            if (Number > 0)
                using (World.Enter()) Level = GameManager.Instance!.levelManager!;
            _running = true;
            _toScript.Release();
            _toWindow.Wait();
        }
        else if (_frames <= 0)
        {
            _toScript.Release();
            _toWindow.Wait();
        }
        if (_done) return;
        _frames--;
    }
}
