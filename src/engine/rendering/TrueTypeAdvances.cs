using System.Buffers.Binary;

namespace Riftball.Engine.Rendering;

/// <summary>
/// The horizontal advances of a TrueType font's glyphs at a pixel size, read straight from the
/// font's tables (character map, horizontal header and metrics) without rasterising a glyph.
/// Laying text out needs only these; they are worked out as raylib's font loader does (stb_truetype
/// scale for the pixel height, advance in font units times the scale, truncated), so text measured
/// here is as wide as the glyphs the loaded atlas later draws.
/// </summary>
internal sealed class TrueTypeAdvances
{
    private readonly byte[] _data;
    private readonly int _hmtx;
    private readonly int _longMetrics;
    private readonly int _cmap;
    private readonly int _cmapFormat;
    private readonly int _unitsHigh;
    private readonly int _loca;
    private readonly bool _longLoca;
    private readonly int _glyphCount;

    private TrueTypeAdvances(byte[] data, int hmtx, int longMetrics, int cmap, int cmapFormat, int unitsHigh, int loca, bool longLoca, int glyphCount)
    {
        _loca = loca;
        _longLoca = longLoca;
        _glyphCount = glyphCount;
        _data = data;
        _hmtx = hmtx;
        _longMetrics = longMetrics;
        _cmap = cmap;
        _cmapFormat = cmapFormat;
        _unitsHigh = unitsHigh;
    }

    /// <summary>The tables of a font file; null when the file lacks one or holds a character map of a kind not read here.</summary>
    public static TrueTypeAdvances? Read(byte[] data)
    {
        try
        {
            int tables = U16(data, 4);
            int cmap = -1, hhea = -1, hmtx = -1, head = -1, loca = -1, maxp = -1;
            for (int i = 0; i < tables; i++)
            {
                int record = 12 + 16 * i;
                uint tag = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(record));
                int offset = checked((int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(record + 8)));
                if (tag == 0x636D6170) cmap = offset;        // "cmap"
                else if (tag == 0x68686561) hhea = offset;   // "hhea"
                else if (tag == 0x686D7478) hmtx = offset;   // "hmtx"
                else if (tag == 0x68656164) head = offset;   // "head"
                else if (tag == 0x6C6F6361) loca = offset;   // "loca"
                else if (tag == 0x6D617870) maxp = offset;   // "maxp"
            }
            if (cmap < 0 || hhea < 0 || hmtx < 0 || head < 0 || loca < 0 || maxp < 0) return null;
            int locaFormat = S16(data, head + 50);
            if (locaFormat is not (0 or 1)) return null;

            // The same choice of character map as stb_truetype: the last Unicode one listed.
            int map = -1;
            int maps = U16(data, cmap + 2);
            for (int i = 0; i < maps; i++)
            {
                int record = cmap + 4 + 8 * i;
                int platform = U16(data, record), encoding = U16(data, record + 2);
                if (platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10)))
                    map = cmap + checked((int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(record + 4)));
            }
            if (map < 0) return null;
            int format = U16(data, map);
            if (format != 4 && format != 12) return null;

            int unitsHigh = S16(data, hhea + 4) - S16(data, hhea + 6);
            int longMetrics = U16(data, hhea + 34);
            if (unitsHigh <= 0 || longMetrics <= 0) return null;
            return new TrueTypeAdvances(data, hmtx, longMetrics, map, format, unitsHigh, loca, locaFormat == 1, U16(data, maxp + 4));
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException or OverflowException)
        {
            return null;
        }
    }

    /// <summary>
    /// The advance of each codepoint at <paramref name="pixelSize"/>, in whole pixels; null when a
    /// codepoint has no glyph or the advance of an outlined glyph comes out as zero (the loader
    /// then takes the glyph picture's width instead, which only rasterising tells).
    /// </summary>
    public int[]? Advances(int pixelSize, ReadOnlySpan<int> codepoints)
    {
        float scale = (float)pixelSize / _unitsHigh;
        var advances = new int[codepoints.Length];
        for (int i = 0; i < codepoints.Length; i++)
        {
            int glyph = GlyphIndex(codepoints[i]);
            if (glyph <= 0 || glyph >= _glyphCount) return null;
            // raylib keeps no advance for a glyph without an outline, but for the space.
            if (codepoints[i] != ' ' && HasNoOutline(glyph)) continue;
            int units = S16(_data, _hmtx + 4 * Math.Min(glyph, _longMetrics - 1));
            int advance = (int)(units * scale);
            if (advance == 0) return null;
            advances[i] = advance;
        }
        return advances;
    }

    private bool HasNoOutline(int glyph) => _longLoca
        ? BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(_loca + 4 * glyph)) == BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(_loca + 4 * glyph + 4))
        : U16(_data, _loca + 2 * glyph) == U16(_data, _loca + 2 * glyph + 2);

    private int GlyphIndex(int codepoint)
    {
        if (_cmapFormat == 12)
        {
            long groups = BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(_cmap + 12));
            for (long g = 0; g < groups; g++)
            {
                int at = _cmap + 16 + (int)(12 * g);
                long start = BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(at));
                long end = BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(at + 4));
                if (codepoint < start) return 0;
                if (codepoint <= end) return (int)(BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(at + 8)) + (codepoint - start));
            }
            return 0;
        }
        if (codepoint > 0xFFFF) return 0;
        int segments = U16(_data, _cmap + 6) / 2;
        int ends = _cmap + 14, starts = ends + 2 * segments + 2, deltas = starts + 2 * segments, rangeOffsets = deltas + 2 * segments;
        for (int s = 0; s < segments; s++)
        {
            if (U16(_data, ends + 2 * s) < codepoint) continue;
            int start = U16(_data, starts + 2 * s);
            if (codepoint < start) return 0;
            int rangeOffset = U16(_data, rangeOffsets + 2 * s);
            if (rangeOffset == 0) return (codepoint + S16(_data, deltas + 2 * s)) & 0xFFFF;
            // As stb_truetype reads it: the glyph array's entry as it stands, without the delta.
            return U16(_data, rangeOffsets + 2 * s + rangeOffset + 2 * (codepoint - start));
        }
        return 0;
    }

    private static int U16(byte[] data, int at) => BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(at));
    private static int S16(byte[] data, int at) => BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(at));
}
