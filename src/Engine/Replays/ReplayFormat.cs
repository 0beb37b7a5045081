namespace Engine.Replays;

/// <summary>
/// The replay file: UTF-8 text, one record a line, each line closed by " *" and the FNV-1a hash of
/// what precedes it in 8 hex digits, so a damaged line is found. See docs/replay-format.md.
/// </summary>
public static class ReplayFormat
{
    public const string Magic = "brevanto-replay";
    public const int Version = 1;
    public const string Extension = ".replay";

    /// <summary>Largest replay file read back.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    /// <summary>Longest stretch of idle frames between two lines written, so a cut-short recording knows roughly where it stopped.</summary>
    public const int AliveEvery = 30;

    public const int MaxPointerId = 63;
    public const int MaxSettings = 256;
    public const int MaxFiles = 8;
    public const int MaxFileBytesEach = 1024 * 1024;
    /// <summary>Largest window side a replay may ask for.</summary>
    public const int MaxWindowSide = 16384;

    public static uint Hash(ReadOnlySpan<byte> bytes)
    {
        uint h = 2166136261;
        foreach (var b in bytes)
        {
            h ^= b;
            h *= 16777619;
        }
        return h;
    }

    /// <summary>Key names as written in the file.</summary>
    public static string KeyName(Input.GameKey key) => key switch
    {
        Input.GameKey.Back => "back",
        Input.GameKey.Next => "next",
        Input.GameKey.Previous => "previous",
        Input.GameKey.Up => "up",
        Input.GameKey.Down => "down",
        Input.GameKey.Left => "left",
        Input.GameKey.Right => "right",
        _ => "press",
    };

    public static bool TryParseKey(string name, out Input.GameKey key)
    {
        for (var k = Input.GameKey.Back; k <= Input.GameKey.Press; k++)
            if (KeyName(k) == name) { key = k; return true; }
        key = default;
        return false;
    }

    /// <summary>A setting's name fit for the file: lower-case letters, digits, '_' and '.'.</summary>
    public static bool IsSettingName(string name)
    {
        if (name.Length is 0 or > 128) return false;
        foreach (var c in name)
            if (!(c is >= 'a' and <= 'z' or >= '0' and <= '9' or '_' or '.')) return false;
        return true;
    }

    /// <summary>A relative path of plain names (letters, digits, '_', '-', '.'), never "." or "..".</summary>
    public static bool IsFileName(string name)
    {
        if (name.Length is 0 or > 200) return false;
        foreach (var part in name.Split('/'))
        {
            if (part.Length == 0 || part == "." || part == "..") return false;
            foreach (var c in part)
                if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.')) return false;
        }
        return true;
    }
}
