/*
 * Names the value types of declared keys and the fetch stages.
 */
namespace Vamdra.RemoteConfig;

public enum RemoteConfigType
{
    BOOL = 0,
    INT = 1,
    STRING = 2,
}

public enum RemoteFetchStatus
{
    NotFetch = 0,
    Fetching = 1,
    FetchFinish = 2,
}
