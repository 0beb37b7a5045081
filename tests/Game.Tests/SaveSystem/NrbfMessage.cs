/*
 * Builds serialized messages by chaining: each call appends to one private byte list and returns
 * the same builder, so the order of calls is the order of the bytes. Nothing checks that order,
 * the ids or the counts, which lets tests make malformed messages as easily as valid ones. A usual
 * chain runs Header, Library, a class record, the member values in the order of their names, End,
 * then Bytes.
 */
using System.Text;

namespace Game.Tests.SaveSystem;

/// <summary>Builds MS-NRBF messages byte by byte, the way another encoder might lay them out.</summary>
internal sealed class NrbfMessage
{
    private readonly List<byte> _bytes = new();

    public byte[] Bytes => _bytes.ToArray();

    public NrbfMessage Byte(params byte[] values) { _bytes.AddRange(values); return this; }

    public NrbfMessage Int(int value) { _bytes.AddRange(BitConverter.GetBytes(value)); return this; }

    /// <summary>A length-prefixed UTF-8 string (7-bit encoded length).</summary>
    public NrbfMessage Str(string value)
    {
        var utf8 = Encoding.UTF8.GetBytes(value);
        uint n = (uint)utf8.Length;
        // Low seven bits go first; a set high bit says another length byte follows. A length of
        // 300 becomes AC 02.
        while (n >= 0x80) { _bytes.Add((byte)(n | 0x80)); n >>= 7; }
        _bytes.Add((byte)n);
        _bytes.AddRange(utf8);
        return this;
    }

    public NrbfMessage Header(int rootId = 1) => Byte(0).Int(rootId).Int(-1).Int(1).Int(0);

    public NrbfMessage Library(int id, string name) => Byte(12).Int(id).Str(name);

    /// <summary>The record's class header with the usual members: four Int32 then two strings.</summary>
    public NrbfMessage UserDataClass(int objectId, int libraryId, string className = "Brevanto.UserData")
    {
        Byte(5).Int(objectId).Str(className).Int(6);
        foreach (var m in new[] { "currentLevel", "Music", "Sound", "Haptic", "AppVersion", "nameMusic" }) Str(m);
        // One type byte per member name, in the same order.
        Byte(0, 0, 0, 0, 1, 1);
        Byte(8, 8, 8, 8);
        return Int(libraryId);
    }

    public NrbfMessage Ints(params int[] values) { foreach (var v in values) Int(v); return this; }

    public NrbfMessage String(int id, string value) => Byte(6).Int(id).Str(value);

    public NrbfMessage Null() => Byte(10);

    public NrbfMessage Ref(int id) => Byte(9).Int(id);

    public NrbfMessage End() => Byte(11);

    public const string GameLibrary = "Game, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";
}
