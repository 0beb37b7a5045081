using System.Numerics;
using Engine.Input;

namespace Engine.Replays;

/// <summary>
/// Records one world's run into a <see cref="ReplayWriter"/>: the pointers of every source,
/// every key, the app's pause and resume, wheel turns and any change of frame length. Lines are
/// written at the end of each frame that has some; the file is closed with its end line when the
/// app quits. Recording stops quietly, with a log line, if the file cannot be written.
/// </summary>
public sealed class ReplayRecorder : IDisposable
{
    private readonly World _world;
    private readonly ReplayWriter _writer;
    private readonly Action _checkStep;
    private readonly Action _flush;
    private readonly Action<GameKey> _onKey;
    private readonly Action<bool> _onPause;
    private readonly Action<Vector2, float> _onWheel;
    private readonly Action _onQuit;
    private readonly Action _writeFlush;
    private readonly Action<IReadOnlyList<PointerSample>> _onPointers;
    private readonly List<PointerSample> _last = new();
    private float _step;
    private int _lastWritten;
    private bool _stopped;

    /// <summary>The frame length the file's frames have until a step line says otherwise.</summary>
    public const float DefaultStep = 1f / 60f;

    public ReplayRecorder(World world, ReplayWriter writer)
    {
        _world = world ?? throw new ArgumentNullException(nameof(world));
        _writer = writer ?? throw new ArgumentNullException(nameof(writer));
        _step = DefaultStep;
        _checkStep = CheckStep;
        _flush = FlushFrame;
        _onKey = k => Guard(() => _writer.Key(Frame, k));
        _onPause = p => Guard(() => _writer.Pause(NextFrame, p));
        _onWheel = (p, n) => Guard(() => _writer.Wheel(InFrame ? Frame : NextFrame, p, n));
        _onQuit = Finish;
        _writeFlush = writer.Flush;
        _onPointers = OnPointers;
        world.AddSystem(FramePhase.Input, int.MinValue, _checkStep);
        world.AddSystem(FramePhase.EndOfFrame, int.MaxValue, _flush);
        world.Module<KeyInput>().KeyPressed += _onKey;
        world.Module<FingerInput>().PointersRead += _onPointers;
        world.Module<UI.UIInput>().WheelTurned += _onWheel;
        world.PauseChanged += _onPause;
        world.Quitting += _onQuit;
    }

    /// <summary>False once the file could not be written or the run has ended.</summary>
    public bool Recording => !_stopped;

    private int Frame => _world.Time.FrameCount;
    private int NextFrame => _world.Time.FrameCount + 1;
    private bool InFrame { get; set; }

    private void CheckStep()
    {
        InFrame = true;
        if (_world.Time.UnscaledDeltaTime != _step) StepChanged();
    }

    // apart from CheckStep, whose closure would otherwise be made every frame
    private void StepChanged()
    {
        float dt = _world.Time.UnscaledDeltaTime;
        _step = dt;
        Guard(() => _writer.Step(Frame, dt));
    }

    private void FlushFrame()
    {
        InFrame = false;
        if (_stopped) return;
        if (!_writer.HasPending && Frame - _lastWritten >= ReplayFormat.AliveEvery) _writer.Alive(Frame);
        if (!_writer.HasPending) return;
        _lastWritten = Frame;
        Guard(_writeFlush);
    }

    private void Finish()
    {
        if (_stopped) return;
        Guard(() => _writer.End(Frame));
        Dispose();
    }

    private void Guard(Action write)
    {
        if (_stopped) return;
        try { write(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            Failed(e);
        }
    }

    private void Failed(Exception e)
    {
        _world.Log.Error($"The replay cannot be written any more ({e.Message}); recording stops here.");
        Dispose();
    }

    public void Dispose()
    {
        if (_stopped) return;
        _stopped = true;
        _world.RemoveSystem(FramePhase.Input, _checkStep);
        _world.RemoveSystem(FramePhase.EndOfFrame, _flush);
        if (_world.TryGetModule<KeyInput>(out var keys)) keys.KeyPressed -= _onKey;
        if (_world.TryGetModule<FingerInput>(out var fingers)) fingers.PointersRead -= _onPointers;
        if (_world.TryGetModule<UI.UIInput>(out var ui)) ui.WheelTurned -= _onWheel;
        _world.PauseChanged -= _onPause;
        _world.Quitting -= _onQuit;
        try { _writer.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _world.Log.Error($"The replay file could not be closed ({e.Message}).");
        }
    }

    // the pointers all sources gave this frame, against those of the last frame
    private void OnPointers(IReadOnlyList<PointerSample> now)
    {
        if (_stopped) return;
        int frame = Frame;
        try
        {
            foreach (var was in _last)
                if (IndexOf(now, was.Id) < 0) _writer.Up(frame, was.Id);
            for (int i = 0; i < now.Count; i++)
            {
                var sample = now[i];
                if (IndexOf(now, sample.Id) != i) continue; // the same id twice: the fingers take the first
                if (sample.Id == KeyFinger.PointerId) continue; // the keys that moved it are recorded instead
                int before = IndexOf(_last, sample.Id);
                if (before < 0) _writer.Down(frame, sample.Id, sample.ScreenPosition);
                else if (_last[before].ScreenPosition != sample.ScreenPosition) _writer.Move(frame, sample.Id, sample.ScreenPosition);
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            Failed(e);
        }
        _last.Clear();
        for (int i = 0; i < now.Count; i++)
            if (now[i].Id != KeyFinger.PointerId && IndexOf(_last, now[i].Id) < 0) _last.Add(now[i]);
    }

    private static int IndexOf(IReadOnlyList<PointerSample> list, int id)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i].Id == id) return i;
        return -1;
    }
}
