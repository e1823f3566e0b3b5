using System.Numerics;

namespace Orv.Engine;

/// <summary>
/// Position, rotation and scale of a <see cref="Engine.SceneObject"/> and its place in the hierarchy.
/// Axes: +X right, +Y up, +Z forward. World values are cached and recomputed lazily after a change.
/// </summary>
public sealed class Transform
{
    internal Transform? ParentValue;
    // Most objects are leaves: their child list is made with their first child, and until then they share one empty
    // list that nothing adds to (only a parent's own list, which holds the child, is ever changed).
    private static readonly List<Transform> NoChildren = new(0);
    private List<Transform>? _children;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private bool _dirty = true;
    private long _stamp;
    private Matrix4x4 _localToWorld;
    private Quaternion _rotation;
    private Vector3 _lossyScale;

    internal Transform(SceneObject owner) => SceneObject = owner;

    internal List<Transform> ChildList => _children ?? NoChildren;

    public SceneObject SceneObject { get; }

    public Transform? Parent => ParentValue;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.ParentValue != null) t = t.ParentValue;
            return t;
        }
    }

    public int ChildCount => ChildList.Count;

    public IReadOnlyList<Transform> Children => ChildList;

    public Transform GetChild(int index) => ChildList[index];

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = SafeRotation(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    /// <summary>Local rotation as Euler angles in degrees (applied Z, then X, then Y).</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathEx.ToEulerDegrees(_localRotation);
        set => LocalRotation = MathEx.FromEulerDegrees(value);
    }

    public Vector3 Position
    {
        get { Refresh(); return _localToWorld.Translation; }
        set => LocalPosition = ParentValue == null ? value : ParentValue.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _rotation; }
        set => LocalRotation = ParentValue == null ? value : Quaternion.Inverse(ParentValue.Rotation) * value;
    }

    /// <summary>World rotation as Euler angles in degrees.</summary>
    public Vector3 EulerAngles
    {
        get => MathEx.ToEulerDegrees(Rotation);
        set => Rotation = MathEx.FromEulerDegrees(value);
    }

    /// <summary>Approximate world scale (exact without skew).</summary>
    public Vector3 LossyScale
    {
        get { Refresh(); return _lossyScale; }
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get { Refresh(); return _localToWorld; }
    }

    public Matrix4x4 WorldToLocalMatrix => Matrix4x4.Invert(LocalToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = MathEx.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right
    {
        get => Vector3.Transform(Vector3.UnitX, Rotation);
        set => Rotation = MathEx.FromToRotation(Vector3.UnitX, value);
    }

    public Vector3 Up
    {
        get => Vector3.Transform(Vector3.UnitY, Rotation);
        set => Rotation = MathEx.FromToRotation(Vector3.UnitY, value);
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        _localPosition = position;
        _localRotation = SafeRotation(rotation);
        MarkDirty();
    }

    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, WorldToLocalMatrix);

    /// <summary>Rotates a direction into world space (scale ignored).</summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);

    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(Rotation));

    /// <summary>Transforms a vector by rotation and scale, not position.</summary>
    public Vector3 TransformVector(Vector3 vector) => Vector3.TransformNormal(vector, LocalToWorldMatrix);

    public Vector3 InverseTransformVector(Vector3 vector) => Vector3.TransformNormal(vector, WorldToLocalMatrix);

    /// <summary>Moves by <paramref name="translation"/> in world space, or in local axes when <paramref name="local"/> is true.</summary>
    public void Translate(Vector3 translation, bool local = false) =>
        Position += local ? TransformDirection(translation) : translation;

    /// <summary>Rotates by Euler degrees about local axes (or world axes when <paramref name="local"/> is false).</summary>
    public void Rotate(Vector3 eulerDegrees, bool local = true)
    {
        var q = MathEx.FromEulerDegrees(eulerDegrees);
        if (local) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var dir = worldTarget - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = MathEx.LookRotation(dir, worldUp);
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.ParentValue)
        {
            if (ReferenceEquals(t, other)) return true;
        }
        return false;
    }

    public int SiblingIndex
    {
        get
        {
            var list = ParentValue?.ChildList ?? SceneObject.SceneRef?.RootList;
            return list?.IndexOf(this) ?? 0;
        }
        set
        {
            var list = ParentValue?.ChildList ?? SceneObject.SceneRef?.RootList;
            if (list == null) return;
            var i = list.IndexOf(this);
            if (i < 0) return;
            list.RemoveAt(i);
            list.Insert(Math.Clamp(value, 0, list.Count), this);
        }
    }

    public void SetAsFirstSibling() => SiblingIndex = 0;

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    /// <summary>Finds a descendant by a slash-separated path of child names.</summary>
    public Transform? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var current = this;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0) continue;
            Transform? next = null;
            foreach (var c in current.ChildList)
            {
                if (c.SceneObject.Name == part) { next = c; break; }
            }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>Re-parents this transform. With <paramref name="keepWorldPose"/> the world position, rotation and
    /// (approximately) scale stay as they were; otherwise the local values are kept.</summary>
    public void SetParent(Transform? parent, bool keepWorldPose = true)
    {
        SceneObject.ThrowIfDestroyed();
        if (ReferenceEquals(parent, ParentValue)) return;
        if (parent != null)
        {
            if (!ReferenceEquals(parent.SceneObject.World, SceneObject.World)) throw new InvalidOperationException("A parent must belong to the same world.");
            if (parent.SceneObject.DestroyedValue) throw new InvalidOperationException($"Cannot parent to the destroyed object '{parent.SceneObject.Name}'.");
            if (parent.IsChildOf(this)) throw new InvalidOperationException($"'{parent.SceneObject.Name}' is a descendant of '{SceneObject.Name}' and cannot become its parent.");
        }
        AttachTo(parent, keepWorldPose, notify: true);
    }

    internal void AttachTo(Transform? parent, bool keepWorldPose, bool notify)
    {
        Vector3 worldPos = default, worldScale = default;
        Quaternion worldRot = default;
        if (keepWorldPose)
        {
            worldPos = Position;
            worldRot = Rotation;
            worldScale = LossyScale;
        }
        var owner = SceneObject;
        if (ParentValue != null) ParentValue.ChildList.Remove(this);
        else owner.SceneRef?.RootList.Remove(this);
        ParentValue = parent;
        var scene = parent != null ? parent.SceneObject.SceneRef : owner.SceneRef;
        if (parent != null) (parent._children ??= new List<Transform>()).Add(this);
        else scene?.RootList.Add(this);
        if (keepWorldPose)
        {
            if (parent == null)
            {
                _localPosition = worldPos;
                _localRotation = worldRot;
                _localScale = worldScale;
            }
            else
            {
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRot);
                _localPosition = parent.InverseTransformPoint(worldPos);
                var ps = parent.LossyScale;
                _localScale = new Vector3(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y), SafeDiv(worldScale.Z, ps.Z));
            }
        }
        MarkDirty();
        if (!ReferenceEquals(scene, owner.SceneRef)) SetSceneRecursive(scene);
        if (notify) owner.World.Lifecycle.HierarchyChanged(owner);
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        SceneObject.SceneRef = scene;
        foreach (var c in ChildList) c.SetSceneRecursive(scene);
    }

    /// <summary>A unit rotation; a zero or non-finite quaternion (such as <c>default</c>) counts as no rotation.</summary>
    private static Quaternion SafeRotation(Quaternion q)
    {
        var sq = q.LengthSquared();
        return sq > 1e-12f && float.IsFinite(sq) ? Quaternion.Normalize(q) : Quaternion.Identity;
    }

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    /// <summary>
    /// Rises whenever this transform's world pose may have changed (its own local pose, its parent or any ancestor),
    /// so systems can skip what did not move by comparing with the version they last saw. Versions come from one
    /// counter per world, so the newest change anywhere up the hierarchy decides.
    /// </summary>
    public long Version
    {
        get
        {
            var v = _stamp;
            for (var p = ParentValue; p != null; p = p.ParentValue)
                if (p._stamp > v) v = p._stamp;
            return v;
        }
    }

    private void MarkDirty()
    {
        _stamp = ++SceneObject.World.TransformStamp;
        if (_dirty) return;
        _dirty = true;
        var children = ChildList;
        for (var i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    private void Refresh()
    {
        if (!_dirty) return;
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (ParentValue == null)
        {
            _localToWorld = local;
            _rotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            var p = ParentValue;
            _localToWorld = local * p.LocalToWorldMatrix;
            _rotation = Quaternion.Normalize(p.Rotation * _localRotation);
            _lossyScale = p.LossyScale * _localScale;
        }
        _dirty = false;
    }
}
