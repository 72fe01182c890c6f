using System.Numerics;

namespace Riftball.Engine;

/// <summary>
/// Position, rotation about z (degrees) and scale of a scene object, relative to its parent.
/// A negative x scale mirrors the object and everything under it (sprites and colliders follow).
/// World values are derived from a cached matrix that is rebuilt only after a change.
/// </summary>
public sealed class Transform
{
    public readonly GameObject gameObject;
    private Transform? _parent;
    private readonly List<Transform> _children = new();
    private Vector2 _localPosition;
    private float _localRotation;
    private Vector2 _localScale = Vector2.One;
    private Matrix3x2 _localToWorld = Matrix3x2.Identity;
    private bool _dirty = true;

    /// <summary>Goes up on every change of this transform or an ancestor; physics uses it to notice moves.</summary>
    public int version { get; private set; }

    internal Transform(GameObject owner) { gameObject = owner; }

    public Transform? parent => _parent;
    public IReadOnlyList<Transform> children => _children;
    public int childCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    public Transform root { get { var t = this; while (t._parent != null) t = t._parent; return t; } }

    public Vector2 localPosition { get => _localPosition; set { _localPosition = value; MarkDirty(); } }
    /// <summary>Rotation about z in degrees, counter-clockwise.</summary>
    public float localRotation { get => _localRotation; set { _localRotation = value; MarkDirty(); } }
    public Vector2 localScale { get => _localScale; set { _localScale = value; MarkDirty(); } }

    public Matrix3x2 localToWorldMatrix
    {
        get
        {
            if (_dirty)
            {
                var local = Matrix3x2.CreateScale(_localScale) * Matrix3x2.CreateRotation(_localRotation * (MathF.PI / 180f)) * Matrix3x2.CreateTranslation(_localPosition);
                _localToWorld = _parent == null ? local : local * _parent.localToWorldMatrix;
                _dirty = false;
            }
            return _localToWorld;
        }
    }

    public Matrix3x2 worldToLocalMatrix => Matrix3x2.Invert(localToWorldMatrix, out var inv) ? inv : Matrix3x2.Identity;

    public Vector2 position
    {
        get => localToWorldMatrix.Translation;
        set => localPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    /// <summary>World rotation in degrees. A mirrored ancestor turns the sense of the local rotation.</summary>
    public float rotation
    {
        get => _parent == null ? _localRotation : _parent.rotation + _parent.MirrorSign * _localRotation;
        set => localRotation = _parent == null ? value : (value - _parent.rotation) * _parent.MirrorSign;
    }

    /// <summary>World scale as the product of the scales up the chain (exact without shear).</summary>
    public Vector2 lossyScale => _parent == null ? _localScale : _parent.lossyScale * _localScale;

    /// <summary>-1 when the world transform mirrors (odd number of negative scale components), else 1.</summary>
    public float MirrorSign { get { var s = lossyScale; return s.X * s.Y < 0 ? -1f : 1f; } }

    public Vector2 right { get { var m = localToWorldMatrix; return Vector2.Normalize(new Vector2(m.M11, m.M12)); } }
    public Vector2 up { get { var m = localToWorldMatrix; return Vector2.Normalize(new Vector2(m.M21, m.M22)); } }

    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, localToWorldMatrix);
    public Vector2 InverseTransformPoint(Vector2 world) => Vector2.Transform(world, worldToLocalMatrix);
    public Vector2 TransformDirection(Vector2 local) => Vector2.TransformNormal(local, localToWorldMatrix);

    public void Translate(Vector2 delta) => position += delta;

    public void SetPositionAndRotation(Vector2 worldPosition, float worldRotation)
    {
        rotation = worldRotation;
        position = worldPosition;
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        for (var p = newParent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"'{gameObject.name}' cannot become a child of its own descendant");
        if (newParent != null && newParent.gameObject.scene != gameObject.scene)
            gameObject.MoveToScene(newParent.gameObject.scene);
        Vector2 pos = position; float rot = rotation; Vector2 scale = lossyScale;
        bool wasActive = gameObject.activeInHierarchy;
        bool wasRoot = _parent == null;
        _parent?._children.Remove(this);
        _parent = newParent;
        newParent?._children.Add(this);
        // The scene's root list decides what a scene unload destroys: keep it in step.
        var roots = gameObject.scene.roots;
        if (wasRoot && newParent != null) roots.Remove(gameObject);
        else if (!wasRoot && newParent == null) roots.Add(gameObject);
        if (worldPositionStays)
        {
            var parentScale = newParent?.lossyScale ?? Vector2.One;
            _localScale = new Vector2(parentScale.X == 0 ? 0 : scale.X / parentScale.X, parentScale.Y == 0 ? 0 : scale.Y / parentScale.Y);
            MarkDirty();
            rotation = rot;
            position = pos;
        }
        MarkDirty();
        gameObject.OnParentChanged(wasActive);
    }

    /// <summary>Finds a descendant by a slash-separated path of names ("Canvas/Panel/Button").</summary>
    public Transform? Find(string path)
    {
        Transform? current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in current!._children) if (c.gameObject.name == part) { next = c; break; }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    public int GetSiblingIndex() => _parent?._children.IndexOf(this) ?? 0;

    public void SetAsLastSibling()
    {
        if (_parent == null) return;
        _parent._children.Remove(this);
        _parent._children.Add(this);
    }

    public void SetAsFirstSibling()
    {
        if (_parent == null) return;
        _parent._children.Remove(this);
        _parent._children.Insert(0, this);
    }

    internal void DetachFromParentForDestroy()
    {
        _parent?._children.Remove(this);
        _parent = null;
    }

    private void MarkDirty()
    {
        version++;
        if (_dirty) { foreach (var c in _children) c.MarkDirtyFromParent(); return; }
        _dirty = true;
        foreach (var c in _children) c.MarkDirtyFromParent();
    }

    private void MarkDirtyFromParent()
    {
        version++;
        _dirty = true;
        foreach (var c in _children) c.MarkDirtyFromParent();
    }
}
