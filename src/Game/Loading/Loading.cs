using System.Collections;
using Engine;
using Engine.Routines;

namespace Brevanto;

/// <summary>
/// The start-up routine: waits (each time at most <see cref="timeCheck"/> seconds) for the remote
/// configuration to be fetched and for an app-open advertisement to be ready, then asks for the
/// banner and records "loaded".
/// </summary>
public class Loading : Behaviour
{
    public float timeCheck = 5f;
    [NonSerialized] public float timer;

    protected override void Start() => StartCoroutine(StartUp());

    protected override void Update() => timer += Time.DeltaTime;

    private IEnumerator StartUp()
    {
        var services = ScreenLinks.Current.Services;
        timer = 0f;
        yield return new WaitUntil(() => (services?.RemoteConfigFetched ?? false) || timer > timeCheck);
        timer = 0f;
        yield return new WaitUntil(() => (services?.IsAppOpenAdsLoaded() ?? false) || timer > timeCheck);
        services?.ShowBanner();
        services?.TrackEvent("loaded");
    }
}
