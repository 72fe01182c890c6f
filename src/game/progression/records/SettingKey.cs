using Riftball.Engine.Persistence;

namespace Riftball.Progression.Records;

public enum SettingType { Int, String, Timestamp }

/// <summary>One key of the stored settings: its text, its value type and what it means.</summary>
public abstract class SettingKey
{
    public readonly string name;
    public readonly string meaning;

    protected SettingKey(string name, string meaning)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        this.name = name;
        this.meaning = meaning;
    }

    public abstract SettingType Type { get; }

    /// <summary>The value a reader assumes when the key is absent, as text (for listings).</summary>
    public abstract string AbsentText { get; }

    public bool Exists(SettingsStore store) => store.HasKey(name);

    public override string ToString() => name;
}
