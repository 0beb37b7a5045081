using System.Formats.Nrbf;
using System.Runtime.Serialization;

namespace Brevanto;

/// <summary>
/// The save file's encoding of <see cref="UserData"/>: one MS-NRBF message holding exactly one
/// object of class "Brevanto.UserData".
/// </summary>
public static class UserDataFormat
{
    public const string ClassName = "Brevanto.UserData";

    private const int RootId = 1;
    private const int LibraryId = 2;
    private const int FirstStringId = 3;

    private static readonly (string name, byte? primitiveType)[] Members =
    [
        (nameof(UserData.currentLevel), NrbfWriter.PrimitiveInt32),
        (nameof(UserData.Music), NrbfWriter.PrimitiveInt32),
        (nameof(UserData.Sound), NrbfWriter.PrimitiveInt32),
        (nameof(UserData.Haptic), NrbfWriter.PrimitiveInt32),
        (nameof(UserData.AppVersion), null),
        (nameof(UserData.nameMusic), null),
    ];

    /// <summary>The library name written into the message: the defining assembly at version 0.0.0.0.</summary>
    public static string LibraryName { get; } =
        $"{typeof(UserData).Assembly.GetName().Name}, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";

    public static void Write(Stream output, UserData data)
    {
        var w = new NrbfWriter(output);
        w.Header(RootId);
        w.Library(LibraryId, LibraryName);
        w.ClassHeader(RootId, ClassName, LibraryId, Members);
        w.Int32(data.currentLevel);
        w.Int32(data.Music);
        w.Int32(data.Sound);
        w.Int32(data.Haptic);

        int nextId = FirstStringId;
        int appVersionId = 0;
        if (data.AppVersion is null) w.Null();
        else
        {
            appVersionId = nextId++;
            w.ObjectString(appVersionId, data.AppVersion);
        }

        // the same string object twice is written once and referenced, as object graphs are
        if (data.nameMusic is null) w.Null();
        else if (appVersionId != 0 && ReferenceEquals(data.nameMusic, data.AppVersion)) w.Reference(appVersionId);
        else w.ObjectString(nextId, data.nameMusic);

        w.End();
    }

    public static byte[] ToBytes(UserData data)
    {
        using var buffer = new MemoryStream(256);
        Write(buffer, data);
        return buffer.ToArray();
    }

    /// <summary>
    /// Reads one message. Returns null when its root object is not a player record; throws
    /// when the stream is not a valid message or the record lacks one of its members.
    /// </summary>
    public static UserData? Read(Stream input)
    {
        var root = NrbfDecoder.Decode(input, leaveOpen: true);
        if (root is not ClassRecord record || record.TypeName.FullName != ClassName) return null;
        return new UserData
        {
            currentLevel = ReadInt32(record, nameof(UserData.currentLevel)),
            Music = ReadInt32(record, nameof(UserData.Music)),
            Sound = ReadInt32(record, nameof(UserData.Sound)),
            Haptic = ReadInt32(record, nameof(UserData.Haptic)),
            AppVersion = ReadString(record, nameof(UserData.AppVersion)),
            nameMusic = ReadString(record, nameof(UserData.nameMusic)),
        };
    }

    /// <summary>The class name of a message's root object, or null when the root is not a class.</summary>
    internal static string? RootClassName(Stream input) =>
        NrbfDecoder.Decode(input, leaveOpen: true) is ClassRecord c ? c.TypeName.FullName : null;

    private static int ReadInt32(ClassRecord record, string member) => RawValue(record, member) switch
    {
        int value => value,
        PrimitiveTypeRecord<int> boxed => boxed.Value,
        var other => throw new SerializationException($"Member '{member}' holds {Describe(other)}, not an Int32."),
    };

    private static string? ReadString(ClassRecord record, string member) => RawValue(record, member) switch
    {
        null => null,
        string value => value,
        PrimitiveTypeRecord<string> boxed => boxed.Value,
        var other => throw new SerializationException($"Member '{member}' holds {Describe(other)}, not a string."),
    };

    private static object? RawValue(ClassRecord record, string member)
    {
        if (!record.HasMember(member)) throw new SerializationException($"The player record has no member '{member}'.");
        return record.GetRawValue(member);
    }

    private static string Describe(object? value) => value switch
    {
        null => "nothing",
        SerializationRecord r => $"a {r.RecordType} record",
        _ => $"a {value.GetType().Name}",
    };
}
