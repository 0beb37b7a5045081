using System.Collections;
using System.Numerics;
using Engine;
using Engine.Routines;
using Engine.Tweens;

/// <summary>
/// Wanders with a buzz: hops to a random point of its rectangle, rests a random while, hops again,
/// until <see cref="PauseMove"/> stops it for good.
/// </summary>
public class MovePathRandom : Behaviour
{
    public const string BuzzSound = "Lv39Mosquito";

    [NonSerialized] public Tween? currentTween;
    public float minMoveDuration = 0.9f;
    public float maxMoveDuration = 1.9f;
    public float maxY = 7f;
    public float minY = -7f;
    public float maxX = 4.3f;
    public float minX = -4.5f;
    public Ease Ease = Ease.Linear;
    [NonSerialized] public bool isMove = true;
    public float timeDelayMove;

    private Action? _hopDone;
    private Brevanto.LevelManager? _level;

    protected override void Start()
    {
        _level = GetComponentInParent<Brevanto.LevelManager>();
        isMove = true;
        Brevanto.AudioManager.Instance?.PlaySoundEffect(BuzzSound);
        StartCoroutine(FirstHop());
    }

    // a level that ends while it still wanders (out of time) stops it, so no buzz goes on under the screens
    protected override void Update()
    {
        if (isMove && _level is { levelState: Brevanto.LevelState.Finished }) PauseMove();
    }

    private IEnumerator FirstHop()
    {
        yield return new WaitForSeconds(timeDelayMove);
        MoveToNextPosition();
    }

    public void MoveToNextPosition()
    {
        if (!isMove) return;
        var random = World.Current.Random;
        float x = random.Range(minX, maxX);
        float y = random.Range(minY, maxY);
        float d = random.Range(minMoveDuration, maxMoveDuration);
        var to = new Vector3(x, y, 0f);
        // one hop tween, kept alive and sent on again each time, so the wandering allocates nothing
        if (currentTween is { IsActive: true } hop) hop.ChangeEndValue(to, d).Restart();
        else currentTween = Transform.TweenPosition(to, d).SetEase(Ease).SetAutoKill(false).OnComplete(_hopDone ??= HopDone);
    }

    private void HopDone()
    {
        if (!isMove) return;
        float rest = World.Current.Random.Range(minMoveDuration, maxMoveDuration);
        Invoke(nameof(MoveToNextPosition), rest);
    }

    /// <summary>Stops for good, wherever it is (also before its first hop), and the buzz with it.</summary>
    public void PauseMove()
    {
        if (currentTween is not null) Log.Info(" Pause Move ");
        isMove = false;
        currentTween?.Kill();
        CancelInvoke(nameof(MoveToNextPosition));
        Brevanto.AudioManager.Instance?.Stop(BuzzSound);
    }

    protected override void OnDestroy()
    {
        if (currentTween is not null)
        {
            Log.Info(" Pause Move ");
            currentTween.Kill();
        }
        Brevanto.AudioManager.Instance?.Stop(BuzzSound);
    }
}
