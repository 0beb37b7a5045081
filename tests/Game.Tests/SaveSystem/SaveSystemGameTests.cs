using Brevanto;
using Engine;

namespace Game.Tests.SaveSystem;

public sealed class SaveSystemGameTests : IDisposable
{
    private readonly string _dataDir = Directory.CreateTempSubdirectory("brevanto-save-").FullName;
    private readonly World _world;

    public SaveSystemGameTests()
    {
        _world = new World(new WorldOptions { Seed = 3 });
        _world.Paths.PersistentDataPath = _dataDir;
    }

    public void Dispose()
    {
        _world.Dispose();
        Directory.Delete(_dataDir, recursive: true);
    }

    private string SaveFile => Path.Combine(_dataDir, "PelzanorDatas", "dataplayer.fun");

    private IEnumerable<LogEntry> Lines(LogLevel level) => _world.Log.Entries.Where(e => e.Level == level);

    [Fact]
    public void First_start_finds_nothing_then_the_first_save_creates_folder_and_file()
    {
        using var _ = _world.Enter();

        Assert.Null(SaveSystemGame.LoadDataPlayer());
        Assert.Contains(Lines(LogLevel.Info), e => e.Message == "Save file not found at " + SaveFile);
        Assert.False(Directory.Exists(Path.GetDirectoryName(SaveFile)));

        SaveSystemGame.SaveData(new UserData { currentLevel = 4, Music = 0, Sound = 2, Haptic = 1, AppVersion = "1.3", nameMusic = "back1" });

        Assert.Contains(Lines(LogLevel.Info), e => e.Message == "file in" + SaveFile);
        var back = SaveSystemGame.LoadDataPlayer();
        Assert.NotNull(back);
        Assert.Equal((4, 0, 2, 1, "1.3", "back1"), (back.currentLevel, back.Music, back.Sound, back.Haptic, back.AppVersion, back.nameMusic));
        Assert.DoesNotContain(Lines(LogLevel.Error), _ => true);
        Assert.Equal(["dataplayer.fun"], Directory.GetFiles(Path.GetDirectoryName(SaveFile)!).Select(Path.GetFileName));
    }

    [Fact]
    public void Saving_nothing_writes_a_default_record()
    {
        using var _ = _world.Enter();
        SaveSystemGame.SaveData(null);

        Assert.Equal(UserDataFormat.ToBytes(new UserData()), File.ReadAllBytes(SaveFile));
        var back = SaveSystemGame.LoadDataPlayer()!;
        Assert.Null(back.AppVersion);
        Assert.Equal("Back", back.nameMusic);
    }

    [Fact]
    public void Folder_passed_in_is_used_instead_of_the_worlds()
    {
        var other = Path.Combine(_dataDir, "elsewhere");
        using var _ = _world.Enter();
        SaveSystemGame.SaveData(new UserData { currentLevel = 11 }, other);

        Assert.False(File.Exists(SaveFile));
        Assert.Equal(11, SaveSystemGame.LoadDataPlayer(other)!.currentLevel);
    }

