namespace Riftball.Engine.Rendering;

/// <summary>Named shader values set on one renderer without touching anything shared.</summary>
public sealed class MaterialPropertyBlock
{
    /// <summary>Above 0.5: the sprite renderer draws an outline of its sprite's shape.</summary>
    public const string Outline = "_Outline";
    public const string OutlineColor = "_OutlineColor";
    /// <summary>Outline thickness in screen pixels (default 3).</summary>
    public const string OutlineWidth = "_OutlineWidth";

    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);

    public void SetFloat(string name, float value) => _floats[name] = value;
    public void SetColor(string name, Color value) => _colors[name] = value;
    public float GetFloat(string name, float fallback = 0f) => _floats.TryGetValue(name, out var v) ? v : fallback;
    public Color GetColor(string name, Color fallback) => _colors.TryGetValue(name, out var v) ? v : fallback;
    public Color GetColor(string name) => GetColor(name, Color.clear);
    public bool isEmpty => _floats.Count == 0 && _colors.Count == 0;

    public void Clear() { _floats.Clear(); _colors.Clear(); }

    public void CopyFrom(MaterialPropertyBlock other)
    {
        if (ReferenceEquals(other, this)) return;
        Clear();
        foreach (var (k, v) in other._floats) _floats[k] = v;
        foreach (var (k, v) in other._colors) _colors[k] = v;
    }
}
