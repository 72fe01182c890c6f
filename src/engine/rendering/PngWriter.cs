/*
 * Builds the whole PNG in memory before any bytes go to the atomic file write, so an encoding
 * failure leaves the destination file untouched. Encode emits the signature, then the header,
 * pixel and end chunks in that order, with all rows in a single zlib stream. Chunk frames each one
 * with its length and a checksum taken from a table built once for the type.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Riftball.Engine.Persistence;

namespace Riftball.Engine.Rendering;

/// <summary>Writes a <see cref="PixelImage"/> as an RGBA PNG (screenshots, generated art for inspection).</summary>
public static class PngWriter
{
    public static byte[] Encode(PixelImage image)
    {
        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(0), image.width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), image.height);
        header[8] = 8;  // bits per channel
        header[9] = 6;  // RGBA
        Chunk(png, "IHDR", header);

        using var raw = new MemoryStream();
        // Disposed before raw is read, because closing the stream writes the last compressed block
        // and its checksum; leaveOpen keeps raw open past that.
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
        {
            int stride = image.width * 4;
            for (int y = 0; y < image.height; y++)
            {
                // Each row carries this byte ahead of its pixels, so a row 2 pixels wide adds 1 +
                // 2 * 4 = 9 bytes.
                z.WriteByte(0); // no filter
                z.Write(image.rgba, y * stride, stride);
            }
        }
        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    /// <summary>Writes atomically (a crash never leaves half a picture), creating the folder if needed.</summary>
    public static void Write(string path, PixelImage image)
    {
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        AtomicFile.WriteAllBytes(path, Encode(image));
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        // The checksum covers type and data but not the length, so the running value passes from
        // one call to the next and is inverted only after the second.
        uint crc = Crc32(typeBytes, 0xFFFFFFFFu);
        crc = Crc32(data, crc) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(len, crc);
        s.Write(len);
    }

    private static readonly uint[] CrcTable = BuildCrcTable();

    private static uint[] BuildCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Works from the low bit up: 128 shifts down to 1 in seven steps, and the eighth makes
            // entry 128 equal 0xEDB88320.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    private static uint Crc32(byte[] data, uint crc)
    {
        foreach (byte b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }
}
