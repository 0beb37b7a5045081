/*
 * Feeds hostile files to the settings loader, the template loader, the content lint and the
 * bounded file reader, and checks that each ends with a short, exact report. HostileFiles.Make
 * stages the bad path, and the tests that use it run the reader through Guarded, which turns a
 * hang into a failure. Settings problems must leave one log line and keep the other values, while
 * content problems become errors tied to a file and line.
 */
using Engine.Content;
using Engine.Settings;
using Engine.Tests.Content;

namespace Engine.Tests.Platform;

/// <summary>Every reader of files from outside the game ends a hostile file with one clear line and its defaults.</summary>
public sealed class HostileReaderTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so no two cases share this folder.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("brevanto-hostile-").FullName;

    public void Dispose()
    {
        // An IOException during clean-up is swallowed, so a folder that cannot be removed does not
        // fail a test that passed.
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// The second column is a fragment the logged reason has to contain.
    /// </summary>
    public static TheoryData<Hostile, string> SettingsCases => new()
    {
        { Hostile.AliasBomb, "anchors and aliases" },
        { Hostile.DeepNesting, "nested more than 64 levels deep" },
        { Hostile.Oversized, "is too large" },
        { Hostile.Fifo, "it is a pipe, not a file" },
        { Hostile.DeviceLink, "it is a device, not a file" },
        { Hostile.Folder, "it is a folder, not a file" },
        { Hostile.IoError, "cannot be read" },
    };

    [Theory]
    [MemberData(nameof(SettingsCases))]
    public void A_hostile_player_settings_file_is_ignored_in_one_line_and_the_authored_values_stay(Hostile kind, string reason)
    {
        var authored = Path.Combine(_dir, "authored.yaml");
        File.WriteAllText(authored, "tap_time_threshold: 0.2\n");
        var player = Path.Combine(_dir, "data", "settings.yaml");
        // The limit matters to the oversized case alone, which makes a file one byte longer than
        // it.
        HostileFiles.Make(kind, player, SettingsFile.MaxFileBytes);
        using var log = new Logger(false);

        var settings = Guarded(() => GameSettings.Load(authored, player, new Dictionary<string, string>(), log));

        Assert.Equal(0.2f, settings.GetFloat("tap_time_threshold"));
        Assert.Equal(SettingSource.Authored, settings.SourceOf("tap_time_threshold"));
        // Single fails on a second warning as well as on none. The length cap below keeps file
        // content or a long parser trace from spilling into the line.
        var line = Assert.Single(log.Entries, e => e.Level != LogLevel.Info);
        Assert.StartsWith($"Settings: ignoring {player}, it ", line.Message);
        Assert.Contains(reason, line.Message);
        Assert.True(line.Message.Length < 300, line.Message);
    }

    [NotAsRootFact]
    public void A_settings_file_without_read_permission_is_ignored_in_one_line()
    {
        var player = Path.Combine(_dir, "settings.yaml");
        File.WriteAllText(player, "tap_time_threshold: 0.9\n");
        File.SetUnixFileMode(player, UnixFileMode.None);
        using var log = new Logger(false);

        var settings = GameSettings.Load(null, player, new Dictionary<string, string>(), log);

        // The file says 0.9 and there is no authored file, so getting the fallback 0.2 shows that
        // nothing was read from it.
        Assert.Equal(0.2f, settings.GetFloat("tap_time_threshold", 0.2f));
        Assert.Contains("Permission denied", Assert.Single(log.Entries, e => e.Level != LogLevel.Info).Message);
    }

    public static TheoryData<Hostile, int, string> TemplateCases => new()
    {
        { Hostile.AliasBomb, 2, "anchors and aliases" },
        { Hostile.DeepNesting, 1, "nested more than 64 levels deep" },
        { Hostile.Oversized, 0, "file is too large" },
        { Hostile.Fifo, 0, "it is a pipe" },
        // content refuses links out of its folder before reading them
        { Hostile.DeviceLink, 0, "the content folder" },
    };

    [Theory]
    [MemberData(nameof(TemplateCases))]
    public void A_hostile_template_is_a_content_fault_at_its_file_and_line(Hostile kind, int line, string message)
    {
        using var content = new TempContent(("levels/ok.yaml", "name: Ok"));
        HostileFiles.Make(kind, Path.Combine(content.Root, "levels", "bad.yaml"), 4 * 1024 * 1024);

        var result = Guarded(() => content.Loader().Load("levels/bad.yaml"));
        Assert.Null(result.Template);
        var error = Assert.Single(result.Errors);
        Assert.Equal(("levels/bad.yaml", line), (error.File, error.Line));
        Assert.Contains(message, error.Message);

        // lint goes on past it and reports the same fault
        var report = Guarded(() => ContentLint.Run(content.Loader()));
        Assert.Contains(report.Errors, e => e.File == "levels/bad.yaml" && e.Line == line && e.Message.Contains(message));
    }

    [Fact]
    public void A_pipe_in_place_of_a_sprite_is_a_lint_fault_not_a_hang()
    {
        using var content = new TempContent(("settings.yaml", "test_mode: false"), ("levels/l.yaml", "name: L\ncomponents:\n  - SpriteRenderer: { Sprite: cup }"));
        HostileFiles.Make(Hostile.Fifo, Path.Combine(content.Root, "sprites", "cup.svg"), 0);
        using var world = new World();
        world.Paths.ContentRoot = content.Root;
        var library = world.Module<ContentLibrary>();
        library.Registry = TempContent.Registry();

        var report = Guarded(() => ContentLint.Run(library));
        var error = Assert.Single(report.Errors);
        Assert.Equal(("levels/l.yaml", 3), (error.File, error.Line));
        Assert.EndsWith("sprite 'cup' is not a readable SVG", error.Message);
    }

    [Fact]
    public void Files_are_read_whole_up_to_the_limit_and_not_one_byte_more()
    {
        var path = Path.Combine(_dir, "f.bin");
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, (byte)'h', (byte)'i']);
        // The file is 5 bytes, a 3-byte UTF-8 mark and "hi". A limit of 5 is inclusive and reads
        // it whole, with the mark dropped from the text; a limit of 4 refuses it rather than
        // cutting it short.
        var read = OutsideFile.Read(path, 5);
        Assert.Equal((OutsideFileStatus.Read, "hi"), (read.Status, read.Text));
        Assert.Equal(OutsideFileStatus.TooLarge, OutsideFile.Read(path, 4).Status);
        Assert.Equal(OutsideFileStatus.Missing, OutsideFile.Read(Path.Combine(_dir, "none"), 5).Status);
        // A path that runs through a regular file as if it were a folder counts as missing, not as
        // a read error.
        Assert.Equal(OutsideFileStatus.Missing, OutsideFile.Read(Path.Combine(_dir, "f.bin", "below"), 5).Status);

        // /proc files claim no size; the limit still holds while reading
        Assert.Equal(OutsideFileStatus.TooLarge, OutsideFile.Read("/proc/self/maps", 16).Status);
    }

    // a hostile file must never hang a reader: a stuck read fails the test instead of the run
    private static T Guarded<T>(Func<T> read)
    {
        // LongRunning asks for a thread of its own, so a stuck read does not hold a pool thread.
        // Wait returns false after a minute but does not stop the read, and an exception thrown by
        // the reader surfaces here wrapped in an AggregateException.
        var task = Task.Factory.StartNew(read, TaskCreationOptions.LongRunning);
        Assert.True(task.Wait(TimeSpan.FromMinutes(1)), "the reader hung");
        return task.Result;
    }
}
