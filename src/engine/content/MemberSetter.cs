using System.Reflection;

namespace Riftball.Engine.Content;

/// <summary>
/// A public field or settable public property that content may write, looked up once per type.
/// </summary>
internal sealed class MemberSetter
{
    public readonly string name;
    public readonly Type type;
    public readonly MemberInfo member;
    private readonly Action<object, object?> _set;

    private MemberSetter(string name, Type type, MemberInfo member, Action<object, object?> set)
    {
        this.name = name;
        this.type = type;
        this.member = member;
        _set = set;
    }

    public void Set(object target, object? value) => _set(target, value);

    /// <summary>The writable members of a type by exact name, cached per type.</summary>
    public static IReadOnlyDictionary<string, MemberSetter> Of(Type type)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(type, out var found)) return found;
            var members = new Dictionary<string, MemberSetter>(StringComparer.Ordinal);
            foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                if (f.IsInitOnly || f.IsLiteral) continue;
                members.TryAdd(f.Name, new MemberSetter(f.Name, f.FieldType, f, MakeSetter(f)));
            }
            foreach (var p in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
            {
                if (p.GetIndexParameters().Length > 0 || p.SetMethod is not { IsPublic: true }) continue;
                if (members.ContainsKey(p.Name)) continue;
                members[p.Name] = new MemberSetter(p.Name, p.PropertyType, p, MakeSetter(p));
            }
            Cache[type] = members;
            return members;
        }
    }

    /// <summary>Public members that exist but cannot be written (read-only fields, get-only properties), for clearer errors.</summary>
    public static bool IsReadOnlyMember(Type type, string name)
    {
        var f = type.GetField(name, BindingFlags.Public | BindingFlags.Instance);
        if (f != null) return f.IsInitOnly || f.IsLiteral;
        var p = type.GetProperty(name, BindingFlags.Public | BindingFlags.Instance);
        return p != null && p.SetMethod is not { IsPublic: true };
    }

    private static readonly Dictionary<Type, IReadOnlyDictionary<string, MemberSetter>> Cache = new();

    // Reflection writes, not compiled lambdas: the runtime's field and property writers are fast
    // enough for building templates, and compiling one lambda per public member of every component
    // type the content names cost a large share of the start-up, most of it for members never written.
    private static Action<object, object?> MakeSetter(MemberInfo member) =>
        member is FieldInfo f ? f.SetValue : ((PropertyInfo)member).SetValue;
}
