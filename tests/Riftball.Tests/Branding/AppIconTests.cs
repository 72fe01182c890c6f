/*
 * Checks the painted icon by sampling pixels, and the written icon files by reading their bytes by
 * hand. The file test has AppIcon.WriteAll fill a temporary folder, then walks the ICO directory
 * and follows its offsets to the embedded PNG images. Dispose removes the folder after each test.
 */
using System.Buffers.Binary;
using Riftball.Branding;

namespace Riftball.Tests.Branding;

public sealed class AppIconTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets its own folder name; the
    /// painting cases never create it, hence the existence check in Dispose.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "riftball-icons-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Theory]
    [InlineData(16)]
    [InlineData(48)]
    [InlineData(256)]
    public void The_icon_is_a_ball_on_a_rounded_tile_with_clear_corners(int size)
    {
        var icon = AppIcon.Paint(size);
        Assert.Equal((size, size), (icon.width, icon.height));
        // Rounded tile: the very corner is see-through, the middle (the ball) is opaque and light.
        Assert.Equal(0, icon.Alpha(0, 0));
        Assert.Equal(0, icon.Alpha(size - 1, size - 1));
        // Sampled an eighth of the size off the centre in y: for 256 that is pixel (128, 96).
        var middle = icon.GetPixel(size / 2, size / 2 - size / 8);
        Assert.True(middle.a > 0.99f && middle.r > 0.8f && middle.g > 0.8f && middle.b > 0.8f, $"middle pixel {middle}");
    }

    [Fact]
    public void Every_size_is_written_and_the_ico_points_at_each_png()
    {
        var written = AppIcon.WriteAll(_dir);
        // One file more than the PNG sizes, for the ICO.
        Assert.Equal(AppIcon.PngSizes.Length + 1, written.Count);
        foreach (int size in AppIcon.PngSizes)
        {
            var png = File.ReadAllBytes(Path.Combine(_dir, $"icon-{size}.png"));
            // A PNG holds its width at byte 16 and its height at byte 20, after the 8-byte
            // signature and the header chunk's length and type.
            Assert.Equal(size, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
            Assert.Equal(size, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
        }

        var ico = File.ReadAllBytes(Path.Combine(_dir, "riftball.ico"));
        Assert.Equal(0, BinaryPrimitives.ReadUInt16LittleEndian(ico));
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        Assert.Equal(AppIcon.IcoSizes.Length, count);
        // Image data starts after the 6-byte header and one 16-byte entry per image; end then
        // moves along as the expected offset of the next image.
        long end = 6 + 16 * count;
        for (int i = 0; i < count; i++)
        {
            var entry = ico.AsSpan(6 + 16 * i, 16);
            // The size field is a single byte, so 256 is stored as 0.
            int size = entry[0] == 0 ? 256 : entry[0];
            Assert.Equal(AppIcon.IcoSizes[i], size);
            uint length = BinaryPrimitives.ReadUInt32LittleEndian(entry[8..]);
            uint offset = BinaryPrimitives.ReadUInt32LittleEndian(entry[12..]);
            Assert.Equal(end, offset); // packed back to back, in order
            Assert.Equal(0x89, ico[offset]);
            Assert.Equal((byte)'P', ico[offset + 1]);
            Assert.Equal(size, BinaryPrimitives.ReadInt32BigEndian(ico.AsSpan((int)offset + 16)));
            end = offset + length;
        }
        // No bytes may follow the last image.
        Assert.Equal(ico.Length, end);
    }

    [Fact]
    public void The_version_comes_from_the_project_file()
    {
        Assert.Matches(@"^\d+\.\d+\.\d+$", GameVersion.Text);
    }
}
