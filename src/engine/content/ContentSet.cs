namespace Riftball.Engine.Content;

/// <summary>
/// The game's content: every template and scene file under a content folder, loaded under their
/// names, checked as a whole (<see cref="Validate"/> lists every mistake, so a broken set can be
/// refused at start-up with all its problems at once) and registered into a runtime.
/// </summary>
public sealed class ContentSet
{
    public readonly ContentLoader loader;
    /// <summary>Folders under the content root whose *.json files (searched recursively) are templates.</summary>
    public readonly List<string> templateFolders = new() { "templates", "dimensions" };
    /// <summary>Folders under the content root whose *.json files are scenes.</summary>
    public readonly List<string> sceneFolders = new() { "scenes" };

    private readonly Dictionary<string, DataTemplate> _templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SceneData> _scenes = new(StringComparer.Ordinal);
    private readonly List<ContentException> _loadErrors = new();
    // Files with mistakes are kept apart: never registered, but still checked with the rest and
    // counted as existing, so one mistake does not bring a cascade of "no template named" errors.
    private readonly Dictionary<string, DataTemplate> _brokenTemplates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SceneData> _brokenScenes = new(StringComparer.Ordinal);

    public ContentSet(ContentLoader loader) { this.loader = loader; }

    /// <summary>
    /// When set, <see cref="Validate(AssetRegistry?)"/> also looks into the content templates the
    /// given assets already hold, so a file added to content read earlier (a tile made in the game)
    /// has its overrides of and references into those templates checked as thoroughly as theirs.
    /// </summary>
    public bool seeInstalledTemplates;

    public IReadOnlyDictionary<string, DataTemplate> templates => _templates;
    public IReadOnlyDictionary<string, SceneData> scenes => _scenes;
    /// <summary>Mistakes found while reading files (what <see cref="Validate"/> adds comes on top).</summary>
    public IReadOnlyList<ContentException> loadErrors => _loadErrors;

    /// <summary>
    /// Reads every file of the template and scene folders under <paramref name="root"/>. Files are named
    /// in messages relative to the root's parent ("content/dimensions/Dimension_03.json"). Mistakes are
    /// collected, not thrown.
    /// </summary>
    public ContentSet LoadFolder(string root)
    {
        if (!Directory.Exists(root))
        {
            _loadErrors.Add(new ContentException(root, "", "", "the content folder does not exist"));
            return this;
        }
        var labelBase = Path.GetDirectoryName(Path.GetFullPath(root).TrimEnd(Path.DirectorySeparatorChar)) ?? ".";
        var files = new List<(string path, string label, bool isScene)>();
        foreach (var (folders, isScene) in new[] { (templateFolders, false), (sceneFolders, true) })
        {
            foreach (var folder in folders)
            {
                var directory = Path.Combine(root, folder);
                if (!Directory.Exists(directory)) continue;
                foreach (var path in Directory.EnumerateFiles(directory, "*.json", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal))
                    files.Add((path, Path.GetRelativePath(labelBase, path).Replace(Path.DirectorySeparatorChar, '/'), isScene));
            }
        }
        // Files are read and compiled on every core (each on its own), then added in the order
        // above, so names, mistakes and their order are as if read one by one.
        var read = new (object? parsed, List<ContentException> errors)[files.Count];
        Parallel.For(0, files.Count, i =>
        {
            var (path, label, isScene) = files[i];
            var errors = new List<ContentException>();
            try
            {
                string text = ContentLoader.ReadText(path, label);
                read[i] = (isScene ? loader.TryParseScene(text, label, null, errors) : loader.TryParseTemplate(text, label, null, errors), errors);
            }
            catch (ContentException e)
            {
                errors.Add(e);
                read[i] = (null, errors);
            }
        });
        for (int i = 0; i < files.Count; i++)
        {
            var (parsed, errors) = read[i];
            if (files[i].isScene) AddParsed(parsed as SceneData, errors, files[i].label);
            else AddParsed(parsed as DataTemplate, errors, files[i].label);
        }
        return this;
    }

