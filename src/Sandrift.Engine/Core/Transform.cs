/*
 * Keeps each object's pose as local position, rotation and scale, and derives the world matrix and
 * world rotation from them on demand. Writes to the pose go to the local fields and mark this
 * transform and its descendants dirty, while reads of the world pose call Refresh, which brings
 * the parent chain up to date first. World-space setters convert through the parent's current pose
 * and store local values, so a later move of the parent carries the children along. SetParent
 * changes the links on both sides, can carry the world pose over, and then tells World.
 */
using System.Numerics;

namespace Sandrift.Engine;

/// <summary>
/// Position, rotation and scale of an object, local to its parent, with the world pose derived and cached.
/// Rotations are quaternions (normalised on every write) with Euler access in degrees.
/// </summary>
public sealed class Transform : Component
{
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;
    internal Transform? parentTransform;
    /// <summary>
    /// Order matters here: it is the sibling order, and Find takes the first child whose name
    /// matches.
    /// </summary>
    internal readonly List<Transform> children = new();

    /// <summary>
    /// Valid only while worldDirty is false, as is worldRotation; Refresh recomputes both together.
    /// </summary>
    Matrix4x4 worldMatrix = Matrix4x4.Identity;
    Quaternion worldRotation = Quaternion.Identity;
    bool worldDirty = true;

    /// <summary>Set on every change of the pose; cleared by whoever watches it.</summary>
    public bool HasChanged { get; set; }

    // ---- hierarchy ----

    public Transform? Parent
    {
        get => parentTransform;
        set => SetParent(value, true);
    }

