/*
 * Stores position, rotation and scale relative to the parent and derives world values on demand.
 * Setters change the local fields and call MarkDirty, which flags this transform and its
 * descendants; getters call UpdateWorld, which refreshes flagged ancestors first. World-space
 * setters convert through the parent into local values. SetParent changes both sides of the link,
 * the child's _parent and the parent's _children, then has the GameObject refresh its active
 * state. New code that writes a local field must end in MarkDirty, or cached world values and
 * Version go stale.
 */
using System.Numerics;

namespace Furrow.Engine;

public enum Space { World, Self }

/// <summary>Placement in a hierarchy. World values are cached and recomputed when an ancestor moves.</summary>
public sealed class Transform : Component
{
    private Transform? _parent;
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    /// <summary>
    /// While false, the world fields below are used as they stand. Because whole subtrees are
    /// marked, a clean transform has clean ancestors.
    /// </summary>
    private bool _worldDirty = true;
    private Vector3 _worldPosition;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Vector3 _lossyScale = Vector3.One;

    /// <summary>Raised to true whenever this transform or an ancestor moves; cleared by whoever reads it.</summary>
    public bool hasChanged = true;

    /// <summary>Bumps on every change of this transform's world placement (renderers and physics cache by it).</summary>
    public int Version { get; private set; }

