using System.Buffers;
using System.Buffers.Text;
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Engine.Replays;

/// <summary>
/// Writes a replay file as the run goes: the header at once, then lines gathered during a frame and
/// handed to the file by <see cref="Flush"/>, so a crash or a kill loses at most the frame in
/// progress. Nothing is allocated per line once the buffers have grown.
/// </summary>
public sealed class ReplayWriter : IDisposable
{
    private readonly Stream _stream;
    private byte[] _pending = new byte[4096];
    private int _pendingLength;
    private readonly byte[] _line = new byte[256];
    private int _lineLength;
    private bool _disposed;

    public ReplayWriter(Stream stream, ReplayHeader header)
    {
        _stream = stream ?? throw new ArgumentNullException(nameof(stream));
        ArgumentNullException.ThrowIfNull(header);
        WriteText($"{ReplayFormat.Magic} {ReplayFormat.Version}");
        WriteText($"build {Clean(header.Build)}");
        WriteText(FormattableString.Invariant($"seed {header.Seed}"));
        WriteText(FormattableString.Invariant($"window {header.Width} {header.Height}"));
        if (header.Level is { } level) WriteText(FormattableString.Invariant($"level {level}"));
        foreach (var (key, value) in header.Settings)
            if (ReplayFormat.IsSettingName(key) && !value.Contains('\n') && !value.Contains('\r')) WriteText($"setting {key} {value}");
        foreach (var file in header.Files)
            if (ReplayFormat.IsFileName(file.Name)) WriteText($"file {file.Name} {Convert.ToBase64String(file.Bytes)}");
        WriteText("start");
        Flush();
    }

    /// <summary>Frame of the last line gathered, or 0.</summary>
    public int LastFrame { get; private set; }

    /// <summary>True once something was gathered that <see cref="Flush"/> has not written yet.</summary>
    public bool HasPending => _pendingLength > 0;

    public void Down(int frame, int id, Vector2 position) => Pointer(frame, (byte)'d', id, position);

    public void Move(int frame, int id, Vector2 position) => Pointer(frame, (byte)'m', id, position);

    public void Up(int frame, int id)
    {
        BeginEvent(frame, (byte)'u');
        Int(id);
        EndLine();
    }

    public void Key(int frame, Input.GameKey key)
    {
        BeginEvent(frame, (byte)'k');
        Ascii(ReplayFormat.KeyName(key));
        EndLine();
    }

    public void Pause(int frame, bool paused)
    {
        BeginEvent(frame, paused ? (byte)'p' : (byte)'r');
        _lineLength--; // no argument: drop the separator
        EndLine();
    }

    public void Wheel(int frame, Vector2 position, float notches)
    {
        BeginEvent(frame, (byte)'w');
        Float(position.X);
        Space();
        Float(position.Y);
        Space();
        Float(notches);
        EndLine();
    }

    public void Step(int frame, float seconds)
    {
        BeginEvent(frame, (byte)'t');
        Float(seconds);
        EndLine();
    }

    /// <summary>A line that only says the run was still going at this frame.</summary>
    public void Alive(int frame)
    {
        BeginEvent(frame, (byte)'.');
        _lineLength--;
        EndLine();
    }

    /// <summary>The run quit normally after this frame; the file is complete.</summary>
    public void End(int frame)
    {
        _lineLength = 0;
        Ascii("end ");
        Int(frame);
        LastFrame = Math.Max(LastFrame, frame);
        EndLine();
        Flush();
    }

    /// <summary>Writes what was gathered to the file (and through to the system).</summary>
    public void Flush()
    {
        if (_disposed || _pendingLength == 0) return;
        _stream.Write(_pending, 0, _pendingLength);
        _stream.Flush();
        _pendingLength = 0;
    }

    public void Dispose()
    {
        if (_disposed) return;
        try { Flush(); }
        finally
        {
            _disposed = true;
            _stream.Dispose();
        }
    }

    private static string Clean(string text) => text.Replace('\n', ' ').Replace('\r', ' ');

    private void Pointer(int frame, byte kind, int id, Vector2 position)
    {
        BeginEvent(frame, kind);
        Int(id);
        Space();
        Float(position.X);
        Space();
        Float(position.Y);
        EndLine();
    }

    private void BeginEvent(int frame, byte kind)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        LastFrame = Math.Max(LastFrame, frame);
        _lineLength = 0;
        Int(frame);
        Space();
        _line[_lineLength++] = kind;
        Space();
    }

    private void Space() => _line[_lineLength++] = (byte)' ';

    private void Int(int value)
    {
        Utf8Formatter.TryFormat(value, _line.AsSpan(_lineLength), out int n);
        _lineLength += n;
    }

    private void Float(float value)
    {
        // the shortest text that reads back as the same float
        value.TryFormat(_line.AsSpan(_lineLength), out int n, default, CultureInfo.InvariantCulture);
        _lineLength += n;
    }

    private void Ascii(string text)
    {
        foreach (var c in text) _line[_lineLength++] = (byte)c;
    }

    private void WriteText(string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        Append(bytes);
    }

    private void EndLine() => Append(_line.AsSpan(0, _lineLength));

    // the line, " *", its hash in hex, and a newline
    private void Append(ReadOnlySpan<byte> payload)
    {
        int need = payload.Length + 11;
        if (_pendingLength + need > _pending.Length) Array.Resize(ref _pending, Math.Max(_pending.Length * 2, _pendingLength + need));
        var into = _pending.AsSpan(_pendingLength);
        payload.CopyTo(into);
        int at = payload.Length;
        into[at++] = (byte)' ';
        into[at++] = (byte)'*';
        Utf8Formatter.TryFormat(ReplayFormat.Hash(payload), into.Slice(at, 8), out _, new StandardFormat('x', 8));
        at += 8;
        into[at++] = (byte)'\n';
        _pendingLength += at;
    }
}
