/*
 * Runs the lose screen as a chain of timed steps. SetInfo closes the HUD, shows the panel and
 * starts the character's entrance; the end of its scale tween grows the continue button, and the
 * end of that starts the wait that reveals the decline button. Fields hold the running tweens and
 * the wait, so StopEntrance can cut the chain at any step. OnContinue and OnNoThank both leave
 * through Close, which also resets the buttons for the next showing.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Routines;
using Engine.Skeleton;
using Engine.Tweens;
using Engine.UI;
using Vamdra.Ads;
using Vamdra.Tracking;

namespace Brevanto;

/// <summary>
/// The lose screen: the character's entrance, continue (a rewarded advertisement reloads the level)
/// and, once the entrance has played, decline (the run's first position, or back to the list).
/// </summary>
public class UILose : BaseUI
{
    public SkeletonGraphic? skeletonGraphic;
    public GameObject? btnKeepGoing;
    public GameObject? btnNoThank;

    [NonSerialized] private Tween? _fade, _grow, _keepGoing;
    [NonSerialized] private Coroutine? _declineRoutine;

    public void SetInfo()
    {
        var hud = UIManager.Instance?.inGamePanel;
        hud?.Close();
        hud?.OffWebCam();
        if (btnNoThank.IsAlive()) btnNoThank.SetActive(false);
        Show();
        ScreenSound.Play("lose1");
        PlayEntrance();
    }

    private void PlayEntrance()
    {
        // Clears a chain still running from an earlier showing, whose wait could otherwise reveal
        // the decline button too early.
        StopEntrance();
        if (!skeletonGraphic.IsAlive())
        {
            // With no character there is no tween to wait for, so the chain begins at its second
            // step.
            GrowKeepGoing();
            return;
        }
        skeletonGraphic.Color = skeletonGraphic.Color with { A = 0f };
        skeletonGraphic.Transform.LocalScale = new Vector3(5f);
        _fade = skeletonGraphic.TweenAlpha(1f, 0.4f).SetEase(Ease.Linear);
        // The fade is over at 0.4 seconds, but the chain hangs on this longer tween: continue
        // starts growing at 0.75, is full size at 1.0, and decline follows at about 2.5.
        _grow = skeletonGraphic.Transform.TweenScale(Vector3.One, 0.75f).SetEase(Ease.OutBack).OnComplete(GrowKeepGoing);
    }

    private void GrowKeepGoing()
    {
        _grow = null;
        if (!btnKeepGoing.IsAlive()) { StartDecline(); return; }
        _keepGoing = btnKeepGoing.Transform.TweenScale(Vector3.One, 0.25f).SetEase(Ease.Linear).OnComplete(StartDecline);
    }

    private void StartDecline()
    {
        _keepGoing = null;
        // The wait is started only on an active, enabled component; otherwise the decline button
        // stays hidden.
        if (IsActiveAndEnabled) _declineRoutine = StartCoroutine(ShowDecline());
    }

    private IEnumerator ShowDecline()
    {
        yield return new WaitForSeconds(1.5f);
        _declineRoutine = null;
        if (btnNoThank.IsAlive()) btnNoThank.SetActive(true);
    }

    /// <summary>Whether the decline button is offered now.</summary>
    public bool CanDecline => btnNoThank.IsAlive() && btnNoThank.ActiveSelf;

    public void OnContinue()
    {
        ScreenSound.PlayClick();
        if (AdManager.Instance is not { } ads) return;
        // Closing and reloading sit inside the callback, so the lose screen stays open until the
        // advertisement calls it.
        ads.ShowRewardedVideo(() =>
        {
            Close();
            if (GameManager.Instance is not { } game) return;
            game.LoadLevelNew(game.CurrentLevel);
            // CurrentLevel counts from 0 and the event from 1, so index 4 is reported as 5.
            TrackingManager.TrackEvent(FirebaseEventName.Challage_Level, FirebaseParamater.level, game.CurrentLevel + 1);
        }, "Continue");
    }

    public void OnNoThank()
    {
        Close();
        ScreenSound.PlayClick();
        if (GameManager.Instance is { } game)
        {
            if (game.isChallenge)
            {
                game.CurrentLevel = 0;
                game.LoadLevelNew(0);
                TrackingManager.TrackEvent(FirebaseEventName.Challage_Level, FirebaseParamater.level, 1);
            }
            else
            {
                game.DestroyLevelCurrent();
                var list = UIManager.Instance?.listGamePanel;
                list?.SetInfo();
                list?.ShowPanel();
            }
        }
        AdManager.Instance?.ShowInterstitialAds("NoThank", false, null);
    }

    public void Close()
    {
        Hide();
        if (btnNoThank.IsAlive()) btnNoThank.SetActive(false);
        // the entrance stops where it is, so nothing of it can bring the decline button back later
        StopEntrance();
        // The entrance only tweens towards full size, so without this reset the button would
        // already be full size at the next showing.
        if (btnKeepGoing.IsAlive()) btnKeepGoing.Transform.LocalScale = Vector3.Zero;
    }

    private void StopEntrance()
    {
        _fade?.Kill();
        _grow?.Kill();
        _keepGoing?.Kill();
        _fade = _grow = _keepGoing = null;
        if (_declineRoutine is not null) StopCoroutine(_declineRoutine);
        _declineRoutine = null;
    }

    protected override void OnDestroy() => StopEntrance();
}
