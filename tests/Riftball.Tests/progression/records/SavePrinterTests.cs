/*
 * Checks the text listing that SavePrinter makes of a data folder and a settings store. The tests
 * fill both, run the printer through the Print helper and look for particular lines in its output.
 * Apart from the normal listing, they cover damaged files, settings of an unexpected type, records
 * whose objects refer to each other many times, and control characters in stored text. Printing
 * only reports: a damaged file must stay where it is, whereas a load through RecordStore would
 * move it aside.
 */
using Riftball.Engine.Persistence;
using Riftball.Progression.Records;

namespace Riftball.Tests.Progression.Records;

public class SavePrinterTests
{
    /// <summary>
    /// Splits at the platform's line ending, which is what StringWriter writes by default, so whole
    /// lines can be compared without a trailing carriage return.
    /// </summary>
    private static (int exitCode, string[] lines) Print(TempDataFolder data, SettingsStore settings)
    {
        var output = new StringWriter();
        int exitCode = SavePrinter.Print(data.folder, settings, output, data.log);
        return (exitCode, output.ToString().Split(Environment.NewLine));
    }

    [Fact]
    public void PrintsEveryRecordFileWithItsClassMembersAndValues()
    {
        using var data = new TempDataFolder();
        // No diamonds are saved, so that the listing also has to show a missing file together with
        // the balance it implies.
        data.store.SaveScore(new PlayerDataScore { highscore = 7 });
        data.store.SaveAbility(new AbilityData { bonusSpeed = 0.1f, bonusTime = 2.5f });
        data.store.SaveLevelProgress("SkyJump", [2, 1, 0]);
        var settings = new SettingsStore(data.log);

        var (exitCode, lines) = Print(data, settings);

        Assert.Equal(0, exitCode);
        // Matches just the start, because the header line goes on after the class name with the
        // file's size.
        Assert.Contains(lines, l => l.StartsWith("/scoreInfo.dat: PlayerDataScore", StringComparison.Ordinal));
        Assert.Contains("  highscore = 7", lines);
        Assert.Contains("/diamondInfo.dat: missing (balance 0)", lines);
        Assert.Contains(lines, l => l.StartsWith("/abilityInfo.dat: AbilityData", StringComparison.Ordinal));
        Assert.Contains("  bonusSpeed = 0.1", lines);
        Assert.Contains("  bonusTime = 2.5", lines);
        Assert.Contains(lines, l => l.StartsWith("/SkyJump.dat: GameModeSaveFile", StringComparison.Ordinal));
        Assert.Contains("  levels = [2, 1, 0] (3 entries)", lines);
        Assert.Contains("Stored settings: 0", lines);
    }

