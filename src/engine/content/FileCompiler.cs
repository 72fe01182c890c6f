/*
 * Compiles parsed content JSON into the node graphs and value plans that templates and scenes are
 * later built from. CompileTemplate and CompileScene are the entry points: CompileNode walks the
 * objects depth first into _nodes, and Compile turns a JSON value into a ValuePlan chosen by the
 * type of the field that receives it. References between objects are only queued during that walk,
 * and ResolveReferences settles them once the whole tree exists. Value readers throw
 * ContentException, and the nearest loop over settings, components, fields or properties catches
 * it, adds it to the shared error list and goes on. GradientPlan is the plan that ReadGradient
 * produces.
 */
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Riftball.Engine.Physics;

namespace Riftball.Engine.Content;

/// <summary>
/// Turns the JSON of one file into compiled nodes and value plans, collecting every mistake it finds
/// (each with file, object path and field) rather than stopping at the first.
/// </summary>
internal sealed class FileCompiler
{
    private readonly ContentLoader _loader;
    private readonly string _file;
    /// <summary>
    /// Owned by the caller and only appended to here. A result that is not null may still have
    /// mistakes in this list, so the list, not the return value, tells whether the file compiled
    /// cleanly.
    /// </summary>
    private readonly List<ContentException> _errors;
    /// <summary>
    /// Holds the nodes of the file in depth-first order. A node's index is its position here, and
    /// both parentIndex and a reference plan's nodeIndex point into this list, so entries must not
    /// be removed or reordered.
    /// </summary>
    private readonly List<NodeDefinition> _nodes = new();
    private readonly List<NodeDefinition> _roots = new();
    /// <summary>
    /// Each reference is kept with the node it was written on, because a path that begins with "."
    /// or ".." starts from that node.
    /// </summary>
    private readonly List<(ObjectReferencePlan plan, NodeDefinition from)> _references = new();
    /// <summary>
    /// Nodes where something failed to compile and whose component list may therefore be short.
    /// ResolveReference does not report a missing component on them, which would only repeat the
    /// first mistake in another form.
    /// </summary>
    private readonly HashSet<NodeDefinition> _incomplete = new();

    /// <summary>
    /// Used for the hint and the list in the error message; what is accepted is decided by the
    /// switch in CompileNode together with ReadObjectProperty. A new property has to be added in
    /// both places.
    /// </summary>
    private static readonly string[] NodeKeys = { "name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children", "template", "overrides" };
    private static readonly string[] OverrideKeys = { "name", "tag", "layer", "active", "position", "rotation", "scale" };
    private static readonly string[] SceneKeys = { "name", "settings", "objects" };
    /// <summary>
    /// Shared by all compilers in the process, hence the concurrent dictionary. A null value is a
    /// cached answer too: the type has no public parameterless constructor.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Func<Component>?> Factories = new();

    /// <summary>
    /// The node, root and reference lists start empty and are not cleared between calls, so a
    /// compiler serves one file; a second compile on the same instance would mix both files' nodes.
    /// </summary>
    public FileCompiler(ContentLoader loader, string file, List<ContentException> errors)
    {
        _loader = loader;
        _file = file;
        _errors = errors;
    }

    // --- files ----------------------------------------------------------------------------------

