using Riftball.Engine.Persistence;

namespace Riftball.Engine.Tests.Persistence;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "riftball-settings-" + Guid.NewGuid().ToString("N"));
    private readonly Log _log = new(LogLevel.Info, capture: true) { writeToStandardError = false };

    public void Dispose()
    {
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
        Assert.DoesNotContain(_log.Captured, l => l.StartsWith("warning"));
    }

    [Theory]
    [InlineData("{\"ints\":{\"Sco")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"ints\":{\"Score\":\"ten\"}}")]
    [InlineData("\u0000\u0001garbage")]
    public void An_unreadable_file_is_kept_aside_and_defaults_are_used(string content)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(FilePath, content);

        var store = new SettingsStore(FilePath, _log);

        Assert.False(store.HasKey("Score"));
        Assert.True(File.Exists(FilePath + ".damaged"));
        Assert.Equal(content, File.ReadAllText(FilePath + ".damaged"));
        Assert.Contains(_log.Captured, l => l.StartsWith("warning") && l.Contains("settings.json"));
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
        Assert.Equal(0, store.GetInt("K"));
        Assert.Equal("five", store.GetString("K"));
    }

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
}
