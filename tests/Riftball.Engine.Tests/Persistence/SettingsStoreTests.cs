/*
 * Checks how a SettingsStore reads its file, keeps values in memory and writes them back. The
 * constructor loads the file, the setters change memory only, and Flush writes; a second store on
 * the same path then shows what reached the disk. A bad file meets different treatment by case:
 * damaged contents are set aside, an unreadable file is left alone and never overwritten, and a
 * read-only store changes nothing. Stores within a test share one captured log, so a count of its
 * warnings covers them all.
 */
using Riftball.Engine.Persistence;
using Riftball.TestSupport;

namespace Riftball.Engine.Tests.Persistence;

public sealed class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// Only the name is made here. A flush creates the folder when it is missing, and tests that
    /// need a file beforehand create it themselves.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "riftball-settings-" + Guid.NewGuid().ToString("N"));
    private readonly Log _log = new(LogLevel.Info, capture: true) { writeToStandardError = false };

    public void Dispose()
    {
        // Tests that keep everything in memory never create the folder, and deleting a missing one
        // would throw.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private string FilePath => Path.Combine(_dir, "settings.json");

    [Fact]
    public void Values_round_trip_through_the_file_with_defaults_for_missing_keys()
    {
        var store = new SettingsStore(FilePath, _log);
        store.SetInt("Ads", 1);
        store.SetInt("Negative", int.MinValue);
        store.SetString("CurrentBall", "Standard \"quoted\" ünïcode");
        store.Flush();

        var again = new SettingsStore(FilePath, _log);
        Assert.Equal(1, again.GetInt("Ads"));
        Assert.Equal(int.MinValue, again.GetInt("Negative"));
        Assert.Equal("Standard \"quoted\" ünïcode", again.GetString("CurrentBall"));
        Assert.Equal(7, again.GetInt("Missing", 7));
        Assert.Equal("none", again.GetString("Missing", "none"));
        Assert.True(again.HasKey("Ads"));

        // This clears memory only; the old values stay in the file until the flush that follows.
        again.DeleteAll();
        again.Flush();
        Assert.False(new SettingsStore(FilePath, _log).HasKey("Ads"));
    }

    [Fact]
    public void A_write_interrupted_before_the_rename_leaves_the_old_file_whole()
    {
        var store = new SettingsStore(FilePath, _log);
        store.SetInt("Score", 10);
        store.Flush();
        // What a crash between writing the temporary file and renaming it leaves behind.
        File.WriteAllText(Path.Combine(_dir, ".settings.json.999.tmp"), "{\"ints\":{\"Sco");

        var again = new SettingsStore(FilePath, _log);
        Assert.Equal(10, again.GetInt("Score"));
        // The half-written temporary file must neither be read as settings nor be reported as a
        // damaged file.
        Assert.DoesNotContain(_log.Captured, l => l.StartsWith("warning"));
    }

    /// <summary>
    /// The cases cover a file cut short, a root that is not an object, values of the wrong type,
    /// and names given twice, which are refused rather than letting the last one win. 4294967296 is
    /// 2 to the power 32, so it does not fit an int and would wrap to 0 if it were cut down.
    /// </summary>
    [Theory]
    [InlineData("{\"ints\":{\"Sco")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"ints\":{\"Score\":\"ten\"}}")]
    [InlineData("\u0000\u0001garbage")]
    [InlineData("{\"ints\":{\"Score\":1},\"ints\":{\"Score\":2}}")]
    [InlineData("{\"ints\":{\"Score\":1,\"Score\":2}}")]
    [InlineData("{\"ints\":{\"Score\":4294967296}}")]
    [InlineData("{\"ints\":{\"Score\":1.5}}")]
    [InlineData("{\"ints\":{\"Score\":null}}")]
    [InlineData("{\"strings\":{\"Ball\":7}}")]
    public void An_unreadable_file_is_kept_aside_and_defaults_are_used(string content)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(FilePath, content);

        var store = new SettingsStore(FilePath, _log);

        // Some cases begin with a valid Score of 1, so this also shows that nothing read before
        // the fault is kept.
        Assert.False(store.HasKey("Score"));
        Assert.True(File.Exists(FilePath + ".damaged"));
        Assert.Equal(content, File.ReadAllText(FilePath + ".damaged"));
        Assert.Contains(_log.Captured, l => l.StartsWith("warning") && l.Contains("settings.json"));
        // With the damaged file out of the way, the path can be used again for a normal save.
        store.SetInt("Score", 3);
        store.Flush();
        Assert.Equal(3, new SettingsStore(FilePath, _log).GetInt("Score"));
    }

    [Fact]
    public void A_key_holds_one_type_at_a_time()
    {
        var store = new SettingsStore(_log);
        store.SetInt("K", 5);
        store.SetString("K", "five");
        // Storing the string removes the integer of that name, so GetInt falls back to its default
        // of 0.
        Assert.Equal(0, store.GetInt("K"));
        Assert.Equal("five", store.GetString("K"));
    }

    /// <summary>
    /// A leading slash counts as the data folder itself, not as the root of the disk, but it does
    /// not make a climb with ".." acceptable.
    /// </summary>
    [Theory]
    [InlineData("/scoreInfo.dat", true)]
    [InlineData("Challenge.dat", true)]
    [InlineData("../outside.dat", false)]
    [InlineData("/../../etc/passwd", false)]
    public void The_data_folder_refuses_names_that_leave_it(string name, bool allowed)
    {
        var folder = new DataFolder(_dir);
        if (allowed) Assert.StartsWith(folder.path, folder.File(name));
        else Assert.Throws<ArgumentException>(() => folder.File(name));
    }

    [Fact]
    public void Invalid_utf8_is_refused_with_its_position()
    {
        Directory.CreateDirectory(_dir);
        // The text before 0xC3 is 22 bytes long, so counting from zero the fault is at byte 22.
        // 0xC3 opens a two-byte character, and 0x28 cannot be its second byte.
        byte[] bytes = [.. "{\"strings\":{\"Ball\":\"ab"u8, 0xC3, 0x28, .. "\"}}"u8];
        File.WriteAllBytes(FilePath, bytes);

        var store = new SettingsStore(FilePath, _log);

        Assert.False(store.HasKey("Ball"));
        Assert.Contains(_log.Captured, l => l.StartsWith("warning") && l.Contains("invalid UTF-8 at byte 22"));
        // Compared as bytes, because reading it as text would replace the invalid sequence and
        // hide a change.
        Assert.Equal(bytes, File.ReadAllBytes(FilePath + ".damaged"));
    }

    [Fact]
    public void A_section_of_the_wrong_type_is_ignored_with_a_warning_and_the_rest_is_read()
    {
        Directory.CreateDirectory(_dir);
        // A whole section of the wrong type costs only that section, unlike a wrong value inside a
        // section, which condemns the file.
        File.WriteAllText(FilePath, "{\"ints\":[1,2],\"strings\":{\"Ball\":\"Red\"}}");

        var store = new SettingsStore(FilePath, _log);

        Assert.Equal("Red", store.GetString("Ball"));
        Assert.Single(_log.Captured, l => l.StartsWith("warning") && l.Contains("\"ints\" is a list"));
        Assert.False(File.Exists(FilePath + ".damaged"));
    }

    [Fact]
    public void Control_bytes_of_a_damaged_file_are_escaped_in_the_warning()
    {
        Directory.CreateDirectory(_dir);
        // The doubled backslash puts a JSON escape into the file, which parsing turns into a real
        // escape character within the key. The text value under "ints" is what makes the file
        // damaged and brings the key into the warning.
        File.WriteAllText(FilePath, "{\"ints\":{\"\\u001b[2J\":\"x\"}}");

        _ = new SettingsStore(FilePath, _log);

        string warning = Assert.Single(_log.Captured, l => l.StartsWith("warning"));
        Assert.DoesNotContain('\u001b', warning);
        Assert.Contains("\\u001b[2J", warning);
    }

    [Fact]
    public void A_file_that_cannot_be_read_is_left_untouched_and_the_game_goes_on_with_defaults()
    {
        var disk = new FaultyDisk();
        Directory.CreateDirectory(_dir);
        File.WriteAllText(FilePath, "{\"ints\":{\"Score\":56}}");
        // The file itself is intact and holds 56; only reading it through this disk fails.
        disk.unreadable.Add("settings.json");

        var store = new SettingsStore(FilePath, _log, disk);
        store.SetInt("Score", 4);
        for (int frame = 0; frame < 10; frame++) store.Flush();
        store.Flush(force: true);

        // Contents that could not be read may still be good, so the store works in memory and even
        // a forced flush makes no attempt to write over them.
        Assert.True(store.IsUntouchable);
        Assert.Equal(4, store.GetInt("Score"));
        Assert.Equal("{\"ints\":{\"Score\":56}}", File.ReadAllText(FilePath));
        Assert.False(File.Exists(FilePath + ".damaged"));
        Assert.Single(_log.Captured, l => l.StartsWith("warning") && l.Contains("could not be read"));
        Assert.Equal(0, disk.writeAttempts);
    }

    [Theory]
    [InlineData("full disk")]
    [InlineData("failed flush")]
    [InlineData("settings path is a folder")]
    public void A_failed_write_is_said_once_retried_with_backoff_and_the_values_kept(string fault)
    {
        var disk = new FaultyDisk();
        var store = new SettingsStore(FilePath, _log, disk);
        store.SetInt("Score", 1);
        // A first save that succeeds leaves an old file behind and sets the point from which
        // failures are counted.
        store.Flush();
        disk.full = fault == "full disk";
        disk.failFlush = fault == "failed flush";
        // A folder in the file's place lets the temporary file be written but not moved to its
        // final name.
        if (fault == "settings path is a folder") { File.Delete(FilePath); Directory.CreateDirectory(FilePath); }
        int attemptsBefore = disk.writeAttempts;

        store.SetInt("Score", 2);
        // Gaps that double from one flush to the next try (1, 2, 4 and so on) fill 3000 flushes
        // with about a dozen tries, well inside the range below; a try per flush would give 3000.
        const int frames = 3000;
        for (int frame = 0; frame < frames; frame++) store.Flush();

        Assert.Single(_log.Captured, l => l.StartsWith("error"));
        int attempts = disk.writeAttempts - attemptsBefore;
        Assert.InRange(attempts, 3, 20); // 1, 2, 4 ... frames apart, not one a frame
        Assert.Equal(2, store.GetInt("Score"));
        Assert.True(store.IsDirty);

        // The disk recovers: a forced flush (pause, quit) writes at once and says so.
        disk.full = disk.failFlush = false;
        if (Directory.Exists(FilePath)) Directory.Delete(FilePath);
        store.Flush(force: true);
        Assert.False(store.IsDirty);
        Assert.Equal(2, new SettingsStore(FilePath, _log).GetInt("Score"));
        Assert.Contains(_log.Captured, l => l.StartsWith("info") && l.Contains("written again"));
        // The failed tries must have removed their temporary files too, not just the last
        // successful one.
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    [Fact]
    public void A_read_only_store_reports_a_damaged_file_and_leaves_it_in_place()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(FilePath, "{\"ints\":{\"Ads\":1,\"Ads\":2}}");

        var store = new SettingsStore(FilePath, _log, readOnly: true);
        store.SetInt("Ads", 5);
        store.Flush(force: true);

        // A read-only store puts its complaint in problem and logs nothing, leaving it to the
        // caller to report.
        Assert.Contains("damaged", store.problem);
        Assert.Equal("{\"ints\":{\"Ads\":1,\"Ads\":2}}", File.ReadAllText(FilePath));
        Assert.False(File.Exists(FilePath + ".damaged"));
        Assert.Empty(_log.Captured);
    }
}
