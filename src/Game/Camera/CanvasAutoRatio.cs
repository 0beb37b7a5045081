using System.Numerics;
using Brevanto;
using Engine;
using Engine.UI;

namespace Game;

/// <summary>
/// Picks the interface's reference resolution for the screen's class: 1536 × 2048 on 3:4 tablets,
/// 1080 × 1920 on every other known phone shape, unchanged on an unknown one. Runs at creation
/// and on every resize.
/// </summary>
public sealed class CanvasAutoRatio : Behaviour
{
    private ScreenResizeHook? _resize;

    protected override void Awake() => Calculate();

    protected override void OnEnable() => (_resize ??= new ScreenResizeHook(Calculate)).Add(GameObject.World);

    protected override void OnDisable() => _resize?.Remove();

    /// <summary>Sets the canvas scaler's reference resolution for the current screen.</summary>
    public void Calculate()
    {
        var scaler = GetComponent<CanvasScaler>();
        if (scaler is null)
        {
            Log.Warning($"{this}: no canvas scaler on this object.");
            return;
        }
        if (!AspectRatio.GetAspectRatio(Screen.Width, Screen.Height, out var ratio)) return;
        scaler.ReferenceResolution = ratio == (3, 4) ? new Vector2(1536, 2048) : new Vector2(1080, 1920);
    }
}
