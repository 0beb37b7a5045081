using System.Numerics;
using Engine;
using Engine.Tweens;
using VisualFlow;

namespace Brevanto;

/// <summary>Each run pops the next star of the list: it appears, springs to full size and plays "Pop".</summary>
public class PopNextStar : VisualAction
{
    public Transform?[] stars = [];
    public float duration = 0.3f;
    public string _soundName = "Pop";
    [NonSerialized] public int popped;

    protected override async Task OnExecuting(CancellationToken token)
    {
        if (popped >= stars.Length) return;
        var star = Require(stars[popped++], nameof(stars));
        star.GameObject.SetActive(true);
        star.LocalScale = Vector3.Zero;
        AudioManager.Instance?.PlaySoundEffect(_soundName);
        await star.TweenScale(Vector3.One, duration).SetEase(Ease.OutBack).AwaitCompletion(token);
    }
}
