using System.Numerics;

namespace Engine;

/// <summary>Position, rotation and scale of a scene object, with parent and ordered children.
/// World space is y up, +z forward, +x right (left-handed).</summary>
public class Transform
{
    readonly List<Transform> _children = new();
    Transform? _parent;
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;
    Matrix4x4 _localToWorld = Matrix4x4.Identity;
    bool _worldDirty = true;
    long _version = NextVersion();
    // Counts of direct writes of this transform's own position and rotation: a pending body move is overruled
    // only by a later write of the same kind, never by a turn, a re-parent or a move of an ancestor.
    internal int positionWrites;
    internal int rotationWrites;

    // One counter for all transforms, so a re-parented transform never reads an old version again.
    static long s_versionCounter;

    protected internal Transform() { }

    public SceneObject SceneObject { get; internal set; } = null!;

    public Transform? Parent => _parent;
    public IReadOnlyList<Transform> Children => _children;
    // The list itself, for engine walks that must not box an enumerator.
    internal List<Transform> ChildList => _children;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];

    /// <summary>Makes room for this many children now, so that parenting them later allocates nothing.</summary>
    public void ReserveChildren(int childCount) => _children.EnsureCapacity(childCount);

    /// <summary>Raised when this transform or an ancestor changed, so caches of the world pose (colliders) need
    /// not check every frame. A childless transform whose world matrix was not read since its last change is
    /// not told again.</summary>
    internal event Action? WorldChanged;

    /// <summary>Grows whenever this transform or an ancestor changes, or it is re-parented; lets caches notice moves.</summary>
    public long Version => _parent is null ? _version : Math.Max(_version, _parent.Version);

    static long NextVersion() => ++s_versionCounter;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    /// <summary>Virtual so that UI rects can derive it from their anchors and their parent's rect.</summary>
    public virtual Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; positionWrites++; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); rotationWrites++; MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(_localRotation);
        set => LocalRotation = MathUtil.FromEuler(value);
    }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(LocalPosition);

    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (_worldDirty)
            {
                _localToWorld = _parent is null ? LocalMatrix : LocalMatrix * _parent.LocalToWorld;
                _worldDirty = false;
            }
            return _localToWorld;
        }
    }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            Matrix4x4.Invert(LocalToWorld, out var inv);
            return inv;
        }
    }

    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set => LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => _parent is null ? _localRotation : Quaternion.Normalize(_parent.Rotation * _localRotation);
        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.FromEuler(value);
    }

    /// <summary>The scale in world space, ignoring rotation-induced skew.</summary>
    public Vector3 LossyScale => _parent is null ? _localScale : _localScale * _parent.LossyScale;

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = MathUtil.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        _localRotation = Quaternion.Normalize(rotation);
        rotationWrites++;
        LocalPosition = position;
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorld);

    public void Translate(Vector3 delta, bool inWorldSpace = false) =>
        Position += inWorldSpace ? delta : TransformDirection(delta);

    public void Rotate(Vector3 eulerDegrees, bool inWorldSpace = false)
    {
        var q = MathUtil.FromEuler(eulerDegrees);
        if (inWorldSpace) Rotation = q * Rotation;
        else LocalRotation = _localRotation * q;
    }

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var dir = worldTarget - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = MathUtil.LookRotation(dir, worldUp);
    }

    // ---- hierarchy -------------------------------------------------------------------------

    public int SiblingIndex
    {
        get
        {
            if (_parent is not null) return _parent._children.IndexOf(this);
            return SceneObject.Scene?.IndexOfRoot(SceneObject) ?? 0;
        }
        set => SetSiblingIndex(value);
    }

    public void SetSiblingIndex(int index)
    {
        if (_parent is null)
        {
            SceneObject.Scene?.MoveRoot(SceneObject, index);
            return;
        }
        var list = _parent._children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        OnHierarchyOrderChanged();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>Finds a direct child by name, or a descendant by a path "a/b/c".</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var child in current._children)
                if (child.SceneObject.Name == part) { next = child; break; }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>Depth-first search of the whole subtree by name.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var child in _children)
        {
            if (child.SceneObject.Name == name) return child;
            var found = child.FindDeep(name);
            if (found is not null) return found;
        }
        return null;
    }

    public void SetParent(Transform? parent, bool keepWorldPose = true)
    {
        if (parent == _parent) return;
        if (parent is not null && parent.IsChildOf(this))
            throw new InvalidOperationException($"'{SceneObject.Name}' cannot become a child of its own descendant.");

        var worldPos = Position;
        var worldRot = Rotation;
        int positionWritesBefore = positionWrites, rotationWritesBefore = rotationWrites;
        var worldScale = LossyScale;
        bool wasActive = SceneObject.ActiveInHierarchy;

        var oldParent = _parent;
        if (oldParent is not null) oldParent._children.Remove(this);
        else SceneObject.Scene?.RemoveRoot(SceneObject);

        _parent = parent;
        if (parent is not null)
        {
            parent._children.Add(this);
            SceneObject.SetSceneRecursive(parent.SceneObject.Scene);
        }
        else
        {
            var scene = SceneObject.Scene ?? Scenes.Active;
            SceneObject.SetSceneRecursive(scene);
            scene?.AddRoot(SceneObject);
        }

        if (keepWorldPose)
        {
            Position = worldPos;
            Rotation = worldRot;
            if (parent is null) LocalScale = worldScale;
            else
            {
                var ps = parent.LossyScale;
                LocalScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            }
        }
        // Keeping the world pose is no move of the object's own.
        positionWrites = positionWritesBefore;
        rotationWrites = rotationWritesBefore;
        MarkDirty();
        OnParentChanged(oldParent);
        if (wasActive != SceneObject.ActiveInHierarchy || !SceneObject.IsCreated) Lifecycle.Sync(SceneObject);
    }

    static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    internal void MarkDirty()
    {
        _version = NextVersion();
        if (_worldDirty && _children.Count == 0) return;
        _worldDirty = true;
        foreach (var child in _children) child.MarkDirty();
        OnTransformChanged();
        WorldChanged?.Invoke();
    }

    /// <summary>Hook for subclasses (UI rects) that cache derived values.</summary>
    protected virtual void OnTransformChanged() { }

    protected virtual void OnParentChanged(Transform? oldParent) { }

    protected virtual void OnHierarchyOrderChanged() { }

    /// <summary>Called when the object's own active flag changed, and when it is destroyed (it then reads as inactive).</summary>
    protected internal virtual void OnActiveChanged() { }

    internal void DetachForDestroy()
    {
        var oldParent = _parent;
        if (oldParent is null) return;
        oldParent._children.Remove(this);
        _parent = null;
        OnParentChanged(oldParent);
    }
}
