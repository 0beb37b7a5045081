using Engine;
using Engine.Tasks;
using VisualFlow;
using Tweens = Engine.Tweens.Tweens;

namespace Games;

/// <summary>Plays a scene's script through its <see cref="TimelineGame"/>.</summary>
public class LevelPlayer : Behaviour
{
    public TimelineGame? timelineGame;

    public async Task Play() => await Timeline.Play();

    /// <summary>Authoring command: stops every tween where it is, then plays.</summary>
    public void StartPlay()
    {
        Tweens.KillAll(complete: false);
        Play().Forget();
    }

    public void Cancel() => Timeline.Cancel();

    private TimelineGame Timeline => timelineGame.IsAlive() ? timelineGame : throw new MissingReferenceException(this, nameof(timelineGame));
}

/// <summary>Plays the scene's first active <see cref="LevelPlayer"/> before the first frame.</summary>
public class LevelAutoPlay : Behaviour
{
    /// <summary>Found when the object is created, whatever was authored.</summary>
    public LevelPlayer? levelRoot;

    protected override void Awake() => levelRoot = FindObjectOfType<LevelPlayer>();

    protected override void Start()
    {
        var player = levelRoot.IsAlive() ? levelRoot : throw new InvalidOperationException("LevelAutoPlay: the scene has no active LevelPlayer to play.");
        player.Play().Forget();
    }
}
