/*
 * Sets up a headless world with a scaled canvas for UI tests and builds elements and buttons under
 * it. The constructor sizes the screen first and creates the canvas after it, and the helpers make
 * their objects inside Host.Run. Disposing the scene disposes the host it created.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A headless world with one canvas, and helpers to hang elements under it.</summary>
internal sealed class UiScene : IDisposable
{
    public UiScene(int width = 1080, int height = 1920, float match = 0.5f, Vector2? reference = null)
    {
        Host = new HeadlessHost();
        Host.World.Screen.SetSize(width, height);
        Canvas = Host.Run(() =>
        {
            var go = new GameObject("Canvas");
            var scaler = go.AddComponent<CanvasScaler>();
            // With the default size and reference the scale is 1 and a unit is a pixel; a 540 ×
            // 960 screen halves it, and as both axes agree the match value makes no difference.
            scaler.ReferenceResolution = reference ?? new Vector2(1080, 1920);
            scaler.MatchWidthOrHeight = match;
            return go.AddComponent<Canvas>();
        });
    }

    public HeadlessHost Host { get; }
    public Canvas Canvas { get; }
    public World World => Host.World;

    /// <summary>An element anchored at one point of its parent (pivot there too unless given).</summary>
    public UIRect Element(string name, Vector2 anchor, Vector2 size, Vector2 position = default, Transform? parent = null, Vector2? pivot = null)
        => Host.Run(() =>
        {
            var go = new GameObject(name);
            go.Transform.SetParent(parent ?? Canvas.Transform, false);
            var r = go.AddComponent<UIRect>();
            r.Place(anchor, size, position, pivot);
            return r;
        });

    public Button Button(string name, Vector2 anchor, Vector2 size, Vector2 position = default, Transform? parent = null)
    {
        // A button pivots at its centre whatever its anchor, whereas Element hands a missing pivot
        // on to Place as null.
        var r = Element(name, anchor, size, position, parent, new Vector2(0.5f));
        return Host.Run(() =>
        {
            r.GameObject.AddComponent<Image>();
            return r.GameObject.AddComponent<Button>();
        });
    }

    public void Dispose() => Host.Dispose();
}
