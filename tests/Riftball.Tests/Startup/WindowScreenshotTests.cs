using System.Buffers.Binary;
using System.IO.Compression;
using Riftball.TestSupport;

namespace Riftball.Tests.Startup;

/// <summary>
/// The window draws the game view straight into its letterboxed part, and --screenshot reads that
/// part back: the picture must be the view (its size, upright, drawn), not the window or a black
/// buffer. A replay keeps its recorded view size in any window, which takes the scaled path.
/// </summary>
[Collection(WindowCollection.Name)]
public class WindowScreenshotTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("riftball-shot-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }

    /// <summary>Width, height and RGBA rows of a PNG as the game writes it (8-bit RGBA, no filters).</summary>
    private static (int width, int height, byte[] rgba) ReadPng(string path)
    {
        var bytes = File.ReadAllBytes(path);
        int width = 0, height = 0;
        using var idat = new MemoryStream();
        for (int at = 8; at < bytes.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(bytes, at + 4, 4);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(at + 8));
                height = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(at + 12));
            }
            else if (type == "IDAT") idat.Write(bytes, at + 8, length);
            at += 12 + length;
        }
        idat.Position = 0;
        using var inflate = new ZLibStream(idat, CompressionMode.Decompress);
        using var rows = new MemoryStream();
        inflate.CopyTo(rows);
        var raw = rows.ToArray();
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            Assert.Equal(0, raw[y * (width * 4 + 1)]);
            Array.Copy(raw, y * (width * 4 + 1) + 1, rgba, y * width * 4, width * 4);
        }
        return (width, height, rgba);
    }

    /// <summary>Share of pixels in a band of rows that are clearly not black.</summary>
    private static double LitShare((int width, int height, byte[] rgba) png, int fromRow, int toRow)
    {
        int lit = 0, all = 0;
        for (int y = fromRow; y < toRow; y++)
            for (int x = 0; x < png.width; x++, all++)
            {
                int i = (y * png.width + x) * 4;
                if (Math.Max(png.rgba[i], Math.Max(png.rgba[i + 1], png.rgba[i + 2])) > 100) lit++;
            }
        return (double)lit / all;
    }

    [Fact]
    public void A_windowed_run_writes_its_game_view_and_a_replay_its_recorded_view()
    {
        if (!TestDisplay.Ensure(out string why))
        {
            Console.WriteLine($"window screenshot test not run: {why}");
            return;
        }
        string data = Path.Combine(_dir, "data");
        string live = Path.Combine(_dir, "live.png"), replayed = Path.Combine(_dir, "replayed.png");
        string session = Path.Combine(_dir, "run.session");
        try
        {
            Assert.Equal(0, Program.Main(["--headless", "--autoplay", "--scene", "GameScene", "--seed", "5", "--frames", "120", "--data-dir", data, "--record", session]));
            Assert.Equal(0, Program.Main(["--autoplay", "--scene", "GameScene", "--seed", "5", "--frames", "120", "--fps", "0", "--data-dir", data, "--screenshot", live]));
            Assert.Equal(0, Program.Main(["--replay", session, "--fps", "0", "--data-dir", data, "--screenshot", replayed]));
        }
        finally { TestDisplay.Release(); }

        var shot = ReadPng(live);
        // The letterboxed view of a portrait window, not the window around it. What the live run
        // shows at its last frame depends on how long its frames took (a loaded machine plays further
        // into the run, maybe into a dimension change), so only that it was drawn is asked of it.
        Assert.InRange((double)shot.width / shot.height, 9.0 / 16 - 0.01, 9.0 / 16 + 0.01);
        Assert.True(LitShare(shot, 0, shot.height) > 0.1, "the run's view should be drawn");

        // The replay steps the recorded frame times, so its last frame is known: drawn, and the right
        // way up: the run's bright tile fills the middle, the dark banner (an ad card's strip) lies along the bottom.
        var replay = ReadPng(replayed);
        Assert.Equal((540, 960), (replay.width, replay.height));
        Assert.True(LitShare(replay, replay.height / 3, replay.height * 2 / 3) > 0.8, "the middle of the replayed view should be the lit tile");
        Assert.True(LitShare(replay, replay.height - 8, replay.height) < 0.5, "the bottom rows of the replayed view should be the dark banner");
    }
}
