using Engine.Input;

namespace Engine.Replays;

/// <summary>
/// Plays a recording into a world through the same layers live input takes: pointers as a pointer
/// source of the finger layer, keys through <see cref="KeyInput"/>, pause, resume and wheel turns
/// before their frame. The host asks <see cref="BeginFrame"/> before each frame for the frame's
/// length, and stops once <see cref="Done"/>.
/// </summary>
public sealed class ReplayPlayer : IPointerSource, IDisposable
{
    private readonly World _world;
    private readonly Replay _replay;
    private readonly List<PointerSample> _down = new();
    private readonly Action _pushKeys;
    private int _before;
    private int _input;
    private float _step = ReplayRecorder.DefaultStep;
    private bool _disposed;

    public ReplayPlayer(World world, Replay replay)
    {
        _world = world ?? throw new ArgumentNullException(nameof(world));
        _replay = replay ?? throw new ArgumentNullException(nameof(replay));
        _pushKeys = PushKeys;
        world.Module<FingerInput>().AddSource(this);
        world.AddSystem(FramePhase.Input, KeyInput.PhaseOrder - 1, _pushKeys);
    }

    public Replay Replay => _replay;

    /// <summary>True once every recorded frame has been played.</summary>
    public bool Done => _world.Time.FrameCount >= _replay.LastFrame;

    /// <summary>Applies what happened before the coming frame and answers how long that frame lasts.</summary>
    public float BeginFrame()
    {
        int frame = _world.Time.FrameCount + 1;
        var events = _replay.Events;
        for (; _before < events.Count && events[_before].Frame <= frame; _before++)
        {
            var e = events[_before];
            switch (e.Kind)
            {
                case ReplayEventKind.Step: _step = e.Value; break;
                case ReplayEventKind.Pause: _world.SetPaused(true); break;
                case ReplayEventKind.Resume: _world.SetPaused(false); break;
                case ReplayEventKind.Wheel:
                    using (_world.Enter()) _world.Module<UI.UIInput>().Wheel(e.Position, e.Value);
                    break;
            }
        }
        return _step;
    }

    private void PushKeys()
    {
        int frame = _world.Time.FrameCount;
        var events = _replay.Events;
        var keys = _world.Module<KeyInput>();
        for (int i = _input; i < events.Count && events[i].Frame <= frame; i++)
            if (events[i].Kind == ReplayEventKind.Key && events[i].Frame == frame) keys.Press((GameKey)events[i].Id);
    }

    public void ReadPointers(List<PointerSample> into)
    {
        int frame = _world.Time.FrameCount;
        var events = _replay.Events;
        for (; _input < events.Count && events[_input].Frame <= frame; _input++)
        {
            var e = events[_input];
            switch (e.Kind)
            {
                case ReplayEventKind.Down: _down.Add(new PointerSample(e.Id, e.Position)); break;
                case ReplayEventKind.Move: Replace(e.Id, e.Position); break;
                case ReplayEventKind.Up: Remove(e.Id); break;
            }
        }
        into.AddRange(_down);
    }

    private void Replace(int id, System.Numerics.Vector2 position)
    {
        for (int i = 0; i < _down.Count; i++)
            if (_down[i].Id == id) { _down[i] = new PointerSample(id, position); return; }
    }

    private void Remove(int id)
    {
        for (int i = 0; i < _down.Count; i++)
            if (_down[i].Id == id) { _down.RemoveAt(i); return; }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_world.TryGetModule<FingerInput>(out var fingers)) fingers.RemoveSource(this);
        _world.RemoveSystem(FramePhase.Input, _pushKeys);
    }
}
