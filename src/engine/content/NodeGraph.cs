using System.Numerics;

namespace Riftball.Engine.Content;

/// <summary>Object properties a node or an override may set; null means "leave as it is".</summary>
internal sealed class ObjectProperties
{
    public string? name;
    public string? tag;
    public int? layer;
    public bool? active;
    public Vector2? position;
    public float? rotation;
    public Vector2? scale;

    public void ApplyBeforeFields(GameObject go)
    {
        if (name != null) go.name = name;
        if (tag != null) go.tag = tag;
        if (layer is int l) go.layer = l;
        if (position is Vector2 p) go.transform.localPosition = p;
        if (rotation is float r) go.transform.localRotation = r;
        if (scale is Vector2 s) go.transform.localScale = s;
    }
}

internal readonly record struct FieldAssignment(MemberSetter member, ValuePlan value);

internal sealed class ComponentDefinition
{
    public readonly Type type;
    public readonly Func<Component> create;
    public readonly FieldAssignment[] fields;

    public ComponentDefinition(Type type, Func<Component> create, FieldAssignment[] fields)
    {
        this.type = type;
        this.create = create;
        this.fields = fields;
    }
}

/// <summary>Changes to an object inside a template instance, by its path under the instance root.</summary>
internal sealed class OverrideDefinition
{
    /// <summary>Path below the instance root; "" for the root itself.</summary>
    public readonly string targetPath;
    public readonly ObjectProperties properties;
    public readonly (Type type, FieldAssignment[] fields)[] components;
    public readonly ContentLocation location;

    public OverrideDefinition(string targetPath, ObjectProperties properties, (Type, FieldAssignment[])[] components, ContentLocation location)
    {
        this.targetPath = targetPath;
        this.properties = properties;
        this.components = components;
        this.location = location;
    }
}

internal sealed class NodeDefinition
{
    public int index;
    public int parentIndex = -1;
    /// <summary>The name as written (or the default); paths in the file use it.</summary>
    public string name = "";
    public string path = "";
    public readonly ObjectProperties properties = new();
    /// <summary>Set when the node is an instance of a template.</summary>
    public string? templateName;
    public ContentLocation templateLocation;
    public ComponentDefinition[] components = Array.Empty<ComponentDefinition>();
    public OverrideDefinition[] overrides = Array.Empty<OverrideDefinition>();
    public readonly List<NodeDefinition> children = new();
}

/// <summary>
/// The compiled object trees of one file (one root for a template, several for a scene), flattened
/// parents-first so a build is a few loops over arrays with no JSON left in sight.
/// </summary>
internal sealed class NodeGraph
{
    public readonly string file;
    public readonly NodeDefinition[] nodes;
    public readonly NodeDefinition[] roots;

    public NodeGraph(string file, NodeDefinition[] nodes, NodeDefinition[] roots)
    {
        this.file = file;
        this.nodes = nodes;
        this.roots = roots;
    }

    /// <summary>Template instances inside templates may nest; a loop of them would never end.</summary>
    private const int MaxNesting = 32;

    /// <summary>
    /// Builds every tree under <paramref name="parent"/> and returns the objects made for the roots.
    /// Must run inside a build scope: fields are written after all objects exist, before any Awake.
    /// </summary>
    public GameObject[] Build(Runtime runtime, Transform? parent, int depth)
    {
        if (depth > MaxNesting)
            throw new ContentException(file, roots.Length > 0 ? roots[0].path : "", "template",
                $"template instances nest more than {MaxNesting} deep (does a template contain itself?)");
        var context = new BuildContext(runtime, nodes.Length);
        var built = context.built;

        // 1. objects and components, parents first
        var made = new Component[nodes.Length][];
        for (int i = 0; i < nodes.Length; i++)
        {
            var node = nodes[i];
            var parentTransform = node.parentIndex < 0 ? parent : built[node.parentIndex].transform;
            GameObject go;
            if (node.templateName != null)
            {
                var template = runtime.assets.TryGet<ObjectTemplate>(node.templateName)
                               ?? throw node.templateLocation.Error($"there is no template named \"{node.templateName}\"");
                go = template is DataTemplate data ? data.BuildTree(runtime, parentTransform, depth + 1) : template.Build(runtime, parentTransform);
            }
            else go = runtime.CreateObject(node.name, parentTransform);
            built[i] = go;
            node.properties.ApplyBeforeFields(go);
            var components = node.components.Length == 0 ? Array.Empty<Component>() : new Component[node.components.Length];
            for (int c = 0; c < components.Length; c++) components[c] = go.AddComponent(node.components[c].create());
            made[i] = components;
        }

        // 2. fields, now that every object a reference may name exists
        for (int i = 0; i < nodes.Length; i++)
        {
            var node = nodes[i];
            for (int c = 0; c < node.components.Length; c++)
            {
                var target = made[i][c];
                foreach (var field in node.components[c].fields) field.member.Set(target, field.value.Produce(context));
            }
        }

        // 3. overrides of template instances, after the references: paths name objects as the templates
        //    wrote them, and an override may rename one
        for (int i = 0; i < nodes.Length; i++)
            if (nodes[i].overrides.Length > 0) ApplyOverrides(nodes[i], built[i], context);

        // 4. objects that start inactive: switched off last, so nothing under them wakes when the scope ends
        for (int i = 0; i < nodes.Length; i++)
            if (nodes[i].properties.active is bool active) built[i].SetActive(active);

        var result = new GameObject[roots.Length];
        for (int r = 0; r < roots.Length; r++) result[r] = built[roots[r].index];
        return result;
    }

    private static void ApplyOverrides(NodeDefinition node, GameObject instance, BuildContext context)
    {
        // Find every target first: an override may rename an object another one's path goes through.
        var targets = new GameObject[node.overrides.Length];
        for (int o = 0; o < targets.Length; o++)
        {
            var ov = node.overrides[o];
            targets[o] = ov.targetPath.Length == 0 ? instance
                : instance.transform.Find(ov.targetPath)?.gameObject
                  ?? throw ov.location.Error($"the instance of \"{node.templateName}\" has no object '{ov.targetPath}'");
        }
        for (int o = 0; o < targets.Length; o++)
        {
            var ov = node.overrides[o];
            var target = targets[o];
            ov.properties.ApplyBeforeFields(target);
            foreach (var (type, fields) in ov.components)
            {
                var component = target.GetComponent(type)
                                ?? throw ov.location.Error($"'{target.name}' has no {type.Name} component to change");
                foreach (var field in fields) field.member.Set(component, field.value.Produce(context));
            }
            if (ov.properties.active is bool active) target.SetActive(active);
        }
    }
}
