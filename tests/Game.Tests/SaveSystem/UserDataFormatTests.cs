/*
 * Checks the binary form of the player record from both sides, with NrbfMessage spelling out the
 * messages by hand. Written records must equal a fixed layout byte for byte, while the reader must
 * also accept valid messages with other ids, member order or string placement. A round trip
 * through writer and reader covers long and non-ASCII texts.
 */
using Brevanto;

namespace Game.Tests.SaveSystem;

public class UserDataFormatTests
{
    /// <summary>
    /// One string object made at run time and put in both fields of a row below. The writer goes by
    /// object identity, not by equal text.
    /// </summary>
    private static readonly string Shared = string.Concat("1.", "4.2");

    /// <summary>
    /// Object ids are part of the expected bytes: the record is 1, the library 2, and strings count
    /// up from 3. A null takes no id, so in the first row "Back" gets 3 although it is the second
    /// string member. A string object met again becomes a reference to its first id, while equal
    /// texts in separate objects are written out as 3 and 4.
    /// </summary>
    public static TheoryData<string, UserData, byte[]> Layouts() => new()
    {
        {
            "new record: no version, default track",
            new UserData(),
            new NrbfMessage().Header().Library(2, NrbfMessage.GameLibrary).UserDataClass(1, 2)
                .Ints(0, 1, 1, 1).Null().String(3, "Back").End().Bytes
        },
        {
            "one string object in both fields",
            new UserData { currentLevel = 7, Music = 0, Sound = 1, Haptic = 0, AppVersion = Shared, nameMusic = Shared },
            new NrbfMessage().Header().Library(2, NrbfMessage.GameLibrary).UserDataClass(1, 2)
                .Ints(7, 0, 1, 0).String(3, "1.4.2").Ref(3).End().Bytes
        },
        {
            "different texts",
            new UserData { currentLevel = 43, Music = 1, Sound = 0, Haptic = 1, AppVersion = "2.0.1", nameMusic = "back1" },
            new NrbfMessage().Header().Library(2, NrbfMessage.GameLibrary).UserDataClass(1, 2)
                .Ints(43, 1, 0, 1).String(3, "2.0.1").String(4, "back1").End().Bytes
        },
        {
            "equal texts in two string objects are written twice",
            new UserData { AppVersion = new string('x', 3), nameMusic = new string('x', 3) },
            new NrbfMessage().Header().Library(2, NrbfMessage.GameLibrary).UserDataClass(1, 2)
                .Ints(0, 1, 1, 1).String(3, "xxx").String(4, "xxx").End().Bytes
        },
        {
            "no track name",
            new UserData { AppVersion = "1.0", nameMusic = null },
            new NrbfMessage().Header().Library(2, NrbfMessage.GameLibrary).UserDataClass(1, 2)
                .Ints(0, 1, 1, 1).String(3, "1.0").Null().End().Bytes
        },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Written_record_matches_the_layout_byte_for_byte(string because, UserData data, byte[] expected)
    {
        // Compared through SequenceEqual so that a failure prints the row's name and both messages
        // in full as hex.
        Assert.True(expected.SequenceEqual(UserDataFormat.ToBytes(data)),
            because + "\nexpected " + Convert.ToHexString(expected) + "\nactual   " + Convert.ToHexString(UserDataFormat.ToBytes(data)));
    }

    [Fact]
    public void Long_and_non_ascii_texts_survive_a_round_trip()
    {
        // 300 characters need a two-byte length prefix, as one byte reaches only 127. The accented
        // and Japanese letters take more than one byte each, so a length counted in characters
        // would cut the text short. The numbers cover the largest int and a negative value.
        var data = new UserData
        {
            currentLevel = int.MaxValue, Music = 2, Sound = -1, Haptic = 0,
            AppVersion = new string('v', 300), nameMusic = "Musique d'été ♪ 音楽",
        };

        using var stream = new MemoryStream(UserDataFormat.ToBytes(data));
        var back = UserDataFormat.Read(stream);

        Assert.NotNull(back);
        Assert.Equal((int.MaxValue, 2, -1, 0), (back.currentLevel, back.Music, back.Sound, back.Haptic));
        Assert.Equal(data.AppVersion, back.AppVersion);
        Assert.Equal(data.nameMusic, back.nameMusic);
    }

    /// <summary>
    /// Members not set in an expected record keep their defaults, such as 1 for the three switches
    /// in the row with references. In the last row values follow the order of the names, and each
    /// untyped number carries its own type prefix: "Back", Haptic 0, no version, Sound 1, Music 2,
    /// level 9.
    /// </summary>
    public static TheoryData<string, byte[], UserData> OtherEncodings() => new()
    {
        {
            "another library name and id",
            new NrbfMessage().Header().Library(5, "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null")
                .UserDataClass(1, 5).Ints(3, 1, 0, 1).String(2, "0.9").String(9, "Back").End().Bytes,
            new UserData { currentLevel = 3, Music = 1, Sound = 0, Haptic = 1, AppVersion = "0.9", nameMusic = "Back" }
        },
        {
            "reordered object ids",
            new NrbfMessage().Header(rootId: 42).Library(7, NrbfMessage.GameLibrary)
                .UserDataClass(42, 7).Ints(12, 0, 0, 0).String(99, "1.1").String(8, "back1").End().Bytes,
            new UserData { currentLevel = 12, Music = 0, Sound = 0, Haptic = 0, AppVersion = "1.1", nameMusic = "back1" }
        },
        {
            "a member reference to a string defined after the record",
            new NrbfMessage().Header().Library(2, NrbfMessage.GameLibrary)
                .UserDataClass(1, 2).Ints(5, 1, 1, 1).Ref(6).Ref(6).String(6, "same").End().Bytes,
            new UserData { currentLevel = 5, AppVersion = "same", nameMusic = "same" }
        },
        {
            "members in another order, untyped values",
            new NrbfMessage().Header().Library(2, NrbfMessage.GameLibrary)
                .Byte(5).Int(1).Str("Brevanto.UserData").Int(6)
                .Str("nameMusic").Str("Haptic").Str("AppVersion").Str("Sound").Str("Music").Str("currentLevel")
                .Byte(1, 2, 1, 2, 2, 2).Int(2)  // String, Object, String, Object, Object, Object
                .String(3, "Back").Byte(8, 8).Int(0).Null().Byte(8, 8).Int(1).Byte(8, 8).Int(2).Byte(8, 8).Int(9)
                .End().Bytes,
            new UserData { currentLevel = 9, Music = 2, Sound = 1, Haptic = 0, AppVersion = null, nameMusic = "Back" }
        },
    };

    [Theory]
    [MemberData(nameof(OtherEncodings))]
    public void Other_valid_encodings_read_back_field_for_field(string because, byte[] message, UserData expected)
    {
        using var stream = new MemoryStream(message);
        var back = UserDataFormat.Read(stream);

        // Checked first so that a rejected message is reported with its row's name.
        Assert.True(back is not null, because);
        Assert.Equal(
            (expected.currentLevel, expected.Music, expected.Sound, expected.Haptic, expected.AppVersion, expected.nameMusic),
            (back.currentLevel, back.Music, back.Sound, back.Haptic, back.AppVersion, back.nameMusic));
    }
}
