namespace Riftball.Engine.Content;

/// <summary>
/// A mistake in a content file. <see cref="Exception.Message"/> is one line that names the file, the
/// object path inside it, the field (where there is one) and what is wrong, so it can be shown as is.
/// </summary>
public sealed class ContentException : Exception
{
    /// <summary>The file as it was named when loaded (for a folder, relative to the folder's parent).</summary>
    public readonly string file;
    /// <summary>Slash-separated object path from the top of the file ("Dimension_03/Platforms/Platform (2)"), or "" for the file itself.</summary>
    public readonly string objectPath;
    /// <summary>"Component.field" (with list indexes and nested fields), an object property such as "position", or "".</summary>
    public readonly string field;
    public readonly string reason;

    public ContentException(string file, string objectPath, string field, string reason, Exception? inner = null)
        : base(Format(file, objectPath, field, reason), inner)
    {
        this.file = file;
        this.objectPath = objectPath;
        this.field = field;
        this.reason = reason;
    }

    private static string Format(string file, string objectPath, string field, string reason)
    {
        var text = file;
        if (objectPath.Length > 0) text += $": {objectPath}";
        if (field.Length > 0) text += $": {field}";
        // Keep the message on one line whatever the reason text holds (line breaks become spaces),
        // and show other control characters from a damaged file as escapes.
        return LogText.Escape($"{text}: {reason}".Replace('\r', ' ').Replace('\n', ' '));
    }
}
