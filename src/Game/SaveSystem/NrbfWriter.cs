using System.Buffers.Binary;
using System.Text;

namespace Brevanto;

/// <summary>
/// Writes the records of an MS-NRBF message: just the kinds the save file uses. Integers are
/// little-endian, strings are UTF-8 with a 7-bit encoded byte length.
/// </summary>
internal sealed class NrbfWriter
{
    private const byte SerializedStreamHeader = 0;
    private const byte ClassWithMembersAndTypes = 5;
    private const byte BinaryObjectString = 6;
    private const byte MemberReference = 9;
    private const byte ObjectNull = 10;
    private const byte MessageEnd = 11;
    private const byte BinaryLibrary = 12;

    public const byte BinaryTypePrimitive = 0;
    public const byte BinaryTypeString = 1;
    public const byte PrimitiveInt32 = 8;

    private readonly Stream _out;
    private readonly byte[] _scratch = new byte[8];

    public NrbfWriter(Stream output) => _out = output;

    public void Header(int rootId)
    {
        _out.WriteByte(SerializedStreamHeader);
        Int32(rootId);
        Int32(-1);
        Int32(1);
        Int32(0);
    }

    public void Library(int libraryId, string name)
    {
        _out.WriteByte(BinaryLibrary);
        Int32(libraryId);
        String(name);
    }

    /// <summary>
    /// Class metadata. Each member is a primitive (with its primitive type) or a string
    /// (primitiveType null); the member values follow, written by the caller in member order.
    /// </summary>
    public void ClassHeader(int objectId, string className, int libraryId, ReadOnlySpan<(string name, byte? primitiveType)> members)
    {
        _out.WriteByte(ClassWithMembersAndTypes);
        Int32(objectId);
        String(className);
        Int32(members.Length);
        foreach (var m in members) String(m.name);
        foreach (var m in members) _out.WriteByte(m.primitiveType is null ? BinaryTypeString : BinaryTypePrimitive);
        foreach (var m in members)
            if (m.primitiveType is { } p) _out.WriteByte(p);
        Int32(libraryId);
    }

    public void ObjectString(int objectId, string value)
    {
        _out.WriteByte(BinaryObjectString);
        Int32(objectId);
        String(value);
    }

    public void Null() => _out.WriteByte(ObjectNull);

    public void Reference(int objectId)
    {
        _out.WriteByte(MemberReference);
        Int32(objectId);
    }

    public void End() => _out.WriteByte(MessageEnd);

    public void Int32(int value)
    {
        BinaryPrimitives.WriteInt32LittleEndian(_scratch, value);
        _out.Write(_scratch, 0, 4);
    }

    public void String(string value)
    {
        int length = Encoding.UTF8.GetByteCount(value);
        uint n = (uint)length;
        while (n >= 0x80)
        {
            _out.WriteByte((byte)(n | 0x80));
            n >>= 7;
        }
        _out.WriteByte((byte)n);
        var bytes = length <= 256 ? stackalloc byte[length] : new byte[length];
        Encoding.UTF8.GetBytes(value, bytes);
        _out.Write(bytes);
    }
}
