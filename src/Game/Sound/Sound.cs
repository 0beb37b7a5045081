using Engine.Audio;

namespace Brevanto;

/// <summary>One authored entry of the audio manager: a clip the game asks for by name.</summary>
[Serializable]
public class Sound
{
    public string name = "";
    public TypeSound TypeSound = TypeSound.SoundEffect;
    public AudioClip? clip;
    /// <summary>0..1.</summary>
    public float volume = 1f;
    /// <summary>0.1..3.</summary>
    public float pitch = 1f;
    public bool loop;

    /// <summary>The player made for this entry when the manager wakes.</summary>
    [NonSerialized] public AudioSource? source;

    /// <summary>The volume as authored, which unmuting the effects restores.</summary>
    [NonSerialized] public float authoredVolume = 1f;

    public override string ToString() => $"{name} ({TypeSound}, {clip?.Name ?? "no clip"})";
}
