using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Riftball.Engine.Content;

/// <summary>Where a value was written, so a failure while building can still name file, object and field.</summary>
internal readonly record struct ContentLocation(string file, string objectPath, string field)
{
    public ContentException Error(string reason) => new(file, objectPath, field, reason);
}

/// <summary>Everything a plan may need while one object tree is being built.</summary>
internal sealed class BuildContext
{
    public readonly Runtime runtime;
    /// <summary>The objects made for the graph's nodes, by node index.</summary>
    public readonly GameObject[] built;

    public BuildContext(Runtime runtime, int nodeCount)
    {
        this.runtime = runtime;
        built = new GameObject[nodeCount];
    }
}

/// <summary>
/// A value converted from data once, at load time. Immutable values are kept as they are;
/// containers and nested objects are made fresh for every instance so instances never share them;
/// references are resolved against the tree being built.
/// </summary>
internal abstract class ValuePlan
{
    public abstract object? Produce(BuildContext context);
    /// <summary>Walks nested plans (validation looks for template and asset names).</summary>
    public virtual IEnumerable<ValuePlan> Children => Array.Empty<ValuePlan>();
}

internal sealed class ConstantPlan : ValuePlan
{
    public readonly object? value;
    public ConstantPlan(object? value) { this.value = value; }
    public override object? Produce(BuildContext context) => value;
}

/// <summary>Makes typed arrays, lists and dictionaries without reflection on every build.</summary>
internal abstract class CollectionMaker
{
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = "Guarded: without dynamic code the reflected maker is used.")]
    public static CollectionMaker For(Type elementType) =>
        RuntimeFeature.IsDynamicCodeSupported
            ? (CollectionMaker)Activator.CreateInstance(typeof(CollectionMaker<>).MakeGenericType(elementType))!
            : new ReflectedCollectionMaker(elementType);

    public abstract object MakeArray(ValuePlan[] items, BuildContext context);
    public abstract object MakeList(ValuePlan[] items, BuildContext context);
    public abstract object MakeDictionary((string key, ValuePlan value)[] entries, BuildContext context);
}

internal sealed class CollectionMaker<T> : CollectionMaker
{
    public override object MakeArray(ValuePlan[] items, BuildContext context)
    {
        var array = new T[items.Length];
        for (int i = 0; i < items.Length; i++) array[i] = (T)items[i].Produce(context)!;
        return array;
    }

    public override object MakeList(ValuePlan[] items, BuildContext context)
    {
        var list = new List<T>(items.Length);
        for (int i = 0; i < items.Length; i++) list.Add((T)items[i].Produce(context)!);
        return list;
    }

    public override object MakeDictionary((string key, ValuePlan value)[] entries, BuildContext context)
    {
        var dict = new Dictionary<string, T>(entries.Length, StringComparer.Ordinal);
        foreach (var (key, value) in entries) dict[key] = (T)value.Produce(context)!;
        return dict;
    }
}

/// <summary>
/// The same collections for a build compiled ahead of time, where no new generic code can be made
/// at run time: the collection types themselves exist (the fields that hold them name them), and
/// are filled through their non-generic interfaces.
/// </summary>
[UnconditionalSuppressMessage("AOT", "IL3050", Justification = "The collection types are named by the fields of rooted content types.")]
[UnconditionalSuppressMessage("Trimming", "IL2055", Justification = "The collection types are named by the fields of rooted content types.")]
[UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "The collection types are named by the fields of rooted content types.")]
internal sealed class ReflectedCollectionMaker : CollectionMaker
{
    private readonly Type _arrayType;
    private readonly Type _listType;
    private readonly Type _dictionaryType;

    public ReflectedCollectionMaker(Type elementType)
    {
        _arrayType = elementType.MakeArrayType();
        _listType = typeof(List<>).MakeGenericType(elementType);
        _dictionaryType = typeof(Dictionary<,>).MakeGenericType(typeof(string), elementType);
    }

    public override object MakeArray(ValuePlan[] items, BuildContext context)
    {
        var array = Array.CreateInstanceFromArrayType(_arrayType, items.Length);
        for (int i = 0; i < items.Length; i++) array.SetValue(items[i].Produce(context), i);
        return array;
    }

    public override object MakeList(ValuePlan[] items, BuildContext context)
    {
        var list = (System.Collections.IList)Activator.CreateInstance(_listType)!;
        for (int i = 0; i < items.Length; i++) list.Add(items[i].Produce(context));
        return list;
    }

    public override object MakeDictionary((string key, ValuePlan value)[] entries, BuildContext context)
    {
        // A string key's default comparer is ordinal, as the generic maker's.
        var dict = (System.Collections.IDictionary)Activator.CreateInstance(_dictionaryType)!;
        foreach (var (key, value) in entries) dict[key] = value.Produce(context);
        return dict;
    }
}

internal enum CollectionShape { Array, List }

internal sealed class CollectionPlan : ValuePlan
{
    private readonly CollectionMaker _maker;
    private readonly CollectionShape _shape;
    private readonly ValuePlan[] _items;

    public CollectionPlan(Type elementType, CollectionShape shape, ValuePlan[] items)
    {
        _maker = CollectionMaker.For(elementType);
        _shape = shape;
        _items = items;
    }

    public int Count => _items.Length;

    public override object? Produce(BuildContext context) =>
        _shape == CollectionShape.Array ? _maker.MakeArray(_items, context) : _maker.MakeList(_items, context);

    public override IEnumerable<ValuePlan> Children => _items;
}

