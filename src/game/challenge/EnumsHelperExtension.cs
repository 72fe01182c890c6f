using System.ComponentModel;
using System.Reflection;

namespace Riftball.Challenge;

/// <summary>Display texts of enumeration members.</summary>
public static class EnumsHelperExtension
{
    /// <summary>The member's description text when it carries one, else its name.</summary>
    public static string ToDescription<T>(this T value) where T : struct, Enum
    {
        string name = value.ToString();
        var member = typeof(T).GetField(name, BindingFlags.Public | BindingFlags.Static);
        return member?.GetCustomAttribute<DescriptionAttribute>()?.Description ?? name;
    }
}
