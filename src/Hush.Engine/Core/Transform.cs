/*
 * Holds an entity's local position, rotation and scale, links it into the hierarchy and derives
 * world values on demand. Local setters call MarkDirty, which flags the whole subtree; world
 * getters call Refresh, which rebuilds the cached matrix and rotation from the parent's,
 * refreshing stale ancestors on the way. World setters convert their value through the parent and
 * then use the local setters. SetParent moves the transform between a parent's child list and the
 * scene's roots, then has the world recompute whether the entity is active.
 */
namespace Hush.Engine;

/// <summary>
/// Position, rotation and scale of an entity relative to its parent. Left-handed, y up, +z forward;
/// Euler angles in degrees applied z, then x, then y. World matrices are cached and refreshed lazily.
/// </summary>
public sealed class Transform
{
    readonly List<Transform> _children = new(0);
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;
    Transform? _parent;
    /// <summary>
    /// This matrix and _worldRotation are valid only while _dirty is false, so read them after
    /// Refresh.
    /// </summary>
    Matrix4x4 _localToWorld = Matrix4x4.Identity;
    Quaternion _worldRotation = Quaternion.Identity;
    bool _dirty = true;

    internal Transform(Entity entity) => Entity = entity;

    public Entity Entity { get; }
    public string Name => Entity.Name;
    public Transform? Parent => _parent;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    /// <summary>Bumped whenever this transform or an ancestor changes; lets mirrors (physics, drawing) skip unchanged ones.</summary>
    public uint Version { get; private set; }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        // Normalised on every write because products of rotations drift from unit length, and
        // Refresh builds its matrix straight from this value.
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathX.ToEuler(_localRotation);
        set => LocalRotation = MathX.FromEuler(value);
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Matrix4x4 LocalToWorld
    {
        get { Refresh(); return _localToWorld; }
    }

    public Matrix4x4 WorldToLocal
    {
        // Inverted anew on each read, not cached, so keep the result when converting many points.
        // It needs a non-zero scale on every axis up the chain.
        get { Matrix4x4.Invert(LocalToWorld, out var inv); return inv; }
    }

    public Vector3 Position
    {
        get { Refresh(); return _localToWorld.Translation; }
        set
        {
            // A root's local space is world space. Under an unrotated, unscaled parent at x = 10,
            // a world x of 12 is stored as 2.
            if (_parent == null) LocalPosition = value;
            else LocalPosition = _parent.InverseTransformPoint(value);
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        set
        {
            // Refresh computes world = parent * local, so local is the parent's inverse times the
            // world rotation, in that order.
            if (_parent == null) LocalRotation = value;
            else LocalRotation = Quaternion.Inverse(_parent.Rotation) * value;
        }
    }

    public Vector3 EulerAngles
    {
        get => MathX.ToEuler(Rotation);
        set => Rotation = MathX.FromEuler(value);
    }

    public Vector3 LossyScale
    {
        get
        {
            // Multiplies the scales axis by axis and ignores rotations, so it is only approximate
            // when a rotated child sits under an unevenly scaled parent.
            var s = _localScale;
            for (var p = _parent; p != null; p = p._parent) s *= p._localScale;
            return s;
        }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set
        {
            // A direction of almost no length has no heading, so the rotation is left as it was.
            if (value.LengthSquared() < 1e-12f) return;
            Rotation = MathX.LookRotation(value, Vector3.UnitY);
        }
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void LookAt(Vector3 point) => LookAt(point, Vector3.UnitY);

    public void LookAt(Vector3 point, Vector3 up)
    {
        var dir = point - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = MathX.LookRotation(dir, up);
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));
    /// <summary>
    /// TransformPoint applies scale, rotation and translation, TransformDirection rotation only,
    /// and this one scale and rotation without translation.
    /// </summary>
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorld);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == _parent) return;
        // A cycle would make the walks over parents and children endless. The check starts at the
        // new parent itself and comes before any change, so a throw leaves the hierarchy as it
        // was.
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot be parented under its own descendant '{parent!.Name}'");
        Vector3 pos = default, scale = default;
        Quaternion rot = default;
        // Read before the links change, because these world values still depend on the old parent.
        if (keepWorld) { pos = Position; rot = Rotation; scale = LossyScale; }

        var scene = Entity.World.Scene;
        if (_parent != null) _parent._children.Remove(this);
        else scene.RemoveRoot(Entity);
        _parent = parent;
        if (parent != null) parent._children.Add(this);
        else scene.AddRoot(Entity);

        if (keepWorld)
        {
            // A world scale of 2 under a parent scale of 4 gives a local scale of 0.5.
            var ps = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
            MarkDirty();
            // These setters now convert through the new parent, which turns the saved world pose
            // into new local values.
            Position = pos;
            Rotation = rot;
        }
        // Needed also when keepWorld is false: the local values stay, but the world ones now
        // follow another parent.
        MarkDirty();
        // While the Entity constructor is parenting, _born is still false; the constructor itself
        // then recomputes activity or passes the entity to NoteConstructed.
        if (Entity._born) Entity.World.RecomputeActive(Entity);
    }

    /// <summary>Cuts a destroyed entity loose from its parent without making it a root.</summary>
    internal void SetParentDetached()
    {
        // Unlike SetParent(null), this leaves the scene's roots and the active state alone and
        // does not preserve the world pose.
        _parent?._children.Remove(this);
        _parent = null;
        MarkDirty();
    }

    /// <summary>
    /// Dividing by a parent scale of zero would give infinity or NaN, so the world scale is kept as
    /// the local one.
    /// </summary>
    static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    /// <summary>Finds a descendant by a slash-separated path of child names ("Cone/Indicator").</summary>
    public Transform? Find(string path)
    {
        var current = this;
        // Empty parts are dropped, so an empty path returns this transform itself.
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            // The first child with the name wins and the search never backtracks: if two children
            // are called Cone and only the second holds Indicator, the result is null.
            for (int i = 0; i < current._children.Count; i++)
                if (current._children[i].Name == part) { next = current._children[i]; break; }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    public int GetSiblingIndex() => _parent == null ? Entity.World.Scene.IndexOfRoot(Entity) : _parent._children.IndexOf(this);

    // Always walks the subtree: versions must move on every descendant so mirrors notice.
    void MarkDirty()
    {
        Version++;
        _dirty = true;
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }

    void Refresh()
    {
        if (!_dirty) return;
        // With row vectors the leftmost matrix applies first: scale, then rotation, then
        // translation.
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation)
                    * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent == null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            // Reading the parent's properties refreshes it first, and so on up to the root.
            // Matrices put the child on the left, while the quaternion product below puts the
            // parent there.
            _localToWorld = local * _parent.LocalToWorld;
            _worldRotation = Quaternion.Normalize(_parent.Rotation * _localRotation);
        }
        _dirty = false;
    }
}