    public static TheoryData<string, byte[], LogLevel, string> BrokenFiles()
    {
        var valid = UserDataFormat.ToBytes(new UserData { AppVersion = "1.0" });
        var random = new byte[200];
        new Random(5).NextBytes(random);
        random[0] = 0;  // a plausible header start, so the decoder reads on into the noise
        return new()
        {
            { "zero bytes", [], LogLevel.Error, "Failed to load data: " },
            { "truncated", valid[..(valid.Length / 2)], LogLevel.Error, "Failed to load data: " },
            { "no end record", valid[..^1], LogLevel.Error, "Failed to load data: " },
            { "random bytes", random, LogLevel.Error, "Failed to load data: " },
            { "text file", "{\"currentLevel\": 3}"u8.ToArray(), LogLevel.Error, "Failed to load data: " },
            {
                "a member missing",
                new NrbfMessage().Header().Library(2, NrbfMessage.GameLibrary)
                    .Byte(5).Int(1).Str("Brevanto.UserData").Int(1).Str("currentLevel").Byte(0).Byte(8).Int(2).Int(3).End().Bytes,
                LogLevel.Error, "Failed to load data: "
            },
            {
                "a switch stored as text",
                new NrbfMessage().Header().Library(2, NrbfMessage.GameLibrary)
                    .Byte(5).Int(1).Str("Brevanto.UserData").Int(6)
                    .Str("currentLevel").Str("Music").Str("Sound").Str("Haptic").Str("AppVersion").Str("nameMusic")
                    .Byte(0, 1, 0, 0, 1, 1).Byte(8, 8, 8).Int(2)
                    .Int(0).String(3, "on").Ints(1, 1).Null().Null().End().Bytes,
                LogLevel.Error, "Failed to load data: "
            },
            {
                "root of another class",
                new NrbfMessage().Header().Library(2, NrbfMessage.GameLibrary).UserDataClass(1, 2, "Brevanto.OtherData")
                    .Ints(1, 1, 1, 1).Null().Null().End().Bytes,
                LogLevel.Warning, "Save file at "
            },
            { "root is a string", new NrbfMessage().Header().String(1, "hello").End().Bytes, LogLevel.Warning, "Save file at " },
        };
    }

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void Broken_file_gives_no_record_and_one_log_line(string because, byte[] content, LogLevel level, string linePrefix)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(SaveFile)!);
        File.WriteAllBytes(SaveFile, content);
        using var _ = _world.Enter();

        var result = SaveSystemGame.LoadDataPlayer();

        Assert.True(result is null, because);
        var line = Assert.Single(_world.Log.Entries);
        Assert.Equal(level, line.Level);
        Assert.StartsWith(linePrefix, line.Message);
        Assert.True(line.Message.Length > linePrefix.Length, "the line says what went wrong");
        Assert.Equal(content, File.ReadAllBytes(SaveFile));  // left in place for the next save to replace
        // ...and kept aside, with the line saying so
        Assert.Equal(content, File.ReadAllBytes(SaveFile + SaveSystemGame.UnreadableSuffix));
        Assert.Contains("kept as " + SaveFile + SaveSystemGame.UnreadableSuffix, line.Message);

        SaveSystemGame.SaveData(new UserData { currentLevel = 2 });
        Assert.Equal(content, File.ReadAllBytes(SaveFile + SaveSystemGame.UnreadableSuffix));
    }

    [Fact]
    public void An_unreadable_file_that_cannot_be_copied_aside_says_the_next_save_replaces_it()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(SaveFile)!);
        File.WriteAllBytes(SaveFile, [1, 2, 3]);
        Directory.CreateDirectory(SaveFile + SaveSystemGame.UnreadableSuffix);  // a folder is in the way of the copy
        using var _ = _world.Enter();

        Assert.Null(SaveSystemGame.LoadDataPlayer());

        var line = Assert.Single(_world.Log.Entries);
        Assert.StartsWith("Failed to load data: ", line.Message);
        Assert.Contains("could not be kept", line.Message);
        Assert.EndsWith("the next save replaces it.", line.Message);
    }

    [Fact]
    public void Write_failing_part_way_keeps_the_previous_record()
    {
        using var _ = _world.Enter();
        SaveSystemGame.SaveData(new UserData { currentLevel = 20 });
        var good = File.ReadAllBytes(SaveFile);

        var error = Assert.Throws<IOException>(() => AtomicFile.Write(SaveFile, s =>
        {
            s.Write(UserDataFormat.ToBytes(new UserData { currentLevel = 21 }), 0, 10);
            throw new IOException("No space left on device");
        }));

        Assert.Equal("No space left on device", error.Message);
        Assert.Equal(good, File.ReadAllBytes(SaveFile));
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(SaveFile)!));
        Assert.Equal(20, SaveSystemGame.LoadDataPlayer()!.currentLevel);
    }

    [Fact]
    public void Save_that_cannot_create_its_file_throws_and_keeps_the_previous_record()
    {
        using var _ = _world.Enter();
        SaveSystemGame.SaveData(new UserData { currentLevel = 8 });
        var good = File.ReadAllBytes(SaveFile);
        Directory.CreateDirectory(SaveFile + ".tmp");  // the temporary file cannot be made

        Assert.ThrowsAny<Exception>(() => SaveSystemGame.SaveData(new UserData { currentLevel = 9 }));

        Assert.Equal(good, File.ReadAllBytes(SaveFile));
        Assert.Single(_world.Log.Entries, e => e.Message.StartsWith("file in"));  // only the first save reported
    }

    [Fact]
    public void Save_into_a_folder_that_is_a_file_throws_to_the_caller()
    {
        File.WriteAllText(Path.Combine(_dataDir, "PelzanorDatas"), "not a folder");
        using var _ = _world.Enter();

        Assert.ThrowsAny<IOException>(() => SaveSystemGame.SaveData(new UserData()));
    }
}
