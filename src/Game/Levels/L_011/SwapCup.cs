using System.Collections;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Routines;
using Engine.Tweens;

namespace Brevanto;

/// <summary>
/// Covers the ball with the first cup, then swaps two different cups at a time, one swap a second,
/// and finally lets <see cref="TapCup"/> take a choice with the ball back under the first cup.
/// </summary>
public class SwapCup : Behaviour
{
    /// <summary>World height the first cup comes down to over the ball.</summary>
    public const float CoverY = -1.65f;

    /// <summary>How far below its cup the ball lies.</summary>
    public const float BallDrop = 1f;

    public TapCup? _tapCup;
    public Transform?[] _cup = [];
    public GameObject? _ball;
    public int _swapTime = 5;

    private static readonly WaitForSeconds SwapGap = new(1f);

    private readonly CancellationTokenSource _life = new();
    private int _movingCups;

    /// <summary>Brings the first cup down over the ball and starts the swaps; not awaited by the caller.</summary>
    public async Task StartSwap()
    {
        if (_cup.Length < 3 || !_cup[0].IsAlive())
        {
            Log.Warning($"{GameObject.Name}: the shuffle needs three cups; nothing is shuffled.");
            return;
        }
        try
        {
            await _cup[0]!.TweenPositionY(CoverY, 0.5f).SetEase(Ease.Linear).AwaitCompletion(_life.Token);
        }
        catch (OperationCanceledException)
        {
            return;
        }
        if (!this.IsAlive() || !IsActiveAndEnabled) return;
        if (_ball.IsAlive()) _ball.SetActive(false);
        if (_swapTime <= 0) FinishShuffle();
        else StartCoroutine(Swap(0));
    }

    /// <summary>One swap, a second after it is started; the next one starts with it until the count is reached.</summary>
    public IEnumerator Swap(int time)
    {
        yield return SwapGap;
        var random = World.Current.Random;
        int a = random.Range(0, 3);
        int b = (a + random.Range(1, 3)) % 3;
        var cupA = _cup[a];
        var cupB = _cup[b];
        if (!cupA.IsAlive() || !cupB.IsAlive()) yield break;

        var rendererA = cupA.GetComponent<SpriteRenderer>();
        var rendererB = cupB.GetComponent<SpriteRenderer>();
        if (rendererA is not null && rendererB is not null)
            (rendererA.SortingOrder, rendererB.SortingOrder) = (rendererB.SortingOrder, rendererA.SortingOrder);

        Vector3 placeA = cupA.Position, placeB = cupB.Position;
        var moveA = cupA.TweenPosition(placeB, 0.5f).SetEase(Ease.Linear);
        var moveB = cupB.TweenPosition(placeA, 0.5f).SetEase(Ease.Linear);

        if (time + 1 < _swapTime)
        {
            StartCoroutine(Swap(time + 1));
        }
        else
        {
            _movingCups = 2;
            moveA.OnComplete(CupArrived);
            moveB.OnComplete(CupArrived);
        }
    }

    private void CupArrived()
    {
        if (--_movingCups == 0) FinishShuffle();
    }

    private void FinishShuffle()
    {
        if (_tapCup.IsAlive()) _tapCup.SetTap(false);
        if (!_ball.IsAlive() || !_cup[0].IsAlive()) return;
        _ball.Transform.Position = _cup[0]!.Position - new Vector3(0, BallDrop, 0);
        _ball.SetActive(true);
    }

    protected override void OnDestroy()
    {
        _life.Cancel();
        _life.Dispose();
        // only this level's own tweens: the screens animate with tweens of their own
        foreach (var cup in _cup)
            if (cup.IsAlive()) cup.KillTweens();
        if (_ball.IsAlive()) _ball.Transform.KillTweens();
    }
}
