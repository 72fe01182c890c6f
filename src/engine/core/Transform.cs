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
    // The rotation part of the local matrix, kept for the rotation it was made from: objects that
    // only move or pulse in size rebuild their matrix every step, and the sine and cosine are its
    // dearest part. The same bits give the same matrix, so the cache changes no value.
    private Matrix3x2 _rotationMatrix;
    private float _rotationMatrixFor;
    private bool _rotationMatrixKnown;

    // Drawn-pose interpolation (see PoseInterpolation): the step in which this transform last
    // moved, its local pose before that step, and the real pose held aside while drawing.
    internal int interpolationStep = -1;
    internal bool interpolationTracked;
    private int _bornStep = -1;
    private Vector2 _stepStartPosition, _stepStartScale;
    private float _stepStartRotation;
    private Vector2 _heldPosition, _heldScale;
    private float _heldRotation;

    /// <summary>Goes up on every change of this transform or an ancestor; physics uses it to notice moves.</summary>
    public int version { get; private set; }

    /// <summary>
    /// Goes up with <see cref="version"/> except when only this transform's own scale changed: its
    /// world position and rotation do not depend on its own scale, so physics can tell a pulse
    /// from a move without working them out.
    /// </summary>
    internal int poseVersion { get; private set; }

    internal Transform(GameObject owner)
    {
        gameObject = owner;
        // Made inside a physics step: it has no pose before the step to be drawn from.
        if (owner.runtime.interpolation.recording) _bornStep = owner.runtime.interpolation.stepIndex;
    }

    public Transform? parent => _parent;
    public IReadOnlyList<Transform> children => _children;
    public int childCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    public Transform root { get { var t = this; while (t._parent != null) t = t._parent; return t; } }

    public Vector2 localPosition { get => _localPosition; set { NoteMove(); _localPosition = value; MarkDirty(); } }
    /// <summary>Rotation about z in degrees, counter-clockwise.</summary>
    public float localRotation { get => _localRotation; set { NoteMove(); _localRotation = value; MarkDirty(); } }
    public Vector2 localScale { get => _localScale; set { NoteMove(); _localScale = value; MarkScaleDirty(); } }

    public Matrix3x2 localToWorldMatrix
    {
        get
        {
            if (_dirty)
            {
                _localToWorld = _parent == null ? Compose(_localScale, RotationMatrix(), _localPosition)
                    : ToWorld(_localScale, RotationMatrix(), _localPosition, _parent.localToWorldMatrix);
                _dirty = false;
            }
            return _localToWorld;
        }
    }

    /// <summary>
    /// What <see cref="localToWorldMatrix"/> would be at another scale of this transform, from the
    /// parts <see cref="TakeMatrixParts"/> gave (the same arithmetic, so the same bits).
    /// </summary>
    internal static Matrix3x2 WorldMatrixAtScale(Vector2 scale, in MatrixParts parts) =>
        parts.hasParent ? ToWorld(scale, parts.rotation, parts.position, parts.parent) : Compose(scale, parts.rotation, parts.position);

    /// <summary>Everything but the own scale that this transform's world matrix is made from.</summary>
    internal void TakeMatrixParts(out MatrixParts parts)
    {
        parts.rotation = RotationMatrix();
        parts.position = _localPosition;
        parts.hasParent = _parent != null;
        parts.parent = _parent?.localToWorldMatrix ?? Matrix3x2.Identity;
    }

    internal struct MatrixParts
    {
        public Matrix3x2 rotation, parent;
        public Vector2 position;
        public bool hasParent;
    }

    private static Matrix3x2 Compose(Vector2 scale, in Matrix3x2 rotation, Vector2 position) =>
        Matrix3x2.CreateScale(scale) * rotation * Matrix3x2.CreateTranslation(position);

    private static Matrix3x2 ToWorld(Vector2 scale, in Matrix3x2 rotation, Vector2 position, in Matrix3x2 parent) =>
        Compose(scale, rotation, position) * parent;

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
        // Poses under different parents do not blend: drawn where it lands.
        interpolationStep = -1;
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

    private Matrix3x2 RotationMatrix()
    {
        if (!_rotationMatrixKnown || BitConverter.SingleToInt32Bits(_rotationMatrixFor) != BitConverter.SingleToInt32Bits(_localRotation))
        {
            _rotationMatrix = Matrix3x2.CreateRotation(_localRotation * (MathF.PI / 180f));
            _rotationMatrixFor = _localRotation;
            _rotationMatrixKnown = true;
        }
        return _rotationMatrix;
    }

    // (Keep in step with the matrix above: drawn poses must land where the real one would.)
    internal static Matrix3x2 LocalMatrix(Vector2 position, float rotation, Vector2 scale) =>
        Matrix3x2.CreateScale(scale) * Matrix3x2.CreateRotation(rotation * (MathF.PI / 180f)) * Matrix3x2.CreateTranslation(position);

    /// <summary>
    /// The first move in a physics step keeps the pose from before it; any other move drops
    /// the blend, so a teleport is drawn at once where it lands.
    /// </summary>
    private void NoteMove()
    {
        var runtime = gameObject.runtime;
        // A runtime that is never drawn asks nothing more (every move of every object comes here).
        if (runtime.neverDrawn)
        {
            interpolationStep = -1;
            return;
        }
        var poses = runtime.interpolation;
        if (!poses.recording)
        {
            interpolationStep = -1;
            return;
        }
        int step = poses.stepIndex;
        if (interpolationStep == step || _bornStep == step) return;
        _stepStartPosition = _localPosition;
        _stepStartRotation = _localRotation;
        _stepStartScale = _localScale;
        interpolationStep = step;
        poses.Track(this);
    }

    /// <summary>The local pose a fraction <paramref name="alpha"/> of the way through the latest step.</summary>
    internal (Vector2 position, float rotation, Vector2 scale) PoseBetween(float alpha)
    {
        // The short way round, so 350° to 10° turns 20°, not back through 180°.
        float turn = _localRotation - _stepStartRotation;
        turn -= 360f * MathF.Round(turn / 360f);
        return (Vector2.Lerp(_stepStartPosition, _localPosition, alpha),
                _stepStartRotation + turn * alpha,
                Vector2.Lerp(_stepStartScale, _localScale, alpha));
    }

    internal void HoldPoseForDrawing(float alpha)
    {
        _heldPosition = _localPosition;
        _heldRotation = _localRotation;
        _heldScale = _localScale;
        (_localPosition, _localRotation, _localScale) = PoseBetween(alpha);
        MarkDirtyForDrawing();
    }

    internal void ReleaseDrawingPose()
    {
        _localPosition = _heldPosition;
        _localRotation = _heldRotation;
        _localScale = _heldScale;
        MarkDirtyForDrawing();
    }

    // The cached matrices of this transform and those below it are rebuilt, but the version stays:
    // a drawn pose is not a move, and physics must not see one.
    private void MarkDirtyForDrawing()
    {
        _dirty = true;
        foreach (var c in _children) c.MarkDirtyForDrawing();
    }

    private void MarkDirty()
    {
        poseVersion++;
        MarkScaleDirty();
    }

    private void MarkScaleDirty()
    {
        version++;
        _dirty = true;
        // (Indexed: a pulsing or moving object comes here every step, mostly without children.)
        var children = _children;
        for (int i = 0; i < children.Count; i++) children[i].MarkDirtyFromParent();
    }

    private void MarkDirtyFromParent()
    {
        version++;
        poseVersion++;
        _dirty = true;
        var children = _children;
        for (int i = 0; i < children.Count; i++) children[i].MarkDirtyFromParent();
    }
}
