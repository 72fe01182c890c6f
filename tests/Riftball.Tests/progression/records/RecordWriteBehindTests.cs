/*
 * Checks record saving when a background writer sits between RecordStore and the disk. HeldDisk
 * blocks the write at a gate, which lets a test see that loads already return the newest record
 * while the file still holds the old one. Opening the gate and flushing then brings the file up to
 * date.
 */
using Riftball.Engine.Persistence;
using Riftball.Progression.Records;
using Riftball.TestSupport;

namespace Riftball.Tests.Progression.Records;

public class RecordWriteBehindTests
{
    /// <summary>A disk whose writes wait at a gate, so a test can look between the save and the write.</summary>
    private sealed class HeldDisk : FileIo
    {
        /// <summary>
        /// Starts closed, so writes wait until the test calls Set.
        /// </summary>
        public readonly ManualResetEventSlim gate = new(false);
        protected override void WriteAndFlush(FileStream stream, ReadOnlySpan<byte> bytes)
        {
            // The time limit keeps a failing test from hanging forever.
            gate.Wait(TimeSpan.FromSeconds(10));
            base.WriteAndFlush(stream, bytes);
        }
    }

    [Fact]
    public void A_save_returns_before_the_disk_is_touched_and_every_load_sees_the_newest_record()
    {
        var disk = new HeldDisk();
        using var data = new TempDataFolder(disk);
        data.Put(RecordFileNames.Diamonds, RecordWriter.Encode(new PlayerDataDiamonds { diamonds = 40 }));
        using var writer = data.folder.StartWriteBehind(data.log);

        Assert.Equal(40, data.store.LoadDiamonds().diamonds);
        for (int balance = 41; balance <= 45; balance++)
        {
            Assert.True(data.store.SaveDiamonds(new PlayerDataDiamonds { diamonds = balance }));
            // A pickup reads the balance back straight after saving it.
            Assert.Equal(balance, data.store.LoadDiamonds().diamonds);
        }
        // Decodes the file's bytes directly, because a load through the store would return the
        // pending 45.
        Assert.Equal(40, RecordReader.ReadDiamonds(new MemoryStream(data.Bytes(RecordFileNames.Diamonds))).diamonds);

        // The gate has to open before the flush, which would otherwise wait on the held write.
        disk.gate.Set();
        data.folder.FlushWrites();
        Assert.Equal(45, RecordReader.ReadDiamonds(new MemoryStream(data.Bytes(RecordFileNames.Diamonds))).diamonds);
        // A new folder object shares no pending writes with the first, so 45 must come from disk.
        Assert.Equal(45, new RecordStore(new DataFolder(data.folder.path), data.log).LoadDiamonds().diamonds);
        Assert.Empty(data.Errors);
    }

    [Fact]
    public void An_unreadable_record_is_still_never_written_over()
    {
        using var data = new TempDataFolder();
        using var writer = data.folder.StartWriteBehind(data.log);
        data.Put(RecordFileNames.Score, new byte[] { 1, 2, 3 });
        data.folder.MarkUnreadable(data.PathOf(RecordFileNames.Score));

        // The refusal comes at once, from the mark, and the flush then shows that nothing was
        // queued.
        Assert.False(data.store.SaveScore(new PlayerDataScore { highscore = 9 }));
        data.folder.FlushWrites();
        Assert.Equal(new byte[] { 1, 2, 3 }, data.Bytes(RecordFileNames.Score));
    }
}
