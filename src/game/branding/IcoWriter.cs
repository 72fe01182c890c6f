using System.Buffers.Binary;

namespace Riftball.Branding;

/// <summary>
/// Packs PNG pictures into a Windows icon file. Every Windows since Vista reads PNG-compressed
/// entries, so the pictures go in as they are, largest quality at every size.
/// </summary>
public static class IcoWriter
{
    private const int HeaderBytes = 6;
    private const int EntryBytes = 16;

    public static byte[] Encode(IReadOnlyList<(int size, byte[] png)> images)
    {
        if (images.Count == 0) throw new ArgumentException("an icon needs at least one picture", nameof(images));
        int offset = HeaderBytes + EntryBytes * images.Count;
        var output = new byte[offset + images.Sum(i => i.png.Length)];
        var span = output.AsSpan();
        BinaryPrimitives.WriteUInt16LittleEndian(span[2..], 1); // type: icon
        BinaryPrimitives.WriteUInt16LittleEndian(span[4..], (ushort)images.Count);
        for (int i = 0; i < images.Count; i++)
        {
            var (size, png) = images[i];
            if (size is < 1 or > 256) throw new ArgumentOutOfRangeException(nameof(images), size, "icon pictures are 1 to 256 pixels");
            var entry = span.Slice(HeaderBytes + i * EntryBytes, EntryBytes);
            entry[0] = (byte)(size == 256 ? 0 : size); // 0 means 256
            entry[1] = (byte)(size == 256 ? 0 : size);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1);  // colour planes
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32); // bits per pixel
            BinaryPrimitives.WriteUInt32LittleEndian(entry[8..], (uint)png.Length);
            BinaryPrimitives.WriteUInt32LittleEndian(entry[12..], (uint)offset);
            png.CopyTo(span[offset..]);
            offset += png.Length;
        }
        return output;
    }
}
