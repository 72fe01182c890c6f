using System.Text.Json;

namespace Riftball.Engine.Content;

/// <summary>Wording helpers for messages: type names as a developer writes them, JSON values shortened.</summary>
internal static class ContentTypes
{
    public static string Describe(Type type)
    {
        if (Nullable.GetUnderlyingType(type) is Type inner) return Describe(inner) + "?";
        if (type.IsArray) return Describe(type.GetElementType()!) + "[]";
        if (type == typeof(int)) return "int";
        if (type == typeof(float)) return "float";
        if (type == typeof(double)) return "double";
        if (type == typeof(bool)) return "bool";
        if (type == typeof(string)) return "string";
        if (type == typeof(long)) return "long";
        if (!type.IsGenericType) return type.Name;
        if (type.FullName?.StartsWith("System.ValueTuple`", StringComparison.Ordinal) == true)
            return "(" + string.Join(", ", type.GetGenericArguments().Select(Describe)) + ")";
        var bare = type.Name[..type.Name.IndexOf('`')];
        return bare + "<" + string.Join(", ", type.GetGenericArguments().Select(Describe)) + ">";
    }

    /// <summary>The value as written, cut short so a message stays one readable line.</summary>
    public static string Snippet(JsonElement value)
    {
        var text = value.GetRawText().Replace('\n', ' ').Replace('\r', ' ');
        while (text.Contains("  ", StringComparison.Ordinal)) text = text.Replace("  ", " ", StringComparison.Ordinal);
        return text.Length <= 40 ? text : text[..37] + "...";
    }

    public static string KindName(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    /// <summary>A close spelling among the known names, for "did you mean" hints.</summary>
    public static string? Suggest(string wrong, IEnumerable<string> known)
    {
        string? best = null;
        int bestDistance = int.MaxValue;
        int allowed = Math.Max(1, wrong.Length / 3);
        foreach (var name in known)
        {
            if (string.Equals(name, wrong, StringComparison.OrdinalIgnoreCase)) return name;
            // Names whose lengths alone differ by more than the slips allowed can never be meant.
            if (Math.Abs(name.Length - wrong.Length) > allowed) continue;
            int d = Distance(wrong, name);
            if (d < bestDistance) { bestDistance = d; best = name; }
        }
        // One-letter slips in names of one or two letters say nothing about what was meant.
        if (wrong.Length < 3) return null;
        return bestDistance <= allowed ? best : null;
    }

    public static string Hint(string wrong, IEnumerable<string> known) =>
        Suggest(wrong, known) is string s ? $" (did you mean '{s}'?)" : "";

    /// <summary>
    /// Edit distance, ignoring case, where swapping two neighbouring letters counts as one edit (the
    /// commonest typo). Three rows of the table are kept, on the stack for names of ordinary length,
    /// so a file full of misspelt names costs no garbage.
    /// </summary>
    private static int Distance(string a, string b)
    {
        int n = b.Length + 1;
        Span<int> rows = n <= 128 ? stackalloc int[3 * n] : new int[3 * n];
        Span<int> before = rows[..n], previous = rows[n..(2 * n)], current = rows[(2 * n)..];
        for (int j = 0; j < n; j++) previous[j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            current[0] = i;
            char ai = char.ToLowerInvariant(a[i - 1]);
            for (int j = 1; j < n; j++)
            {
                char bj = char.ToLowerInvariant(b[j - 1]);
                int cost = ai == bj ? 0 : 1;
                int d = Math.Min(Math.Min(previous[j] + 1, current[j - 1] + 1), previous[j - 1] + cost);
                if (i > 1 && j > 1 && ai == char.ToLowerInvariant(b[j - 2]) && char.ToLowerInvariant(a[i - 2]) == bj) d = Math.Min(d, before[j - 2] + 1);
                current[j] = d;
            }
            // Roll the rows: the oldest becomes the next row to fill.
            var oldest = before;
            before = previous;
            previous = current;
            current = oldest;
        }
        return previous[n - 1];
    }
}
