using Engine;
using Engine.Tweens;
using Engine.UI;

namespace Brevanto;

/// <summary>
/// The loading screen's bar: it fills over <see cref="loadDuration"/> seconds (out-quint) and then
/// the game scene replaces the loading scene. It waits for nothing else. A run started straight
/// into a level does not show it.
/// </summary>
public class UILoading : Behaviour
{
    public const int GameSceneIndex = 1;

    public Image? processController;
    public float loadDuration = 5f;

    [NonSerialized] private Tween? _fill;

    protected override void Start()
    {
        if (processController.IsAlive()) processController.FillAmount = 0f;
        // a run asked to open one level (--level N) goes to the game at once; the services have woken all the same
        if (World.Current.Statics<SessionLaunch>().Level is not null)
        {
            LoadDressUp();
            return;
        }
        _fill = Tweens.Float(0f, 1f, loadDuration, value =>
            {
                if (processController.IsAlive()) processController.FillAmount = value;
            })
            .SetEase(Ease.OutQuint).SetTarget(this).OnComplete(LoadDressUp);
    }

    public void LoadDressUp()
    {
        Log.Info("Hide Loading view");
        SceneManager.LoadScene(GameSceneIndex);
    }

    protected override void OnDestroy() => _fill?.Kill();
}
