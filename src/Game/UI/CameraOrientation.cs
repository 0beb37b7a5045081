using System.Numerics;
using Engine.CameraDevices;

namespace Brevanto;

/// <summary>
/// How a camera view is turned so its picture stands upright: the first device turns by its
/// sensor's angle, the second turns the other way and is mirrored (it faces the player). Other
/// devices keep the view's rotation.
/// </summary>
public static class CameraOrientation
{
    /// <summary>Euler angles (degrees) for the device at this index, or null to keep the rotation.</summary>
    public static Vector3? ForDevice(int index, WebCamDevice device) => index switch
    {
        0 => new Vector3(0f, 0f, -device.SensorAngle),
        1 => new Vector3(0f, 180f, device.SensorAngle),
        _ => null,
    };
}
