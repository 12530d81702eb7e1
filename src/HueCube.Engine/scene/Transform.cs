using System.Numerics;

namespace HueCube.Engine;

/// <summary>
/// Position, rotation and scale of an object relative to its parent. UI objects also carry a rectangle
/// (anchors, pivot, size); for them the local position's x and y are the offset from the anchor point.
/// </summary>
public sealed class Transform
{
    public GameObject gameObject { get; }
    Vector3 _localPosition;
    Vector3 _localEuler;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;

    // UI rectangle, in the canvas's reference units. Setting one that differs asks for the object to be laid out again.
    bool _isRect;
    Vector2 _anchorMin = new(0.5f, 0.5f), _anchorMax = new(0.5f, 0.5f), _pivot = new(0.5f, 0.5f), _sizeDelta = new(100, 100);
    public bool isRect { get => _isRect; set { if (_isRect != value) { _isRect = value; Moved(); } } }
    public Vector2 anchorMin { get => _anchorMin; set { if (_anchorMin != value) { _anchorMin = value; Moved(); } } }
    public Vector2 anchorMax { get => _anchorMax; set { if (_anchorMax != value) { _anchorMax = value; Moved(); } } }
    public Vector2 pivot { get => _pivot; set { if (_pivot != value) { _pivot = value; Moved(); } } }
    public Vector2 sizeDelta { get => _sizeDelta; set { if (_sizeDelta != value) { _sizeDelta = value; Moved(); } } }

    void Moved() => gameObject.InvalidateLayout();

    /// <summary>Changes whenever the local position, rotation or scale is set.</summary>
    public int stamp { get => _stamp; private set { _stamp = value; watcher?.TransformChanged(this); } }
    int _stamp;
    /// <summary>Told of every change; a batch that draws this object together with others listens here.</summary>
    internal ITransformWatcher? watcher;

    internal Transform(GameObject owner) => gameObject = owner;
    internal void Touch() => Changed();

    // Enabled colliders on this object; they re-index themselves when it moves, turns or scales. Nearly every object with
    // one has only one (a model's cube), held without a list: a model of many cubes makes no list per cube.
    BoxCollider? collider;
    List<BoxCollider>? moreColliders;

    internal void AddCollider(BoxCollider c)
    {
        if (collider == null) collider = c;
        else (moreColliders ??= new List<BoxCollider>(1)).Add(c);
    }

    internal void RemoveCollider(BoxCollider c)
    {
        if (collider != c) { moreColliders?.Remove(c); return; }
        collider = null;
        if (moreColliders is not { Count: > 0 } more) return;
        collider = more[0];
        more.RemoveAt(0);
    }

    void Changed()
    {
        stamp++;
        if (collider == null) return;
        collider.TransformChanged();
        if (moreColliders == null) return;
        for (int i = 0; i < moreColliders.Count; i++) moreColliders[i].TransformChanged();
    }

    public Transform? parent => gameObject.parent?.transform;
    public int childCount => gameObject.children.Count;
    public Transform GetChild(int index) => gameObject.children[index].transform;

    public Vector3 localPosition { get => _localPosition; set { if (value != _localPosition) Moved(); _localPosition = value; Changed(); } }
    public Vector3 localScale { get => _localScale; set { if (value != _localScale) Moved(); _localScale = value; Changed(); } }

    public Vector2 anchoredPosition
    {
        get => new(_localPosition.X, _localPosition.Y);
        set
        {
            if (value.X != _localPosition.X || value.Y != _localPosition.Y) Moved();
            _localPosition = new Vector3(value.X, value.Y, _localPosition.Z); Changed();
        }
    }

    /// <summary>Euler angles in degrees; kept as given so that turning back and forth stays exact.</summary>
    public Vector3 localEulerAngles
    {
        get => _localEuler;
        set { if (value != _localEuler) Moved(); _localEuler = value; _localRotation = Mathf.Euler(value); Changed(); }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set { if (value != _localRotation) Moved(); _localRotation = value; _localEuler = ToEuler(value); Changed(); }
    }

