/*
 * Exercises RecordStore against a temporary data folder, from default values on a fresh device to
 * damaged, unreadable and half-written files. A test puts raw bytes into the folder or saves
 * through the store, loads them back, then checks the returned value, the bytes left on disk and
 * the captured log. RecordWriter supplies the expected bytes, so these tests cover what the store
 * does with files and leave the encoding itself to the writer's own tests. Tests of failing disks
 * pass a FaultyDisk into TempDataFolder and switch its faults on once the starting files are in
 * place.
 */
using Riftball.Progression.Records;
using Riftball.TestSupport;

namespace Riftball.Tests.Progression.Records;

public class RecordStoreTests
{
    /// <summary>
    /// Stands in for a game mode enum: the file name comes from the member's name, so SkyJump gives
    /// /SkyJump.dat.
    /// </summary>
    private enum TestMode { Challenge, Climbing, Slalom, SkyJump, Slide, Fly }

    [Fact]
    public void FreshDeviceGivesTheDocumentedDefaultsAndWritesNothing()
    {
        using var data = new TempDataFolder();

        Assert.Equal(0, data.store.LoadScore().highscore);
        Assert.Equal(0, data.store.LoadDiamonds().diamonds);
        Assert.Null(data.store.LoadAbility());

        // The level list load creates its file, but these three loads must leave the folder empty,
        // and a missing file is normal enough that nothing is logged.
        Assert.Empty(Directory.EnumerateFileSystemEntries(data.folder.path));
        Assert.Empty(data.log.Captured);
    }

    [Fact]
    public void SavedRecordsLoadBackFromTheirFiles()
    {
        using var data = new TempDataFolder();
        // Five different values, so that two members swapped while saving or loading would show up
        // in the comparison below.
        var ability = new AbilityData { bonusSpeed = 0.1f, bonusSizeReduction = 0.2f, bonusTime = 3f, bonusScore = 2f, bonusCollectorScale = 1.75f };

        Assert.True(data.store.SaveScore(new PlayerDataScore { highscore = 31 }));
        Assert.True(data.store.SaveDiamonds(new PlayerDataDiamonds { diamonds = 1250 }));
        Assert.True(data.store.SaveAbility(ability));
        Assert.True(data.store.SaveLevelProgress("Slalom", [2, 2, 1]));

        Assert.Equal(31, data.store.LoadScore().highscore);
        Assert.Equal(1250, data.store.LoadDiamonds().diamonds);
        AbilityData? read = data.store.LoadAbility();
        Assert.NotNull(read);
        Assert.Equal([0.1f, 0.2f, 3f, 2f, 1.75f], new[] { read.bonusSpeed, read.bonusSizeReduction, read.bonusTime, read.bonusScore, read.bonusCollectorScale });
        Assert.Equal([2, 2, 1], data.store.LoadLevelProgress("Slalom", 3));

        // Comparing raw bytes, not just the loaded value, shows that the store adds nothing around
        // the writer's encoding.
        Assert.Equal(RecordWriter.Encode(new PlayerDataScore { highscore = 31 }), data.Bytes("/scoreInfo.dat"));
        Assert.True(data.Has("/diamondInfo.dat"));
        Assert.True(data.Has("/abilityInfo.dat"));
        Assert.True(data.Has("/Slalom.dat"));
        Assert.Empty(data.log.Captured);
    }

    [Fact]
    public void MissingLevelFileIsCreatedWithTheFirstLevelOpen()
    {
        using var data = new TempDataFolder();

        List<int> levels = data.store.LoadLevelProgress("Challenge", 20);

        // One open level followed by 19 zeros makes the 20 entries asked for.
        Assert.Equal([1, .. Enumerable.Repeat(0, 19)], levels);
        // The load itself must have written the new list, as nothing was saved explicitly.
        Assert.Equal(RecordWriter.EncodeLevels(levels), data.Bytes("/Challenge.dat"));
    }

    [Fact]
    public void ShorterLevelListIsLengthenedAndWrittenBack()
    {
        using var data = new TempDataFolder();
        data.Put("/Climbing.dat", RecordWriter.EncodeLevels([2, 1, 0]));

        List<int> levels = data.store.LoadLevelProgress("Climbing", 5);

        // The three stored statuses keep their places and zeros fill the end, so progress survives
        // when a mode gains levels: 3 stored, 5 wanted, 2 zeros added.
        Assert.Equal([2, 1, 0, 0, 0], levels);
        Assert.Equal(RecordWriter.EncodeLevels([2, 1, 0, 0, 0]), data.Bytes("/Climbing.dat"));
    }

