namespace Engine.Audio;

/// <summary>One clip being played by the mixer for a source (its main clip or a one-shot).</summary>
internal sealed class AudioVoice
{
    public AudioClip Clip = null!;
    public AudioSource? Owner;
    /// <summary>Read position in clip samples (fractional when the pitch is not 1).</summary>
    public double Position;
    public bool OneShot;
    public bool Paused;
    public float VolumeScale = 1;
    /// <summary>Clip samples advanced per output sample (pitch and rate), kept for the fade after a stop.</summary>
    public double Step = 1;
    /// <summary>Gain the voice had at the end of the last mix; gain changes glide from it.</summary>
    public float LastGain;
    /// <summary>True once the voice has been heard; a stop then fades it out instead of cutting it.</summary>
    public bool Sounded;
    /// <summary>Stopped: fading out, no longer owned or reported as playing.</summary>
    public bool Releasing;
    public bool Finished;

    public void Reset()
    {
        Clip = null!;
        Owner = null;
        Position = 0;
        OneShot = Paused = Sounded = Releasing = Finished = false;
        VolumeScale = 1;
        Step = 1;
        LastGain = 0;
    }
}