    /// <summary>Adds a template from JSON text; it is named by its root's "name", else by the file name. Null (and a load error) when broken.</summary>
    public DataTemplate? AddTemplate(string json, string file, string? name = null)
    {
        var errors = new List<ContentException>();
        return AddParsed(loader.TryParseTemplate(json, file, name, errors), errors, file);
    }

    public SceneData? AddScene(string json, string file, string? name = null)
    {
        var errors = new List<ContentException>();
        return AddParsed(loader.TryParseScene(json, file, name, errors), errors, file);
    }

    private DataTemplate? AddParsed(DataTemplate? template, List<ContentException> errors, string file)
    {
        _loadErrors.AddRange(errors);
        if (template == null) return null;
        if (_templates.TryGetValue(template.name, out var other) || _brokenTemplates.TryGetValue(template.name, out other))
        {
            _loadErrors.Add(new ContentException(file, "", "", $"a template named \"{template.name}\" is already in {other.file}"));
            return null;
        }
        if (errors.Count > 0)
        {
            _brokenTemplates[template.name] = template;
            return null;
        }
        _templates[template.name] = template;
        return template;
    }

    private SceneData? AddParsed(SceneData? scene, List<ContentException> errors, string file)
    {
        _loadErrors.AddRange(errors);
        if (scene == null) return null;
        if (_scenes.TryGetValue(scene.name, out var other) || _brokenScenes.TryGetValue(scene.name, out other))
        {
            _loadErrors.Add(new ContentException(file, "", "", $"a scene named \"{scene.name}\" is already in {other.file}"));
            return null;
        }
        if (errors.Count > 0)
        {
            _brokenScenes[scene.name] = scene;
            return null;
        }
        _scenes[scene.name] = scene;
        return scene;
    }

    /// <summary>
    /// Every mistake in the set: those found while reading, then what only the whole set shows
    /// (templates and assets named but missing, template instances that contain themselves, overrides
    /// and references into template instances that name nothing). Templates and assets the game made in
    /// code count when <paramref name="assets"/> holds them; without it asset names are not checked.
    /// An empty list means the set is sound.
    /// </summary>
    public IReadOnlyList<ContentException> Validate(AssetRegistry? assets = null) => Validate(assets, null);

    /// <summary>As <see cref="Validate(AssetRegistry?)"/> with the runtime's assets, and names of kinds the runtime holds elsewhere checked too.</summary>
    public IReadOnlyList<ContentException> Validate(Runtime runtime) => Validate(runtime.assets, runtime);

    private IReadOnlyList<ContentException> Validate(AssetRegistry? assets, Runtime? runtime)
    {
        _runtimeForChecks = runtime;
        _assetsForChecks = seeInstalledTemplates ? assets : null;
        var errors = new List<ContentException>(_loadErrors);
        foreach (var template in AllTemplates) ValidateGraph(template.graph, assets, errors, isScene: false);
        foreach (var scene in _scenes.Values.Concat(_brokenScenes.Values))
        {
            ValidateGraph(scene.graph, assets, errors, isScene: true);
            foreach (var (_, plan) in scene.settings) ValidatePlan(plan, scene.graph, assets, errors);
        }
        FindCycles(errors);
        _runtimeForChecks = null;
        _assetsForChecks = null;
        return errors;
    }

    private Runtime? _runtimeForChecks;
    private AssetRegistry? _assetsForChecks;

    /// <summary>Puts the templates into the runtime's assets (as <see cref="ObjectTemplate"/>) and the scenes into its scene list.</summary>
    public void Register(Runtime runtime)
    {
        foreach (var (name, template) in _templates) runtime.assets.Add<ObjectTemplate>(name, template);
        foreach (var scene in _scenes.Values) scene.Register(runtime.scenes);
    }

    // --- checks over the whole set ----------------------------------------------------------------

    private IEnumerable<DataTemplate> AllTemplates => _templates.Values.Concat(_brokenTemplates.Values);

    private DataTemplate? FindTemplate(string name) =>
        _templates.TryGetValue(name, out var t) || _brokenTemplates.TryGetValue(name, out t) ? t
        : _assetsForChecks?.TryGet<ObjectTemplate>(name) as DataTemplate;