    /// <summary>Bumps on every transform change anywhere (physics skips re-syncing when nothing moved).</summary>
    internal static int GlobalVersion;

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public int childCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    public int GetSiblingIndex() => _parent?._children.IndexOf(this) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (_parent is null) return;
        _parent._children.Remove(this);
        // The clamp uses the count after removal: with three siblings two remain, so int.MaxValue
        // becomes 2, the last place.
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public Transform? Find(string childName)
    {
        // Accepts "a/b/c" paths like an editor would.
        var t = this;
        foreach (var part in childName.Split('/'))
        {
            Transform? next = null;
            for (int i = 0; i < t._children.Count; i++)
                if (t._children[i].gameObject.name == part && !t._children[i].destroyed) { next = t._children[i]; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this, so a transform counts as its own child; SetParent relies on that to
        // refuse itself as parent.
        for (var t = this; t is not null; t = t._parent) if (t == other) return true;
        return false;
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        if (newParent is not null && (newParent.IsChildOf(this) || newParent.destroyed))
        {
            Debug.LogWarning($"SetParent of '{gameObject.name}' under '{newParent.gameObject.name}' refused");
            return;
        }
        // World values and scene are read before the link changes, since they are derived through
        // the old parent.
        Vector3 wp = position;
        Quaternion wr = rotation;
        Vector3 ws = lossyScale;
        var oldScene = gameObject.scene;
        _parent?._children.Remove(this);
        _parent = newParent;
        _parent?._children.Add(this);
        // A new root needs its own scene, because GameObject.scene asks the root.
        if (_parent is null) gameObject.ownScene = oldScene;
        if (worldPositionStays)
        {
            // These setters already convert through the new parent: world x 12 under an unrotated,
            // unscaled parent at x 10 becomes local x 2.
            position = wp;
            rotation = wr;
            var ps = _parent?.lossyScale ?? Vector3.One;
            // Scale has no world setter, so the parent's is divided out per axis: world 2 under a
            // parent scale of 4 gives local 0.5.
            _localScale = new Vector3(SafeDiv(ws.X, ps.X), SafeDiv(ws.Y, ps.Y), SafeDiv(ws.Z, ps.Z));
        }
        // Covers _localScale, written directly above, and the case where local values were kept
        // and the world placement changed with the parent.
        MarkDirty();
        // Comes last because it may raise enable or disable callbacks, which then see the new
        // placement.
        gameObject.RefreshActiveInHierarchy();
    }

    /// <summary>
    /// A scale of about zero can't be divided out, so a is returned unchanged instead of infinity
    /// or NaN.
    /// </summary>
    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    internal void DetachChildrenForDestroy()
    {
        // Takes this transform out of its parent's list; its own _children stay as they are.
        _parent?._children.Remove(this);
        _parent = null;
    }

    public Vector3 localPosition
    {
        get => _localPosition;
        // A non-finite value is ignored and the old one kept, so it can't spread to descendants
        // from here.
        set { if (Mathf.IsFinite(value)) { _localPosition = value; MarkDirty(); } }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set { if (Mathf.IsFinite(value)) { _localScale = value; MarkDirty(); } }
    }

    public Vector3 localEulerAngles
    {
        get => Mathf.ToEuler(_localRotation);
        set => localRotation = Mathf.Euler(value);
    }

    public Vector3 position
    {
        get { UpdateWorld(); return _worldPosition; }
        set
        {
            if (!Mathf.IsFinite(value)) return;
            _localPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
            MarkDirty();
        }
    }

    public Quaternion rotation
    {
        get { UpdateWorld(); return _worldRotation; }
        set
        {
            var q = Quaternion.Normalize(value);
            // World rotation is parent times local, so the parent's inverse on the left leaves the
            // local part.
            _localRotation = _parent is null ? q : Quaternion.Normalize(Quaternion.Inverse(_parent.rotation) * q);
            MarkDirty();
        }
    }

    public Vector3 eulerAngles
    {
        get => Mathf.ToEuler(rotation);
        set => rotation = Mathf.Euler(value);
    }

    public Vector3 lossyScale
    {
        get { UpdateWorld(); return _lossyScale; }
    }

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = Mathf.LookRotation(value);
    }

    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public void SetPositionAndRotation(Vector3 p, Quaternion r)
    {
        position = p;
        rotation = r;
    }

    public void SetLocalPositionAndRotation(Vector3 p, Quaternion r)
    {
        _localPosition = p;
        _localRotation = Quaternion.Normalize(r);
        MarkDirty();
    }

    public void Translate(Vector3 delta, Space space = Space.Self)
    {
        // Both spaces move in world units: for Self, delta is turned by the rotation but not
        // scaled.
        if (space == Space.World) position += delta;
        else position += Vector3.Transform(delta, rotation);
    }

    public void Rotate(Vector3 eulers, Space space = Space.Self)
    {
        var q = Mathf.Euler(eulers);
        // The right-hand factor applies first, so q on the right turns about the transform's own
        // axes and q on the left about the world's.
        if (space == Space.Self) localRotation = _localRotation * q;
        else rotation = q * rotation;
    }

    public void Rotate(float x, float y, float z, Space space = Space.Self) => Rotate(new Vector3(x, y, z), space);

    /// <summary>Turns about an axis through a world point.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Mathf.Deg2Rad);
        // The offset from point is turned and added back: around the origin, (1,0,0) turned 90
        // degrees about Y lands at (0,0,-1).
        position = point + Vector3.Transform(position - point, q);
        rotation = q * rotation;
    }

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        var dir = worldPoint - position;
        // Closer than 1e-6 units there is no usable direction, so the rotation stays.
        if (dir.LengthSquared() < 1e-12f) return;
        rotation = Mathf.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position);

    public Vector3 TransformPoint(Vector3 local)
    {
        UpdateWorld();
        // Scales, rotates, then moves: position x 1 and scale 2 without rotation take local x 3 to
        // 7.
        return _worldPosition + Vector3.Transform(local * _lossyScale, _worldRotation);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        UpdateWorld();
        // Undoes TransformPoint in reverse order; in the same example, (7 - 1) / 2 = 3.
        var v = Vector3.Transform(world - _worldPosition, Quaternion.Inverse(_worldRotation));
        return new Vector3(SafeDiv(v.X, _lossyScale.X), SafeDiv(v.Y, _lossyScale.Y), SafeDiv(v.Z, _lossyScale.Z));
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(rotation));
    public Vector3 TransformVector(Vector3 local) => Vector3.Transform(local * lossyScale, rotation);

    private Matrix4x4 _matrix;
    /// <summary>
    /// Version starts at 0, so -1 forces a build on the first read.
    /// </summary>
    private int _matrixVersion = -1;

    /// <summary>World matrix (scale, rotation, translation) for renderers; made again only after a move.</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            if (_matrixVersion == Version) return _matrix;
            UpdateWorld();
            // Numerics matrices act on row vectors, so the leftmost factor, scale, applies first.
            _matrix = Matrix4x4.CreateScale(_lossyScale) * Matrix4x4.CreateFromQuaternion(_worldRotation) * Matrix4x4.CreateTranslation(_worldPosition);
            _matrixVersion = Version;
            return _matrix;
        }
    }

    private void MarkDirty()
    {
        GlobalVersion++;
        hasChanged = true;
        Version++;
        // An already dirty transform still passes the change on, because each descendant's Version
        // and hasChanged must record it.
        if (_worldDirty) { MarkChildrenDirty(); return; }
        _worldDirty = true;
        MarkChildrenDirty();
    }

    /// <summary>
    /// Visits the whole subtree, so the cost of one move grows with the number of descendants, even
    /// if their world values are never read.
    /// </summary>
    private void MarkChildrenDirty()
    {
        for (int i = 0; i < _children.Count; i++)
        {
            var c = _children[i];
            c.hasChanged = true;
            c.Version++;
            c._worldDirty = true;
            c.MarkChildrenDirty();
        }
    }

    private void UpdateWorld()
    {
        if (!_worldDirty) return;
        if (_parent is null)
        {
            _worldPosition = _localPosition;
            _worldRotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            // Refreshes flagged ancestors first, since the formulas below read the parent's cached
            // fields directly.
            _parent.UpdateWorld();
            _worldPosition = _parent._worldPosition + Vector3.Transform(_localPosition * _parent._lossyScale, _parent._worldRotation);
            _worldRotation = Quaternion.Normalize(_parent._worldRotation * _localRotation);
            _lossyScale = _parent._lossyScale * _localScale;
        }
        _worldDirty = false;
    }

    /// <summary>Children in order; a copy, safe to iterate while destroying.</summary>
    public Transform[] GetChildren() => _children.ToArray();
}
