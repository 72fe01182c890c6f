using System.Globalization;
using System.Text;
using System.Text.Json;
using Riftball.Engine;

namespace Riftball.Services;

/// <summary>
/// The analytics service of this device: every event becomes one line of JSON appended to
/// <see cref="FileName"/> in the data folder — its name, its keys and values, and the UTC time —
/// so a session can be read back line by line. Without a data folder events only go to the log.
/// </summary>
public sealed class LocalAnalytics : Component, IAnalyticsService
{
    public const string FileName = "analytics.jsonl";

    /// <summary>Events written in this session.</summary>
    public int eventsSent { get; private set; }

    private bool _writeFailed;
    private static readonly UTF8Encoding Utf8WithoutMark = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>The analytics service in use: a registered one, else the local one on a survivor object.</summary>
    public static IAnalyticsService FindOrCreate(Runtime runtime) => LocalServices.FindOrCreate<IAnalyticsService, LocalAnalytics>(runtime);

    public void CustomEvent(string name, IReadOnlyDictionary<string, object> data)
    {
        if (string.IsNullOrWhiteSpace(name)) { log.Warn("analytics: an event without a name was dropped"); return; }
        ArgumentNullException.ThrowIfNull(data);
        string line = Line(name, data, DateTime.UtcNow);
        log.Info($"analytics: {line}");
        eventsSent++;
        if (runtime.dataFolder == null) return;
        try
        {
            // No byte-order mark: every line, the first one too, must read as plain JSON.
            File.AppendAllText(runtime.dataFolder.File(FileName), line + "\n", Utf8WithoutMark);
            _writeFailed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // One message per run of failures, not one per event.
            if (!_writeFailed) log.Error($"analytics: could not append to {FileName} ({e.Message}); events go to the log only");
            _writeFailed = true;
        }
    }

    /// <summary>{"name":…,"data":{key: value…},"time":"…Z"}; integers and flags stay numbers and booleans, everything else is text.</summary>
    public static string Line(string name, IReadOnlyDictionary<string, object> data, DateTime utcTime)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("name", name);
            json.WriteStartObject("data");
            foreach (var (key, value) in data)
            {
                switch (value)
                {
                    case int i: json.WriteNumber(key, i); break;
                    case long l: json.WriteNumber(key, l); break;
                    case short s: json.WriteNumber(key, s); break;
                    case byte b: json.WriteNumber(key, b); break;
                    case float f when float.IsFinite(f): json.WriteNumber(key, f); break;
                    case double d when double.IsFinite(d): json.WriteNumber(key, d); break;
                    case bool flag: json.WriteBoolean(key, flag); break;
                    case null: json.WriteNull(key); break;
                    default: json.WriteString(key, Convert.ToString(value, CultureInfo.InvariantCulture)); break;
                }
            }
            json.WriteEndObject();
            json.WriteString("time", utcTime.ToUniversalTime().ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
