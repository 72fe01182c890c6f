/*
 * Ties a text setting's key to one fallback, which reads hand to the store, so callers need not
 * supply a default.
 */
using Riftball.Engine.Persistence;

namespace Riftball.Progression.Records;

public sealed class StringSettingKey : SettingKey
{
    public readonly string absent;

    public StringSettingKey(string name, string absent, string meaning) : base(name, meaning)
    {
        this.absent = absent;
    }

    public override SettingType Type => SettingType.String;

    /// <summary>
    /// The quotes are part of the result: the fallback Standard is listed as "Standard".
    /// </summary>
    public override string AbsentText => "\"" + absent + "\"";

    public string Get(SettingsStore store) => store.GetString(name, absent);

    public void Set(SettingsStore store, string value)
    {
        // Throws before the store is touched, so a null leaves the stored value unchanged.
        ArgumentNullException.ThrowIfNull(value);
        store.SetString(name, value);
    }
}
