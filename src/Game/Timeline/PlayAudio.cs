using Brevanto;

namespace VisualFlow;

/// <summary>Plays a sound effect by name through the audio manager (silent when there is none).</summary>
public class PlayAudio : VisualAction
{
    public string _soundName = "";

    protected override Task OnExecuting(CancellationToken token)
    {
        AudioManager.Instance?.PlaySoundEffect(_soundName);
        return Task.CompletedTask;
    }
}