    private bool TemplateExists(string name, AssetRegistry? assets) =>
        FindTemplate(name) != null || (assets?.Has<ObjectTemplate>(name) ?? false);

    private void ValidateGraph(NodeGraph graph, AssetRegistry? assets, List<ContentException> errors, bool isScene)
    {
        foreach (var node in graph.nodes)
        {
            if (node.templateName != null)
            {
                if (!TemplateExists(node.templateName, assets))
                    errors.Add(node.templateLocation.Error($"there is no template named \"{node.templateName}\"{ContentTypes.Hint(node.templateName, _templates.Keys)}"));
                else
                    foreach (var ov in node.overrides) ValidateOverride(node, ov, errors);
            }
            foreach (var plan in FileCompiler.PlansOf(node)) ValidatePlan(plan, graph, assets, errors);
            CheckListsFilled(graph, node, errors, isScene);
        }
    }

    /// <summary>
    /// Fields marked <see cref="NotEmptyAttribute"/> are never set to an empty list, and a scene's
    /// component must set them (a template's may leave them to the scene that uses it).
    /// </summary>
    private static void CheckListsFilled(NodeGraph graph, NodeDefinition node, List<ContentException> errors, bool isScene)
    {
        foreach (var component in node.components)
            foreach (var field in NotEmptyFields(component.type))
            {
                int at = Array.FindIndex(component.fields, f => f.member.name == field);
                if (at < 0 && isScene)
                    errors.Add(new ContentException(graph.file, node.path, $"{component.type.Name}.{field}", $"{component.type.Name} draws from this list, so it must list at least one entry"));
                else if (at >= 0 && component.fields[at].value is CollectionPlan { Count: 0 })
                    errors.Add(new ContentException(graph.file, node.path, $"{component.type.Name}.{field}", $"the list is empty, but {component.type.Name} draws from it"));
            }
        foreach (var ov in node.overrides)
            foreach (var (type, fields) in ov.components)
                foreach (var f in fields)
                    if (f.value is CollectionPlan { Count: 0 } && NotEmptyFields(type).Contains(f.member.name))
                        errors.Add(ov.location.Error($"the list {f.member.name} is set empty, but {type.Name} draws from it"));
    }

