/*
 * Checks that the key-value store survives reloads, failed writes, damaged or unreadable files and
 * background saves. A save goes through a ".tmp" file, and the store it replaces becomes the
 * backup, which a load falls back on when the main file is missing, damaged or unreadable. Prefs
 * is static, so each test points it at a temporary folder first and Dispose detaches it again.
 * Write and read failures are brought about through OpenWriteOverride and ReadOverride, which
 * replace how Prefs opens and reads its files.
 */
using Broadside.Engine;

namespace Broadside.Engine.Tests.Services;

public sealed class PrefsTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "broadside-prefs-" + Guid.NewGuid().ToString("N"));

    public PrefsTests()
    {
        Directory.CreateDirectory(_dir);
        Prefs.UseFolder(_dir);
    }

    public void Dispose()
    {
        // The overrides are static too; cleared here, they cannot reach the next test even when an
        // assertion fails before a test clears its own.
        Prefs.OpenWriteOverride = null;
        Prefs.ReadOverride = null;
        Prefs.UseFolder(null);
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void Values_survive_a_reload_and_the_previous_file_becomes_the_backup()
    {
        // Quotes and Cyrillic letters check that escaping and encoding survive the round trip.
        Prefs.SetString("playerData", "{\"Coins\":1,\"Name\":\"Рези\"}");
        Prefs.SetString("Language", "ru_RU");
        Prefs.Save();
        Prefs.SetString("Language", "en_US");
        Prefs.DeleteKey("playerData");
        Prefs.Save();

        Prefs.Reload();
        Assert.Equal("en_US", Prefs.GetString("Language"));
        Assert.False(Prefs.HasKey("playerData"));
        Assert.Equal("missing", Prefs.GetString("playerData", "missing"));

        // With the main file gone, the reload must take the backup. That holds the first save, so
        // the deleted key and the old language come back.
        File.Delete(Prefs.FilePath);
        Prefs.Reload();
        Assert.Equal("{\"Coins\":1,\"Name\":\"Рези\"}", Prefs.GetString("playerData"));
        Assert.Equal("ru_RU", Prefs.GetString("Language"));
    }

    /// <summary>A save as the caller asks it: on this thread, or in the background and then waited for.</summary>
    private static bool Save(bool inBackground)
    {
        if (!inBackground) return Prefs.TrySave();
        Prefs.SaveInBackground();
        Prefs.WaitForBackgroundSave();
        // A background save returns no result, so success is read from LastSaveError, which speaks
        // for this save once the wait is over.
        return Prefs.LastSaveError is null;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_write_that_fails_half_way_leaves_the_last_good_file(bool inBackground)
    {
        Prefs.SetString("playerData", "good");
        Prefs.Save();
        var before = File.ReadAllText(Prefs.FilePath);

        Prefs.SetString("playerData", new string('x', 10_000));
        // The stream gives out long before the 10,000-character value is through, so the failure
        // comes in the middle of the file.
        Prefs.OpenWriteOverride = path => new FailingStream(File.Create(path), failAfter: 100);
        using var log = Log.Capture();
        Assert.False(Save(inBackground));
        Assert.Equal(1, Prefs.FailedSaves);
        Assert.True(log.Contains("could not be written", LogLevel.Error));
        Prefs.OpenWriteOverride = null;

        Assert.Equal(before, File.ReadAllText(Prefs.FilePath));
        Assert.False(File.Exists(Prefs.FilePath + ".tmp"));
        // Drops the unsaved long value from memory, so that the next line reads what the disk
        // holds.
        Prefs.Reload();
        Assert.Equal("good", Prefs.GetString("playerData"));
    }

    [Fact]
    public void A_store_that_does_not_parse_is_kept_aside_and_the_backup_is_read()
    {
        Prefs.SetString("k", "first");
        Prefs.Save();
        Prefs.SetString("k", "second");
        Prefs.Save();
        // Damages the main file after two saves; the backup holds the store of the first one,
        // hence "first" below.
        File.WriteAllBytes(Prefs.FilePath, new byte[] { 0x7B, 0x22, 0xFF, 0x00, 0x13 });

        using var log = Log.Capture();
        Prefs.Reload();
        Assert.Equal("first", Prefs.GetString("k"));
        Assert.True(log.Contains("does not parse", LogLevel.Error));
        var aside = Directory.GetFiles(_dir, Prefs.FileName + ".bad-*");
        Assert.Single(aside);
        Assert.Equal(new byte[] { 0x7B, 0x22, 0xFF, 0x00, 0x13 }, File.ReadAllBytes(aside[0]));
    }

    [Fact]
    public void A_backup_that_cannot_be_read_for_lack_of_permission_is_left_as_it_is()
    {
        File.WriteAllText(Prefs.BackupPath, "{\"k\":\"old\"}");
        Prefs.ReadOverride = path => path == Prefs.BackupPath
            ? throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.")
            : File.ReadAllBytes(path);
        using var log = Log.Capture();
        // The first access after UseFolder loads the files, so the backup written and the override
        // set above are in place in time.
        Assert.False(Prefs.HasKey("k"));
        Assert.True(log.Contains("cannot be read (permission denied", LogLevel.Error));
        Prefs.SetString("k", "new");
        Assert.True(Prefs.TrySave());
        // A second save would normally turn the first one's store into the backup; here it must
        // succeed and still leave the unreadable file alone.
        Assert.True(Prefs.TrySave());
        Assert.Equal("{\"k\":\"old\"}", File.ReadAllText(Prefs.BackupPath));
    }

    [Fact]
    public void When_the_store_and_its_backup_both_do_not_parse_both_are_kept_aside()
    {
        File.WriteAllText(Prefs.FilePath, "{\"k\":");
        // An empty file counts as one that does not parse, not as an empty store.
        File.WriteAllText(Prefs.BackupPath, "");
        using var log = Log.Capture();
        Assert.False(Prefs.HasKey("k"));
        Assert.True(log.Contains("does not parse either", LogLevel.Error));
        Prefs.SetString("k", "new");
        Prefs.Save();
        // The second save has a previous store to back up, so both files are written anew while
        // the copies set aside stay as they were.
        Prefs.Save();
        Assert.Equal("{\"k\":", File.ReadAllText(Assert.Single(Directory.GetFiles(_dir, Prefs.FileName + ".bad-*"))));
        Assert.Equal("", File.ReadAllText(Assert.Single(Directory.GetFiles(_dir, Prefs.FileName + ".bak.bad-*"))));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Each_save_writes_exactly_its_own_store_whatever_the_size_of_the_one_before(bool inBackground)
    {
        var longValue = new string('x', 40_000) + "\"é\"";
        Prefs.SetString("b", longValue);
        Prefs.SetString("a", "1");
        Assert.True(Save(inBackground));
        var longFile = File.ReadAllText(Prefs.FilePath);
        // Keys are written in sorted order, "a" first although "b" was set first. Quotes are
        // escaped, é is written as it is, and the file ends with a line break.
        Assert.Equal("{\n  \"a\": \"1\",\n  \"b\": \"" + new string('x', 40_000) + "\\\"é\\\"\"\n}\n", longFile);

        Prefs.DeleteKey("b");
        Assert.True(Save(inBackground));
        // The store shrinks from over 40,000 characters to a few; any rest of the longer save
        // would show up in this exact comparison.
        Assert.Equal("{\n  \"a\": \"1\"\n}\n", File.ReadAllText(Prefs.FilePath));
        Assert.Equal(longFile, File.ReadAllText(Prefs.BackupPath));

        Prefs.SetString("a", "2");
        Assert.True(Save(inBackground));
        Assert.Equal("{\n  \"a\": \"2\"\n}\n", File.ReadAllText(Prefs.FilePath));
        Assert.Equal("{\n  \"a\": \"1\"\n}\n", File.ReadAllText(Prefs.BackupPath));
    }

    [Fact]
    public void Saves_in_the_background_end_on_the_newest_store_before_anything_reads_the_files()
    {
        Prefs.SetString("k", "first");
        Prefs.Save();
        for (int i = 0; i < 20; i++)
        {
            Prefs.SetString("k", "v" + i + new string('x', 20_000));
            Prefs.SaveInBackground();
        }
        // Read without waiting, so the writer may still be at work. The text may come from any of
        // the saves, but it must be a whole store.
        var mainText = File.ReadAllText(Prefs.FilePath);

        // A reload waits for the writer, so it reads what the last save took.
        Prefs.Reload();
        Assert.Equal("v19" + new string('x', 20_000), Prefs.GetString("k"));
        // Which store became the backup depends on how many of the 20 requests were written, so
        // either "first" or some "v" value passes.
        Assert.True(Prefs.TryGetBackupString("k", out var backup));
        Assert.True(backup == "first" || backup.StartsWith('v'), "the backup is a whole earlier store");
        Assert.True(mainText.Contains("\"first\"") || mainText.Contains("xxx\""), "the file is whole at every instant");
        Assert.True(Prefs.TrySave());
        Assert.Null(Prefs.LastSaveError);
    }

    [Fact]
    public void Without_any_file_the_store_is_empty()
    {
        Assert.False(Prefs.HasKey("playerData"));
        Prefs.SetString("a", "1");
        // Clears the store in memory; no save is needed before HasKey answers false.
        Prefs.DeleteAll();
        Assert.False(Prefs.HasKey("a"));
    }

    [Theory]
    [InlineData("prefs.json.bak.tmp")]
    [InlineData("prefs.json.tmp")]
    public void A_save_killed_while_writing_either_file_leaves_both_files_whole(string failingFile)
    {
        Prefs.SetString("k", "first");
        Prefs.Save();
        Prefs.SetString("k", "second");
        Prefs.Save();
        // At this point the main file holds "second" and the backup "first".
        var (main, backup) = (File.ReadAllText(Prefs.FilePath), File.ReadAllText(Prefs.BackupPath));

        Prefs.SetString("k", new string('x', 10_000));
        // Fails just the file under test; the other opens normally, so each case stops the save at
        // a different step.
        Prefs.OpenWriteOverride = path => Path.GetFileName(path) == failingFile
            ? new FailingStream(File.Create(path), failAfter: 10)
            : File.Create(path);
        Assert.False(Prefs.TrySave());
        Prefs.OpenWriteOverride = null;

        // Failing on the main file, the backup may already hold the last good store, which it did anyway.
        Assert.Equal(main, File.ReadAllText(Prefs.FilePath));
        Assert.Contains(File.ReadAllText(Prefs.BackupPath), new[] { main, backup });
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
        Assert.NotNull(Prefs.LastSaveError);
        Assert.True(Prefs.TrySave());
        Assert.Null(Prefs.LastSaveError);
        // The long value stayed in memory through the failed save. The retry writes it, and the
        // store from before, "second", becomes the backup.
        Assert.Equal(main, File.ReadAllText(Prefs.BackupPath));
    }

    public static string? NoUnixModes => OperatingSystem.IsWindows() ? "Windows keeps no Unix file modes" : null;

    [ConditionalFact(typeof(PrefsTests), nameof(NoUnixModes))]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void Saved_files_get_the_usual_mode_whatever_the_old_files_carried()
    {
        Prefs.SetString("k", "v");
        Prefs.Save();
        // The second save creates the backup, whose mode is changed below.
        Prefs.Save();
        // Read from a fresh file rather than written as a constant, since the usual mode depends
        // on the process's umask.
        var usual = File.GetUnixFileMode(Prefs.FilePath);
        File.SetUnixFileMode(Prefs.FilePath, UnixFileMode.UserRead);
        File.SetUnixFileMode(Prefs.BackupPath, UnixFileMode.UserRead);
        // A read-only leftover sits where the next save puts its temporary file; the save must get
        // past it and not pass its mode on.
        File.WriteAllText(Prefs.FilePath + ".tmp", "left by a killed save");
        File.SetUnixFileMode(Prefs.FilePath + ".tmp", UnixFileMode.UserRead);

        Prefs.SetString("k", "w");
        Assert.True(Prefs.TrySave());
        Assert.Equal(usual, File.GetUnixFileMode(Prefs.FilePath));
        Assert.Equal(usual, File.GetUnixFileMode(Prefs.BackupPath));
    }

    [Fact]
    public void Values_that_are_not_texts_are_kept_as_written()
    {
        File.WriteAllText(Prefs.FilePath, "{\"Language\":\"ru_RU\",\"volume\":5,\"window\":{\"size\":[1280,720]},\"flag\":null}");
        using var log = Log.Capture();
        Assert.Equal("ru_RU", Prefs.GetString("Language"));
        // A value that is not a string comes back as its JSON text, so 5 reads as "5" and null as
        // "null".
        Assert.Equal("5", Prefs.GetString("volume"));
        Assert.True(log.Contains("\"volume\" is number, not a text; kept", LogLevel.Warning), string.Join("\n", log.Messages()));
        Assert.Empty(Directory.GetFiles(_dir, "*.bad-*"));

        Prefs.SetString("Language", "en_US");
        Prefs.Save();
        // Reads the kept values back from the saved file, showing that a save does not lose or
        // change them.
        Prefs.Reload();
        Assert.Equal("5", Prefs.GetString("volume"));
        Assert.Equal("{\"size\":[1280,720]}", Prefs.GetString("window"));
        Assert.Equal("null", Prefs.GetString("flag"));
        Assert.Equal("en_US", Prefs.GetString("Language"));
    }

    [Fact]
    public void A_store_that_cannot_be_read_for_lack_of_permission_is_never_replaced()
    {
        Prefs.SetString("k", "first");
        Prefs.Save();
        Prefs.SetString("k", "second");
        Prefs.Save();
        var main = File.ReadAllBytes(Prefs.FilePath);
        // Denies the main file alone, so the load falls back on the backup and finds "first",
        // although the newer value is "second".
        Prefs.ReadOverride = path => path == Prefs.FilePath
            ? throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.")
            : File.ReadAllBytes(path);

        using var log = Log.Capture();
        Prefs.Reload();
        Assert.Equal("first", Prefs.GetString("k"));
        Assert.True(log.Contains("cannot be read (permission denied", LogLevel.Error), string.Join("\n", log.Messages()));
        Assert.False(log.Contains("does not parse"));
        Prefs.SetString("k", "third");
        // The main file exists but could not be read, so saving is refused rather than overwriting
        // "second" with a store built from the backup.
        Assert.False(Prefs.TrySave());
        Assert.Equal(main, File.ReadAllBytes(Prefs.FilePath));
        Assert.Empty(Directory.GetFiles(_dir, "*.bad-*"));
    }
}
