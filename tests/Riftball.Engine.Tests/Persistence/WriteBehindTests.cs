/*
 * Checks a writer that takes file contents from the caller and puts them on the disk in the
 * background. Write queues the bytes, Latest answers from memory while they wait, and Flush waits
 * for the queue and tells whether everything was written. SlowDisk makes the timing certain: its
 * gate holds writes back and its failure count makes them fail. The last test joins the writer to
 * a SettingsStore and a DataFolder.
 */
using Riftball.Engine.Persistence;

namespace Riftball.Engine.Tests.Persistence;

public sealed class WriteBehindTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("riftball-writebehind-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>A disk that can be held (every write waits at the gate) and made to fail; it writes down what reached it.</summary>
    private sealed class SlowDisk : FileIo
    {
        /// <summary>
        /// Starts open, so only a test that resets it holds writes back.
        /// </summary>
        public readonly ManualResetEventSlim gate = new(true);
        /// <summary>
        /// A failing write uses up one, so a value of 2 fails two tries and lets the third through.
        /// </summary>
        public int failuresLeft;
        public readonly List<(string name, string text)> written = new();

        protected override void WriteAndFlush(FileStream stream, ReadOnlySpan<byte> bytes)
        {
            // The limit lets a gate left shut delay a write rather than hang the run.
            gate.Wait(TimeSpan.FromSeconds(10));
            if (failuresLeft > 0) { failuresLeft--; throw new IOException("No space left on device"); }
            base.WriteAndFlush(stream, bytes);
            // The stream is the temporary file, named like ".first.<id>.w….tmp", so the part after
            // the first dot is the target's name. This works only for targets without a dot of
            // their own. A write that failed never gets this far and is not listed.
            string name = Path.GetFileName(stream.Name).Split('.')[1];
            lock (written) written.Add((name, System.Text.Encoding.UTF8.GetString(bytes)));
        }
    }

    private static byte[] Text(string s) => System.Text.Encoding.UTF8.GetBytes(s);

    [Fact]
    public void Writes_go_out_in_order_the_newest_bytes_of_a_waiting_file_replace_the_older_and_reads_see_them_at_once()
    {
        var disk = new SlowDisk();
        var log = new Log(LogLevel.Info, capture: true) { writeToStandardError = false };
        // Disposed when the method ends, before the test class deletes the folder the writer works
        // in.
        using var writer = new WriteBehind(disk, log);
        string P(string n) => Path.Combine(_dir, n);

        // The gate has to be shut before the first write, which then keeps the writer busy while
        // the later ones queue up behind it.
        disk.gate.Reset();
        writer.Write(P("first"), Text("1"), "first");
        SpinWait.SpinUntil(() => writer.HasPending && disk.written.Count == 0, 1000);
        writer.Write(P("a"), Text("a1"), "a");
        writer.Write(P("b"), Text("b1"), "b");
        writer.Write(P("a"), Text("a2"), "a");
        // Nothing is on the disk yet, but the newest contents answer at once.
        Assert.Equal("a2", System.Text.Encoding.UTF8.GetString(writer.Latest(P("a"))!));
        Assert.False(File.Exists(P("a")));

        disk.gate.Set();
        Assert.True(writer.Flush());
        // Four writes were asked for but three reach the disk: a2 took over the place of a1 in the
        // queue, which is why a still comes before b.
        Assert.Equal(new[] { ("first", "1"), ("a", "a2"), ("b", "b1") }, disk.written);
        Assert.Equal("a2", File.ReadAllText(P("a")));
        Assert.False(writer.HasPending);
    }

    [Fact]
    public void A_failing_disk_is_said_once_retried_and_the_contents_stay_in_memory_until_written()
    {
        // One failure is for the background try and one for the try that the first flush makes.
        var disk = new SlowDisk { failuresLeft = 2 };
        var log = new Log(LogLevel.Info, capture: true) { writeToStandardError = false };
        using var writer = new WriteBehind(disk, log);
        string path = Path.Combine(_dir, "record");
        File.WriteAllText(path, "old");

        writer.Write(path, Text("new"), "the record file record");
        // Waiting for the message makes sure the first failure is used up; otherwise the flush
        // below might meet that one, and the second would be left for the flush that should
        // succeed.
        Assert.True(SpinWait.SpinUntil(() => log.Captured.Any(l => l.Contains("could not write")), 5000));
        // The first try failed, and so does the one a flush makes at once: the old file stays.
        Assert.False(writer.Flush());
        Assert.Equal("old", File.ReadAllText(path));
        Assert.Equal("new", System.Text.Encoding.UTF8.GetString(writer.Latest(path)!));
        Assert.Single(log.Captured, l => l.Contains("could not write the record file record"));

        // The disk recovers: the next flush writes the newest contents.
        Assert.True(writer.Flush());
        Assert.Equal("new", File.ReadAllText(path));
        Assert.Contains(log.Captured, l => l.Contains("the record file record is written again"));
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    [Fact]
    public void Settings_handed_to_the_writer_are_on_the_disk_after_a_flush()
    {
        var log = new Log(LogLevel.Info, capture: true) { writeToStandardError = false };
        var folder = new DataFolder(_dir);
        using var writer = folder.StartWriteBehind(log);
        // With a writer set, Flush hands the bytes over instead of writing the file itself.
        var settings = new SettingsStore(folder.File("settings.json"), log) { writer = writer };
        settings.SetInt("volume", 7);
        settings.Flush();
        // Handing over is enough to make the store clean, even though the bytes may not be on the
        // disk yet.
        Assert.False(settings.IsDirty);
        // Needed before the file is read again, since the second store has no writer and sees only
        // what is on the disk.
        folder.FlushWrites();

        var again = new SettingsStore(folder.File("settings.json"), log);
        Assert.Equal(7, again.GetInt("volume"));
    }
}
