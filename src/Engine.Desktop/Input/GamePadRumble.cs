using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Engine.Desktop.Input;

/// <summary>The desktop's vibration: the rumble motors of the first gamepad, when one is connected.</summary>
public sealed class GamePadRumble : IVibrationOutput
{
    public bool HasVibrator
    {
        get
        {
            var caps = GamePad.GetCapabilities(PlayerIndex.One);
            return caps.IsConnected && (caps.HasLeftVibrationMotor || caps.HasRightVibrationMotor);
        }
    }

    public void SetStrength(float strength)
    {
        float s = Math.Clamp(strength, 0f, 1f);
        GamePad.SetVibration(PlayerIndex.One, s, s);
    }

    /// <summary>Makes the gamepad the world's vibration output.</summary>
    public static void Install(World world) => world.Module<Vibration>().Output = new GamePadRumble();
}
