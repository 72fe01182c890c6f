namespace Riftball.Engine.Content;

/// <summary>
/// An object template read from a content file. The file is parsed and its values converted once;
/// every instance is then built from the compiled tree, with all fields set before any Awake and
/// references between its objects resolved after the whole tree exists.
/// </summary>
public sealed class DataTemplate : ObjectTemplate
{
    /// <summary>The file it was read from, as named in messages.</summary>
    public readonly string file;
    internal readonly NodeGraph graph;

    internal DataTemplate(string name, string file, NodeGraph graph) : base(name)
    {
        this.file = file;
        this.graph = graph;
    }

    /// <summary>Number of objects an instance has, not counting those inside nested template instances.</summary>
    public int objectCount => graph.nodes.Length;

    /// <summary>
    /// Whether an instance would hold a component of <paramref name="componentType"/> (or one
    /// deriving from or implementing it), looking into nested template instances through
    /// <paramref name="findTemplate"/>; templates it cannot see into (made in code) count as not holding one.
    /// </summary>
    public bool Contains(Type componentType, Func<string, DataTemplate?> findTemplate) => Contains(componentType, findTemplate, 0);

    private bool Contains(Type componentType, Func<string, DataTemplate?> findTemplate, int depth)
    {
        if (depth > 32) return false;
        foreach (var node in graph.nodes)
        {
            foreach (var component in node.components)
                if (componentType.IsAssignableFrom(component.type)) return true;
            if (node.templateName != null && findTemplate(node.templateName) is { } nested
                && nested.Contains(componentType, findTemplate, depth + 1)) return true;
        }
        return false;
    }

    protected internal override GameObject Build(Runtime runtime, Transform? parent) => BuildTree(runtime, parent, 0);

    internal GameObject BuildTree(Runtime runtime, Transform? parent, int depth)
    {
        // Runtime.Instantiate already opens a build scope; one more keeps direct builds safe as well.
        using (runtime.BeginBuild()) return graph.Build(runtime, parent, depth)[0];
    }
}

/// <summary>A scene read from a content file: its root objects and its scene-level settings.</summary>
public sealed class SceneData
{
    public readonly string name;
    public readonly string file;
    internal readonly NodeGraph graph;
    internal readonly (SceneSetting setting, ValuePlan value)[] settings;

    internal SceneData(string name, string file, NodeGraph graph, (SceneSetting, ValuePlan)[] settings)
    {
        this.name = name;
        this.file = file;
        this.graph = graph;
        this.settings = settings;
    }

    public int rootCount => graph.roots.Length;

    /// <summary>Applies the scene's settings, then builds its objects into the active scene.</summary>
    public void Build(Runtime runtime)
    {
        if (settings.Length > 0)
        {
            var context = new BuildContext(runtime, 0);
            foreach (var (setting, value) in settings) setting.apply(runtime, value.Produce(context));
        }
        using (runtime.BeginBuild()) graph.Build(runtime, null, 0);
    }

    /// <summary>Makes the scene loadable by name (<see cref="Runtime.LoadScene"/>).</summary>
    public void Register(SceneRegistry scenes) => scenes.Register(name, Build, AssetsNamed);

    /// <summary>
    /// Every asset (kind and name) the scene's objects name, and those of the content templates
    /// they are instances of or name as fields, each once, in the order met. Templates made in
    /// code cannot be looked into.
    /// </summary>
    public IEnumerable<(Type kind, string name)> AssetsNamed(AssetRegistry assets)
    {
        var found = new List<(Type, string)>();
        var seen = new HashSet<(Type, string)>();
        var templatesSeen = new HashSet<string>(StringComparer.Ordinal);
        var graphs = new Queue<NodeGraph>();
        graphs.Enqueue(graph);
        var plans = new Stack<ValuePlan>();
        foreach (var (_, value) in settings) plans.Push(value);
        while (graphs.Count > 0 || plans.Count > 0)
        {
            if (plans.Count == 0)
                foreach (var node in graphs.Dequeue().nodes)
                {
                    if (node.templateName != null) EnqueueTemplate(node.templateName);
                    foreach (var plan in FileCompiler.PlansOf(node)) plans.Push(plan);
                }
            while (plans.Count > 0)
            {
                var plan = plans.Pop();
                if (plan is AssetReferencePlan a && seen.Add((a.assetKind.type, a.assetName))) found.Add((a.assetKind.type, a.assetName));
                else if (plan is TemplateReferencePlan t) EnqueueTemplate(t.templateName);
                foreach (var child in plan.Children) plans.Push(child);
            }
        }
        return found;

        void EnqueueTemplate(string templateName)
        {
            if (templatesSeen.Add(templateName) && assets.TryGetMade<ObjectTemplate>(templateName) is DataTemplate template) graphs.Enqueue(template.graph);
        }
    }
}

/// <summary>A scene-level setting the game understands (for example a gravity or a background colour).</summary>
internal sealed record SceneSetting(string key, Type valueType, Action<Runtime, object?> apply);
