using System.Collections;
using Engine;
using Engine.Routines;
using Vamdra.Ads;
using Vamdra.RemoteConfig;
using Vamdra.Tracking;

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
    [NonSerialized] public RemoteConfigManager? RemoteConfigManager;
    [NonSerialized] public AdManager? AdManager;

    protected override void Start() => StartCoroutine(StartUp());

    protected override void Update() => timer += Time.DeltaTime;

    private IEnumerator StartUp()
    {
        RemoteConfigManager = RemoteConfigManager.Instance;
        timer = 0f;
        yield return new WaitUntil(() => (RemoteConfigManager.IsAlive() && RemoteConfigManager.StateFetched) || timer > timeCheck);
        AdManager = AdManager.Instance;
        timer = 0f;
        yield return new WaitUntil(() => (AdManager.IsAlive() && AdManager.IsAppOpenAdsLoaded()) || timer > timeCheck);
        if (AdManager.IsAlive()) AdManager.ShowBanner();
        TrackingManager.TrackEvent(FirebaseParamater.LOADED);
    }
}
