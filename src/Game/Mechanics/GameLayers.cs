using Engine.Physics;

namespace Brevanto;

/// <summary>The physics layers the game names, so level content and code can use them by name.</summary>
public static class GameLayers
{
    /// <summary>Bottles that falling things bounce off (level 9).</summary>
    public const int Bottle = 8;
    public const string BottleName = "Bottle";

    /// <summary>Wall sockets that a dropped plug looks for (level 22).</summary>
    public const int Socket = 9;
    public const string SocketName = "Socket";

    /// <summary>Names the game's layers; safe to call more than once.</summary>
    public static void Register()
    {
        LayerMask.SetLayerName(Bottle, BottleName);
        LayerMask.SetLayerName(Socket, SocketName);
    }
}
