/*
 * Checks that an atomic write either replaces a file or leaves it as it was, and that temporary
 * files from dead writers can be told from others. The process id in a temporary name links the
 * parts: TempPathFor puts it in, OwnerOf reads it back, and CleanLeftovers removes or keeps a file
 * according to its owner. FaultyDisk supplies the write failures.
 */
using Riftball.Engine.Persistence;
using Riftball.TestSupport;

namespace Riftball.Engine.Tests.Persistence;

public sealed class FileIoTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so no two cases share a folder.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("riftball-fileio-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string[] Leftovers() => Directory.GetFiles(_dir, "*.tmp").Select(Path.GetFileName).ToArray()!;

    [Theory]
    [InlineData("full disk")]
    [InlineData("failed flush")]
    public void A_failed_write_keeps_the_old_file_and_leaves_no_temporary_file(string fault)
    {
        string target = Path.Combine(_dir, "scoreInfo.dat");
        var disk = new FaultyDisk();
        // This write has to succeed before a fault is switched on, or there would be no old
        // contents to keep.
        disk.WriteAtomic(target, "old"u8);
        disk.full = fault == "full disk";
        disk.failFlush = fault == "failed flush";

        Assert.Throws<IOException>(() => disk.WriteAtomic(target, "new contents"u8));

        Assert.Equal("old", File.ReadAllText(target));
        Assert.Empty(Leftovers());
    }

    [Fact]
    public void Leftovers_of_dead_processes_and_of_this_one_are_removed_at_start_and_others_kept()
    {
        int dead = DeadProcessId();
        string[] removed =
        [
            $".settings.json.{dead}.tmp",            // the older naming, still cleaned
            $".scoreInfo.dat.{dead}.w1a2b3c4d.tmp",
            $".diamondInfo.dat.{Environment.ProcessId}.w00000000.tmp",
        ];
        string[] kept =
        [
            ".Challenge.dat.1.wdeadbeef.tmp",        // process 1 is running: its write may be in flight
            "notes.tmp",                            // not one of ours
            ".hidden.tmp",
            "scoreInfo.dat",
        ];
        foreach (string name in removed.Concat(kept)) File.WriteAllText(Path.Combine(_dir, name), "x");

        List<string> cleaned = new FileIo().CleanLeftovers(_dir);

        // Both sides are sorted because a directory listing comes in no promised order.
        Assert.Equal(removed.Order(), cleaned.Order());
        Assert.Equal(kept.Order(), Directory.GetFiles(_dir).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void Temporary_names_carry_the_process_id_and_differ_per_write()
    {
        // The extra dot in the target's name shows that the id is not simply the second or third
        // part between dots.
        string target = Path.Combine(_dir, "a.b.dat");
        string first = Path.GetFileName(FileIo.TempPathFor(target));
        string second = Path.GetFileName(FileIo.TempPathFor(target));

        Assert.NotEqual(first, second);
        Assert.Equal(Environment.ProcessId, FileIo.OwnerOf(first));
        Assert.StartsWith(".a.b.dat.", first);
    }

    /// <summary>
    /// The refused names lack one thing each: a file name before the id, the leading dot, a valid
    /// id (-4), or an id at all. The optional part that begins with w does not change the owner.
    /// </summary>
    [Theory]
    [InlineData(".x.dat.42.tmp", 42)]
    [InlineData(".x.dat.42.w12345678.tmp", 42)]
    [InlineData(".x.42.tmp", 42)]
    [InlineData(".42.tmp", null)]
    [InlineData("x.dat.42.tmp", null)]
    [InlineData(".x.dat.-4.tmp", null)]
    [InlineData(".x.dat.tmp", null)]
    public void The_owner_is_read_only_from_names_the_writer_makes(string name, int? owner) =>
        Assert.Equal(owner, FileIo.OwnerOf(name));

    private static int DeadProcessId()
    {
        // A process that has exited: its id is free until the system hands it out again.
        using var p = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("true") { UseShellExecute = false })!;
        // Without this wait the process could still be running and its id would count as alive.
        // The Process object still gives the id after the exit.
        p.WaitForExit();
        return p.Id;
    }
}