    public DataTemplate? CompileTemplate(JsonElement root, string fallbackName)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            Fail("", "", $"a template file holds one object ({{ \"name\": ..., \"components\": [...] }}), not {ContentTypes.KindName(root.ValueKind)}");
            return null;
        }
        // With no parent the node becomes the sole root and gets index 0, and its descendants
        // follow it in the list.
        var node = CompileNode(root, null, fallbackName, isTemplateRoot: true);
        // Has to wait until the tree is complete, since a reference may name an object written
        // further down or a component not yet compiled.
        ResolveReferences();
        // Returned even with mistakes, so checks over the whole set can still look at the rest of it.
        return new DataTemplate(node.name, _file, new NodeGraph(_file, _nodes.ToArray(), _roots.ToArray()));
    }

    /// <summary>
    /// Accepts a bare list of objects, or an object with "objects" and optional "name" and
    /// "settings". Null is returned only when no list of objects can be found; other mistakes are
    /// recorded and the scene is returned with what did compile.
    /// </summary>
    public SceneData? CompileScene(JsonElement root, string fallbackName)
    {
        string name = fallbackName;
        var settings = new List<(SceneSetting, ValuePlan)>();
        JsonElement objects;
        if (root.ValueKind == JsonValueKind.Array) objects = root;
        else if (root.ValueKind == JsonValueKind.Object)
        {
            // Unknown keys are recorded rather than thrown, so the settings and objects of the
            // same file are still compiled and their mistakes reported in the same run.
            CheckKeys(root, SceneKeys, new ContentLocation(_file, "", ""), "scene");
            if (root.TryGetProperty("name", out var n))
            {
                if (n.ValueKind == JsonValueKind.String && n.GetString()!.Length > 0) name = n.GetString()!;
                else Fail("", "name", $"a scene name is a non-empty string, got {ContentTypes.Snippet(n)}");
            }
            if (root.TryGetProperty("settings", out var s)) CompileSettings(s, settings);
            if (!root.TryGetProperty("objects", out objects))
            {
                Fail("", "", "a scene file needs \"objects\": [ ... ] (or is a list of objects)");
                return null;
            }
        }
        else
        {
            Fail("", "", $"a scene file is a list of objects or {{ \"objects\": [...] }}, not {ContentTypes.KindName(root.ValueKind)}");
            return null;
        }
        if (objects.ValueKind != JsonValueKind.Array)
        {
            Fail("", "objects", $"expected a list of objects, got {ContentTypes.Snippet(objects)}");
            return null;
        }
        // Items of the list become roots, in file order. Those with neither a name nor a template
        // are called "GameObject", and several may share that name until a reference tries to use
        // it.
        foreach (var item in objects.EnumerateArray()) CompileNode(item, null, "GameObject");
        ResolveReferences();
        return new SceneData(name, _file, new NodeGraph(_file, _nodes.ToArray(), _roots.ToArray()), settings.ToArray());
    }

    private void CompileSettings(JsonElement settings, List<(SceneSetting, ValuePlan)> into)
    {
        if (settings.ValueKind != JsonValueKind.Object)
        {
            Fail("", "settings", $"expected an object, got {ContentTypes.Snippet(settings)}");
            return;
        }
        NoteDuplicates(settings, new ContentLocation(_file, "", "settings"));
        foreach (var p in settings.EnumerateObject())
        {
            var location = new ContentLocation(_file, "", $"settings.{p.Name}");
            var setting = _loader.FindSceneSetting(p.Name);
            if (setting == null)
            {
                _errors.Add(location.Error($"unknown scene setting{ContentTypes.Hint(p.Name, _loader.sceneSettingKeys)}"));
                continue;
            }
            // The catch sits inside the loop so that one bad value loses its own setting and not
            // those after it.
            try { into.Add((setting, Compile(p.Value, setting.valueType, location, null))); }
            catch (ContentException e) { _errors.Add(e); }
        }
    }

    // --- objects --------------------------------------------------------------------------------

    private NodeDefinition CompileNode(JsonElement element, NodeDefinition? parent, string defaultName, bool isTemplateRoot = false)
    {
        // The index is taken before the node is added, so it equals the node's position, and a
        // parent is numbered before its children. A root with children A and B, where A has a
        // child C, gives root 0, A 1, C 2, B 3. A root has parentIndex -1.
        var node = new NodeDefinition { index = _nodes.Count, parentIndex = parent?.index ?? -1 };
        _nodes.Add(node);
        if (parent == null) _roots.Add(node); else parent.children.Add(node);

        // Template and name are read ahead of the main loop because the path depends on them, and
        // error locations and children's paths depend on the path. This way "children" may stand
        // before "name" in the JSON.
        string? templateName = null;
        string? explicitName = null;
        if (element.ValueKind == JsonValueKind.Object)
        {
            if (element.TryGetProperty("template", out var t))
            {
                if (t.ValueKind == JsonValueKind.String && t.GetString()!.Length > 0) templateName = t.GetString();
                else Fail(PathOf(parent, defaultName), "template", $"a template name is a non-empty string, got {ContentTypes.Snippet(t)}");
            }
            if (element.TryGetProperty("name", out var n))
            {
                if (n.ValueKind == JsonValueKind.String && n.GetString()!.Length > 0 && !n.GetString()!.Contains('/')) explicitName = n.GetString();
                else Fail(PathOf(parent, defaultName), "name", $"a name is a non-empty string without '/', got {ContentTypes.Snippet(n)}");
            }
        }
        // A template file whose root is an instance of another template (a variant) is named by its own file.
        if (isTemplateRoot) explicitName ??= defaultName;
        // A written name wins, then the template's name, then the default: an unnamed instance of
        // template "Crate" is called "Crate", and an unnamed plain object directly in a scene
        // "GameObject".
        node.name = explicitName ?? templateName ?? defaultName;
        node.path = PathOf(parent, node.name);
        var here = new ContentLocation(_file, node.path, "");

        // The malformed entry keeps its node, which is already in the list and linked to its
        // parent, so later indices are unaffected.
        if (element.ValueKind != JsonValueKind.Object)
        {
            _errors.Add(here.Error($"an object is written {{ \"name\": ..., ... }}, got {ContentTypes.Snippet(element)}"));
            _incomplete.Add(node);
            return node;
        }
        if (templateName != null)
        {
            node.templateName = templateName;
            node.templateLocation = here with { field = "template" };
            // Stays null when no name was written, so the instance carries no name change of its
            // own; node.name is then just the name this file's paths use for it. A template root
            // always has an explicit name here, from its own JSON or from the file.
            node.properties.name = explicitName;
        }
        // A repeated key is recorded, and the loop below still visits both copies, so mistakes
        // inside either one are found as well.
        NoteDuplicates(element, here);

        var components = new List<ComponentDefinition>();
        foreach (var p in element.EnumerateObject())
        {
            var location = here with { field = p.Name };
            try
            {
                switch (p.Name)
                {
                    case "name":
                    case "template":
                        break;
                    case "components":
                        foreach (var (item, i) in Items(p.Value, location))
                        {
                            // This inner try keeps the good components when one is broken. The
                            // outer one handles what Items throws when the value is not a list at
                            // all.
                            try { components.Add(CompileComponent(item, node, here with { field = $"components[{i}]" })); }
                            catch (ContentException e) { _errors.Add(e); _incomplete.Add(node); }
                        }
                        break;
                    case "children":
                        // The recursion links the child to this node by itself and records the
                        // child's own mistakes against the child, so a bad child does not mark
                        // this node incomplete.
                        foreach (var (item, _) in Items(p.Value, location)) CompileNode(item, node, "GameObject");
                        break;
                    case "overrides":
                        // The template name is known from the first pass, so "overrides" may be
                        // written before "template".
                        if (templateName == null) throw location.Error("only a template instance (an object with \"template\") has overrides");
                        node.overrides = CompileOverrides(p.Value, node, location);
                        break;
                    default:
                        if (!ReadObjectProperty(p, node.properties, location, node))
                            throw location.Error($"unknown object property{ContentTypes.Hint(p.Name, NodeKeys)}; an object has {string.Join(", ", NodeKeys)}");
                        break;
                }
            }
            catch (ContentException e) { _errors.Add(e); _incomplete.Add(node); }
        }
        // Set only after the children have been compiled. A check for whether a node has some
        // component is therefore unreliable during the walk and belongs in ResolveReference.
        node.components = components.ToArray();
        return node;
    }

    /// <summary>
    /// Joins names as "Level/Door/Handle"; a root's path is its bare name. Siblings with equal
    /// names get equal paths, so a path serves messages while the index identifies a node.
    /// </summary>
    private static string PathOf(NodeDefinition? parent, string name) => parent == null ? name : parent.path + "/" + name;

    /// <summary>The properties an object and an override share. Returns false for a key that is none of them.</summary>
    private bool ReadObjectProperty(JsonProperty p, ObjectProperties into, ContentLocation location, NodeDefinition node)
    {
        switch (p.Name)
        {
            case "tag":
                if (p.Value.ValueKind != JsonValueKind.String) throw location.Error($"a tag is a string, got {ContentTypes.Snippet(p.Value)}");
                into.tag = p.Value.GetString();
                return true;
            case "layer": into.layer = ReadLayer(p.Value, location); return true;
            // Constant casts the result to ConstantPlan, which holds for the types used here
            // because Compile turns bool, numbers and Vector2 into constants. The unboxing cannot
            // meet null either: Compile rejects a JSON null for a value type that is not nullable.
            case "active": into.active = (bool)Constant(p.Value, typeof(bool), location, node)!; return true;
            case "position": into.position = (Vector2)Constant(p.Value, typeof(Vector2), location, node)!; return true;
            case "rotation": into.rotation = (float)Constant(p.Value, typeof(float), location, node)!; return true;
            case "scale": into.scale = (Vector2)Constant(p.Value, typeof(Vector2), location, node)!; return true;
            default: return false;
        }
    }

    /// <summary>
    /// Takes a registered layer name or a whole number and returns the layer's index, not a bit
    /// mask. Also used for the items of a layer mask list.
    /// </summary>
    private int ReadLayer(JsonElement value, ContentLocation location)
    {
        if (value.ValueKind == JsonValueKind.String)
        {
            var name = value.GetString()!;
            if (_loader.TryFindLayer(name, out int layer)) return layer;
            var known = _loader.layerNames.ToList();
            throw location.Error(known.Count == 0
                ? $"no layer is named \"{name}\" (no layer names are registered; write a number 0..31)"
                : $"no layer is named \"{name}\"{ContentTypes.Hint(name, known)}; layers: {string.Join(", ", known)}");
        }
        var number = (int)Constant(value, typeof(int), location, null)!;
        // ReadLayerMask shifts 1 by this number, and C# uses only the low five bits of an int's
        // shift count: a layer of 32 would silently become layer 0 without this check.
        if (number < 0 || number > 31) throw location.Error($"layers are 0..31, got {number}");
        return number;
    }

    /// <summary>
    /// Throws when no component can be made from the entry: wrong shape, no usable type, no
    /// constructor or a repeated key. A bad field value is only recorded by CompileFields, so the
    /// component is kept with its remaining fields.
    /// </summary>
    private ComponentDefinition CompileComponent(JsonElement element, NodeDefinition node, ContentLocation location)
    {
        if (element.ValueKind != JsonValueKind.Object)
            throw location.Error($"a component is written {{ \"type\": \"ClassName\", field: value, ... }}, got {ContentTypes.Snippet(element)}");
        if (!element.TryGetProperty("type", out var typeElement) || typeElement.ValueKind != JsonValueKind.String)
            throw location.Error("a component needs \"type\": \"ClassName\"");
        var type = _loader.FindComponentType(typeElement.GetString()!, location);
        // A type without a usable constructor is reported for each component that names it,
        // although the reflection lookup is not repeated once its null is cached.
        var create = Factories.GetOrAdd(type, MakeFactory)
                     ?? throw location.Error($"{type.Name} has no public parameterless constructor");
        CheckDuplicates(element, location);
        var fields = CompileFields(type, element, node, node.path, skipType: true);
        return new ComponentDefinition(type, create, fields);
    }

    /// <summary>
    /// Returns null if there is no public parameterless constructor. The returned delegate makes a
    /// new component on each call and lets a constructor's own exception through unwrapped, with
    /// its stack trace kept.
    /// </summary>
    private static Func<Component>? MakeFactory(Type type)
    {
        if (type.GetConstructor(Type.EmptyTypes) == null) return null;
        // The runtime's activator calls the constructor through a cached pointer: no code is
        // generated per component type (a compiled expression each cost the start-up a method
        // to JIT), and an instance costs about the same.
        return () =>
        {
            try { return (Component)Activator.CreateInstance(type)!; }
            catch (TargetInvocationException e) when (e.InnerException != null)
            {
                // A constructor's own exception, as a direct call would throw it.
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e.InnerException);
                // Not reached, since the call above does not return; C# needs it because this path
                // would otherwise end without a value.
                throw;
            }
        };
    }

    /// <summary>Field values for a component type; every bad field is reported, the good ones kept.</summary>
    private FieldAssignment[] CompileFields(Type type, JsonElement element, NodeDefinition node, string objectPath, bool skipType)
    {
        // The settable members by name. The member found for a key supplies the type its JSON
        // value is compiled to.
        var members = MemberSetter.Of(type);
        var fields = new List<FieldAssignment>();
        foreach (var p in element.EnumerateObject())
        {
            // In a component entry "type" names the class and is no field. In an override the
            // class name is the key outside, so there "type" is looked up like any other field
            // name.
            if (skipType && p.Name == "type") continue;
            var location = new ContentLocation(_file, objectPath, $"{type.Name}.{p.Name}");
            try
            {
                if (!members.TryGetValue(p.Name, out var member))
                {
                    if (MemberSetter.IsReadOnlyMember(type, p.Name)) throw location.Error($"{type.Name}.{p.Name} is read-only");
                    throw location.Error($"{type.Name} has no public field \"{p.Name}\"{ContentTypes.Hint(p.Name, members.Keys)}");
                }
                fields.Add(new FieldAssignment(member, Compile(p.Value, member.type, location, node)));
            }
            catch (ContentException e) { _errors.Add(e); _incomplete.Add(node); }
        }
        return fields.ToArray();
    }

    /// <summary>
    /// Compiles changes to objects inside a template instance, keyed by path below the instance.
    /// The paths are only recorded: the template's own objects are not looked at here, so a path
    /// that matches nothing raises no error in this method.
    /// </summary>
    private OverrideDefinition[] CompileOverrides(JsonElement element, NodeDefinition node, ContentLocation location)
    {
        if (element.ValueKind != JsonValueKind.Object)
            throw location.Error($"overrides are written {{ \"path/below/instance\": {{ ... }} }}, got {ContentTypes.Snippet(element)}");
        CheckDuplicates(element, location);
        var result = new List<OverrideDefinition>();
        foreach (var target in element.EnumerateObject())
        {
            // An empty key or "." means the instance itself. Otherwise a leading "./" or "/" is
            // dropped, so "./Body/Arm" and "Body/Arm" give the same target.
            string targetPath = target.Name is "" or "." ? "" : target.Name.TrimStart('.', '/');
            string objectPath = targetPath.Length == 0 ? node.path : node.path + "/" + targetPath;
            var here = new ContentLocation(_file, objectPath, "");
            if (target.Value.ValueKind != JsonValueKind.Object)
            {
                _errors.Add(here.Error($"an override is an object of properties and components, got {ContentTypes.Snippet(target.Value)}"));
                continue;
            }
            // A repeated key throws out of the whole method; CompileNode records it and the
            // instance is left without the overrides compiled here.
            CheckDuplicates(target.Value, here);
            var properties = new ObjectProperties();
            var components = new List<(Type, FieldAssignment[])>();
            foreach (var p in target.Value.EnumerateObject())
            {
                var at = here with { field = p.Name };
                try
                {
                    // Name is handled apart from ReadObjectProperty because for ordinary nodes
                    // CompileNode has already read it in its first pass. The rule is the same as
                    // there: not empty and no '/'.
                    if (p.Name == "name")
                    {
                        if (p.Value.ValueKind != JsonValueKind.String || p.Value.GetString()!.Length == 0 || p.Value.GetString()!.Contains('/'))
                            throw at.Error($"a name is a non-empty string without '/', got {ContentTypes.Snippet(p.Value)}");
                        properties.name = p.Value.GetString();
                    }
                    else if (ReadObjectProperty(p, properties, at, node)) { }
                    else if (p.Name.Length > 0 && char.IsUpper(p.Name[0]))
                    {
                        // The case of the first letter tells the two kinds of key apart: a capital
                        // means a component class, and anything else gets the "unknown override"
                        // message with a hint from the property names.
                        var type = _loader.FindComponentType(p.Name, at);
                        if (p.Value.ValueKind != JsonValueKind.Object)
                            throw at.Error($"component changes are an object of fields, got {ContentTypes.Snippet(p.Value)}");
                        CheckDuplicates(p.Value, at);
                        // The instance node is passed as the owner, so a relative reference such
                        // as "@./Lid" inside an override starts at the instance, not at the object
                        // being overridden.
                        components.Add((type, CompileFields(type, p.Value, node, objectPath, skipType: false)));
                    }
                    else throw at.Error($"unknown override{ContentTypes.Hint(p.Name, OverrideKeys)}: an override sets {string.Join(", ", OverrideKeys)} or a component's fields under its class name");
                }
                catch (ContentException e) { _errors.Add(e); _incomplete.Add(node); }
            }
            // Kept even when some of its entries failed, with the ones that compiled.
            result.Add(new OverrideDefinition(targetPath, properties, components.ToArray(), here));
        }
        return result.ToArray();
    }

    // --- references inside the file ---------------------------------------------------------------

    private void ResolveReferences()
    {
        // Each reference is tried on its own, so several broken ones are all reported.
        foreach (var (plan, from) in _references)
        {
            try { ResolveReference(plan, from); }
            catch (ContentException e) { _errors.Add(e); }
        }
    }

    private void ResolveReference(ObjectReferencePlan plan, NodeDefinition from)
    {
        var parts = plan.path.Split('/');
        NodeDefinition? current;
        int i;
        if (parts[0] is "." or "..")
        {
            current = from;
            // The first part is left for the loop, which knows how to stay or climb; for a root
            // name it is already used up, so the loop starts at 1.
            i = 0;
        }
        else
        {
            // Names need not be unique, so all matches are collected. Two or more are an error, as
            // picking the first would make the meaning depend on file order.
            var matches = _roots.Where(r => r.name == parts[0]).ToList();
            if (matches.Count == 0)
                throw plan.location.Error($"\"@{plan.path}\" names no object: nothing named '{parts[0]}' at the top of the file{ContentTypes.Hint(parts[0], _roots.Select(r => r.name))}");
            if (matches.Count > 1) throw plan.location.Error($"\"@{plan.path}\" is ambiguous: {matches.Count} objects named '{parts[0]}' at the top of the file");
            current = matches[0];
            i = 1;
        }
        for (; i < parts.Length; i++)
        {
            var part = parts[i];
            // Empty steps are skipped like ".", so "Door//Handle" and "Door/Handle/" both reach
            // Handle.
            if (part == "." || part.Length == 0) continue;
            if (part == "..")
            {
                current = current.parentIndex < 0
                    ? throw plan.location.Error($"\"@{plan.path}\" climbs above the top of the file")
                    : _nodes[current.parentIndex];
                continue;
            }
            // Children written in this file are tried before the inside of a template, so an
            // object added under an instance is found here and no search of the built instance is
            // needed.
            var matches = current.children.Where(c => c.name == part).ToList();
            if (matches.Count > 1) throw plan.location.Error($"\"@{plan.path}\" is ambiguous: '{current.path}' has {matches.Count} children named '{part}'");
            if (matches.Count == 1) { current = matches[0]; continue; }
            if (current.templateName != null)
            {
                // The rest lies inside a template instance: looked up in the built instance (and checked by ContentSet.Validate).
                plan.rest = string.Join('/', parts.Skip(i).Where(s => s is not ("." or "")));
                break;
            }
            throw plan.location.Error($"\"@{plan.path}\" names no object: '{current.path}' has no child '{part}'{ContentTypes.Hint(part, current.children.Select(c => c.name))}");
        }
        plan.nodeIndex = current.index;
        // The component check is made only where this file holds the full answer. It is skipped
        // when the path goes on inside a template, when the target is an instance whose components
        // may come from its template, and when the target had compile errors. A component deriving
        // from or implementing the wanted type is enough.
        if (plan.kind == ReferenceKind.Component && plan.rest == null && current.templateName == null && !_incomplete.Contains(current)
            && !current.components.Any(c => plan.targetType.IsAssignableFrom(c.type)))
            throw plan.location.Error($"\"@{plan.path}\" has no {ContentTypes.Describe(plan.targetType)} component");
    }

    // --- values -----------------------------------------------------------------------------------

    private object? Constant(JsonElement value, Type type, ContentLocation location, NodeDefinition? node) =>
        ((ConstantPlan)Compile(value, type, location, node)).value;

    /// <summary>Converts a JSON value to a plan for a field of <paramref name="type"/>; throws with the location on a mismatch.</summary>
    private ValuePlan Compile(JsonElement value, Type type, ContentLocation location, NodeDefinition? node)
    {
        // Null fits classes, interfaces and nullable value types: it is accepted for a string or
        // an int? and refused for an int. The readers below therefore do not get a null for the
        // value itself.
        if (value.ValueKind == JsonValueKind.Null)
        {
            if (!type.IsValueType || Nullable.GetUnderlyingType(type) != null) return new ConstantPlan(null);
            throw location.Error($"null is not a {ContentTypes.Describe(type)}");
        }
        // From here on int? is read as int. A boxed int can be assigned to either, so the plan
        // does not need to know the difference.
        if (Nullable.GetUnderlyingType(type) is Type underlying) type = underlying;

        if (type == typeof(string))
            return value.ValueKind == JsonValueKind.String ? new ConstantPlan(value.GetString()) : throw Expected(location, "a string", value);
        if (type == typeof(bool))
            return value.ValueKind is JsonValueKind.True or JsonValueKind.False ? new ConstantPlan(value.GetBoolean()) : throw Expected(location, "true or false", value);
        if (IsNumber(type)) return new ConstantPlan(ReadNumber(value, type, location));
        if (type.IsEnum) return new ConstantPlan(ReadEnum(value, type, location));
        if (type == typeof(Vector2)) return new ConstantPlan(ReadVector2(value, location));
        if (type == typeof(Vector3)) return new ConstantPlan(ReadVector3(value, location));
        if (type == typeof(Color)) return new ConstantPlan(ReadColor(value, location));
        if (type == typeof(Gradient)) return ReadGradient(value, location);

        // Only the name and the expected template type are recorded. Whether such a template
        // exists is not checked here, since it may come from another file.
        if (typeof(ObjectTemplate).IsAssignableFrom(type))
        {
            if (value.ValueKind != JsonValueKind.String || value.GetString()!.Length == 0) throw Expected(location, "a template name", value);
            return new TemplateReferencePlan(value.GetString()!, type, location);
        }
        // An interface counts as an object reference only when the value is written as one.
        // Otherwise it goes on, which lets a field of type IReadOnlyList<T> reach the list
        // handling below.
        if (type == typeof(GameObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type) || (type.IsInterface && IsReference(value)))
            return ReadObjectReference(value, type, location, node);
        // Asked before the general shapes below, so a registered asset type is read as a name
        // first. A JSON object is let through only for types that can be written in place.
        if (_loader.FindAssetKind(type) is AssetKind kind)
        {
            if (value.ValueKind == JsonValueKind.String && value.GetString()!.Length > 0) return new AssetReferencePlan(kind, value.GetString()!, location);
            // A kind that can also be written out in place (a physics material, say) falls through to that.
            if (value.ValueKind != JsonValueKind.Object || !CanWriteInPlace(type)) throw Expected(location, $"the name of a {type.Name}", value);
        }
        if (type == typeof(LayerMask)) return new ConstantPlan(ReadLayerMask(value, location));

        if (type.IsArray && type.GetArrayRank() == 1)
        {
            var element = type.GetElementType()!;
            return new CollectionPlan(element, CollectionShape.Array, CompileItems(value, element, location, node));
        }
        if (type.IsGenericType)
        {
            var definition = type.GetGenericTypeDefinition();
            var args = type.GetGenericArguments();
            if (IsListLike(definition) && args.Length == 1)
            {
                if (type.IsAssignableFrom(typeof(List<>).MakeGenericType(args[0])))
                    return new CollectionPlan(args[0], CollectionShape.List, CompileItems(value, args[0], location, node));
            }
            // JSON keys are strings, so only dictionaries keyed by string are read this way.
            if ((definition == typeof(Dictionary<,>) || definition == typeof(IDictionary<,>) || definition == typeof(IReadOnlyDictionary<,>)) && args[0] == typeof(string))
                return ReadDictionary(value, args[1], location, node);
            // The eighth type argument of a ValueTuple is itself a tuple with the remaining
            // values, so from eight on the list items would no longer match the arguments one to
            // one.
            if (type.FullName?.StartsWith("System.ValueTuple`", StringComparison.Ordinal) == true && args.Length < 8)
                return ReadTuple(value, type, args, location, node);
        }
        // Types that reach this point and cannot be constructed from fields are refused, because
        // ReadPlainObject needs a concrete type. An interface that was given neither a reference
        // nor a matching list or dictionary ends here.
        if (type == typeof(object) || type.IsAbstract || type.IsInterface || typeof(Delegate).IsAssignableFrom(type) || type == typeof(Type) || type.IsPointer)
            throw location.Error($"a {ContentTypes.Describe(type)} field cannot be set from data");
        return ReadPlainObject(value, type, location, node);
    }

    private static ContentException Expected(ContentLocation location, string what, JsonElement value) =>
        location.Error($"expected {what}, got {ContentTypes.Snippet(value)}");

    private static bool IsNumber(Type t) =>
        t == typeof(float) || t == typeof(double) || t == typeof(decimal) || t == typeof(int) || t == typeof(long) || t == typeof(short) ||
        t == typeof(byte) || t == typeof(sbyte) || t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort);

    private static bool IsListLike(Type definition) =>
        definition == typeof(List<>) || definition == typeof(IList<>) || definition == typeof(IReadOnlyList<>) ||
        definition == typeof(ICollection<>) || definition == typeof(IReadOnlyCollection<>) || definition == typeof(IEnumerable<>);

    /// <summary>
    /// Returns the number boxed as exactly the requested type. Callers unbox with a plain cast,
    /// which fails on any other type, even a wider one.
    /// </summary>
    private static object ReadNumber(JsonElement value, Type type, ContentLocation location)
    {
        if (value.ValueKind != JsonValueKind.Number) throw Expected(location, $"a number ({ContentTypes.Describe(type)})", value);
        if (type == typeof(float) || type == typeof(double))
        {
            // 1e999 is caught as not finite, and 1e39 as a valid double that is too large for a
            // float; cast unchecked, the latter would turn into infinity.
            if (!value.TryGetDouble(out double d) || !double.IsFinite(d) || (type == typeof(float) && Math.Abs(d) > float.MaxValue))
                throw location.Error($"{value.GetRawText()} is out of range for {ContentTypes.Describe(type)}");
            // Without the cast to object both branches would become double, and unboxing the
            // result as float would throw.
            return type == typeof(float) ? (object)(float)d : d;
        }
        // Whole numbers go through decimal because it holds the full range of long and ulong
        // exactly, whereas a double loses units above 2^53.
        if (!value.TryGetDecimal(out var m)) throw location.Error($"{value.GetRawText()} is out of range for {ContentTypes.Describe(type)}");
        if (type == typeof(decimal)) return m;
        // 3.0 passes for an int and 3.5 does not. The test is needed because the conversion below
        // would round 3.5 to 4 instead of failing.
        if (m != decimal.Truncate(m)) throw location.Error($"{value.GetRawText()} is not a whole number ({ContentTypes.Describe(type)})");
        // Range is left to the conversion: 300 for a byte or -1 for a uint overflows and is
        // reported with its location.
        try { return Convert.ChangeType(m, type, System.Globalization.CultureInfo.InvariantCulture); }
        catch (OverflowException) { throw location.Error($"{value.GetRawText()} is out of range for {ContentTypes.Describe(type)}"); }
    }

    private static object ReadEnum(JsonElement value, Type type, ContentLocation location)
    {
        var names = Enum.GetNames(type);
        if (value.ValueKind == JsonValueKind.String)
        {
            var text = value.GetString()!;
            var parts = text.Split(',', StringSplitOptions.TrimEntries);
            // Enum.TryParse alone would also take numbers such as "3", so each part must be a
            // declared name, case included. A list such as "Left, Right" is accepted only for an
            // enum marked with Flags.
            bool allNamed = parts.All(p => names.Contains(p, StringComparer.Ordinal));
            if (allNamed && (parts.Length == 1 || type.IsDefined(typeof(FlagsAttribute), false)) && Enum.TryParse(type, text, false, out var result))
                return result!;
            throw location.Error($"\"{text}\" is not a {type.Name}{ContentTypes.Hint(text, names)}; one of {string.Join(", ", names.Take(12))}{(names.Length > 12 ? ", ..." : "")}");
        }
        throw Expected(location, $"a {type.Name} name ({string.Join(", ", names.Take(6))}{(names.Length > 6 ? ", ..." : "")})", value);
    }

    private static float ReadFloat(JsonElement value, ContentLocation location) => (float)ReadNumber(value, typeof(float), location);

    /// <summary>
    /// Reads up to keys.Length floats from a list or from an object with those keys, where the
    /// first minimum keys are required. The result is shorter than keys when optional values at the
    /// end are left out, so callers test its length before reading them.
    /// </summary>
    private static float[] ReadFloats(JsonElement value, ContentLocation location, string[] keys, int minimum, string what)
    {
        var result = new float[keys.Length];
        if (value.ValueKind == JsonValueKind.Array)
        {
            int count = value.GetArrayLength();
            if (count < minimum || count > keys.Length) throw Expected(location, what, value);
            int i = 0;
            // The index on the left is evaluated first, so i has already moved on when the
            // location is made; i - 1 names the item being read.
            foreach (var item in value.EnumerateArray()) result[i++] = ReadFloat(item, location with { field = $"{location.field}[{i - 1}]" });
            return count == keys.Length ? result : result[..count];
        }
        if (value.ValueKind == JsonValueKind.Object)
        {
            CheckDuplicates(value, location);
            int seen = 0;
            foreach (var p in value.EnumerateObject())
            {
                int k = Array.IndexOf(keys, p.Name);
                if (k < 0) throw location.Error($"unknown key \"{p.Name}\" in {what}");
                result[k] = ReadFloat(p.Value, location with { field = $"{location.field}.{p.Name}" });
                // Bit k records that keys[k] was given, which separates a missing value from one
                // written as 0.
                seen |= 1 << k;
            }
            for (int k = 0; k < minimum; k++) if ((seen & (1 << k)) == 0) throw location.Error($"{what} needs \"{keys[k]}\"");
            // The highest key given sets the length. For a colour with r, g and b, seen is binary
            // 0111, which has 29 leading zeros, so 32 - 29 = 3 values are returned and the caller
            // fills in alpha.
            return seen == (1 << keys.Length) - 1 ? result : result[..Math.Max(minimum, 32 - int.LeadingZeroCount(seen))];
        }
        throw Expected(location, what, value);
    }

    private static Vector2 ReadVector2(JsonElement value, ContentLocation location)
    {
        var f = ReadFloats(value, location, new[] { "x", "y" }, 2, "a vector [x, y] or { \"x\": .., \"y\": .. }");
        return new Vector2(f[0], f[1]);
    }

    private static Vector3 ReadVector3(JsonElement value, ContentLocation location)
    {
        var f = ReadFloats(value, location, new[] { "x", "y", "z" }, 2, "a vector [x, y, z] or { \"x\": .., \"y\": .., \"z\": .. }");
        // A missing z is 0, so a two-part vector is valid for a Vector3 field.
        return new Vector3(f[0], f[1], f.Length > 2 ? f[2] : 0f);
    }

    private static Color ReadColor(JsonElement value, ContentLocation location)
    {
        const string what = "a colour \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a] in 0..1";
        if (value.ValueKind == JsonValueKind.String)
        {
            var text = value.GetString()!;
            // Length 7 is '#' with six digits and length 9 is '#' with eight. Checking the form
            // first means bad text is reported with its location before Color.FromHex sees it.
            if (text.StartsWith('#') && (text.Length == 7 || text.Length == 9) && text.Skip(1).All(Uri.IsHexDigit)) return Color.FromHex(text);
            throw Expected(location, what, value);
        }
        var f = ReadFloats(value, location, new[] { "r", "g", "b", "a" }, 3, what);
        foreach (var channel in f)
            if (channel < 0f || channel > 1f)
                throw location.Error($"colour channels are 0..1, got {ContentTypes.Snippet(value)} (write \"#RRGGBB\" for byte values)");
        // Three channels give an opaque colour: [1, 0, 0] is read as (1, 0, 0, 1).
        return new Color(f[0], f[1], f[2], f.Length > 3 ? f[3] : 1f);
    }

    private ValuePlan ReadGradient(JsonElement value, ContentLocation location)
    {
        // [[time, colour], ...] or [{ "time": t, "color": c }, ...], optionally wrapped as { "colorKeys": [...] }.
        var keysElement = value;
        if (value.ValueKind == JsonValueKind.Object)
        {
            CheckDuplicates(value, location);
            foreach (var p in value.EnumerateObject())
                if (p.Name != "colorKeys") throw location.Error($"unknown key \"{p.Name}\" in a gradient (it has \"colorKeys\")");
            if (!value.TryGetProperty("colorKeys", out keysElement)) throw location.Error("a gradient needs \"colorKeys\"");
        }
        if (keysElement.ValueKind != JsonValueKind.Array) throw Expected(location, "a gradient [[time, colour], ...]", value);
        var keys = new List<(float, Color)>();
        int i = 0;
        foreach (var key in keysElement.EnumerateArray())
        {
            var at = location with { field = $"{location.field}[{i++}]" };
            // Either form must have exactly two parts. In the object form the count of 2, with
            // both names present, also rules out extra or repeated keys.
            if (key.ValueKind == JsonValueKind.Array && key.GetArrayLength() == 2)
                keys.Add((ReadFloat(key[0], at), ReadColor(key[1], at)));
            else if (key.ValueKind == JsonValueKind.Object && key.TryGetProperty("time", out var t) && key.TryGetProperty("color", out var c) && key.EnumerateObject().Count() == 2)
                keys.Add((ReadFloat(t, at), ReadColor(c, at)));
            else throw Expected(at, "a gradient key [time, colour] or { \"time\": t, \"color\": c }", key);
        }
        // Keys are checked, not sorted. Equal neighbouring times pass; only a step back in time is
        // an error.
        for (int k = 1; k < keys.Count; k++)
            if (keys[k].Item1 < keys[k - 1].Item1) throw location.Error("gradient keys must be in order of time");
        return new GradientPlan(keys.ToArray());
    }

    /// <summary>
    /// Looks at the form only. An object with "ref" and further keys counts as a reference here and
    /// is then refused by ReadObjectReference, which gives a clearer message than a type mismatch.
    /// </summary>
    private static bool IsReference(JsonElement value) =>
        (value.ValueKind == JsonValueKind.String && value.GetString()!.StartsWith('@')) ||
        (value.ValueKind == JsonValueKind.Object && value.TryGetProperty("ref", out _));

    private ValuePlan ReadObjectReference(JsonElement value, Type type, ContentLocation location, NodeDefinition? node)
    {
        string? path = null;
        if (value.ValueKind == JsonValueKind.String && value.GetString()!.StartsWith('@')) path = value.GetString()![1..];
        else if (value.ValueKind == JsonValueKind.Object && value.TryGetProperty("ref", out var r) && r.ValueKind == JsonValueKind.String && value.EnumerateObject().Count() == 1)
            path = r.GetString()!.TrimStart('@');
        if (path == null) throw Expected(location, $"a reference to an object of this file (\"@path/to/object\") for a {ContentTypes.Describe(type)}", value);
        if (path.Length == 0) throw location.Error("a reference needs a path after '@'");
        if (node == null) throw location.Error("references to objects are not allowed here");
        // What is neither GameObject nor Transform, interfaces included, is looked up as a
        // component of that type.
        var kind = type == typeof(GameObject) ? ReferenceKind.GameObject : type == typeof(Transform) ? ReferenceKind.Transform : ReferenceKind.Component;
        var plan = new ObjectReferencePlan(path, kind, type, location);
        // Once queued, the reference is resolved and its mistakes reported even if the field that
        // holds it is dropped for another error.
        _references.Add((plan, node));
        return plan;
    }

    /// <summary>
    /// Being an iterator, it checks the value only when enumeration begins, so the foreach itself,
    /// not just the call, must stand inside the try that is to catch the error.
    /// </summary>
    private IEnumerable<(JsonElement item, int index)> Items(JsonElement value, ContentLocation location)
    {
        if (value.ValueKind != JsonValueKind.Array) throw Expected(location, "a list [ ... ]", value);
        int i = 0;
        foreach (var item in value.EnumerateArray()) yield return (item, i++);
    }

    /// <summary>
    /// The first bad item throws and the whole list is given up, so a field is either complete or
    /// not set. The location carries the index, as in "Door.steps[2]".
    /// </summary>
    private ValuePlan[] CompileItems(JsonElement value, Type elementType, ContentLocation location, NodeDefinition? node)
    {
        if (value.ValueKind != JsonValueKind.Array) throw Expected(location, $"a list of {ContentTypes.Describe(elementType)}", value);
        var items = new ValuePlan[value.GetArrayLength()];
        int i = 0;
        foreach (var item in value.EnumerateArray())
        {
            items[i] = Compile(item, elementType, location with { field = $"{location.field}[{i}]" }, node);
            i++;
        }
        return items;
    }

    private ValuePlan ReadDictionary(JsonElement value, Type valueType, ContentLocation location, NodeDefinition? node)
    {
        if (value.ValueKind != JsonValueKind.Object) throw Expected(location, "an object of named values", value);
        CheckDuplicates(value, location);
        // ToArray runs the lazy Select at once, so a bad entry throws here, inside the caller's
        // try, and not when the plan is used.
        var entries = value.EnumerateObject()
            .Select(p => (p.Name, Compile(p.Value, valueType, location with { field = $"{location.field}.{p.Name}" }, node)))
            .ToArray();
        return new DictionaryPlan(valueType, entries);
    }

    private ValuePlan ReadTuple(JsonElement value, Type type, Type[] args, ContentLocation location, NodeDefinition? node)
    {
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != args.Length)
            throw Expected(location, $"a list of {args.Length} values {ContentTypes.Describe(type)}", value);
        var items = new ValuePlan[args.Length];
        int i = 0;
        foreach (var item in value.EnumerateArray())
        {
            items[i] = Compile(item, args[i], location with { field = $"{location.field}[{i}]" }, node);
            i++;
        }
        // A ValueTuple with fewer than eight arguments has a constructor taking exactly those
        // types in order, so the lookup finds one.
        return new TuplePlan(type.GetConstructor(args)!, items);
    }

    /// <summary>
    /// Reads a class or struct member by member. A class without a public parameterless constructor
    /// gets its constructor arguments from the same JSON object first, and the keys left over are
    /// set as fields afterwards.
    /// </summary>
    private ValuePlan ReadPlainObject(JsonElement value, Type type, ContentLocation location, NodeDefinition? node)
    {
        if (value.ValueKind == JsonValueKind.Array && SoleListMember(type) is MemberSetter list)
        {
            // A class that is just a wrapper round one list (an action list, say) may be written as that list.
            return new ObjectPlan(type, null, Array.Empty<ValuePlan>(), new[] { (list, Compile(value, list.type, location with { field = $"{location.field}.{list.name}" }, node)) });
        }
        if (value.ValueKind != JsonValueKind.Object) throw Expected(location, $"an object {{ ... }} for a {ContentTypes.Describe(type)}", value);
        CheckDuplicates(value, location);
        ConstructorInfo? constructor = null;
        var arguments = Array.Empty<ValuePlan>();
        var consumed = new HashSet<string>(StringComparer.Ordinal);
        // Structs and classes with a parameterless constructor leave constructor null and have no
        // arguments.
        if (!type.IsValueType && type.GetConstructor(Type.EmptyTypes) == null)
        {
            // Records and other classes made through their constructor: parameters by name.
            constructor = type.GetConstructors().OrderByDescending(c => c.GetParameters().Length).FirstOrDefault()
                          ?? throw location.Error($"{type.Name} has no public constructor");
            // The public constructor with the most parameters was chosen. Each parameter needs a
            // matching key or a default value, or the whole object is refused.
            var parameters = constructor.GetParameters();
            arguments = new ValuePlan[parameters.Length];
            for (int i = 0; i < parameters.Length; i++)
            {
                var parameter = parameters[i];
                // An exact match comes first, then one that ignores case, so "speed" can fill a
                // record's Speed parameter. Two keys differing only in case, neither exact, count
                // as no match.
                var match = value.EnumerateObject().Where(p => p.Name == parameter.Name).ToList();
                if (match.Count == 0) match = value.EnumerateObject().Where(p => string.Equals(p.Name, parameter.Name, StringComparison.OrdinalIgnoreCase)).ToList();
                if (match.Count == 1)
                {
                    // A key used as an argument must not be handled again below, where it would
                    // set the same property a second time or, in another case, be reported as an
                    // unknown field.
                    consumed.Add(match[0].Name);
                    arguments[i] = Compile(match[0].Value, parameter.ParameterType, location with { field = $"{location.field}.{match[0].Name}" }, node);
                }
                else if (parameter.HasDefaultValue) arguments[i] = new ConstantPlan(parameter.DefaultValue);
                else throw location.Error($"{type.Name} needs \"{parameter.Name}\"");
            }
        }
        var members = MemberSetter.Of(type);
        var assignments = new List<(MemberSetter, ValuePlan)>();
        foreach (var p in value.EnumerateObject())
        {
            if (consumed.Contains(p.Name)) continue;
            var at = location with { field = $"{location.field}.{p.Name}" };
            if (!members.TryGetValue(p.Name, out var member))
            {
                if (MemberSetter.IsReadOnlyMember(type, p.Name)) throw at.Error($"{type.Name}.{p.Name} is read-only");
                throw at.Error($"{type.Name} has no public field \"{p.Name}\"{ContentTypes.Hint(p.Name, members.Keys)}");
            }
            assignments.Add((member, Compile(p.Value, member.type, at, node)));
        }
        return new ObjectPlan(type, constructor, arguments, assignments.ToArray());
    }

    /// <summary>
    /// Decides whether an asset type may also be written as a JSON object. A class that can be made
    /// only through constructor arguments has to be given by name.
    /// </summary>
    private static bool CanWriteInPlace(Type type) => type.IsValueType || type.GetConstructor(Type.EmptyTypes) != null;

    /// <summary>A mask is a number, or a list of layers by name or number.</summary>
    private LayerMask ReadLayerMask(JsonElement value, ContentLocation location)
    {
        // A plain number is the mask itself while a list holds layer indices: 3 means layers 0 and
        // 1, but [3] means layer 3 alone, which is mask 8.
        if (value.ValueKind == JsonValueKind.Number) return new LayerMask((int)ReadNumber(value, typeof(int), location));
        if (value.ValueKind != JsonValueKind.Array) throw Expected(location, "a layer mask: a number or a list of layers [\"Ground\", 3]", value);
        int mask = 0, i = 0;
        // Each layer sets one bit, so [0, 3] gives 1 | 8 = 9. A layer listed twice changes
        // nothing, and an empty list gives 0.
        foreach (var item in value.EnumerateArray()) mask |= 1 << ReadLayer(item, location with { field = $"{location.field}[{i++}]" });
        return new LayerMask(mask);
    }

    /// <summary>
    /// Returns the one settable member if it is an array or list, and null otherwise. Giving such a
    /// class a second public settable member ends the short form, and files that write it as a bare
    /// list then fail to compile.
    /// </summary>
    private static MemberSetter? SoleListMember(Type type)
    {
        if (type.IsValueType || type.GetConstructor(Type.EmptyTypes) == null) return null;
        var members = MemberSetter.Of(type);
        if (members.Count != 1) return null;
        var only = members.Values.First();
        bool isList = only.type.IsArray || (only.type.IsGenericType && IsListLike(only.type.GetGenericTypeDefinition()));
        return isList ? only : null;
    }

    // --- small checks -------------------------------------------------------------------------------

    /// <summary>JSON readers keep the last of two equal keys without a word; in hand-written data that is a mistake.</summary>
    private static void CheckDuplicates(JsonElement element, ContentLocation location)
    {
        // Compared by exact characters, so "Name" and "name" are two different keys.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in element.EnumerateObject())
            if (!seen.Add(p.Name)) throw location.Error($"\"{p.Name}\" is written twice");
    }

    private void CheckKeys(JsonElement element, string[] keys, ContentLocation location, string what)
    {
        foreach (var p in element.EnumerateObject())
            if (!keys.Contains(p.Name)) _errors.Add(location.Error($"unknown {what} property \"{p.Name}\"{ContentTypes.Hint(p.Name, keys)}; a {what} has {string.Join(", ", keys)}"));
        NoteDuplicates(element, location);
    }

    /// <summary>As <see cref="CheckDuplicates"/>, for callers outside a try: the mistake is collected, not thrown.</summary>
    private void NoteDuplicates(JsonElement element, ContentLocation location)
    {
        try { CheckDuplicates(element, location); }
        catch (ContentException e) { _errors.Add(e); }
    }

    /// <summary>
    /// Records a mistake without stopping; the caller decides whether to carry on or return.
    /// </summary>
    private void Fail(string objectPath, string field, string reason) => _errors.Add(new ContentException(_file, objectPath, field, reason));

    /// <summary>Lets validation walk the compiled file.</summary>
    public static IEnumerable<ValuePlan> PlansOf(NodeDefinition node)
    {
        // Yields just the top plan of each field, for components and then overrides. Plans nested
        // in lists or objects have to be reached through Children. Tag, position and the like are
        // already plain values and do not appear.
        foreach (var c in node.components) foreach (var f in c.fields) yield return f.value;
        foreach (var o in node.overrides) foreach (var (_, fields) in o.components) foreach (var f in fields) yield return f.value;
    }
}

/// <summary>A gradient made fresh for every instance: components may change their own copy.</summary>
internal sealed class GradientPlan : ValuePlan
{
    private readonly (float time, Color color)[] _keys;
    public GradientPlan((float, Color)[] keys) { _keys = keys; }

    public override object? Produce(BuildContext context)
    {
        var gradient = new Gradient();
        // The entries are copied into the new gradient's own list, so changing one instance's keys
        // leaves _keys, which later calls use again, as it was.
        gradient.colorKeys.AddRange(_keys);
        return gradient;
    }
}
