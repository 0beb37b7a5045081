using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A copy of the drawing a window last presented: its commands, the versions of their textures,
/// the view, the clear colour and the window's size. A host compares each new frame with it and
/// may skip repainting one that would come out the same. Reused, so steady frames allocate nothing.
/// </summary>
public sealed class FrameSnapshot
{
    private DrawCommand[] _commands = new DrawCommand[256];
    private int[] _versions = new int[256];
    private int _count;
    private Color _clear;
    private Matrix3x2 _view;
    private int _width, _height;
    private bool _valid;

    /// <summary>Whether a frame has been kept since the last <see cref="Forget"/>.</summary>
    public bool HasFrame => _valid;

    /// <summary>True when the list, drawn into a window of this size, would give the frame kept.</summary>
    public bool Matches(DrawList list, int width, int height)
    {
        if (!_valid || width != _width || height != _height || list.Count != _count) return false;
        if (list.ClearColor != _clear || list.WorldToScreen != _view) return false;
        var commands = list.Commands;
        for (int i = 0; i < commands.Length; i++)
            if (!Same(in commands[i], in _commands[i], _versions[i])) return false;
        return true;
    }

    /// <summary>Keeps the list as the frame now presented.</summary>
    public void Keep(DrawList list, int width, int height)
    {
        var commands = list.Commands;
        if (_commands.Length < commands.Length)
        {
            int size = Math.Max(commands.Length, _commands.Length * 2);
            _commands = new DrawCommand[size];
            _versions = new int[size];
        }
        else if (commands.Length < _count)
            Array.Clear(_commands, commands.Length, _count - commands.Length); // let go of old textures and texts
        commands.CopyTo(_commands);
        for (int i = 0; i < commands.Length; i++) _versions[i] = commands[i].Texture?.Version ?? 0;
        _count = commands.Length;
        _clear = list.ClearColor;
        _view = list.WorldToScreen;
        _width = width;
        _height = height;
        _valid = true;
    }

    /// <summary>Drops the frame kept: the next one is repainted whatever it holds.</summary>
    public void Forget() => _valid = false;

    private static bool Same(in DrawCommand a, in DrawCommand b, int keptVersion)
    {
        if (a.Kind != b.Kind || a.Space != b.Space || a.SortKey != b.SortKey || a.Sequence != b.Sequence) return false;
        if (a.P0 != b.P0 || a.Color != b.Color || a.Clip != b.Clip || a.Overlay != b.Overlay) return false;
        if (a.Kind == DrawKind.Quad)
        {
            if (!ReferenceEquals(a.Texture, b.Texture) || (a.Texture?.Version ?? 0) != keptVersion) return false;
            if (a.Source != b.Source || a.P1 != b.P1 || a.P2 != b.P2 || a.P3 != b.P3 || a.CornerColors != b.CornerColors) return false;
            return !a.CornerColors || a.Color1 == b.Color1 && a.Color2 == b.Color2 && a.Color3 == b.Color3;
        }
        return string.Equals(a.Text, b.Text, StringComparison.Ordinal) && string.Equals(a.Font, b.Font, StringComparison.Ordinal)
            && a.FontSize == b.FontSize && a.Align == b.Align && a.OutlineColor == b.OutlineColor
            && a.OutlineWidth == b.OutlineWidth && a.Rotation == b.Rotation;
    }
}