    /// <summary>Scale, then rotation, then translation; made directly, without multiplying the three (the same values).</summary>
    public Matrix4x4 localMatrix
    {
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
        get
        {
            var m = Matrix4x4.CreateFromQuaternion(_localRotation);
            var s = _localScale;
            m.M11 *= s.X; m.M12 *= s.X; m.M13 *= s.X;
            m.M21 *= s.Y; m.M22 *= s.Y; m.M23 *= s.Y;
            m.M31 *= s.Z; m.M32 *= s.Z; m.M33 *= s.Z;
            m.M41 = _localPosition.X; m.M42 = _localPosition.Y; m.M43 = _localPosition.Z;
            return m;
        }
    }

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            var m = localMatrix;
            for (var p = gameObject.parent; p != null; p = p.parent) m *= p.transform.localMatrix;
            return m;
        }
    }

    public Matrix4x4 worldToLocalMatrix => Matrix4x4.Invert(localToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 position
    {
        get => gameObject.parent == null ? _localPosition : Vector3.Transform(_localPosition, gameObject.parent.transform.localToWorldMatrix);
        set
        {
            var local = gameObject.parent == null ? value : Vector3.Transform(value, gameObject.parent.transform.worldToLocalMatrix);
            if (local != _localPosition) Moved();
            _localPosition = local;
            Changed();
        }
    }

    public Quaternion rotation
    {
        get
        {
            var q = _localRotation;
            for (var p = gameObject.parent; p != null; p = p.parent) q = p.transform._localRotation * q;
            return q;
        }
        set
        {
            var parentRotation = gameObject.parent?.transform.rotation ?? Quaternion.Identity;
            localRotation = Quaternion.Inverse(parentRotation) * value;
        }
    }

    public Vector3 eulerAngles
    {
        get => gameObject.parent == null ? _localEuler : ToEuler(rotation);
        set
        {
            if (gameObject.parent == null) localEulerAngles = value;
            else rotation = Mathf.Euler(value);
        }
    }

    public Vector3 lossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = gameObject.parent; p != null; p = p.parent) s *= p.transform._localScale;
            return s;
        }
    }

    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);

    public void Rotate(Vector3 eulerDegrees) => localEulerAngles = _localEuler + eulerDegrees;

    /// <summary>Turns the object about an axis through a world point, like an orbit.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Mathf.Deg2Rad);
        position = point + Vector3.Transform(position - point, q);
        rotation = q * rotation;
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, worldToLocalMatrix);

    public void SetParent(Transform? newParent, bool worldPositionStays = true) => gameObject.SetParent(newParent?.gameObject, worldPositionStays);
    public int GetSiblingIndex() => gameObject.GetSiblingIndex();
    public void SetSiblingIndex(int index) => gameObject.SetSiblingIndex(index);
    public void SetAsLastSibling() => gameObject.SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => gameObject.SetSiblingIndex(0);
    public Transform? Find(string name) => gameObject.FindChild(name)?.transform;

    internal void CopyFrom(Transform other)
    {
        _localPosition = other._localPosition; _localEuler = other._localEuler; _localRotation = other._localRotation;
        _localScale = other._localScale; _isRect = other._isRect; _anchorMin = other._anchorMin; _anchorMax = other._anchorMax;
        _pivot = other._pivot; _sizeDelta = other._sizeDelta;
        Moved();
    }

    /// <summary>Euler angles (degrees, 0..360) of a rotation built as Z, then X, then Y.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        var m = Matrix4x4.CreateFromQuaternion(q);
        // Row-vector convention: m.M32 = -sin(pitch).
        float sinX = Math.Clamp(-m.M32, -1f, 1f);
        float x = MathF.Asin(sinX);
        float y, z;
        if (MathF.Abs(sinX) < 0.9999f)
        {
            y = MathF.Atan2(m.M31, m.M33);
            z = MathF.Atan2(m.M12, m.M22);
        }
        else
        {
            y = MathF.Atan2(-m.M13, m.M11);
            z = 0;
        }
        return new Vector3(Wrap(x * Mathf.Rad2Deg), Wrap(y * Mathf.Rad2Deg), Wrap(z * Mathf.Rad2Deg));
    }

    static float Wrap(float degrees)
    {
        var d = degrees % 360f;
        if (d < 0) d += 360f;
        if (d >= 359.9995f) d = 0;
        return d;
    }
}

/// <summary>Something that wants to know when one transform is set, without polling it every frame.</summary>
internal interface ITransformWatcher
{
    void TransformChanged(Transform t);
}