    [Theory]
    [InlineData(7)]
    [InlineData(5)]
    public void ListOfTheWantedLengthOrLongerIsUsedAsStoredAndNotRewritten(int storedCount)
    {
        using var data = new TempDataFolder();
        // Gives 2, 2, 1 and then zeros: four of them for a count of 7, two for a count of 5.
        int[] stored = Enumerable.Range(0, storedCount).Select(i => i < 2 ? 2 : i == 2 ? 1 : 0).ToArray();
        data.Put("/Fly.dat", RecordWriter.EncodeLevels(stored));
        // A rewrite with identical bytes would escape the content check, so the file gets an old
        // write time that a rewrite would change.
        var stamp = new DateTime(2020, 1, 2, 3, 4, 5, DateTimeKind.Utc);
        File.SetLastWriteTimeUtc(data.PathOf("/Fly.dat"), stamp);

        List<int> levels = data.store.LoadLevelProgress("Fly", 5);

        // With 7 stored and 5 wanted, all 7 come back: the list isn't cut, so callers can receive
        // more entries than they asked for.
        Assert.Equal(stored, levels);
        Assert.Equal(RecordWriter.EncodeLevels(stored), data.Bytes("/Fly.dat"));
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(data.PathOf("/Fly.dat")));
    }

    [Fact]
    public void ModeWithoutLevelsGetsAnEmptyListAndNoFile()
    {
        using var data = new TempDataFolder();

        // A count of zero must not create a file, unlike the missing file case with a positive
        // count.
        Assert.Empty(data.store.LoadLevelProgress("Slide", 0));
        Assert.False(data.Has("/Slide.dat"));
    }

    [Fact]
    public void LevelFileIsNamedAfterTheModeMemberNotItsDisplayText()
    {
        using var data = new TempDataFolder();

        data.store.LoadLevelProgress(TestMode.SkyJump, 3);

        Assert.Equal("/SkyJump.dat", RecordFileNames.LevelProgress(TestMode.SkyJump));
        Assert.True(data.Has("/SkyJump.dat"));
        // The text overload checks its argument as well: a space can't occur in a member name, so
        // display text is refused instead of producing a second file for the same mode.
        Assert.Throws<ArgumentException>(() => RecordFileNames.LevelProgress("Sky Jump"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("../scoreInfo")]
    [InlineData("Sky Jump")]
    [InlineData("Fly/..")]
    public void ModeNamesThatAreNoMemberNamesAreRefused(string modeName)
    {
        // Load and save must both refuse, because the name becomes part of a path: "../scoreInfo"
        // has separators and dots that would lead away from the mode's own file.
        using var data = new TempDataFolder();
        Assert.Throws<ArgumentException>(() => data.store.LoadLevelProgress(modeName, 3));
        Assert.Throws<ArgumentException>(() => data.store.SaveLevelProgress(modeName, [1]));
    }

    /// <summary>Damaged contents for each record file, with the load that reads it and the default it must give.</summary>
    public static TheoryData<string, string, byte[]> DamagedFiles => new()
    {
        { "/scoreInfo.dat", "empty", [] },
        { "/scoreInfo.dat", "cut short", RecordWriter.Encode(new PlayerDataScore { highscore = 9 })[..40] },
        { "/scoreInfo.dat", "garbage", "\u0000\u0001garbage"u8.ToArray() },
        { "/scoreInfo.dat", "another class", RecordWriter.Encode(new PlayerDataDiamonds { diamonds = 9 }) },
        { "/diamondInfo.dat", "another class", RecordWriter.Encode(new PlayerDataScore { highscore = 9 }) },
        { "/diamondInfo.dat", "absurd array length", NrbfBuilder.Start().Class(1, "PlayerDataDiamonds", 2, NrbfBuilder.IntArray("diamonds"))
            .Reference(3).IntArrayRecordClaiming(3, int.MaxValue, 1).End().ToArray() },
        { "/abilityInfo.dat", "a member missing", NrbfBuilder.Start().Class(1, "AbilityData", 2, NrbfBuilder.Float("bonusSpeed")).Single(1).End().ToArray() },
        { "/abilityInfo.dat", "text", "bonusSpeed=1"u8.ToArray() },
        { "/Challenge.dat", "another class", RecordWriter.Encode(new AbilityData()) },
        { "/Challenge.dat", "cut inside the list", RecordWriter.EncodeLevels([2, 2, 1])[..^6] },
        { "/Challenge.dat", "too large", [] },
        { "/diamondInfo.dat", "negative string length", NegativeLengthLibraryName },
        { "/scoreInfo.dat", "absurd string length", [.. NegativeLengthLibraryName[..22], 0xFF, 0xFF, 0xFF, 0xFF, 0x07, 0x41] }, // filled in by the test: a payload this big should not sit in the test listing
    };

    /// <summary>A stream whose library name claims a length of -1 (five 7-bit groups).</summary>
    private static byte[] NegativeLengthLibraryName =>
    [
        0x00, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 1, 0, 0, 0, 0, 0, 0, 0,
        0x0C, 2, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 0x0F, 0x41, 0x42, 0x0B,
    ];

    /// <summary>
    /// Runs one load per damaged file and expects the same outcome whatever the damage: no
    /// exception, the default value, a single warning, and the unchanged bytes under the name with
    /// ".damaged" added.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void DamagedFileGivesTheDefaultAWarningAndIsKeptAside(string fileName, string damage, byte[] contents)
    {
        using var data = new TempDataFolder();
        // The table row holds an empty array for this case. MaxRecordBytes / 4 integers of four
        // bytes already fill about the whole limit, and the header and names around them push the
        // file over it.
        if (damage == "too large") contents = RecordWriter.EncodeLevels(new int[RecordReader.MaxRecordBytes / 4]);
        data.Put(fileName, contents);

        object? loaded = null;
        // The exception is caught here so that the assertion below can name the kind of damage
        // that caused it.
        Exception? thrown = Record.Exception(() => loaded = fileName switch
        {
            "/scoreInfo.dat" => data.store.LoadScore().highscore,
            "/diamondInfo.dat" => data.store.LoadDiamonds().diamonds,
            "/abilityInfo.dat" => data.store.LoadAbility(),
            _ => string.Join(",", data.store.LoadLevelProgress("Challenge", 3)),
        });

        Assert.True(thrown == null, $"{damage}: {thrown}");
        object? expected = fileName switch
        {
            "/scoreInfo.dat" or "/diamondInfo.dat" => 0,
            "/abilityInfo.dat" => null,
            _ => "1,0,0",
        };
        Assert.Equal(expected, loaded);

        // Exactly one warning, so neither a silent default nor a repeated message passes.
        string warning = Assert.Single(data.Warnings);
        Assert.Contains(fileName, warning);
        Assert.Equal(contents, data.Bytes(fileName + ".damaged"));

        // Loading levels writes a fresh default list once the damaged file has been moved, so that
        // file exists again; the other loads return their default and leave the name free.
        if (fileName == "/Challenge.dat")
            Assert.Equal(RecordWriter.EncodeLevels([1, 0, 0]), data.Bytes(fileName));
        else
            Assert.False(data.Has(fileName));
    }

    [Fact]
    public void ASecondDamagedFileDoesNotReplaceTheFirstKeptAside()
    {
        using var data = new TempDataFolder();
        data.Put("/scoreInfo.dat", "first"u8.ToArray());
        data.store.LoadScore();
        data.Put("/scoreInfo.dat", "second"u8.ToArray());
        data.store.LoadScore();

        // The first file keeps the plain ".damaged" name and the second gets ".2", so an earlier
        // copy that might still be rescued isn't lost.
        Assert.Equal("first"u8.ToArray(), data.Bytes("/scoreInfo.dat.damaged"));
        Assert.Equal("second"u8.ToArray(), data.Bytes("/scoreInfo.dat.damaged.2"));
    }

    [Fact]
    public void AfterSettingADamagedFileAsideTheNextSaveStartsAFreshFile()
    {
        using var data = new TempDataFolder();
        data.Put("/diamondInfo.dat", "junk"u8.ToArray());

        // The junk has been moved away by this load and the balance is 0, so the save below isn't
        // blocked and stores 0 + 5.
        int balance = data.store.LoadDiamonds().diamonds;
        Assert.True(data.store.SaveDiamonds(new PlayerDataDiamonds { diamonds = balance + 5 }));

        Assert.Equal(5, data.store.LoadDiamonds().diamonds);
        Assert.Equal("junk"u8.ToArray(), data.Bytes("/diamondInfo.dat.damaged"));
    }

    [Theory]
    [InlineData("full disk")]
    [InlineData("failed flush")]
    public void FailedWriteLogsAnErrorKeepsTheOldFileAndGoesOn(string fault)
    {
        var disk = new FaultyDisk();
        using var data = new TempDataFolder(disk);
        Assert.True(data.store.SaveScore(new PlayerDataScore { highscore = 12 }));
        byte[] before = data.Bytes("/scoreInfo.dat");
        // Faults are switched on after the first save has succeeded, since the test needs a good
        // file on disk that the failing save could spoil.
        disk.full = fault == "full disk";
        disk.failFlush = fault == "failed flush";

        bool saved = data.store.SaveScore(new PlayerDataScore { highscore = 40 });

        Assert.False(saved);
        // The failed save must leave the earlier file complete, so the next load still gives 12,
        // not 40 and not the default.
        Assert.Equal(before, data.Bytes("/scoreInfo.dat"));
        Assert.Equal(12, data.store.LoadScore().highscore);
        string error = Assert.Single(data.Errors);
        Assert.Contains("/scoreInfo.dat", error);
        // A temporary file left behind by the failed write would match this pattern.
        Assert.Empty(Directory.GetFiles(data.folder.path, "*.tmp"));
    }

    [Fact]
    public void AFileThatCannotBeReadIsNeverWrittenOverAndSaidOnce()
    {
        var disk = new FaultyDisk();
        using var data = new TempDataFolder(disk);
        byte[] wallet = RecordWriter.Encode(new PlayerDataDiamonds { diamonds = 56 });
        data.Put("/diamondInfo.dat", wallet);
        data.Put("/Slide.dat", RecordWriter.EncodeLevels([2, 2, 1]));
        // The disk's set takes bare file names, without the leading slash that the store's names
        // carry.
        disk.unreadable.Add("diamondInfo.dat");
        disk.unreadable.Add("Slide.dat");

        int balance = data.store.LoadDiamonds().diamonds;
        // The failed load gave 0, so these saves carry 1 to 4; accepting one would replace the 56
        // diamonds that are still on disk.
        for (int pickup = 1; pickup <= 4; pickup++)
            Assert.False(data.store.SaveDiamonds(new PlayerDataDiamonds { diamonds = balance + pickup }));
        List<int> levels = data.store.LoadLevelProgress("Slide", 5);

        Assert.Equal(0, balance);
        // The caller gets a usable default list of five, yet it must not be written back over the
        // three stored statuses, as would happen for a missing or shorter list.
        Assert.Equal([1, 0, 0, 0, 0], levels);
        Assert.Equal(wallet, data.Bytes("/diamondInfo.dat"));
        Assert.Equal(RecordWriter.EncodeLevels([2, 2, 1]), data.Bytes("/Slide.dat"));
        // One load and four refused saves share a single warning, so a player collecting diamonds
        // doesn't flood the log.
        Assert.Single(data.Warnings, w => w.Contains("/diamondInfo.dat"));
        Assert.Single(data.Warnings, w => w.Contains("/Slide.dat"));
        Assert.Empty(data.Errors);
        // Being unreadable isn't proof of damage, so the file stays under its own name.
        Assert.False(data.Has("/diamondInfo.dat.damaged"));
    }

    [Fact]
    public void AFileThatBecameUnreadableBeforeItsFirstLoadIsNotWrittenOver()
    {
        var disk = new FaultyDisk();
        using var data = new TempDataFolder(disk);
        byte[] score = RecordWriter.Encode(new PlayerDataScore { highscore = 90 });
        data.Put("/scoreInfo.dat", score);
        disk.unreadable.Add("scoreInfo.dat");

        // No load comes first here, so the save itself has to discover that the existing file
        // can't be read, and the second save must refuse without warning again.
        Assert.False(data.store.SaveScore(new PlayerDataScore { highscore = 3 }));
        Assert.False(data.store.SaveScore(new PlayerDataScore { highscore = 4 }));

        Assert.Equal(score, data.Bytes("/scoreInfo.dat"));
        Assert.Single(data.Warnings, w => w.Contains("/scoreInfo.dat"));
    }

    [Fact]
    public void LevelListWrittenBackAfterCompletingALevelIsReadAsSaved()
    {
        using var data = new TempDataFolder();
        List<int> levels = data.store.LoadLevelProgress("Challenge", 4);
        // The load gave 1, 0, 0, 0. Setting the first entry to 2 and the second to 1 is the change
        // made when a level is completed and the next one opens.
        levels[0] = 2;
        levels[1] = 1;

        Assert.True(data.store.SaveLevelProgress("Challenge", levels));

        Assert.Equal([2, 1, 0, 0], data.store.LoadLevelProgress("Challenge", 4));
    }
}
