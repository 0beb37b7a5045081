using Engine.Rendering;

namespace Engine.Input;

/// <summary>Which camera a finger conversion uses.</summary>
public static class CameraLookup
{
    /// <summary>The given camera while it is alive, else the current world's main camera, else null.</summary>
    public static Camera? Find(Camera? preferred = null)
    {
        if (preferred.IsAlive()) return preferred;
        return World.CurrentOrNull is null ? null : Camera.Main;
    }
}
