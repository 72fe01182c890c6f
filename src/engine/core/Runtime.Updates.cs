using System.Reflection;

namespace Riftball.Engine;

public sealed partial class Runtime
{
    /// <summary>Which of the per-frame hooks a component type fills in.</summary>
    [Flags]
    private enum FrameHooks
    {
        None = 0,
        FixedUpdate = 1,
        Update = 2,
        LateUpdate = 4,
    }

    // Most components only react (to a press, a touch, a load): the frame loops walk just the
    // ones whose type overrides a hook, each list in the order the components were added.
    private readonly List<Component> _fixedUpdaters = new();
    private readonly List<Component> _updaters = new();
    private readonly List<Component> _lateUpdaters = new();
    private readonly Dictionary<Type, FrameHooks> _hooksByType = new();

    /// <summary>How many live components each frame loop walks (physics step, update, late update).</summary>
    public (int fixedUpdate, int update, int lateUpdate) frameLoopSizes => (_fixedUpdaters.Count, _updaters.Count, _lateUpdaters.Count);

    private void AddToFrameLists(Component c)
    {
        var hooks = HooksOf(c.GetType());
        if ((hooks & FrameHooks.FixedUpdate) != 0) _fixedUpdaters.Add(c);
        if ((hooks & FrameHooks.Update) != 0) _updaters.Add(c);
        if ((hooks & FrameHooks.LateUpdate) != 0) _lateUpdaters.Add(c);
    }

    private void RemoveDestroyedComponents()
    {
        _components.RemoveAll(static c => c.destroyed);
        _fixedUpdaters.RemoveAll(static c => c.destroyed);
        _updaters.RemoveAll(static c => c.destroyed);
        _lateUpdaters.RemoveAll(static c => c.destroyed);
    }

    /// <summary>Found once per type.</summary>
    private FrameHooks HooksOf(Type type)
    {
        if (_hooksByType.TryGetValue(type, out var hooks)) return hooks;
        if (Overrides(type, nameof(Component.FixedUpdate))) hooks |= FrameHooks.FixedUpdate;
        if (Overrides(type, nameof(Component.Update))) hooks |= FrameHooks.Update;
        if (Overrides(type, nameof(Component.LateUpdate))) hooks |= FrameHooks.LateUpdate;
        _hooksByType[type] = hooks;
        return hooks;
    }

    // An override of the base hook, not a method of the same name that hides it (the runtime calls the virtual).
    private static bool Overrides(Type type, string hook)
    {
        var method = type.GetMethod(hook, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes);
        return method != null && method.DeclaringType != typeof(Component) && method.GetBaseDefinition().DeclaringType == typeof(Component);
    }
}
