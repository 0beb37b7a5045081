/*
 * Starts a value source, then reads single values by key and type.
 */
namespace Vamdra.RemoteConfig;

/// <summary>A remote-configuration back-end.</summary>
public interface IRemoteConfig
{
    void Init();
    int GetIntValue(string key);
    string GetStringValue(string key);
    bool GetBoolValue(string key);
}
