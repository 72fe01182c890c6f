using System.Linq.Expressions;
using System.Reflection;

namespace Riftball.Engine.Content;

/// <summary>
/// A public field or settable public property that content may write, with a setter compiled once
/// so that building a template many times does not pay for reflection on every object.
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
                members.TryAdd(f.Name, new MemberSetter(f.Name, f.FieldType, f, MakeSetter(type, f)));
            }
            foreach (var p in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
            {
                if (p.GetIndexParameters().Length > 0 || p.SetMethod is not { IsPublic: true }) continue;
                if (members.ContainsKey(p.Name)) continue;
                members[p.Name] = new MemberSetter(p.Name, p.PropertyType, p, MakeSetter(type, p));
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

    private static Action<object, object?> MakeSetter(Type owner, MemberInfo member)
    {
        // A boxed struct must be written in place; a compiled lambda would write to a copy.
        if (owner.IsValueType)
            return member is FieldInfo f ? f.SetValue : ((PropertyInfo)member).SetValue;
        var target = Expression.Parameter(typeof(object), "target");
        var value = Expression.Parameter(typeof(object), "value");
        var typed = Expression.Convert(target, owner);
        Expression access = member is FieldInfo field ? Expression.Field(typed, field) : Expression.Property(typed, (PropertyInfo)member);
        var body = Expression.Assign(access, Expression.Convert(value, access.Type));
        return Expression.Lambda<Action<object, object?>>(body, target, value).Compile();
    }
}