    private static IEnumerable<string> NotEmptyFields(Type type) =>
        type.GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance)
            .Where(f => f.IsDefined(typeof(NotEmptyAttribute), inherit: true)).Select(f => f.Name)
            .Concat(type.GetProperties(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance)
                .Where(p => p.IsDefined(typeof(NotEmptyAttribute), inherit: true)).Select(p => p.Name));

    private void ValidateOverride(NodeDefinition node, OverrideDefinition ov, List<ContentException> errors)
    {
        var (found, target) = FindInTemplate(node.templateName!, ov.targetPath);
        if (found == Lookup.Missing)
        {
            errors.Add(ov.location.Error($"the template \"{node.templateName}\" has no object '{ov.targetPath}'"));
            return;
        }
        if (found != Lookup.Found) return;
        foreach (var (type, _) in ov.components)
            if (HasComponent(target!, type, 0) == false)
                errors.Add(ov.location.Error($"'{ov.targetPath}' in the template \"{node.templateName}\" has no {type.Name} component to change"));
    }

    private void ValidatePlan(ValuePlan plan, NodeGraph graph, AssetRegistry? assets, List<ContentException> errors)
    {
        switch (plan)
        {
            case TemplateReferencePlan t:
                if (!TemplateExists(t.templateName, assets))
                    errors.Add(t.location.Error($"there is no template named \"{t.templateName}\"{ContentTypes.Hint(t.templateName, _templates.Keys)}"));
                break;
            case AssetReferencePlan a:
                var kind = a.assetKind;
                if (assets != null && kind.existsInAssets != null && !kind.existsInAssets(assets, a.assetName))
                    errors.Add(a.location.Error($"there is no {kind.type.Name} named \"{a.assetName}\"{ContentTypes.Hint(a.assetName, AssetNames(assets, kind.type))}"));
                else if (_runtimeForChecks != null && kind.existsInRuntime != null && !kind.existsInRuntime(_runtimeForChecks, a.assetName))
                    errors.Add(a.location.Error($"there is no {kind.type.Name} named \"{a.assetName}\""));
                break;
            case ObjectReferencePlan r:
                ValidateReference(r, graph, errors);
                break;
        }
        foreach (var child in plan.Children) ValidatePlan(child, graph, assets, errors);
    }

    private static IEnumerable<string> AssetNames(AssetRegistry assets, Type type) =>
        (IEnumerable<string>)typeof(AssetRegistry).GetMethod(nameof(AssetRegistry.Names))!.MakeGenericMethod(type).Invoke(assets, null)!;

    private void ValidateReference(ObjectReferencePlan r, NodeGraph graph, List<ContentException> errors)
    {
        if (r.nodeIndex < 0) return;
        var node = graph.nodes[r.nodeIndex];
        NodeDefinition? target = node;
        if (r.rest != null)
        {
            if (node.templateName == null) return;
            var (found, inner) = FindInTemplate(node.templateName, r.rest);
            if (found == Lookup.Missing)
            {
                errors.Add(r.location.Error($"\"@{r.path}\" names no object: the template \"{node.templateName}\" has no '{r.rest}'"));
                return;
            }
            if (found != Lookup.Found) return;
            target = inner;
        }
        else if (node.templateName == null) return; // checked when the file was read
        if (r.kind == ReferenceKind.Component && HasComponent(target!, r.targetType, 0) == false)
            errors.Add(r.location.Error($"\"@{r.path}\" has no {ContentTypes.Describe(r.targetType)} component"));
    }

    private enum Lookup { Found, Missing, Unknown }

    /// <summary>Finds an object by path below the root of a template of the set, following nested instances.</summary>
    private (Lookup, NodeDefinition?) FindInTemplate(string templateName, string path, int depth = 0)
    {
        if (depth > 32 || FindTemplate(templateName) is not DataTemplate template) return (Lookup.Unknown, null);
        var current = template.graph.roots[0];
        if (path.Length == 0) return (Lookup.Found, current);
        var parts = path.Split('/');
        for (int i = 0; i < parts.Length; i++)
        {
            var child = current.children.FirstOrDefault(c => c.name == parts[i]);
            if (child != null) { current = child; continue; }
            if (current.templateName != null) return FindInTemplate(current.templateName, string.Join('/', parts.Skip(i)), depth + 1);
            return (Lookup.Missing, null);
        }
        return (Lookup.Found, current);
    }

    /// <summary>True or false when the set shows it; null when the object comes from a template written in code.</summary>
    private bool? HasComponent(NodeDefinition node, Type type, int depth)
    {
        if (node.components.Any(c => type.IsAssignableFrom(c.type))) return true;
        if (node.templateName == null) return false;
        if (depth > 32 || FindTemplate(node.templateName) is not DataTemplate template) return null;
        return HasComponent(template.graph.roots[0], type, depth + 1);
    }

    private void FindCycles(List<ContentException> errors)
    {
        // Depth-first over "template A has an instance of template B"; a back edge is a template inside itself.
        var state = new Dictionary<string, int>(StringComparer.Ordinal); // 1 = on the path, 2 = done
        var path = new List<string>();
        foreach (var template in AllTemplates) Visit(template.name);

        void Visit(string name)
        {
            if (state.TryGetValue(name, out var s) && s == 2) return;
            state[name] = 1;
            path.Add(name);
            foreach (var node in FindTemplate(name)!.graph.nodes)
            {
                var inner = node.templateName;
                if (inner == null || FindTemplate(inner) == null) continue;
                if (state.TryGetValue(inner, out var innerState) && innerState == 1)
                {
                    var loop = path.Skip(path.IndexOf(inner)).Append(inner);
                    errors.Add(node.templateLocation.Error($"the template \"{inner}\" contains itself ({string.Join(" > ", loop)})"));
                    continue;
                }
                Visit(inner);
            }
            path.RemoveAt(path.Count - 1);
            state[name] = 2;
        }
    }
}
