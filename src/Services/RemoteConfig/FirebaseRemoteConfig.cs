using System.Globalization;
using Engine;
using Engine.Tasks;
using Vamdra.Sdk;
using Vamdra.Sdk.RemoteConfig;

namespace Vamdra.RemoteConfig;

/// <summary>
/// The back-end over the remote-configuration service: dependency check, defaults, fetch with no
/// cache, activation, then <see cref="RemoteConfigManager.OnRemoteConfigFetched"/>. Every step
/// continues on the main thread (the awaits resume in the world's frame loop). With no address to
/// download from, every step is done at once and the whole run ends inside <see cref="Init"/>.
/// </summary>
public sealed class FirebaseRemoteConfig : IRemoteConfig
{
    public DependencyStatus dependencyStatus = DependencyStatus.UnavailableOther;
    public bool isFirebaseInitialized;
    public RemoteConfigManager remoteConfigManager;

    private RemoteConfigService? _service;

    public FirebaseRemoteConfig(RemoteConfigManager manager)
    {
        remoteConfigManager = manager;
    }

    private RemoteConfigService Service => _service ??= World.Current.Module<RemoteConfigService>();

    public void Init() => Run().Forget();

    private async Task Run()
    {
        var service = Service;
        dependencyStatus = await service.CheckAndFixDependenciesAsync();
        if (dependencyStatus != DependencyStatus.Available)
        {
            Log.Error($"Could not resolve all remote config dependencies: {dependencyStatus}");
            return;
        }

        var defaults = new List<KeyValuePair<string, object>>();
        foreach (var entry in remoteConfigManager.remoteConfigData?.RemoteConfigList ?? new List<RemoteConfigEntry>())
            if (entry is not null && !string.IsNullOrEmpty(entry.key)) defaults.Add(new(entry.key, entry.defaultValue ?? ""));
        await service.SetDefaultsAsync(defaults);
        Log.Info("RemoteConfig configured and ready!");
        isFirebaseInitialized = true;
        if (remoteConfigManager.remoteConfigData is { isGetRemoteConfig: true })
            await FetchDataAsync(service);
    }

    private async Task FetchDataAsync(RemoteConfigService service)
    {
        var fetch = service.FetchAsync(TimeSpan.Zero);
        try { await fetch; }
        catch (Exception) { /* the task's state and the service's info say what happened */ }
        await FetchComplete(fetch, service);
    }

    private async Task FetchComplete(Task fetchTask, RemoteConfigService service)
    {
        if (fetchTask.IsCanceled) Log.Info("Fetch canceled.");
        else if (fetchTask.IsFaulted) Log.Info("Fetch encountered an error.");
        else Log.Info("Fetch completed successfully!");

        var info = service.Info;
        switch (info.LastFetchStatus)
        {
            case LastFetchStatus.Success:
                try { await service.ActivateAsync(); }
                catch (Exception e) when (e is not OperationCanceledException) { Log.Warning($"Remote config: activating the fetched values failed ({e.Message})."); }
                Log.Info(string.Format(CultureInfo.InvariantCulture, "Remote data loaded and ready (last fetch time {0}).", info.FetchTime));
                Finish(true);
                break;
            case LastFetchStatus.Failure:
                switch (info.LastFetchFailureReason)
                {
                    case FetchFailureReason.Throttled:
                        Log.Info("Fetch throttled until " + info.ThrottledEndTime.ToString(CultureInfo.InvariantCulture));
                        break;
                    case FetchFailureReason.Error:
                        Log.Info("Fetch failed for unknown reason");
                        break;
                }
                Finish(false);
                break;
            case LastFetchStatus.Pending:
                Log.Info("Latest Fetch call still pending.");
                Finish(false);
                break;
        }
    }

    private void Finish(bool success)
    {
        if (!remoteConfigManager.IsAlive()) return;
        remoteConfigManager.FetchStatus = RemoteFetchStatus.FetchFinish;
        remoteConfigManager.OnRemoteConfigFetched(success);
    }

    /// <summary>The value as a whole number; a fetched value that is not one is logged and the default is used.</summary>
    public int GetIntValue(string key)
    {
        var v = Service.GetValue(key);
        if (v.TryGetLong(out var l)) return unchecked((int)l);
        Log.Warning($"REMOTE CONFIG : {key} = '{v.StringValue}' is not a whole number; the default is used.");
        return Service.GetDefaultValue(key).TryGetLong(out var d) ? unchecked((int)d) : 0;
    }

    public string GetStringValue(string key) => Service.GetValue(key).StringValue;

    /// <summary>The value as a boolean; a fetched value that is not one is logged and the default is used.</summary>
    public bool GetBoolValue(string key)
    {
        var v = Service.GetValue(key);
        if (v.TryGetBoolean(out var b)) return b;
        Log.Warning($"REMOTE CONFIG : {key} = '{v.StringValue}' is not true or false; the default is used.");
        return Service.GetDefaultValue(key).TryGetBoolean(out var d) && d;
    }
}
