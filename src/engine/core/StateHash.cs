namespace Riftball.Engine;

/// <summary>
/// A 64-bit fingerprint of a running game: every object's name, active flag and local transform
/// (for UI objects their rectangle), in scene order (objects that survive scene loads first), bit for bit. Two runs with the same
/// seed and inputs give the same value; any change of behaviour changes it. Walking the scene
/// allocates nothing, so it can be taken every few frames while a session is recorded.
/// </summary>
public struct StateHash
{
    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    private ulong _value;

    public StateHash() { _value = Offset; }

    public readonly ulong value => _value;

    public void Add(int v)
    {
        for (int i = 0; i < 4; i++) { _value ^= (byte)(v >> (8 * i)); _value *= Prime; }
    }

    public void Add(float v) => Add(BitConverter.SingleToInt32Bits(v));

    public void Add(string s)
    {
        Add(s.Length);
        foreach (char c in s) Add(c);
    }

    /// <summary>Every transform of the runtime's scenes.</summary>
    public static StateHash OfTransforms(Runtime runtime)
    {
        var hash = new StateHash();
        hash.AddScene(runtime.persistentScene);
        hash.AddScene(runtime.activeScene);
        return hash;
    }

    private void AddScene(Scene scene)
    {
        Add(scene.name);
        var roots = scene.rootObjects;
        for (int i = 0; i < roots.Count; i++) AddTree(roots[i].transform);
    }

    private void AddTree(Transform t)
    {
        var go = t.gameObject;
        Add(go.name);
        Add(go.activeSelf ? 1 : 0);
        // A UI object's position is worked out from its rectangle when the UI is laid out, which
        // only a drawing host does every frame: its rectangle is the state, the position follows.
        var rect = go.GetComponent<UI.RectTransform>();
        if (rect != null)
        {
            Add(rect.anchoredPosition.X); Add(rect.anchoredPosition.Y);
            Add(rect.sizeDelta.X); Add(rect.sizeDelta.Y);
            Add(rect.anchorMin.X); Add(rect.anchorMin.Y);
            Add(rect.anchorMax.X); Add(rect.anchorMax.Y);
            Add(rect.pivot.X); Add(rect.pivot.Y);
        }
        else
        {
            Add(t.localPosition.X);
            Add(t.localPosition.Y);
        }
        Add(t.localRotation);
        Add(t.localScale.X);
        Add(t.localScale.Y);
        Add(t.childCount);
        for (int i = 0; i < t.childCount; i++) AddTree(t.GetChild(i));
    }
}
