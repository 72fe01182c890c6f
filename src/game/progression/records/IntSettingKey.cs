using System.Globalization;
using Riftball.Engine.Persistence;

namespace Riftball.Progression.Records;

/// <summary>
/// A 32-bit integer setting read with one fixed absent-default. Where different readers of the
/// same key assume different defaults, each gets its own view through <see cref="ReadAbsentAs"/>.
/// </summary>
public sealed class IntSettingKey : SettingKey
{
    /// <summary>What this reader takes when the key is absent.</summary>
    public readonly int absent;
    /// <summary>The value the key is created with before it is first read, where it is.</summary>
    public readonly int? createdWith;

    public IntSettingKey(string name, int absent, string meaning, int? createdWith = null) : base(name, meaning)
    {
        this.absent = absent;
        this.createdWith = createdWith;
    }

    public override SettingType Type => SettingType.Int;

    public override string AbsentText => absent.ToString(CultureInfo.InvariantCulture);

    public int Get(SettingsStore store) => store.GetInt(name, absent);

    public void Set(SettingsStore store, int value) => store.SetInt(name, value);

    /// <summary>Writes <see cref="createdWith"/> when the key does not exist yet.</summary>
    public void CreateIfAbsent(SettingsStore store)
    {
        if (createdWith is not int value)
            throw new InvalidOperationException($"the setting {name} has no creation value");
        if (!store.HasKey(name)) store.SetInt(name, value);
    }

    /// <summary>The same key as seen by a reader that assumes another value when it is absent.</summary>
    public IntSettingKey ReadAbsentAs(int otherAbsent) => new(name, otherAbsent, meaning, createdWith);
}