    /// <summary>The topmost ancestor (itself when at the root).</summary>
    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parentTransform != null) t = t.parentTransform;
            return t;
        }
    }

    public int ChildCount => children.Count;

    public Transform GetChild(int index) => children[index];

    /// <summary>Makes room for <paramref name="count"/> children, so a pool moving its objects under this one in play grows nothing.</summary>
    public void ReserveChildren(int count) => children.EnsureCapacity(count);

    /// <summary>Moves under a new parent (null: the scene root), keeping the world pose unless asked not to.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        // A null newParent counts as unchanged only if the stored reference is itself null, so a
        // parent that merely compares equal to null still gets unlinked below.
        if (newParent == parentTransform && (newParent is not null || parentTransform is null)) return;
        if (newParent is not null && newParent.destroyed) newParent = null;
        // The walk starts at newParent itself, so parenting a transform to itself is refused as
        // well. A loop in the chain would make every upward walk, such as Root or LossyScale, run
        // forever.
        for (var p = newParent; p != null; p = p.parentTransform)
        {
            if (p == this)
            {
                Log.Error($"[Transform] Cannot parent {name} under its own descendant");
                return;
            }
        }
        // The world pose has to be read before the links change, because afterwards it would be
        // derived from the new parent.
        Vector3 worldPos = default, worldScale = default;
        Quaternion worldRot = default;
        if (worldPositionStays)
        {
            worldPos = Position;
            worldRot = Rotation;
            worldScale = LossyScale;
        }
        var oldParent = parentTransform;
        if (oldParent is not null) ReferenceList.Remove(oldParent.children, this);
        parentTransform = newParent;
        newParent?.children.Add(this);
        if (worldPositionStays)
        {
            MarkDirty();
            // The setters turn the saved world pose into local values under the new parent, which
            // is why parentTransform must already be set.
            Position = worldPos;
            Rotation = worldRot;
            // Scale is carried over axis by axis: a world scale of 2 under a parent whose world
            // scale is 4 becomes a local scale of 0.5.
            var ps = newParent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y), SafeDiv(worldScale.Z, ps.Z));
        }
        // localScale was written straight to its field, and without worldPositionStays nothing has
        // been marked yet, so the cached pose must be invalidated here.
        MarkDirty();
        World.OnParentChanged(gameObject, oldParent);
    }

    /// <summary>
    /// A divisor close to zero gives back the dividend instead of infinity or NaN: 3 over 0 yields
    /// 3.
    /// </summary>
    static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    public int GetSiblingIndex() => parentTransform != null ? ReferenceList.IndexOf(parentTransform.children, this) : World.RootIndexOf(gameObject);

    /// <summary>
    /// Reorders among the parent's children only; a transform without a parent is left as it is.
    /// </summary>
    public void SetSiblingIndex(int index)
    {
        if (parentTransform == null) return;
        var list = parentTransform.children;
        ReferenceList.Remove(list, this);
        // The clamp uses the count after the removal, so with four children int.MaxValue becomes 3
        // and the transform lands last.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>A descendant by name or slash-separated path ("Rig/Head"), inactive ones included.</summary>
    public Transform? Find(string path) => Find(path.AsSpan());

    internal Transform? Find(ReadOnlySpan<char> path)
    {
        var t = this;
        int start = 0;
        // For "Rig/Head" the first pass takes "Rig" and moves start to 4, the second takes "Head"
        // and ends. Empty parts are skipped, so "Rig//Head" finds the same child and an empty path
        // answers this transform.
        while (start <= path.Length)
        {
            int found = path[start..].IndexOf('/');
            int slash = found < 0 ? -1 : start + found;
            int end = slash < 0 ? path.Length : slash;
            var part = path[start..end];
            if (part.Length > 0)
            {
                Transform? next = null;
                for (int i = 0; i < t.children.Count; i++)
                {
                    if (part.SequenceEqual(t.children[i].name)) { next = t.children[i]; break; }
                }
                // There is no backtracking: if two children share a name, only the first one's
                // subtree is searched for the rest of the path.
                if (next == null) return null;
                t = next;
            }
            if (slash < 0) break;
            start = slash + 1;
        }
        return t;
    }

    /// <summary>
    /// A transform counts as a child of itself, and the parent chain is compared by reference.
    /// </summary>
    public bool IsChildOf(Transform? other)
    {
        for (var t = this; t != null; t = t.parentTransform) if (ReferenceEquals(t, other)) return true;
        return false;
    }

    /// <summary>The slash-separated path of names from <paramref name="ancestor"/> (exclusive) down to this.</summary>
    public string PathFrom(Transform ancestor)
    {
        if (ReferenceEquals(this, ancestor)) return "";
        var parts = new List<string>();
        // If ancestor is not above this transform, the walk ends at the root and the path includes
        // the root's name.
        for (var t = this; t != null && !ReferenceEquals(t, ancestor); t = t.parentTransform) parts.Add(t.name);
        parts.Reverse();
        return string.Join('/', parts);
    }

    // ---- local pose ----

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = NormalizeSafe(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkDirty(); }
    }

    /// <summary>Local rotation as Euler degrees in [0, 360).</summary>
    public Vector3 LocalEulerAngles
    {
        get => Quat.ToEuler(localRotation);
        set => LocalRotation = Quat.Euler(value);
    }

    // ---- world pose ----

    public Vector3 Position
    {
        get { Refresh(); return worldMatrix.Translation; }
        set
        {
            if (parentTransform == null) LocalPosition = value;
            else LocalPosition = parentTransform.InverseTransformPoint(value);
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return worldRotation; }
        set
        {
            value = NormalizeSafe(value);
            // World rotation is parent times local, so local is the parent's inverse times world:
            // under a parent turned 90 degrees about y, a world turn of 120 is stored as 30.
            LocalRotation = parentTransform == null ? value : Quaternion.Inverse(parentTransform.Rotation) * value;
        }
    }

    /// <summary>World rotation as Euler degrees in [0, 360).</summary>
    public Vector3 EulerAngles
    {
        get => Quat.ToEuler(Rotation);
        set => Rotation = Quat.Euler(value);
    }

    /// <summary>World scale as the product of the scales up the chain (exact without skew).</summary>
    public Vector3 LossyScale
    {
        get
        {
            // Multiplied afresh on each read from the local scales, without touching the cached
            // matrix.
            var s = localScale;
            for (var p = parentTransform; p != null; p = p.parentTransform) s *= p.localScale;
            return s;
        }
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    /// <summary>Local-to-world matrix (row vectors: world = local × M).</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get { Refresh(); return worldMatrix; }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            Refresh();
            // A zero scale in the chain leaves the matrix without an inverse. The identity then
            // stands in, so InverseTransformPoint returns the world point unconverted.
            return Matrix4x4.Invert(worldMatrix, out var inv) ? inv : Matrix4x4.Identity;
        }
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        // Writing the fields directly marks the hierarchy once instead of once per setter.
        localPosition = position;
        localRotation = NormalizeSafe(rotation);
        MarkDirty();
    }

    // ---- operations ----

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, WorldToLocalMatrix);

    /// <summary>Rotates a direction into world space (scale ignored).</summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);

    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(Rotation));

    /// <summary>Transforms a vector into world space with rotation and scale, without translation.</summary>
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, LocalToWorldMatrix);

    public Vector3 InverseTransformVector(Vector3 v) => Vector3.TransformNormal(v, WorldToLocalMatrix);

    public void Translate(Vector3 delta, Space relativeTo = Space.Self)
    {
        // Self moves along the object's own axes in world units, since TransformDirection leaves
        // scale out.
        Position += relativeTo == Space.Self ? TransformDirection(delta) : delta;
    }

    /// <summary>Rotates by Euler degrees about the object's own axes or the world's.</summary>
    public void Rotate(Vector3 eulers, Space relativeTo = Space.Self)
    {
        var q = Quat.Euler(eulers);
        // The side of the product picks the axes: q on the right turns about the object's own, q
        // on the left about the world's.
        if (relativeTo == Space.Self) LocalRotation = localRotation * q;
        else Rotation = q * Rotation;
    }

    public void Rotate(float x, float y, float z, Space relativeTo = Space.Self) => Rotate(new Vector3(x, y, z), relativeTo);

    /// <summary>Rotates about an axis through a world point.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float angle)
    {
        var q = Quat.AngleAxis(angle, axis);
        // The offset from the point is turned and added back: with the point at the origin, a half
        // turn about y takes (1, 0, 0) to (-1, 0, 0). The next line turns the object by the same
        // amount.
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    /// <summary>Turns so that +z points at the target, +y toward <paramref name="worldUp"/>.</summary>
    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var d = target - Position;
        // Closer than about 1e-6 units there is no usable direction, so the rotation stays as it
        // was.
        if (d.LengthSquared() > 1e-12f) Rotation = Quat.LookRotation(d, worldUp);
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Transform target) => LookAt(target.Position, Vector3.UnitY);

    // ---- internals ----

    static Quaternion NormalizeSafe(Quaternion q)
    {
        float len = q.Length();
        // A zero or NaN quaternion cannot be scaled to unit length and becomes the identity.
        return len < 1e-12f || float.IsNaN(len) ? Quaternion.Identity : Quaternion.Multiply(q, 1f / len);
    }

    void MarkDirty()
    {
        HasChanged = true;
        // Everything below a dirty transform is already dirty, because Refresh cleans parents
        // before children, so the walk can stop here. Code that clears worldDirty in another order
        // would leave descendants with stale poses.
        if (worldDirty) return;
        worldDirty = true;
        for (int i = 0; i < children.Count; i++) children[i].MarkDirtyFromParent();
    }

    void MarkDirtyFromParent()
    {
        HasChanged = true;
        if (worldDirty) return;
        worldDirty = true;
        for (int i = 0; i < children.Count; i++) children[i].MarkDirtyFromParent();
    }

    void Refresh()
    {
        if (!worldDirty) return;
        // With row vectors the leftmost factor acts first: scale, then rotation, then translation.
        // With scale 2, no rotation and position (5, 0, 0), the point (1, 0, 0) lands on (7, 0,
        // 0).
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        if (parentTransform == null)
        {
            worldMatrix = local;
            worldRotation = localRotation;
        }
        else
        {
            // The parent's cache must be current before it is multiplied in; the recursion stops
            // at the first clean ancestor.
            parentTransform.Refresh();
            worldMatrix = local * parentTransform.worldMatrix;
            // Rotation is chained apart from the matrix, which has scale mixed in, and is
            // normalised so rounding does not build up down a deep hierarchy.
            worldRotation = NormalizeSafe(parentTransform.worldRotation * localRotation);
        }
        worldDirty = false;
    }
}
