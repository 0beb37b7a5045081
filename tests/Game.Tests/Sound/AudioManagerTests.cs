/*
 * Checks how AudioManager plays, stops and mutes its sounds, and how it obeys the player's
 * switches. The constructor builds a headless world with a switch holder and a manager of four
 * entries, two music tracks and two effects, and each test then drives that manager inside the
 * host's Run. Frames are stepped between calls where playback has to advance. Results are read
 * from the audio sources, from the player record behind the switches and from the world's log.
 */
using Brevanto;
using Engine;
using Engine.Audio;
using Engine.Hosting;

namespace Game.Tests.Sound;

public sealed class AudioManagerTests : IDisposable
{
    /// <summary>Stands in for the game manager: the switches over a player record.</summary>
    private sealed class RecordSwitches : Behaviour, IAudioSwitches
    {
        public UserData Record = new();
        /// <summary>
        /// Only the value 1 reads as on, and the setter writes back 1 or 0, so the tests can tell
        /// from the record whether the manager switched music off or on.
        /// </summary>
        public bool isMusic { get => Record.Music == 1; set => Record.Music = value ? 1 : 0; }
        public bool isSound => Record.Sound == 1;
        public string NameMusic { get => Record.nameMusic ?? ""; set => Record.nameMusic = value; }
    }

    private readonly HeadlessHost _host = new();
    private readonly RecordSwitches _switches;
    private readonly AudioManager _audio;

    /// <summary>
    /// Makes a clip of constant level at 44100 samples a second: 0.1 s gives 4410 samples, 5 s
    /// gives 220500.
    /// </summary>
    private static AudioClip Clip(string name, float seconds = 1f) => new(name, Enumerable.Repeat(0.3f, (int)(seconds * 44100)).ToArray());

    /// <summary>
    /// The switches are created before the manager, and the sounds are assigned on the template
    /// before it is instantiated, so the copy under test starts out with both in place. "Click" and
    /// "Khoan" leave TypeSound at its default, which the muting test shows to be treated as an
    /// effect.
    /// </summary>
    public AudioManagerTests()
    {
        (_switches, _audio) = _host.Run(() =>
        {
            var gm = new GameObject("GameManager").AddComponent<RecordSwitches>();
            var template = GameObject.CreateTemplate("AudioManager");
            var manager = template.AddComponent<AudioManager>();
            manager.sounds =
            [
                new() { name = "back1", TypeSound = TypeSound.Music, clip = Clip("back1", 5), volume = 0.4f, loop = true },
                new() { name = "Back", TypeSound = TypeSound.Music, clip = Clip("Back", 5), volume = 0.5f, loop = true },
                new() { name = "Click", clip = Clip("Click", 0.1f), volume = 0.8f },
                new() { name = "Khoan", clip = Clip("Khoan"), volume = 0.6f, pitch = 1.5f, loop = true },
            ];
            return (gm, EngineObject.Instantiate(manager));
        });
    }

    public void Dispose() => _host.Dispose();

    private AudioSource Source(string name) => _audio.sounds.First(s => s.name == name).source!;

    [Fact]
    public void Each_entry_gets_its_own_player_and_the_first_manager_is_the_instance()
    {
        var khoan = Source("Khoan");
        Assert.Equal(("Khoan", 0.6f, 1.5f, true, false), (khoan.Clip!.Name, khoan.Volume, khoan.Pitch, khoan.Loop, khoan.IsPlaying));
        Assert.Equal(4, _audio.GetComponents<AudioSource>().Length);

        // A later manager does not displace a living instance. Once the first is destroyed
        // Instance is null, even though the second still exists, and the next one created takes
        // the place.
        _host.Run(() =>
        {
            Assert.Same(_audio, AudioManager.Instance);
            var second = new GameObject("Second").AddComponent<AudioManager>();
            Assert.Same(_audio, AudioManager.Instance);
            EngineObject.DestroyImmediate(_audio.GameObject);
            Assert.Null(AudioManager.Instance);
            var third = new GameObject("Third").AddComponent<AudioManager>();
            Assert.Same(third, AudioManager.Instance);
        });
    }

