namespace Riftball.Progression.Records;

/// <summary>A record stream that cannot be read as the record it should hold; the message says why.</summary>
public sealed class DamagedRecordException : Exception
{
    public DamagedRecordException(string message) : base(message) { }

    public DamagedRecordException(string message, Exception inner) : base(message, inner) { }
}