    [Fact]
    public void DamagedFilesAreReportedAndLeftWhereTheyAre()
    {
        using var data = new TempDataFolder();
        data.Put("/scoreInfo.dat", "not a record"u8.ToArray());
        // The pattern names the encoded array so it can be sliced in the same expression. Twenty
        // bytes cover the 17 header bytes and three bytes of the library record, so the cut falls
        // inside a record.
        data.Put("/Slide.dat", RecordWriter.Encode(new PlayerDataScore { highscore = 3 }) is var b ? b[..20] : []);
        // A well-formed record under the wrong file name: it counts as damaged, and the message
        // must name the class that was found.
        data.Put("/diamondInfo.dat", RecordWriter.Encode(new PlayerDataScore { highscore = 3 }));
        data.Put("/abilityInfo.dat.damaged", "old"u8.ToArray());

        var (exitCode, lines) = Print(data, new SettingsStore(data.log));

        // Damage is a finding to report, not a failure of the printer, so the exit code stays 0.
        Assert.Equal(0, exitCode);
        Assert.Contains(lines, l => l.StartsWith("/scoreInfo.dat: damaged (", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("/Slide.dat: damaged (", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("/diamondInfo.dat: damaged (", StringComparison.Ordinal) && l.Contains("PlayerDataScore"));
        Assert.Contains(lines, l => l.StartsWith("/abilityInfo.dat.damaged: a damaged record file kept aside", StringComparison.Ordinal));
        // The copy kept aside doesn't stand in for the real file, which is still listed as
        // missing.
        Assert.Contains("/abilityInfo.dat: missing (no ability bought: the configured starting values apply)", lines);
        Assert.Equal("not a record"u8.ToArray(), data.Bytes("/scoreInfo.dat"));
        Assert.False(data.Has("/scoreInfo.dat.damaged"));
    }

    [Fact]
    public void PrintsEveryStoredSettingWithTimestampsDecoded()
    {
        using var data = new TempDataFolder();
        var settings = new SettingsStore(data.log);
        SettingsKeys.Ads.Set(settings, 1);
        SettingsKeys.CurrentBall.Set(settings, "Lava");
        SettingsKeys.DailyReward.Set(settings, new DateTime(2026, 12, 24, 8, 0, 0, DateTimeKind.Utc));
        // Three settings stored past their typed keys: a timestamp key with plain text, an integer
        // key holding a string, and a name that isn't among the known keys.
        settings.SetString("DiamondTimer", "soon");
        settings.SetString("AdsCounter", "3");
        settings.SetInt("MyOwnSkin", 1);

        var (_, lines) = Print(data, settings);

        // Worked out here rather than written as fixed text, since the result depends on the time
        // zone of the machine running the test.
        string local = new DateTime(2026, 12, 24, 8, 0, 0, DateTimeKind.Utc).ToLocalTime().ToString("yyyy-MM-dd HH:mm:ss");
        Assert.Contains("Stored settings: 6", lines);
        Assert.Contains("  Ads = 1 (int)", lines);
        Assert.Contains("  CurrentBall = \"Lava\" (string)", lines);
        Assert.Contains(lines, l => l.StartsWith("  DailyReward = \"-", StringComparison.Ordinal) && l.EndsWith($"(string) = {local} local time", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("  DiamondTimer = \"soon\" (string) -- not a timestamp", StringComparison.Ordinal));
        // The text "3" isn't converted to a number; the line warns that code reading this key as
        // an integer gets its default instead.
        Assert.Contains("  AdsCounter = \"3\" (string) -- expected int, so readers see 0", lines);
        Assert.Contains("  MyOwnSkin = 1 (int)", lines);
    }

    /// <summary>
    /// A few hundred bytes: every member of every level refers to the object of the next level,
    /// which listed naively is 12^5 lines.
    /// </summary>
    private static byte[] SelfReferringRecord()
    {
        // Five levels of 12 members lead to a single leaf, so following each reference anew would
        // visit the leaf 12^5 = 248,832 times.
        const int width = 12, levels = 6;
        var b = NrbfBuilder.Start();
        for (int level = 1; level < levels; level++)
        {
            var members = Enumerable.Range(0, width).Select(i => NrbfBuilder.Object("m" + i)).ToArray();
            // Object ids 1, 11, 12 ...: id 2 is the library's.
            b.Class(level == 1 ? 1 : 10 + level, level == 1 ? "Bomb" : "Node" + level, 2, members);
            // Points all 12 members at the next level's id: level 1 refers to 12, the id given to
            // level 2, and level 5 refers to 16, the id of the leaf.
            for (int i = 0; i < width; i++) b.Reference(10 + level + 1);
        }
        b.Class(10 + levels, "Leaf", 2, NrbfBuilder.Int("value")).Int32(1);
        return b.End().ToArray();
    }

    [Fact]
    public void AnObjectReferredToManyTimesIsListedOnceAndTheListingStaysSmall()
    {
        using var data = new TempDataFolder();
        byte[] bomb = SelfReferringRecord();
        // Confirms that the input really is small, so a long listing could come just from repeated
        // expansion.
        Assert.InRange(bomb.Length, 1, 1000);
        data.Put("/Bomb.dat", bomb);

        var (exitCode, lines) = Print(data, new SettingsStore(data.log));

        Assert.Equal(0, exitCode);
        // The lower bound rules out a printer that gives up early, the upper one a listing that
        // grows with the number of paths.
        Assert.InRange(lines.Length, 10, 500);
        Assert.Contains(lines, l => l.EndsWith("(the object listed earlier)", StringComparison.Ordinal));
        Assert.Contains("/Bomb.dat: Bomb, " + bomb.Length + " bytes", lines);
    }

    [Fact]
    public void ControlCharactersFromAFileAreEscapedInTheListing()
    {
        using var data = new TempDataFolder();
        // Puts control characters in three places a file can supply text: the class name, the
        // member name and the string value.
        data.Put("/Odd.dat", NrbfBuilder.Start().Class(1, "Odd\nClass", 2, NrbfBuilder.Text("na\u001bme"))
            .StringObject(3, "\u001b[2Jred\r").End().ToArray());
        var settings = new SettingsStore(data.log);
        settings.SetString("key\u0007", "bell\u0007");

        var (_, lines) = Print(data, settings);

        // Joined with line feeds, so a raw line feed can't be tested for like the other
        // characters; the escaped class name below covers that case.
        string all = string.Join("\n", lines);
        Assert.DoesNotContain('\u001b', all);
        Assert.DoesNotContain('\u0007', all);
        Assert.DoesNotContain('\r', all);
        // The line feed must appear as a backslash and an n, or the class name would break the
        // header into two lines.
        Assert.Contains("/Odd.dat: Odd\\nClass, ", all);
        Assert.Contains("  na\\u001bme = \"\\u001b[2Jred\\r\"", lines);
        Assert.Contains("  key\\u0007 = \"bell\\u0007\" (string)", lines);
    }
}
