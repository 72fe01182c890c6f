using System.Text;

namespace Riftball.Engine;

/// <summary>Helpers for putting text from outside (damaged files, hand edits) into messages.</summary>
public static class LogText
{
    /// <summary>
    /// The text with control characters written as escapes (\n, \t, \u001b ...), so bytes from a
    /// damaged file cannot move the cursor, clear the terminal or forge log lines.
    /// </summary>
    public static string Escape(string? text)
    {
        if (text == null) return "";
        int i = 0;
        while (i < text.Length && !NeedsEscape(text[i])) i++;
        if (i == text.Length) return text;
        var sb = new StringBuilder(text.Length + 16);
        sb.Append(text, 0, i);
        for (; i < text.Length; i++)
        {
            char c = text[i];
            if (!NeedsEscape(c)) { sb.Append(c); continue; }
            switch (c)
            {
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default: sb.Append("\\u").Append(((int)c).ToString("x4")); break;
            }
        }
        return sb.ToString();
    }

    // C0 and C1 controls, DEL, and the bidirectional overrides that reorder what a terminal shows.
    private static bool NeedsEscape(char c) =>
        c < 0x20 || (c >= 0x7F && c < 0xA0) || (c >= '\u202A' && c <= '\u202E') || (c >= '\u2066' && c <= '\u2069');

    /// <summary>The offset of the first byte that is not valid UTF-8, or null when all of it is.</summary>
    public static int? FindInvalidUtf8(ReadOnlySpan<byte> bytes)
    {
        if (System.Text.Unicode.Utf8.IsValid(bytes)) return null;
        // Decode in slices until the decoder stops at the invalid sequence.
        char[] scratch = new char[4096];
        int offset = 0;
        while (true)
        {
            var status = System.Text.Unicode.Utf8.ToUtf16(bytes[offset..], scratch, out int read, out _, replaceInvalidSequences: false);
            offset += read;
            if (status != System.Buffers.OperationStatus.DestinationTooSmall) return offset;
        }
    }
}
