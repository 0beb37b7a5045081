/*
 * Serves typed settings out of one dictionary that is filled in two steps. Init loads the declared
 * defaults and, if fetching is switched on, creates the module and starts it.
 * OnRemoteConfigFetched then reads every usable key from that module and overwrites the defaults.
 * The getters only read the dictionary, so they must come after Init, and their answer for a key
 * can change when the fetch ends.
 */
using System.Globalization;
using Engine;
using Vamdra.Core.Runtime.Singleton;

namespace Vamdra.RemoteConfig;

/// <summary>
/// Typed remote values: the declared defaults from start-up on, the service's values once a fetch
/// succeeded. <see cref="StateFetched"/> turns true once the fetch has ended, whatever its outcome.
/// </summary>
[Singleton("RemoteConfigManager", true)]
[ExecutionOrder(-4999)]
public sealed class RemoteConfigManager : Singleton<RemoteConfigManager>
{
    [NonSerialized] public bool StateFetched;
    public RemoteConfigData remoteConfigData = new();
    [NonSerialized] public IRemoteConfig? remoteConfigModule;

    /// <summary>Progress of the fetch.</summary>
    public RemoteFetchStatus FetchStatus { get; internal set; } = RemoteFetchStatus.NotFetch;

    public override void Init()
    {
        remoteConfigData ??= new RemoteConfigData();
        // An invalid list is only reported and start-up goes on. SetDefaultValue skips entries it
        // cannot use, and for a repeated key the later usable default wins.
        if (!RemoteConfigData.IsValidRemoteConfigList(remoteConfigData.RemoteConfigList, out var problem))
            Log.Warning("REMOTE CONFIG : the declared keys are not valid: " + problem);
        // The defaults must be in place before the module starts, so that the getters have values
        // to return while the fetch runs.
        remoteConfigData.SetDefaultValue();
        if (remoteConfigData.isGetRemoteConfig)
        {
            FetchStatus = RemoteFetchStatus.Fetching;
            // The field is assigned before Init is called because OnRemoteConfigFetched ignores a
            // success while it is null.
            remoteConfigModule = new FirebaseRemoteConfig(this);
            remoteConfigModule.Init();
        }
        else
        {
            FetchStatus = RemoteFetchStatus.FetchFinish;
        }
    }

    public int GetInt(string remoteParam) => Get(remoteParam, RemoteConfigType.INT, 0);

    public bool GetBool(string remoteParam) => Get(remoteParam, RemoteConfigType.BOOL, false);

    public string GetString(string remoteParam) => Get(remoteParam, RemoteConfigType.STRING, "");

    /// <summary>
    /// Looks the key up and hands the value out only if its boxed type is exactly T; nothing is
    /// converted. A STRING key holding "5" read with GetInt logs an error and gives 0, as does an
    /// unknown key.
    /// </summary>
    private T Get<T>(string key, RemoteConfigType asked, T neutral)
    {
        var dict = remoteConfigData?.RemoteConfigDict;
        if (key is null || dict is null || !dict.TryGetValue(key, out var value))
        {
            Log.Error("REMOTE CONFIG : cannot find parameter : " + key);
            return neutral;
        }
        if (value is T typed) return typed;
        Log.Error($"REMOTE CONFIG : parameter {key} is {Declared(value)}, not {asked}; use the getter of its type.");
        return neutral;
    }

    private static string Declared(object value) => value switch
    {
        bool => "a BOOL",
        int => "an INT",
        _ => "a STRING",
    };

    /// <summary>Called when the fetch has ended: on success every declared key takes the service's value.</summary>
    public void OnRemoteConfigFetched(bool isSuccess)
    {
        if (isSuccess && remoteConfigModule is not null && remoteConfigData is not null)
        {
            foreach (var entry in remoteConfigData.RemoteConfigList)
            {
                // Skips the same entries as SetDefaultValue, so null entries and empty keys never
                // reach the module.
                if (entry is null || string.IsNullOrEmpty(entry.key)) continue;
                switch (entry.type)
                {
                    case RemoteConfigType.BOOL:
                        var b = GetAndTrackBool(entry.key);
                        entry.SetValue(b);
                        // Also adds a key that had no dictionary value because its default did not
                        // parse.
                        remoteConfigData.RemoteConfigDict[entry.key] = b;
                        break;
                    case RemoteConfigType.INT:
                        var i = GetAndTrackInt(entry.key);
                        entry.SetValue(i);
                        remoteConfigData.RemoteConfigDict[entry.key] = i;
                        break;
                    default:
                        var s = GetAndTrackString(entry.key);
                        entry.SetValue(s);
                        remoteConfigData.RemoteConfigDict[entry.key] = s;
                        break;
                }
            }
        }
        // Set last, after the dictionary holds the new values. A failed fetch reaches this line
        // too and leaves the defaults standing.
        StateFetched = true;
    }

    private bool GetAndTrackBool(string key)
    {
        var v = remoteConfigModule!.GetBoolValue(key);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "<color=cyan>{0} = {1}</color>", key, v));
        return v;
    }

    private int GetAndTrackInt(string key)
    {
        var v = remoteConfigModule!.GetIntValue(key);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "<color=cyan>{0} = {1}</color>", key, v));
        return v;
    }

    private string GetAndTrackString(string key)
    {
        var v = remoteConfigModule!.GetStringValue(key);
        Log.Info("<color=cyan>" + key + " = " + v + "</color>");
        return v;
    }
}
