/*
 * Tests saving and loading the player record against real files, including damaged files, files
 * that cannot be opened, failed writes and a kill partway through a save. Each test works in its
 * own temporary folder and enters a World whose persistent path points there, because the static
 * SaveSystemGame calls take their folder from the entered world unless one is passed in. Results
 * are read from three places: the files on disk, the world's log and the notices posted to the
 * player. Tests that need a failure or a look inside a save replace SaveSystemGame.Disk with a
 * StagedDisk after entering the world.
 */
using Brevanto;
using Engine;
using Engine.Tests.Platform;

namespace Game.Tests.SaveSystem;

public sealed class SaveSystemGameTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each row of a theory also starts with an
    /// empty folder of its own.
    /// </summary>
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

    /// <summary>
    /// Evaluated lazily on each enumeration, so a call made after a save or load sees the entries
    /// logged by then.
    /// </summary>
    private IEnumerable<LogEntry> Lines(LogLevel level) => _world.Log.Entries.Where(e => e.Level == level);

    [Fact]
    public void First_start_finds_nothing_then_the_first_save_creates_folder_and_file()
    {
        using var _ = _world.Enter();

        Assert.Null(SaveSystemGame.LoadDataPlayer());
        Assert.Contains(Lines(LogLevel.Info), e => e.Message == "Save file not found at " + SaveFile);
        // Loading must leave the disk untouched when there is no save; the folder appears only
        // with the first save.
        Assert.False(Directory.Exists(Path.GetDirectoryName(SaveFile)));

        SaveSystemGame.SaveData(new UserData { currentLevel = 4, Music = 0, Sound = 2, Haptic = 1, AppVersion = "1.3", nameMusic = "back1" });

        Assert.Contains(Lines(LogLevel.Info), e => e.Message == "file in" + SaveFile);
        var back = SaveSystemGame.LoadDataPlayer();
        Assert.NotNull(back);
        Assert.Equal((4, 0, 2, 1, "1.3", "back1"), (back.currentLevel, back.Music, back.Sound, back.Haptic, back.AppVersion, back.nameMusic));
        Assert.DoesNotContain(Lines(LogLevel.Error), _ => true);
        // The exact list also proves that the finished save left no temporary file beside the
        // record.
        Assert.Equal(["dataplayer.fun"], Directory.GetFiles(Path.GetDirectoryName(SaveFile)!).Select(Path.GetFileName));
    }

    [Fact]
    public void Saving_nothing_writes_a_default_record()
    {
        using var _ = _world.Enter();
        SaveSystemGame.SaveData(null);

        // Null is stored as a new UserData, not skipped. After the round trip AppVersion is still
        // null, while nameMusic has its default text.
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

        // The passed folder must replace the world's for both calls. Level 11 differs from the
        // default 0, so a fresh record could not pass for the saved one.
        Assert.False(File.Exists(SaveFile));
        Assert.Equal(11, SaveSystemGame.LoadDataPlayer(other)!.currentLevel);
    }

    /// <summary>
    /// Each row gives a name, the file's bytes, and the level and opening words of the log line it
    /// must cause. Bytes that cannot be decoded into a record are errors; a well-formed message
    /// whose root is something other than the player record is only a warning.
    /// </summary>
    public static TheoryData<string, byte[], LogLevel, string> BrokenFiles()
    {
        var valid = UserDataFormat.ToBytes(new UserData { AppVersion = "1.0" });
        var random = new byte[200];
        // The fixed seed gives the same noise on each run, so a failure can be repeated.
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
    public void A_damaged_file_is_moved_aside_with_one_plain_line_and_a_fresh_record_starts(string because, byte[] content, LogLevel level, string linePrefix)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(SaveFile)!);
        File.WriteAllBytes(SaveFile, content);
        using var _ = _world.Enter();

        var result = SaveSystemGame.LoadDataPlayer();

        // Assert.True is used so that a failure shows the row's name.
        Assert.True(result is null, because);
        // Single runs over the log at all levels, so one damaged file may cause no second line,
        // not even an informational one.
        var line = Assert.Single(_world.Log.Entries);
        Assert.Equal(level, line.Level);
        Assert.StartsWith(linePrefix, line.Message);
        // The name ends in a stamp the test cannot know beforehand, so the file is found by
        // pattern and its shape checked next: eight digits, a dash, six digits.
        var aside = Assert.Single(Directory.GetFiles(SaveFolder, "dataplayer.fun" + SaveSystemGame.DamagedSuffix + "*"));
        Assert.Matches(@"\.damaged-\d{8}-\d{6}$", aside);
        Assert.Equal(content, File.ReadAllBytes(aside));
        Assert.False(File.Exists(SaveFile));
        // plain words: the file, what is wrong with it, where it went and what the game did; no decoder internals
        Assert.Contains($"the save file {SaveFile} is damaged: it ", line.Message);
        Assert.EndsWith($"It was moved to {aside}, and a fresh player record was started.", line.Message);
        Assert.DoesNotContain("`", line.Message);
        Assert.DoesNotContain("index", line.Message);

        // Moving the damaged file away leaves saving switched on: a new record can be written and
        // read back, and the file set aside keeps its bytes.
        SaveSystemGame.SaveData(new UserData { currentLevel = 2 });
        Assert.Equal(2, SaveSystemGame.LoadDataPlayer()!.currentLevel);
        Assert.Equal(content, File.ReadAllBytes(aside));
    }

    [Fact]
    public void Damaged_files_are_told_in_a_handful_of_texts()
    {
        // Collects the distinct wordings over the rows of BrokenFiles, so that a new kind of
        // damage does not quietly bring its own message.
        var texts = new HashSet<string>();
        using var _ = _world.Enter();
        foreach (var row in BrokenFiles())
        {
            Directory.CreateDirectory(SaveFolder);
            File.WriteAllBytes(SaveFile, (byte[])row[1]);
            // Without this, the Single below would also count the lines of earlier rows.
            _world.Log.ClearEntries();
            SaveSystemGame.LoadDataPlayer();
            var message = Assert.Single(_world.Log.Entries).Message;
            // Cut before the path of the moved file, whose stamp could make equal texts look
            // different. The save path stays in, as it is the same for each row.
            texts.Add(message[..message.IndexOf(". It was moved", StringComparison.Ordinal)]);
            // Removes the file set aside as well, so the next row starts from an empty folder.
            foreach (var f in Directory.GetFiles(SaveFolder)) File.Delete(f);
        }
        // There are at least two texts, since the error and warning rows open differently, and at
        // most five for the nine rows.
        Assert.InRange(texts.Count, 2, 5);
    }

    /// <summary>
    /// Root is not held back by permission bits, so the read-only folder below would not stop the
    /// move.
    /// </summary>
    [NotAsRootFact]
    public void A_damaged_file_that_cannot_be_moved_aside_is_left_in_place_and_the_run_does_not_save()
    {
        Directory.CreateDirectory(SaveFolder);
        File.WriteAllBytes(SaveFile, [1, 2, 3]);
        // Renaming a file needs write permission on its folder. Without it the save can still be
        // read and found damaged, but not moved.
        File.SetUnixFileMode(SaveFolder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        using var _ = _world.Enter();
        // The finally block gives write permission back even when an assertion fails; otherwise
        // Dispose could not delete the folder.
        try
        {
            Assert.Null(SaveSystemGame.LoadDataPlayer());
            var line = Assert.Single(_world.Log.Entries, e => e.Level == LogLevel.Error);
            Assert.Contains("could not be moved aside", line.Message);
            SaveSystemGame.SaveData(new UserData { currentLevel = 5 });
        }
        finally { File.SetUnixFileMode(SaveFolder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute); }
        Assert.Equal([1, 2, 3], File.ReadAllBytes(SaveFile));
        // The unchanged bytes alone would not show that saving is off, because the folder refused
        // writes anyway. The notice does.
        Assert.Equal([SaveSystemGame.NotSavingNotice], _world.Module<PlayerNotices>().Posted);
    }

    public static TheoryData<Hostile> UnopenableSaves => new() { Hostile.IoError, Hostile.Fifo, Hostile.Folder, Hostile.DeviceLink };

    [Theory]
    [MemberData(nameof(UnopenableSaves))]
    public void A_save_that_cannot_be_opened_is_left_alone_and_the_run_does_not_save(Hostile kind)
    {
        HostileFiles.Make(kind, SaveFile, 0);
        // Taken before the load, so the comparison at the end covers the link target and read
        // status as well as the bytes.
        var before = Describe(SaveFile);
        using var _ = _world.Enter();

        // Opening a FIFO for reading can block until a writer appears, so the load runs under a
        // time limit. It runs on another thread, which enters the world for itself.
        Assert.Null(Guarded(() => { using (_world.Enter()) return SaveSystemGame.LoadDataPlayer(); }));
        var line = Assert.Single(_world.Log.Entries, e => e.Level != LogLevel.Info);
        Assert.StartsWith($"Failed to load data: the save file {SaveFile} cannot be opened (", line.Message);
        Assert.EndsWith("It is left as it was, and this run starts from a fresh player record that will not be saved.", line.Message);

        SaveSystemGame.SaveData(new UserData { currentLevel = 9 });
        // The second save checks that the notice is posted once for the run, not once for each
        // refused save.
        SaveSystemGame.SaveData(new UserData { currentLevel = 10 });

        Assert.Equal(before, Describe(SaveFile));
        // Neither a temporary file nor a copy set aside may appear next to the entry.
        Assert.Equal([Path.GetFileName(SaveFile)], Directory.GetFileSystemEntries(SaveFolder).Select(Path.GetFileName));
        Assert.Equal([SaveSystemGame.NotSavingNotice], _world.Module<PlayerNotices>().Posted);
        // The switch is looked up by the data folder, the parent of the folder that holds the
        // save.
        Assert.True(SaveSystemGame.IsSavingOff(_dataDir));
    }

    [NotAsRootFact]
    public void A_good_save_without_read_permission_is_kept_byte_for_byte()
    {
        using var _ = _world.Enter();
        SaveSystemGame.SaveData(new UserData { currentLevel = 30, AppVersion = "1.0" });
        var good = File.ReadAllBytes(SaveFile);
        // Only the file is closed off; its folder stays writable. A replacement by rename would
        // therefore succeed and destroy the good save, so it survives only if the failed load
        // stops later saves.
        File.SetUnixFileMode(SaveFile, UnixFileMode.None);
        try
        {
            Assert.Null(SaveSystemGame.LoadDataPlayer());
            Assert.Contains("Permission denied", Assert.Single(_world.Log.Entries, e => e.Level == LogLevel.Error).Message);
            SaveSystemGame.SaveData(new UserData());
        }
        finally { File.SetUnixFileMode(SaveFile, UnixFileMode.UserRead | UnixFileMode.UserWrite); }
        Assert.Equal(good, File.ReadAllBytes(SaveFile));
    }

    /// <summary>
    /// The first value selects the set-up in the test's switch, so renaming a row means changing it
    /// there too. The second is a piece of the system's reason, expected in both the log line and
    /// the notice. "ermission denied" lacks its first letter so that it matches with a capital or
    /// without.
    /// </summary>
    public static TheoryData<string, string> FailedWrites => new()
    {
        // the disk is full: the temporary file is the device that is always full
        { "full disk", "No space left on device" },
        // a folder where no file may be created, for root as for anyone
        { "no permission", "ermission denied" },
        { "temp in the way", "" },
    };

    [Theory]
    [MemberData(nameof(FailedWrites))]
    public void A_failed_write_keeps_the_old_save_is_logged_with_its_reason_and_told_once(string because, string reason)
    {
        using var _ = _world.Enter();
        var temp = SaveFile + ".tmp";
        // Run before each save, because a failed save may have removed the obstacle: the link is
        // made again only if missing, and creating an existing directory does nothing.
        Action block = because switch
        {
            // the disk is full: the temporary file is the device that is always full
            "full disk" => () => { if (!File.Exists(temp)) File.CreateSymbolicLink(temp, "/dev/full"); },
            // the save folder is one of the kernel's, which takes no files, for root as for anyone
            "no permission" => () => { },
            _ => () => Directory.CreateDirectory(temp),
        };
        // The link must take the place of the save folder, so no save can come first in this row.
        // The other rows store level 8 as the progress to be kept.
        if (because == "no permission") File.CreateSymbolicLink(SaveFolder, "/sys/kernel");
        else SaveSystemGame.SaveData(new UserData { currentLevel = 8 });
        // Null in the row without a save, where the later comparison then checks that still no
        // file exists.
        var good = File.Exists(SaveFile) ? File.ReadAllBytes(SaveFile) : null;
        _world.Log.ClearEntries();

        // Two failures must give two error lines but a single notice to the player.
        for (int i = 0; i < 2; i++)
        {
            block();
            SaveSystemGame.SaveData(new UserData { currentLevel = 9 + i });
        }

        Assert.Equal(good, File.Exists(SaveFile) ? File.ReadAllBytes(SaveFile) : null);
        var lines = _world.Log.Entries.Where(e => e.Level == LogLevel.Error).ToList();
        Assert.Equal(2, lines.Count);
        Assert.StartsWith($"Saving failed: {SaveFile} could not be written (", lines[0].Message);
        Assert.Contains(reason, lines[0].Message);
        Assert.EndsWith("); the last saved progress is kept.", lines[0].Message);
        Assert.DoesNotContain(_world.Log.Entries, e => e.Message.StartsWith("file in"));
        var notice = Assert.Single(_world.Module<PlayerNotices>().Posted);
        Assert.StartsWith("Your progress could not be saved (", notice);
        Assert.Contains(reason.ToLowerInvariant(), notice);
    }

    [Fact]
    public void A_kill_at_any_step_of_a_save_leaves_the_old_or_the_new_record_and_the_next_start_cleans_up()
    {
        using var _ = _world.Enter();
        SaveSystemGame.SaveData(new UserData { currentLevel = 1 });
        var snapshots = new List<(ReplaceStep step, string folder)>();
        var disk = new StagedDisk();
        disk.Reached += step =>
        {
            // what the disk holds at this moment is what a kill here leaves behind
            var copy = Path.Combine(_dataDir, "kill-" + step);
            // The copy repeats the folder layout because LoadDataPlayer takes the data folder and
            // looks for the save in a subfolder.
            Directory.CreateDirectory(Path.Combine(copy, SaveSystemGame.FolderName));
            // read past the writer's lock, as the disk itself would keep the bytes
            foreach (var f in Directory.GetFiles(SaveFolder))
                File.WriteAllBytes(Path.Combine(copy, SaveSystemGame.FolderName, Path.GetFileName(f)), OutsideFile.Read(f, 1 << 16).Bytes);
            snapshots.Add((step, copy));
        };
        // Set only after the first save, so that just the second one, from level 1 to level 2, is
        // recorded.
        SaveSystemGame.Disk = disk;
        SaveSystemGame.SaveData(new UserData { currentLevel = 2 });

        // Enum values come back in ascending order, here the order of declaration, so each step
        // must be reached exactly once and in that sequence.
        Assert.Equal(Enum.GetValues<ReplaceStep>(), snapshots.Select(s => s.step));
        foreach (var (step, copy) in snapshots)
        {
            // Loading a copy plays the next start after a kill at that step.
            var level = SaveSystemGame.LoadDataPlayer(copy)?.currentLevel;
            Assert.True(level is 1 or 2, $"killed at {step}: {level}");
            // The rename is the turning point. A kill at TempCreated, Written or Synced gives
            // level 1; at Renamed or FolderSynced it gives level 2.
            Assert.Equal(step < ReplaceStep.Renamed ? 1 : 2, level);
            // Copies taken before the rename also held the temporary file, so this checks that
            // loading removed it.
            Assert.Equal(["dataplayer.fun"], Directory.GetFiles(Path.Combine(copy, SaveSystemGame.FolderName)).Select(Path.GetFileName));
        }
        Assert.DoesNotContain(_world.Log.Entries, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// StagedDisk.Fail turns these numbers into the system's own wording, which the reason texts in
    /// the rows below have to match.
    /// </summary>
    private const int EIO = 5, EPERM = 1;

    public static TheoryData<DiskCall, int, string> FailedSyncs => new()
    {
        // the file's bytes may never reach the disk: the old save stays and the temporary file goes
        { DiskCall.SyncFile, EIO, "Input/output error" },
        { DiskCall.Move, EPERM, "Operation not permitted" },
        // the new file is whole and in place; only its folder entry may not be on the disk yet
        { DiskCall.SyncFolder, EIO, "Input/output error" },
    };

    [Theory]
    [MemberData(nameof(FailedSyncs))]
    public void A_failing_sync_or_rename_keeps_a_whole_save_leaves_no_temp_and_is_told_once_a_run(DiskCall failing, int errno, string reason)
    {
        var old = UserDataFormat.ToBytes(new UserData { currentLevel = 6, AppVersion = "1.0" });
        Directory.CreateDirectory(SaveFolder);
        File.WriteAllBytes(SaveFile, old);
        // The folder is synced after the move, so a failure there comes when the new record is
        // already in place.
        bool renamed = failing == DiskCall.SyncFolder;

        // two runs of two saves each: a notice at most once in each run
        for (int run = 0; run < 2; run++)
        {
            // A new world stands for a new start of the game, with its own log and notices. The
            // data folder is shared, so the second run meets the file left by the first.
            using var world = new World(new WorldOptions { Seed = 3 });
            world.Paths.PersistentDataPath = _dataDir;
            using var _ = world.Enter();
            SaveSystemGame.Disk = new StagedDisk().Fail(failing, errno);
            var last = Array.Empty<byte>();
            for (int i = 0; i < 2; i++)
            {
                // Levels are 20 and 21 in the first run, 22 and 23 in the second, so each save has
                // different bytes and a stale file is noticed.
                var record = new UserData { currentLevel = 20 + 2 * run + i, AppVersion = "1.0" };
                last = UserDataFormat.ToBytes(record);
                SaveSystemGame.SaveData(record);
            }

            // If only the folder sync fails, the newest record is on disk; otherwise the file from
            // before both runs is unchanged.
            Assert.Equal(renamed ? last : old, File.ReadAllBytes(SaveFile));
            Assert.Equal([SaveSystemGame.FileName], Directory.GetFileSystemEntries(SaveFolder).Select(Path.GetFileName));
            var lines = world.Log.Entries.Where(e => e.Level != LogLevel.Info).ToList();
            Assert.Equal(2, lines.Count);
            Assert.All(lines, line => Assert.Contains(reason, line.Message));
            var notices = world.Module<PlayerNotices>().Posted;
            if (renamed)
            {
                Assert.All(lines, line => Assert.Equal(LogLevel.Warning, line.Level));
                Assert.StartsWith($"Saved {SaveFile}, but its folder could not be synced to the disk (", lines[0].Message);
                // A save whose folder could not be synced still counts as done: it logs the usual
                // success line besides the warning, and the player is told nothing.
                Assert.Equal(2, world.Log.Entries.Count(e => e.Message == "file in" + SaveFile));
                Assert.Empty(notices);
            }
            else
            {
                Assert.All(lines, line => Assert.Equal(LogLevel.Error, line.Level));
                Assert.StartsWith($"Saving failed: {SaveFile} could not be written (", lines[0].Message);
                Assert.DoesNotContain(world.Log.Entries, e => e.Message.StartsWith("file in", StringComparison.Ordinal));
                var notice = Assert.Single(notices);
                Assert.Equal($"Your progress could not be saved ({reason.ToLowerInvariant()}). Your last saved progress is kept.", notice);
            }
        }
    }

    private string SaveFolder => Path.GetDirectoryName(SaveFile)!;

    // what kind of thing is at a path, and its bytes when it can be read
    private static string Describe(string path)
    {
        // The link target is part of the text, so swapping a link for a plain file shows up even
        // if the bytes read are equal.
        var read = OutsideFile.Read(path, 1 << 16);
        return $"{new FileInfo(path).LinkTarget} {read.Status} {Convert.ToHexString(read.Bytes)}";
    }

    private static T Guarded<T>(Func<T> read)
    {
        // LongRunning asks for a thread outside the pool, so a read that hangs does not tie up a
        // pool thread. Wait rethrows a failure inside the read as an AggregateException.
        var task = Task.Factory.StartNew(read, TaskCreationOptions.LongRunning);
        Assert.True(task.Wait(TimeSpan.FromMinutes(1)), "the reader hung");
        return task.Result;
    }
}
