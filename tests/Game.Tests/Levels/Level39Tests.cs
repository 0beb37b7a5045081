/*
 * Checks the mosquito level's two endings, a swat and running out of time, and that the buzz stops
 * in both. The buzz is followed through the audio source of its entry in AudioManager, the
 * mosquito through its MovePathRandom and its position.
 */
using System.Numerics;
using Brevanto;
using Engine.Rendering;

namespace Game.Tests.Levels;

public sealed class Level39Tests
{
    [Fact]
    public void A_tap_on_the_flying_mosquito_swats_it_where_it_is_and_its_buzz_stops()
    {
        using var run = new LevelRun(39);
        var mosquito = run.Run(() => run.Find("Mosquito").GetComponent<MovePathRandom>()!);
        var buzz = run.Run(() => AudioManager.Instance!.sounds.Single(s => s.name == MovePathRandom.BuzzSound).source!);
        // The tap has to meet the mosquito in flight, so the test first waits for a playing tween.
        Assert.True(run.Until(() => run.Run(() => mosquito.currentTween is { IsPlaying: true }), 3f), "the mosquito never took off");
        Assert.True(run.Run(() => buzz.IsPlaying));

        run.Tap(run.PositionOf("Mosquito"));
        var at = run.PositionOf("Mosquito");
        run.Seconds(2f);
        Assert.Equal(at, run.PositionOf("Mosquito"));
        Assert.False(run.Run(() => buzz.IsPlaying));
        Assert.EndsWith("mosquito_squashed", run.Run(() => run.Find("Mosquito").GetComponent<SpriteRenderer>()!.Sprite!.Name));
        Assert.Equal(1, run.Logged("Win Level"));
    }

    [Fact]
    public void Taps_beside_it_do_nothing_and_running_out_of_time_silences_it()
    {
        using var run = new LevelRun(39);
        var buzz = run.Run(() => AudioManager.Instance!.sounds.Single(s => s.name == MovePathRandom.BuzzSound).source!);
        var at = run.PositionOf("Mosquito");
        // The tap lands well away from the mosquito: with it at (1, 2), the tap goes to (-1, -3).
        run.Tap(new Vector3(-at.X, at.Y > 0 ? -3f : 4f, 0));
        run.Seconds(1f);
        Assert.True(run.Playing);

        // The 25 seconds are only an upper limit; the wait ends as soon as the level does.
        Assert.True(run.Until(() => !run.Playing, 25f));
        run.Frames(2);
        Assert.False(run.Run(() => buzz.IsPlaying), "the buzz went on after the level was lost");
        Assert.Equal(1, run.Logged("Fail Level"));
    }
}