internal sealed class DictionaryPlan : ValuePlan
{
    private readonly CollectionMaker _maker;
    private readonly (string key, ValuePlan value)[] _entries;
    public DictionaryPlan(Type valueType, (string, ValuePlan)[] entries) { _maker = CollectionMaker.For(valueType); _entries = entries; }

    public override object? Produce(BuildContext context) => _maker.MakeDictionary(_entries, context);

    public override IEnumerable<ValuePlan> Children => _entries.Select(e => e.value);
}

/// <summary>A plain class, struct or record written as a JSON object.</summary>
internal sealed class ObjectPlan : ValuePlan
{
    private readonly Type _type;
    private readonly ConstructorInfo? _constructor;
    private readonly ValuePlan[] _arguments;
    private readonly (MemberSetter member, ValuePlan value)[] _members;

    public ObjectPlan(Type type, ConstructorInfo? constructor, ValuePlan[] arguments, (MemberSetter, ValuePlan)[] members)
    {
        _type = type;
        _constructor = constructor;
        _arguments = arguments;
        _members = members;
    }

    public override object? Produce(BuildContext context)
    {
        object instance;
        if (_constructor == null) instance = Activator.CreateInstance(_type)!;
        else
        {
            var args = new object?[_arguments.Length];
            for (int i = 0; i < args.Length; i++) args[i] = _arguments[i].Produce(context);
            instance = _constructor.Invoke(args);
        }
        foreach (var (member, value) in _members) member.Set(instance, value.Produce(context));
        return instance;
    }

    public override IEnumerable<ValuePlan> Children => _arguments.Concat(_members.Select(m => m.value));
}

internal sealed class TuplePlan : ValuePlan
{
    private readonly ConstructorInfo _constructor;
    private readonly ValuePlan[] _items;
    public TuplePlan(ConstructorInfo constructor, ValuePlan[] items) { _constructor = constructor; _items = items; }

    public override object? Produce(BuildContext context)
    {
        var args = new object?[_items.Length];
        for (int i = 0; i < args.Length; i++) args[i] = _items[i].Produce(context);
        return _constructor.Invoke(args);
    }

    public override IEnumerable<ValuePlan> Children => _items;
}

/// <summary>What a reference to an object of the same file hands to the field.</summary>
internal enum ReferenceKind { GameObject, Transform, Component }

/// <summary>"@path": an object of the same file, or its transform, or its first component of the field's type.</summary>
internal sealed class ObjectReferencePlan : ValuePlan
{
    public readonly string path;
    public readonly ReferenceKind kind;
    public readonly Type targetType;
    public readonly ContentLocation location;
    /// <summary>Set once the file is read: the node the path names...</summary>
    public int nodeIndex = -1;
    /// <summary>...and, when the path goes on inside a template instance, the rest of it (looked up in the built instance).</summary>
    public string? rest;

    public ObjectReferencePlan(string path, ReferenceKind kind, Type targetType, ContentLocation location)
    {
        this.path = path;
        this.kind = kind;
        this.targetType = targetType;
        this.location = location;
    }

    public override object? Produce(BuildContext context)
    {
        var go = context.built[nodeIndex];
        if (rest != null)
        {
            go = go.transform.Find(rest)?.gameObject
                 ?? throw location.Error($"\"@{path}\" names no object: the instance '{go.name}' has no '{rest}'");
        }
        switch (kind)
        {
            case ReferenceKind.GameObject: return go;
            case ReferenceKind.Transform: return go.transform;
            default:
                return go.GetComponent(targetType)
                       ?? throw location.Error($"\"@{path}\" has no {ContentTypes.Describe(targetType)} component");
        }
    }
}

/// <summary>A template by name, looked up in the runtime's assets when the object is built.</summary>
internal sealed class TemplateReferencePlan : ValuePlan
{
    public readonly string templateName;
    public readonly Type fieldType;
    public readonly ContentLocation location;

    public TemplateReferencePlan(string templateName, Type fieldType, ContentLocation location)
    {
        this.templateName = templateName;
        this.fieldType = fieldType;
        this.location = location;
    }

    public override object? Produce(BuildContext context)
    {
        var template = context.runtime.assets.TryGet<ObjectTemplate>(templateName)
                       ?? throw location.Error($"there is no template named \"{templateName}\"");
        if (!fieldType.IsInstanceOfType(template))
            throw location.Error($"the template \"{templateName}\" is a {template.GetType().Name}, the field needs a {fieldType.Name}");
        return template;
    }
}

/// <summary>A named asset of a registered kind (sprite, clip, ...), fetched from the runtime's assets when built.</summary>
internal sealed class AssetReferencePlan : ValuePlan
{
    public readonly AssetKind assetKind;
    public readonly string assetName;
    public readonly ContentLocation location;

    public AssetReferencePlan(AssetKind kind, string assetName, ContentLocation location)
    {
        assetKind = kind;
        this.assetName = assetName;
        this.location = location;
    }

    public override object? Produce(BuildContext context) =>
        assetKind.find(context.runtime, assetName)
        ?? throw location.Error($"there is no {assetKind.type.Name} named \"{assetName}\"");
}

/// <summary>
/// A kind of thing data may name: found through the runtime when an object is built; <see cref="exists"/>
/// answers for validation from the assets alone, or from the whole runtime (null: names are not checked
/// ahead of building).
/// </summary>
internal sealed record AssetKind(Type type, Func<Runtime, string, object?> find, Func<AssetRegistry, string, bool>? existsInAssets, Func<Runtime, string, bool>? existsInRuntime);
