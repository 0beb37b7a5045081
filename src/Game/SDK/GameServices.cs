using Engine;

namespace Brevanto;

/// <summary>
/// Puts the persistent services into the running scene as root objects, in the order they wake
/// (tracking, remote configuration, ticking, ads), from their resource templates. As root objects
/// they survive scene loads on their own; nested under a scene's root they would keep the whole
/// scene alive.
/// </summary>
public static class GameServices
{
    /// <summary>The services' resource templates (content/resources/), in waking order.</summary>
    public static readonly IReadOnlyList<string> ResourceNames = ["TrackingManager", "RemoteConfigManager", "UpdateManager", "AdManger"];

    /// <summary>Creates the services that are not in the world yet; a missing template is logged and skipped.</summary>
    public static void Create(IEnumerable<string>? names = null)
    {
        foreach (var name in names ?? ResourceNames)
        {
            var template = Resources.Load<GameObject>(name);
            if (template is null)
            {
                Log.Error($"Services: the resource template \"{name}\" is missing; that service is not started.");
                continue;
            }
            if (IsRunning(template)) continue;
            var go = EngineObject.Instantiate(template);
            go.Name = template.Name;
        }
    }

    // a service already alive (a second visit of the loading scene) is not made again
    private static bool IsRunning(GameObject template)
    {
        foreach (var c in template.Components)
        {
            if (c is not Behaviour b) continue;
            foreach (var go in World.Current.Objects)
                if (!go.IsDestroyed && go.Transform.Parent is null && go.GetComponent(b.GetType()) is not null) return true;
        }
        return false;
    }
}

/// <summary>Placed in the loading scene: creates the persistent services before anything else wakes.</summary>
[ExecutionOrder(-6000)]
public sealed class GameServicesLoader : Behaviour
{
    protected override void Awake()
    {
        GameServices.Create();
        HouseAdLevels.Install(World.Current);
    }
}
