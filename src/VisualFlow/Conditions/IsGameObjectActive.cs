using Engine;

namespace VisualFlow;

/// <summary>True when every listed object that still exists is switched on (its own flag). Missing entries are ignored.</summary>
public class IsGameObjectActive : VisualCondition
{
    public GameObject?[] gameObjects = [];

    public override bool Check()
    {
        foreach (var go in gameObjects)
            if (go.IsAlive() && !go.ActiveSelf) return false;
        return true;
    }

    /// <summary>Authoring aid: lists every direct child of this object, in sibling order, active or not.</summary>
    public void GetGameObjectChildren() => gameObjects = ChildObjects.Of(Transform);
}

/// <summary>True when every listed object that still exists is switched off (its own flag). Missing entries are ignored.</summary>
public class IsGameObjectUnActive : VisualCondition
{
    public GameObject?[] gameObjects = [];

    public override bool Check()
    {
        foreach (var go in gameObjects)
            if (go.IsAlive() && go.ActiveSelf) return false;
        return true;
    }
}

internal static class ChildObjects
{
    public static GameObject?[] Of(Transform parent)
    {
        var list = new GameObject?[parent.ChildCount];
        for (int i = 0; i < list.Length; i++) list[i] = parent.GetChild(i).GameObject;
        return list;
    }
}
