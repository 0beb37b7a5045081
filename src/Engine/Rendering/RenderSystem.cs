using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// The draw phase of a world: the main camera sets the list's view and clear colour, then every
/// enabled renderer adds its drawing, sorted by layer, order, depth and enabling order. When the
/// draw list is not presented (headless), the renderers are skipped.
/// </summary>
public sealed class RenderSystem : WorldModule
{
    private readonly List<Renderer> _renderers = new();
    private SortEntry[] _keys = new SortEntry[256];
    private Renderer[] _sorted = new Renderer[256];
    private long _sequence;

    /// <summary>Renderers enabled in this world.</summary>
    public int RendererCount => _renderers.Count;

    protected override void OnAttach(World world) => world.AddSystem(FramePhase.Draw, 0, Run);

    internal void Add(Renderer r)
    {
        if (r.SystemSlot >= 0) return;
        r.SystemSlot = _renderers.Count;
        r.EnableSequence = ++_sequence;
        _renderers.Add(r);
    }

    internal void Remove(Renderer r)
    {
        int slot = r.SystemSlot;
        if (slot < 0 || slot >= _renderers.Count || _renderers[slot] != r) return;
        int last = _renderers.Count - 1;
        if (slot != last)
        {
            var moved = _renderers[last];
            _renderers[slot] = moved;
            moved.SystemSlot = slot;
        }
        _renderers.RemoveAt(last);
        r.SystemSlot = -1;
    }

    private void Run()
    {
        var list = World.DrawList;
        var camera = World.Statics<CameraSet>().Main;
        if (camera is not null)
        {
            list.WorldToScreen = camera.WorldToScreenMatrix;
            list.ClearColor = camera.BackgroundColor;
        }
        if (!list.Enabled || camera is null) return;

        int n = _renderers.Count;
        if (_keys.Length < n)
        {
            int size = Math.Max(n, _keys.Length * 2);
            _keys = new SortEntry[size];
            _sorted = new Renderer[size];
        }
        int count = 0;
        for (int i = 0; i < n; i++)
        {
            var r = _renderers[i];
            if (!r.IsActiveAndEnabled || !r.HasContent) continue;
            var layer = r.Layer;
            _keys[count] = new SortEntry(layer.Value, r.SortingOrder, r.Transform.Position.Z, r.EnableSequence);
            _sorted[count] = r;
            count++;
        }
        Array.Sort(_keys, _sorted, 0, count);
        for (int i = 0; i < count; i++)
        {
            var r = _sorted[i];
            try { r.Draw(list, DrawList.Key(_keys[i].Layer, _keys[i].Order)); }
            catch (Exception e) { World.Log.Exception(e, r); }
        }
        Array.Clear(_sorted, 0, count);
    }

    private readonly record struct SortEntry(int Layer, int Order, float Z, long Sequence) : IComparable<SortEntry>
    {
        public int CompareTo(SortEntry other)
        {
            if (Layer != other.Layer) return Layer < other.Layer ? -1 : 1;
            if (Order != other.Order) return Order < other.Order ? -1 : 1;
            // further away (larger z) first
            if (Z != other.Z) return Z > other.Z ? -1 : 1;
            return Sequence.CompareTo(other.Sequence);
        }
    }
}

internal static class Corners
{
    /// <summary>The xy of a local point carried into the world.</summary>
    public static Vector2 ToWorld(in Matrix4x4 m, float x, float y)
        => new(x * m.M11 + y * m.M21 + m.M41, x * m.M12 + y * m.M22 + m.M42);
}
