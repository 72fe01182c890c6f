/*
 * Converts between WAV bytes and interleaved float samples, holding no state between calls. Decode
 * walks the chunks in file order, remembers what the format chunk says, and hands the first data
 * chunk to DecodeSamples, which checks the format and scales each sample to -1..1. Encode16 goes
 * the other way and writes a fixed 44-byte header followed by 16-bit PCM. Input that Decode cannot
 * use ends in an InvalidDataException that names the source.
 */
using System.Buffers.Binary;

namespace Riftball.Engine.Audio;

/// <summary>
/// Just enough of RIFF WAVE to read content overrides and to hand generated clips to the device.
/// (A codec library would be heavier than these few chunks.)
/// </summary>
internal static class WavCodec
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    public static (float[] samples, int channels, int sampleRate) Decode(ReadOnlySpan<byte> wav, string source)
    {
        // The length test comes first because the slices after it need 12 bytes. The RIFF size at
        // offset 4 is not consulted; the real span length bounds the walk.
        if (wav.Length < 12 || !wav[..4].SequenceEqual("RIFF"u8) || !wav.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException($"{source}: not a RIFF WAVE file");

        int pos = 12;
        int channels = 0, rate = 0, bits = 0;
        ushort format = 0;
        bool haveFormat = false;
        while (pos + 8 <= wav.Length)
        {
            var id = wav.Slice(pos, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(wav.Slice(pos + 4, 4));
            int body = pos + 8;
            long available = wav.Length - body;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || size > available) throw new InvalidDataException($"{source}: damaged format chunk");
                format = BinaryPrimitives.ReadUInt16LittleEndian(wav.Slice(body, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(wav.Slice(body + 2, 2));
                rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(wav.Slice(body + 4, 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(wav.Slice(body + 14, 2));
                // An extensible header keeps the actual format code in the first two bytes of its
                // sub-format field, 24 bytes into the body, hence the minimum of 26. A shorter one
                // keeps 0xFFFE and is rejected in DecodeSamples.
                if (format == FormatExtensible && size >= 26)
                    format = BinaryPrimitives.ReadUInt16LittleEndian(wav.Slice(body + 24, 2));
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat) throw new InvalidDataException($"{source}: sample data before the format chunk");
                // Some writers leave the size at 0 or too large when streaming: take what is there.
                int length = (int)Math.Min(size == 0 ? available : size, available);
                return (DecodeSamples(wav.Slice(body, length), format, bits, channels, source), channels, rate);
            }
            // Chunks are padded to an even length: a size of 5 moves on 6 bytes. The sum is a long
            // because a 32-bit size could overflow an int position.
            long next = (long)body + size + (size & 1);
            if (next > wav.Length) break;
            pos = (int)next;
        }
        throw new InvalidDataException($"{source}: no sample data");
    }

    private static float[] DecodeSamples(ReadOnlySpan<byte> data, ushort format, int bits, int channels, string source)
    {
        if (channels is < 1 or > 2) throw new InvalidDataException($"{source}: {channels} channels (1 or 2 are supported)");
        int bytesPer = bits / 8;
        bool supported = (format == FormatPcm && bits is 8 or 16 or 24 or 32) || (format == FormatFloat && bits == 32);
        if (!supported) throw new InvalidDataException($"{source}: unsupported sample format {format} with {bits} bits");
        // Dividing, then multiplying by channels drops an incomplete last frame: 10 bytes of
        // 16-bit stereo are 5 samples, of which 4 are kept.
        int count = data.Length / bytesPer / channels * channels;
        var samples = new float[count];
        for (int i = 0; i < count; i++)
        {
            var s = data.Slice(i * bytesPer, bytesPer);
            // 8-bit WAV is unsigned with silence at 128; the wider integers are signed. For 24
            // bits the sbyte cast carries the sign, so bytes 00 00 80 give -8388608, which scales
            // to -1.
            samples[i] = (format, bits) switch
            {
                (FormatFloat, _) => Math.Clamp(BinaryPrimitives.ReadSingleLittleEndian(s), -1f, 1f),
                (_, 8) => (s[0] - 128) / 128f,
                (_, 16) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                (_, 24) => ((s[0] | (s[1] << 8) | ((sbyte)s[2] << 16))) / 8388608f,
                _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
            };
        }
        return samples;
    }

    public static byte[] Encode16(float[] samples, int channels, int sampleRate)
    {
        int dataBytes = samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out its own 8-byte id and size, so it is 44 - 8 plus the data.
        BinaryPrimitives.WriteUInt32LittleEndian(span[4..], (uint)(36 + dataBytes));
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(span[20..], FormatPcm);
        BinaryPrimitives.WriteUInt16LittleEndian(span[22..], (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(span[24..], (uint)sampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(span[28..], (uint)(sampleRate * channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(span[32..], (ushort)(channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(span[40..], (uint)dataBytes);
        for (int i = 0; i < samples.Length; i++)
        {
            float v = Math.Clamp(samples[i], -1f, 1f);
            // Scaling by 32767 keeps +1 inside a short; -1 becomes -32767.
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + i * 2)..], (short)MathF.Round(v * 32767f));
        }
        return bytes;
    }
}
