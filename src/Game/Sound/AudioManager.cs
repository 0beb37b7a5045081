using Engine;
using Engine.Audio;

namespace Brevanto;

/// <summary>
/// Plays every sound of the game by name from its authored list, one player per entry. Music and
/// effects are gated by the player's switches, read from the scene's <see cref="IAudioSwitches"/>
/// (the game manager); with none in the scene everything counts as on.
/// </summary>
public class AudioManager : Behaviour
{
    public List<Sound> sounds = new();

    private sealed class InstanceSlot { public AudioManager? Instance; }

    private IAudioSwitches? _switches;
    private readonly DefaultSwitches _defaults = new();

    /// <summary>The first audio manager created in the running world (null once it is destroyed).</summary>
    public static AudioManager? Instance
    {
        get
        {
            var current = World.Current.Statics<InstanceSlot>().Instance;
            return current.IsAlive() ? current : null;
        }
    }

    protected override void Awake()
    {
        foreach (var s in sounds)
        {
            var source = GameObject.AddComponent<AudioSource>();
            source.PlayOnAwake = false;
            source.Clip = s.clip;
            source.Volume = s.volume;
            source.Pitch = s.pitch;
            source.Loop = s.loop;
            s.source = source;
            s.authoredVolume = s.volume;
        }
        var slot = World.Current.Statics<InstanceSlot>();
        if (!slot.Instance.IsAlive()) slot.Instance = this;
    }

    private IAudioSwitches Switches
    {
        get
        {
            if (_switches is Component c && c.IsAlive()) return _switches;
            _switches = EngineObject.FindObjectOfType<IAudioSwitches>();
            return _switches ?? _defaults;
        }
    }

    /// <summary>The first entry with exactly this name, or null.</summary>
    private Sound? Find(string name)
    {
        foreach (var s in sounds)
            if (s.name == name) return s;
        return null;
    }

    /// <summary>Plays the named sound from its start, if sound effects are on.</summary>
    public void PlaySoundEffect(string name)
    {
        if (!Switches.isSound) return;
        if (Find(name) is not { source: { } source } s) return;
        source.Play();
        source.Volume = s.volume;
    }

    /// <summary>Stops the named sound if it is playing.</summary>
    public void Stop(string name)
    {
        if (Find(name) is { source: { IsPlaying: true } source }) source.Stop();
    }

    /// <summary>Switches the background track to the named sound, if music is on, and remembers it.</summary>
    public void PlayBackgroundMusic(string name)
    {
        var switches = Switches;
        if (!switches.isMusic) return;
        if (Find(name) is not { } s) return;
        if (!string.IsNullOrWhiteSpace(switches.NameMusic)) Stop(switches.NameMusic);
        Log.Info("soundMusic + " + s);
        switches.NameMusic = name;
        if (s.source is not { } source) return;
        source.Play();
        source.Volume = s.volume;
    }

    public void ToggleBackgroundMusic(bool isBackgroundMusicPlaying)
    {
        Log.Info("ToggleBackgroundMusic --- " + isBackgroundMusicPlaying);
        var switches = Switches;
        if (isBackgroundMusicPlaying)
        {
            switches.isMusic = true;
            PlayBackgroundMusic(switches.NameMusic);
        }
        else
        {
            MuteBackgroundMusic();
            switches.isMusic = false;
        }
    }

    /// <summary>Stops every music entry that is playing.</summary>
    public void MuteBackgroundMusic()
    {
        foreach (var s in sounds)
            if (s.TypeSound == TypeSound.Music && s.source is { IsPlaying: true } source) source.Stop();
    }

    public void ToggleSoundEffects(bool areSoundEffectsPlaying)
    {
        Log.Info("ToggleSoundEffects --- " + areSoundEffectsPlaying);
        if (areSoundEffectsPlaying) UnmuteSoundEffects();
        else MuteSoundEffects();
    }

    /// <summary>Stops every effect and sets its volume to 0.</summary>
    public void MuteSoundEffects()
    {
        foreach (var s in sounds)
        {
            if (s.TypeSound != TypeSound.SoundEffect) continue;
            s.source?.Stop();
            s.volume = 0f;
        }
    }

    /// <summary>Gives every effect back the volume it was authored with.</summary>
    public void UnmuteSoundEffects()
    {
        foreach (var s in sounds)
            if (s.TypeSound == TypeSound.SoundEffect) s.volume = s.authoredVolume;
    }

    /// <summary>Switches of a scene without a game manager: a new record's, everything on.</summary>
    private sealed class DefaultSwitches : IAudioSwitches
    {
        public bool isMusic { get; set; } = true;
        public bool isSound => true;
        public string NameMusic { get; set; } = new UserData().nameMusic ?? "";
    }
}
