using Engine;
using Engine.Input;

namespace Brevanto;

/// <summary>
/// What the game keys do, whatever sent them (keyboard, gamepad, a replay): back goes back one
/// screen; the others move the focus and press what it is on.
/// </summary>
public sealed class KeyControls : WorldModule
{
    protected override void OnAttach(World world)
    {
        world.Module<KeyInput>().KeyPressed += OnKey;
        var focus = world.Module<Engine.UI.KeyFocus>();
        focus.AddProvider(new LevelFocus(world));
        focus.AddProvider(new ScreenFocus());
    }

    private void OnKey(GameKey key)
    {
        if (key == GameKey.Back) ScreenBack.Press();
    }
}
