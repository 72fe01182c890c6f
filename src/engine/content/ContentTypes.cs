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
        foreach (var name in known)
        {
            if (string.Equals(name, wrong, StringComparison.OrdinalIgnoreCase)) return name;
            int d = Distance(wrong.ToLowerInvariant(), name.ToLowerInvariant());
            if (d < bestDistance) { bestDistance = d; best = name; }
        }
        // One-letter slips in names of one or two letters say nothing about what was meant.
        if (wrong.Length < 3) return null;
        return bestDistance <= Math.Max(1, wrong.Length / 3) ? best : null;
    }

    public static string Hint(string wrong, IEnumerable<string> known) =>
        Suggest(wrong, known) is string s ? $" (did you mean '{s}'?)" : "";

    /// <summary>Edit distance where swapping two neighbouring letters counts as one edit, the commonest typo.</summary>
    private static int Distance(string a, string b)
    {
        var d = new int[a.Length + 1, b.Length + 1];
        for (int i = 0; i <= a.Length; i++) d[i, 0] = i;
        for (int j = 0; j <= b.Length; j++) d[0, j] = j;
        for (int i = 1; i <= a.Length; i++)
            for (int j = 1; j <= b.Length; j++)
            {
                int cost = a[i - 1] == b[j - 1] ? 0 : 1;
                d[i, j] = Math.Min(Math.Min(d[i - 1, j] + 1, d[i, j - 1] + 1), d[i - 1, j - 1] + cost);
                if (i > 1 && j > 1 && a[i - 1] == b[j - 2] && a[i - 2] == b[j - 1]) d[i, j] = Math.Min(d[i, j], d[i - 2, j - 2] + 1);
            }
        return d[a.Length, b.Length];
    }
}
