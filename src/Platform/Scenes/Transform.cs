using System.Numerics;

namespace FeverBoard.Platform.Scenes;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, and the hierarchy itself.
/// Left-handed, Y up, Z forward, X right; world values are derived from the parent chain on demand.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = [];
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private int _version;

    // Set when the version moved and nobody has read it since; a set flag holds for the whole subtree (a parent's
    // change reaches every child), so a change stops its walk down at a transform already flagged. Animators write
    // every bone of a skeleton top down and nothing reads the bones' versions, so their walks end at once.
    private bool _changedUnread;
    private bool _inWidgetTree;

    // Transforms in widget trees at or below this one: a change here must tell the engine, flagged or not.
    private int _widgetsBelow;

    internal Transform(SceneObject owner) => SceneObject = owner;

    /// <summary>The object this transform places.</summary>
    public SceneObject SceneObject { get; }

    /// <summary>The parent, or null for a root object.</summary>
    public Transform? Parent { get; private set; }

    /// <summary>The top of this transform's hierarchy.</summary>
    public Transform Root
    {
        get
        {
            Transform t = this;
            while (t.Parent is not null)
            {
                t = t.Parent;
            }
            return t;
        }
    }

    /// <summary>Number of direct children.</summary>
    internal int ChildCount => _children.Count;

    /// <summary>
    /// Set by the widget system on the transforms in its widget trees: a write to one, or a change of its children,
    /// tells the engine that its widgets may have to be laid out again.
    /// </summary>
    internal bool InWidgetTree
    {
        get => _inWidgetTree;
        set
        {
            if (value == _inWidgetTree)
            {
                return;
            }
            _inWidgetTree = value;
            AddWidgetsBelow(value ? 1 : -1);
        }
    }

    /// <summary>Static physics bodies that follow this transform; a change tells the physics world about them.</summary>
    internal int StaticBodyCount { get; set; }

    /// <summary>
    /// Differs from any earlier reading once this transform or one of its parents has changed since (position,
    /// rotation, scale or parent), and stays the same otherwise; lets caches tell a move. Only equality means anything:
    /// the changes between two readings count once.
    /// </summary>
    public int Version
    {
        get
        {
            if (_changedUnread)
            {
                MarkRead();
            }
            return _version;
        }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            Touch();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            Touch();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            Touch();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees (Z, then X, then Y).</summary>
    public Vector3 LocalEulerAngles
    {
        get => Euler.FromQuaternion(_localRotation);
        set => LocalRotation = Euler.ToQuaternion(value);
    }

    /// <summary>World rotation as Euler angles in degrees (Z, then X, then Y).</summary>
    public Vector3 EulerAngles
    {
        get => Euler.FromQuaternion(Rotation);
        set => Rotation = Euler.ToQuaternion(value);
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get => Parent is null ? _localPosition : Vector3.Transform(_localPosition, Parent.LocalToWorldMatrix);
        set => LocalPosition = Parent is null ? value : Vector3.Transform(value, Parent.WorldToLocalMatrix);
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get => Parent is null ? _localRotation : Quaternion.Normalize(Parent.Rotation * _localRotation);
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>The product of the local scales up the chain, ignoring rotation skew.</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : Parent.LossyScale * _localScale;

    /// <summary>World +Z of this transform.</summary>
    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = LookRotation(value, Vector3.UnitY);
    }

    /// <summary>World +Y of this transform.</summary>
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>World +X of this transform.</summary>
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>Matrix from local to world space, for row vectors (System.Numerics convention).</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            Matrix4x4 local = Matrix4x4.CreateScale(_localScale)
                * Matrix4x4.CreateFromQuaternion(_localRotation)
                * Matrix4x4.CreateTranslation(_localPosition);
            return Parent is null ? local : local * Parent.LocalToWorldMatrix;
        }
    }

    /// <summary>Matrix from world to local space; identity when the scale is degenerate.</summary>
    internal Matrix4x4 WorldToLocalMatrix => Matrix4x4.Invert(LocalToWorldMatrix, out Matrix4x4 inv) ? inv : Matrix4x4.Identity;

    /// <summary>The child at <paramref name="index"/>, in sibling order.</summary>
    internal Transform GetChild(int index) => _children[index];

    /// <summary>Finds a descendant by a path of child names separated by '/'; null when none matches.</summary>
    public Transform? Find(string path)
    {
        Transform current = this;
        foreach (Range segment in path.AsSpan().Split('/'))
        {
            ReadOnlySpan<char> name = path.AsSpan()[segment];
            if (name.IsEmpty)
            {
                continue;
            }
            Transform? next = null;
            foreach (Transform child in current._children)
            {
                if (name.SequenceEqual(child.SceneObject.Name))
                {
                    next = child;
                    break;
                }
            }
            if (next is null)
            {
                return null;
            }
            current = next;
        }
        return current;
    }

    /// <summary>Whether this transform is <paramref name="other"/> or lies below it.</summary>
    internal bool IsChildOf(Transform other)
    {
        for (Transform? t = this; t is not null; t = t.Parent)
        {
            if (t == other)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Moves this transform under <paramref name="parent"/> (null: to the root), keeping its world pose unless told not to.</summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == Parent)
        {
            return;
        }
        if (parent is not null && parent.IsChildOf(this))
        {
            throw new InvalidOperationException($"Cannot parent '{SceneObject.Name}' under its own descendant '{parent.SceneObject.Name}'.");
        }
        Vector3 worldPos = Position;
        Quaternion worldRot = Rotation;
        Vector3 worldScale = LossyScale;
        if (Parent?.InWidgetTree == true || parent?.InWidgetTree == true)
        {
            SceneObject.Engine.WidgetsChanged();
        }
        LeaveParent();
        Parent = parent;
        parent?._children.Add(this);
        parent?.AddWidgetsBelow(_widgetsBelow);
        if (keepWorld)
        {
            _localPosition = parent is null ? worldPos : Vector3.Transform(worldPos, parent.WorldToLocalMatrix);
            _localRotation = parent is null ? worldRot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRot);
            Vector3 ps = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y), SafeDiv(worldScale.Z, ps.Z));
        }
        Touch();
        SceneObject.OnParentChanged();
    }

    /// <summary>Turns by Euler angles in degrees about this transform's own axes or the world's.</summary>
    public void Rotate(Vector3 eulerDegrees, Space relativeTo = Space.Self)
    {
        Quaternion delta = Euler.ToQuaternion(eulerDegrees);
        if (relativeTo == Space.Self)
        {
            LocalRotation = _localRotation * delta;
        }
        else
        {
            Rotation = delta * Rotation;
        }
    }

    /// <summary>Turns by <paramref name="degrees"/> about <paramref name="axis"/>, given in own or world axes.</summary>
    public void Rotate(Vector3 axis, float degrees, Space relativeTo = Space.Self)
    {
        Quaternion delta = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathF.PI / 180f);
        if (relativeTo == Space.Self)
        {
            LocalRotation = _localRotation * delta;
        }
        else
        {
            Rotation = delta * Rotation;
        }
    }

    /// <summary>Moves by <paramref name="offset"/>, given in own axes (scaled by nothing) or the world's.</summary>
    public void Translate(Vector3 offset, Space relativeTo = Space.Self)
    {
        Position += relativeTo == Space.Self ? Vector3.Transform(offset, Rotation) : offset;
    }

    /// <summary>Turns so that forward points at <paramref name="target"/>.</summary>
    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        Vector3 dir = target - Position;
        if (dir.LengthSquared() > 1e-12f)
        {
            Rotation = LookRotation(dir, worldUp);
        }
    }

    /// <summary>A point in local space carried into world space.</summary>
    internal Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);

    /// <summary>A local direction turned into world space (no scale).</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    /// <summary>A world direction turned into local space (no scale).</summary>
    internal Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>The rotation whose forward is <paramref name="forward"/> and whose up leans towards <paramref name="up"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        Vector3 f = Vector3.Normalize(forward);
        Vector3 r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f)
        {
            // Forward parallel to up: any right axis will do.
            r = Vector3.Cross(Vector3.UnitX, f);
            if (r.LengthSquared() < 1e-12f)
            {
                r = Vector3.Cross(Vector3.UnitZ, f);
            }
        }
        r = Vector3.Normalize(r);
        Vector3 u = Vector3.Cross(f, r);
        // Rows are the images of X, Y and Z (row-vector convention).
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0f,
            u.X, u.Y, u.Z, 0f,
            f.X, f.Y, f.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    internal List<Transform> ChildList => _children;

    /// <summary>Leaves the parent without any activation bookkeeping; for an object being destroyed.</summary>
    internal void SetParentDetached()
    {
        if (Parent?.InWidgetTree == true)
        {
            SceneObject.Engine.WidgetsChanged();
        }
        LeaveParent();
        Parent = null;
    }

    internal void SetLocalPose(Vector3 position, Quaternion rotation)
    {
        _localPosition = position;
        _localRotation = Quaternion.Normalize(rotation);
        Touch();
    }

    /// <summary>
    /// Sets world position and rotation in one change: the same values as the two setters one after the other, but the
    /// transform and what lies below it are marked moved once.
    /// </summary>
    internal void SetWorldPose(Vector3 position, Quaternion rotation)
    {
        if (Parent is null)
        {
            SetLocalPose(position, rotation);
            return;
        }
        SetLocalPose(Vector3.Transform(position, Parent.WorldToLocalMatrix), Quaternion.Inverse(Parent.Rotation) * rotation);
    }

    private void Touch()
    {
        if (_widgetsBelow > 0)
        {
            SceneObject.Engine.WidgetPoseChanged();
        }
        if (!_changedUnread)
        {
            FlagChanged();
        }
    }

    private void FlagChanged()
    {
        _version++;
        _changedUnread = true;
        // The world's check of a static body reads this version, so every change after it arrives here.
        if (StaticBodyCount > 0)
        {
            SceneObject.Engine.Physics.WakeStaticBodies(SceneObject);
        }
        for (int i = 0; i < _children.Count; i++)
        {
            Transform child = _children[i];
            if (!child._changedUnread)
            {
                child.FlagChanged();
            }
        }
    }

    /// <summary>
    /// Clears the flag here and on the flagged parents above, so that the next change of any of them walks down to
    /// this transform again. The flagged ones form an unbroken chain from here up, since a flag covers its subtree.
    /// </summary>
    private void MarkRead()
    {
        for (Transform? t = this; t is not null && t._changedUnread; t = t.Parent)
        {
            t._changedUnread = false;
        }
    }

    private void LeaveParent()
    {
        if (Parent is null)
        {
            return;
        }
        Parent._children.Remove(this);
        Parent.AddWidgetsBelow(-_widgetsBelow);
    }

    private void AddWidgetsBelow(int count)
    {
        if (count == 0)
        {
            return;
        }
        for (Transform? t = this; t is not null; t = t.Parent)
        {
            t._widgetsBelow += count;
        }
    }

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;
}
