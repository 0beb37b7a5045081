namespace Engine;

/// <summary>Game-facing resource look-up over content/resources/ of the current world.</summary>
public static class Resources
{
    /// <summary>The resource at a path such as "TrackingManager", or null when there is none (faults are logged).</summary>
    public static T? Load<T>(string path) where T : class => World.Current.Module<Content.ContentLibrary>().LoadResource<T>(path);
}
