using System.Numerics;
using System.Runtime.Intrinsics;

namespace Torvik.Platform;

/// <summary>
/// Position, rotation and scale of an object relative to its parent, with the world pose worked
/// out on demand and cached until something above or at this transform changes. The world
/// rotation and the world matrix are cached apart: reading a rotation makes no matrices.
/// </summary>
public sealed class Transform : Component
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    private readonly List<Transform> _children = new();

    // Something above or at this transform changed since a world value of it was last read: while
    // it is set, every world value below is out of date too, and a change above marks no further.
    private bool _dirty = true;
    private bool _matrixDirty = true;
    private bool _rotationDirty = true;
    // The local matrix is made again only when the local values change, not when a parent moves.
    private bool _localDirty = true;
    private Matrix4x4 _local = Matrix4x4.Identity;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    // The inverse of the world matrix, made when first asked for after the world matrix changed.
    private bool _inverseKnown;
    private bool _invertible;
    private Matrix4x4 _worldToLocal;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Vector3 _lossyScale = Vector3.One;

    internal Transform() { }

    /// <summary>Set by any change of this transform or of one above it; whoever watches clears it.</summary>
    public bool hasChanged { get; set; } = true;

    public Transform? parent => _parent;
    public IReadOnlyList<Transform> childrenView => _children;
    internal List<Transform> children => _children;
    public int childCount => _children.Count;
    public Transform GetChild(int index) => _children[index];

    public Transform root
    {
        get { var t = this; while (t._parent != null) t = t._parent; return t; }
    }

    public Vector3 localPosition
    {
        get => _localPosition;
        set
        {
            if (!Same(_localPosition, value)) { _localPosition = value; _localDirty = true; }
            MarkDirty();
        }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set
        {
            var q = Quaternion.Normalize(value);
            if (!Same(_localRotation, q)) { _localRotation = q; _localDirty = true; }
            MarkDirty();
        }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set
        {
            if (!Same(_localScale, value)) { _localScale = value; _localDirty = true; }
            MarkDirty();
        }
    }

    public Vector3 localEulerAngles
    {
        get => Mathf.ToEuler(_localRotation);
        set => localRotation = Mathf.Euler(value);
    }

    public Vector3 position
    {
        get { RefreshMatrix(); return _localToWorld.Translation; }
        set => localPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get { RefreshRotation(); return _worldRotation; }
        set => localRotation = _parent == null ? value : Quaternion.Inverse(_parent.rotation) * value;
    }

    public Vector3 eulerAngles
    {
        get => Mathf.ToEuler(rotation);
        set => rotation = Mathf.Euler(value);
    }

    /// <summary>World scale, ignoring the skew that rotated non-uniform parents would add.</summary>
    public Vector3 lossyScale
    {
        get { RefreshMatrix(); return _lossyScale; }
    }

    public Matrix4x4 localToWorldMatrix
    {
        get { RefreshMatrix(); return _localToWorld; }
    }

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = LookRotation(value, Vector3.UnitY);
    }

    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);

    public void SetPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        position = pos;
        rotation = rot;
    }

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 p)
    {
        RefreshMatrix();
        if (!_inverseKnown)
        {
            _invertible = Matrix4x4.Invert(_localToWorld, out _worldToLocal);
            _inverseKnown = true;
        }
        if (_invertible) return Vector3.Transform(p, _worldToLocal);
        // A zero scale has no inverse: fall back to position and rotation only.
        RefreshRotation();
        return Vector3.Transform(p - _localToWorld.Translation, Quaternion.Inverse(_worldRotation));
    }

    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));

    /// <summary>Turns by Euler angles about this object's own axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => localRotation = _localRotation * Mathf.Euler(eulerDegrees);

    /// <summary>Turns by Euler angles about the world axes.</summary>
    public void RotateWorld(Vector3 eulerDegrees) => rotation = Mathf.Euler(eulerDegrees) * rotation;

    public void Translate(Vector3 worldDelta) => position += worldDelta;

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var dir = worldTarget - position;
        if (dir.LengthSquared() < 1e-12f) return;
        rotation = LookRotation(dir, worldUp);
    }

    /// <summary>The rotation whose forward (+z) is <paramref name="forward"/> and whose up leans to <paramref name="up"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f) r = Vector3.Cross(MathF.Abs(f.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX, f);
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        // Rows are the images of the x, y and z axes (row-vector convention).
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>Puts this transform under a new parent, keeping its world pose or its local values.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        ThrowIfDestroyed();
        if (newParent == _parent) return;
        for (var t = newParent; t != null; t = t._parent)
            if (t == this) throw new InvalidOperationException("A transform cannot become a child of itself or its descendants.");
        Vector3 wp = default, ws = default;
        Quaternion wr = default;
        if (worldPositionStays) { wp = position; wr = rotation; ws = lossyScale; }
        _parent?._children.Remove(this);
        _parent = newParent;
        newParent?._children.Add(this);
        if (worldPositionStays)
        {
            if (newParent == null) { _localPosition = wp; _localRotation = wr; _localScale = ws; }
            else
            {
                _localPosition = newParent.InverseTransformPoint(wp);
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(newParent.rotation) * wr);
                var ps = newParent.lossyScale;
                _localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
            }
        }
        _localDirty = true;
        MarkDirty();
        gameObjectUnchecked.RefreshActive();
    }

    // Bit for bit: a value written again unchanged keeps the local matrix made from it (it still
    // counts as a change for whoever watches hasChanged).
    private static bool Same(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    private static bool Same(Quaternion a, Quaternion b) =>
        Vector128.AsVector128(a).AsInt32() == Vector128.AsVector128(b).AsInt32();

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    public void SetParent(Transform? newParent) => SetParent(newParent, true);

    /// <summary>The child with the given name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t._children) if (c.name == part || c.gameObjectUnchecked.name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t._parent) if (t == other) return true;
        return false;
    }

    internal void DetachFromParentForDestroy()
    {
        _parent?._children.Remove(this);
        _parent = null;
    }

    private void MarkDirty()
    {
        hasChanged = true;
        _dirty = _matrixDirty = _rotationDirty = true;
        PropagateToChildren();
    }

    private void PropagateToChildren()
    {
        for (int i = 0; i < _children.Count; i++)
        {
            var c = _children[i];
            if (c._dirty && c.hasChanged) continue;
            c._dirty = c._matrixDirty = c._rotationDirty = true;
            c.hasChanged = true;
            c.PropagateToChildren();
        }
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private void RefreshMatrix()
    {
        if (_matrixDirty) MakeMatrix();
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private void RefreshRotation()
    {
        if (_rotationDirty) MakeRotation();
    }

    private void MakeMatrix()
    {
        if (_localDirty)
        {
            _local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
            _localDirty = false;
        }
        if (_parent == null)
        {
            _localToWorld = _local;
            _lossyScale = _localScale;
        }
        else
        {
            _parent.RefreshMatrix();
            _localToWorld = _local * _parent._localToWorld;
            _lossyScale = _parent._lossyScale * _localScale;
        }
        _inverseKnown = false;
        _matrixDirty = false;
        _dirty = false;
    }

    private void MakeRotation()
    {
        if (_parent == null) _worldRotation = _localRotation;
        else
        {
            _parent.RefreshRotation();
            _worldRotation = Quaternion.Normalize(_parent._worldRotation * _localRotation);
        }
        _rotationDirty = false;
        _dirty = false;
    }

    protected internal override void CopyFrom(Component source, CloneContext ctx)
    {
        var s = (Transform)source;
        _localPosition = s._localPosition;
        _localRotation = s._localRotation;
        _localScale = s._localScale;
        _localDirty = true;
        MarkDirty();
    }
}
