using System.Text;
using System.Text.Json;

namespace Riftball.Progression.Records;

/// <summary>
/// The practice screen's best times, kept in "/practiceTimes.json": one entry per tile, its fastest
/// finish in hundredths of a second (whole numbers, so "faster" is an exact comparison).
/// </summary>
public sealed class PracticeTimes
{
    /// <summary>A finish of this many hundredths or more cannot be real: the countdown is a few seconds.</summary>
    public const int MaxHundredths = 100 * 60 * 60;
    public const int MaxNameLength = 100;

    public readonly SortedDictionary<string, int> bestHundredths = new(StringComparer.Ordinal);

    public byte[] Encode()
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteStartObject("bestTimes");
            foreach (var (tile, hundredths) in bestHundredths) json.WriteNumber(tile, hundredths);
            json.WriteEndObject();
            json.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>Reads the file's bytes; anything the game would not have written is a <see cref="DamagedRecordException"/>.</summary>
    public static PracticeTimes Decode(Stream stream)
    {
        var times = new PracticeTimes();
        try
        {
            using var document = JsonDocument.Parse(stream);
            if (document.RootElement.ValueKind != JsonValueKind.Object || !document.RootElement.TryGetProperty("bestTimes", out var best) || best.ValueKind != JsonValueKind.Object)
                throw new DamagedRecordException("it holds no \"bestTimes\" object");
            foreach (var entry in best.EnumerateObject())
            {
                if (entry.Name.Length == 0 || entry.Name.Length > MaxNameLength)
                    throw new DamagedRecordException($"a tile name of {entry.Name.Length} characters");
                if (entry.Value.ValueKind != JsonValueKind.Number || !entry.Value.TryGetInt32(out int hundredths) || hundredths <= 0 || hundredths >= MaxHundredths)
                    throw new DamagedRecordException($"the time of \"{entry.Name}\" is not a whole number of hundredths between 1 and {MaxHundredths - 1}");
                if (!times.bestHundredths.TryAdd(entry.Name, hundredths))
                    throw new DamagedRecordException($"\"{entry.Name}\" is listed twice");
            }
        }
        catch (JsonException e) { throw new DamagedRecordException($"it is not JSON ({e.Message})", e); }
        catch (DecoderFallbackException e) { throw new DamagedRecordException("it is not UTF-8 text", e); }
        return times;
    }
}
