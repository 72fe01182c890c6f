using System.Globalization;
using System.Reflection;

namespace Riftball.Engine.UI;

/// <summary>
/// A call configured in content: a public method on a component of <see cref="target"/>, named
/// "Method" or "ComponentType.Method", with an optional argument given as text ("true", "3", "0.5", "Text").
/// <c>SetActive</c> with a bool argument reaches the object itself.
/// </summary>
public sealed class BoundCall
{
    public GameObject? target;
    public string method = "";
    public string? argument;

    private Action? _resolved;
    private GameObject? _resolvedFor;

    internal Action Resolve()
    {
        if (_resolved != null && _resolvedFor == target) return _resolved;
        if (target == null) throw new InvalidOperationException($"the call '{method}' has no target object");
        string typeName = "", methodName = method;
        int dot = method.LastIndexOf('.');
        if (dot >= 0) { typeName = method[..dot]; methodName = method[(dot + 1)..]; }

        var go = target;
        if (methodName == "SetActive" && (typeName == "" || typeName == nameof(GameObject)))
        {
            bool value = ParseBool(argument);
            _resolved = () => go.SetActive(value);
        }
        else
        {
            _resolved = null;
            foreach (var component in go.GetAllComponents())
            {
                var type = component.GetType();
                if (typeName != "" && type.Name != typeName && type.FullName != typeName) continue;
                var call = Bind(component, type, methodName);
                if (call != null) { _resolved = call; break; }
            }
            if (_resolved == null)
                throw new InvalidOperationException($"no public method '{method}'{(argument == null ? "" : $" taking \"{argument}\"")} on a component of '{go.path}'");
        }
        _resolvedFor = go;
        return _resolved;
    }

    private Action? Bind(Component component, Type type, string methodName)
    {
        foreach (var m in type.GetMethods(BindingFlags.Public | BindingFlags.Instance))
        {
            if (m.Name != methodName) continue;
            var ps = m.GetParameters();
            if (ps.Length == 0 && argument == null) return () => m.Invoke(component, null);
            if (ps.Length != 1 || argument == null) continue;
            object? value = Convert(argument, ps[0].ParameterType);
            if (value == null) continue;
            var args = new[] { value };
            return () => m.Invoke(component, args);
        }
        return null;
    }

    private static object? Convert(string text, Type type)
    {
        var inv = CultureInfo.InvariantCulture;
        if (type == typeof(string)) return text;
        if (type == typeof(int) && int.TryParse(text, NumberStyles.Integer, inv, out var i)) return i;
        if (type == typeof(float) && float.TryParse(text, NumberStyles.Float, inv, out var f)) return f;
        if (type == typeof(bool) && bool.TryParse(text, out var b)) return b;
        return null;
    }

    private bool ParseBool(string? text)
    {
        if (text != null && bool.TryParse(text, out var b)) return b;
        throw new InvalidOperationException($"'{method}' needs a true or false argument, not \"{text}\"");
    }
}

/// <summary>
/// A list of actions run in order when something happens (a click, a finished video): the calls
/// configured in content first, then the listeners code added. A failing action is logged and the
/// rest still run.
/// </summary>
public sealed class ActionList
{
    public List<BoundCall> calls = new();
    private readonly List<Action> _listeners = new();

    public int listenerCount => _listeners.Count;
    public int count => calls.Count + _listeners.Count;

    public void AddListener(Action action) => _listeners.Add(action ?? throw new ArgumentNullException(nameof(action)));
    public void RemoveListener(Action action) => _listeners.Remove(action);
    /// <summary>Removes the listeners added by code; the configured calls stay.</summary>
    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Runs every action. Without a log, the first failure is thrown after the rest have run.</summary>
    public void Invoke(Log? log = null)
    {
        Exception? first = null;
        for (int i = 0; i < calls.Count; i++)
        {
            try { calls[i].Resolve()(); }
            catch (TargetInvocationException e) when (e.InnerException != null) { Report(e.InnerException); }
            catch (Exception e) { Report(e); }
        }
        if (_listeners.Count > 0)
        {
            // A listener may add or remove listeners; run the ones present when the event fired.
            var snapshot = _listeners.ToArray();
            foreach (var action in snapshot)
            {
                try { action(); }
                catch (Exception e) { Report(e); }
            }
        }
        if (first != null) throw first;

        void Report(Exception e)
        {
            if (log != null) log.Error($"action failed: {e}");
            else first ??= e;
        }
    }
}