    [Fact]
    public void Effects_play_by_exact_name_and_restart_when_asked_again()
    {
        // Thirty frames put the clip more than half a second in, so a position under 0.01 s after
        // the second request can only mean a restart from the beginning.
        _host.Run(() => _audio.PlaySoundEffect("Khoan"));
        _host.Frames(30);
        Assert.True(Source("Khoan").IsPlaying);
        Assert.True(Source("Khoan").Time > 0.5f);

        _host.Run(() => _audio.PlaySoundEffect("Khoan"));
        Assert.True(Source("Khoan").Time < 0.01f);

        // "khoan" differs from an entry only by case and "Nope" matches none. Both must be ignored
        // without a log entry, which the empty log below confirms.
        _host.Run(() =>
        {
            _audio.PlaySoundEffect("khoan");
            _audio.PlaySoundEffect("Nope");
            _audio.Stop("Nope");
            _audio.Stop("Khoan");
        });
        Assert.False(Source("Khoan").IsPlaying);
        Assert.Empty(_host.World.Log.Entries);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]   // anything but 1 is off
    public void With_sound_off_no_effect_plays(int sound)
    {
        _switches.Record.Sound = sound;
        _host.Run(() => { _audio.PlaySoundEffect("Click"); _audio.PlaySoundEffect("Khoan"); });
        Assert.False(Source("Click").IsPlaying);
        Assert.False(Source("Khoan").IsPlaying);
    }

    [Fact]
    public void Muting_effects_stops_them_and_unmuting_gives_each_its_authored_volume_back()
    {
        // "Khoan" loops, so it would not end by itself: that it is silent afterwards is the work
        // of the toggle. The music keeps playing, because muting effects touches only the two
        // effect entries, whose volumes drop to 0 while 0.4 and 0.5 stay.
        _host.Run(() =>
        {
            _audio.PlayBackgroundMusic("back1");
            _audio.PlaySoundEffect("Khoan");
            _audio.ToggleSoundEffects(false);
        });
        Assert.False(Source("Khoan").IsPlaying);
        Assert.True(Source("back1").IsPlaying);
        Assert.Equal([0.4f, 0.5f, 0f, 0f], _audio.sounds.Select(s => s.volume));

        // muted twice before coming back: still the authored volumes, not 0 or full
        _host.Run(() => { _audio.ToggleSoundEffects(false); _audio.ToggleSoundEffects(true); _audio.PlaySoundEffect("Khoan"); });
        Assert.Equal([0.4f, 0.5f, 0.8f, 0.6f], _audio.sounds.Select(s => s.volume));
        // The volume must return on the audio source as well as in the entry, since the source is
        // what is heard.
        Assert.Equal(0.6f, Source("Khoan").Volume);
        Assert.Contains(_host.World.Log.Entries, e => e.Message == "ToggleSoundEffects --- False");
    }

    [Fact]
    public void Background_music_switches_tracks_remembers_the_last_and_restarts_after_off_and_on()
    {
        _host.Run(() => _audio.PlayBackgroundMusic("Back"));
        _host.Run(() => _audio.PlayBackgroundMusic("back1"));
        Assert.False(Source("Back").IsPlaying);
        Assert.True(Source("back1").IsPlaying);
        Assert.Equal(0.4f, Source("back1").Volume);
        Assert.Equal("back1", _switches.Record.nameMusic);
        Assert.Contains(_host.World.Log.Entries, e => e.Message.StartsWith("soundMusic + back1"));
        _host.Frames(60);

        _host.Run(() => _audio.ToggleBackgroundMusic(false));
        Assert.False(Source("back1").IsPlaying);
        Assert.Equal(0, _switches.Record.Music);
        _host.Run(() => _audio.PlayBackgroundMusic("Back"));   // music is off: nothing starts, nothing is remembered
        Assert.False(Source("Back").IsPlaying);
        Assert.Equal("back1", _switches.Record.nameMusic);

        // Turning music on names no track, so the manager has to take "back1" from the record. The
        // refused request for "Back" must therefore not have overwritten it. A position near 0
        // shows that the track starts over instead of resuming.
        _host.Run(() => _audio.ToggleBackgroundMusic(true));
        Assert.Equal(1, _switches.Record.Music);
        Assert.True(Source("back1").IsPlaying);
        Assert.True(Source("back1").Time < 0.01f);
        Assert.Contains(_host.World.Log.Entries, e => e.Message == "ToggleBackgroundMusic --- True");
    }

    [Fact]
    public void Without_a_game_manager_everything_counts_as_on()
    {
        // Destroying the switches takes away what the manager asks for permission, and it must
        // then play both an effect and music.
        _host.Run(() => EngineObject.DestroyImmediate(_switches.GameObject));
        _host.Run(() => { _audio.PlaySoundEffect("Click"); _audio.PlayBackgroundMusic("back1"); });
        Assert.True(Source("Click").IsPlaying);
        Assert.True(Source("back1").IsPlaying);
    }
}
