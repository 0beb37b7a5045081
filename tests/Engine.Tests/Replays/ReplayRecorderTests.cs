/*
 * Records a scripted run in one headless world, plays it into a new one and compares what game
 * code heard in each. Listen writes down fingers, keys and pauses with their frame numbers, and
 * Record drives the script and returns the file with that list. In playback each frame takes its
 * length from BeginFrame and then steps the world. A last test watches the memory used while
 * recording.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Input;
using Engine.Replays;

namespace Engine.Tests.Replays;

/// <summary>A run's inputs recorded and played into a fresh world reach the finger and key layers on the same frames.</summary>
public sealed class ReplayRecorderTests
{
    private static readonly ReplayHeader Header = new() { Build = "test", Seed = 1, Width = 540, Height = 960 };

    // what the world's game code heard, frame by frame
    private static List<string> Listen(World world)
    {
        // The frame number is part of each line, so comparing two lists checks the timing as well
        // as the order. Listen must be called before the first step, or early events are missed.
        var heard = new List<string>();
        var fingers = world.Module<FingerInput>();
        fingers.OnFingerDown += f => heard.Add($"{world.Time.FrameCount} down {f.PointerId} {f.ScreenPosition}");
        fingers.OnFingerUp += f => heard.Add($"{world.Time.FrameCount} up {f.PointerId} {f.ScreenPosition}");
        fingers.OnFingerTap += f => heard.Add($"{world.Time.FrameCount} tap {f.PointerId}");
        world.Module<KeyInput>().KeyPressed += k => heard.Add($"{world.Time.FrameCount} key {k}");
        world.PauseChanged += p => heard.Add($"{world.Time.FrameCount} paused {p}");
        return heard;
    }

    private static (byte[] file, List<string> heard, int frames) Record(bool quit)
    {
        var stream = new MemoryStream();
        using var host = new HeadlessHost();
        var world = host.World;
        var heard = Listen(world);
        // The recorder is attached before the first frame, so the file covers the run from its
        // start.
        var recorder = new ReplayRecorder(world, new ReplayWriter(new WriteOnlyKeepOpen(stream), Header));
        var pointers = world.ScriptedPointers();
        var keys = world.Module<KeyInput>();
        host.Frames(2);
        pointers.Down(0, new Vector2(100.25f, 200.5f));
        pointers.Down(3, new Vector2(10, 10));
        host.Frames(1);
        pointers.Move(0, new Vector2(101.75f, 203f));
        keys.Press(GameKey.Next);
        // Two keys within one frame must come back on that frame and in this order.
        keys.Press(GameKey.Press);
        host.Frames(1);
        pointers.Up(0);
        host.Frames(1);
        world.SetPaused(true);
        host.Frames(3);
        world.SetPaused(false);
        // The frame length changes in mid-run, so playback has to take it from the file and not
        // assume 1/60.
        host.FrameSeconds = 1f / 30f;
        pointers.Up(3);
        host.Frames(40);
        keys.Press(GameKey.Back);
        // the key finger is not recorded: the keys that drive it are
        world.Module<KeyFinger>().Tap(new Vector2(5, 5));
        host.Frames(1);
        // Quitting closes the recording with an end entry, which makes the replay Finished.
        // Disposing the recorder alone leaves it without one.
        if (quit) world.Quit();
        else recorder.Dispose();
        return (stream.ToArray(), heard, world.Time.FrameCount);
    }

    [Fact]
    public void A_replay_gives_the_fresh_world_the_same_fingers_keys_and_pauses_on_the_same_frames()
    {
        var (file, heard, frames) = Record(quit: true);
        var replay = ReplayReader.Parse(file);
        Assert.True(replay.Finished);
        Assert.Equal(frames, replay.LastFrame);

        using var host = new HeadlessHost();
        var world = host.World;
        var replayed = Listen(world);
        using var player = new ReplayPlayer(world, replay);
        var lengths = new List<float>();
        while (!player.Done)
        {
            // BeginFrame comes before Step, since it supplies the length the step needs.
            float dt = player.BeginFrame();
            lengths.Add(dt);
            world.Step(dt);
        }
        Assert.Contains(heard, l => l.Contains("tap 0", StringComparison.Ordinal));
        Assert.Contains(heard, l => l.Contains($"down {KeyFinger.PointerId}", StringComparison.Ordinal));
        // The finger was heard in the recorded run, as the line above shows, but must not be in
        // the file. Otherwise a replayed key that drives it would press twice.
        Assert.DoesNotContain(replay.Events, e => e.Id == KeyFinger.PointerId && e.Kind == ReplayEventKind.Down);
        // Down and up lines hold the finger's id between spaces, so this drops those of the key
        // finger. The script tapped it directly and not through a key, so nothing in the replay
        // brings it back.
        Assert.Equal(heard.Where(l => !l.Contains($" {KeyFinger.PointerId} ", StringComparison.Ordinal)), replayed);
        Assert.Equal(frames, world.Time.FrameCount);
        Assert.Equal(1f / 30f, lengths[^1]);
        Assert.Equal(1f / 60f, lengths[0]);
    }

    [Fact]
    public void A_run_that_never_quits_keeps_every_frame_but_the_one_in_progress()
    {
        var (file, heard, frames) = Record(quit: false);
        var replay = ReplayReader.Parse(file);
        Assert.False(replay.Finished);
        Assert.Equal(frames, replay.LastFrame); // the last frame pressed a key
        // The key pressed just before the last frame must be in the file even though nothing
        // closed the recording.
        Assert.Contains(replay.Events, e => e.Kind == ReplayEventKind.Key && (GameKey)e.Id == GameKey.Back);
    }

    [Fact]
    public void Recording_a_steady_stream_of_moves_allocates_nothing_per_frame()
    {
        using var host = new HeadlessHost();
        var world = host.World;
        using var recorder = new ReplayRecorder(world, new ReplayWriter(Stream.Null, Header));
        var pointers = world.ScriptedPointers();
        pointers.Down(0, Vector2.Zero);
        float x = 0;
        void Window()
        {
            // The position grows on each pass and carries on into the second window, so each frame
            // has a new move to record.
            for (int i = 0; i < 120; i++)
            {
                pointers.Move(0, new Vector2(x += 1.5f, 3));
                host.Frames(1);
            }
        }
        // The first window is a warm-up, so that one-time allocations such as growing buffers are
        // over before the second is measured.
        Window();
        Assert.Equal(0, SteadyAllocation.Bytes(Window));
    }
}
