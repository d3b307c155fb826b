/*
 * Stores local position, rotation and scale and derives world values from them through the chain
 * of parents. A write goes through MarkDirty, which flags the transform and its whole subtree; the
 * next world read calls Refresh, which first brings the parents up to date. World setters convert
 * the value into the parent's space and then write the local one. The parent link and the parent's
 * children list describe the same tree from both ends, so they must change together, and code that
 * writes the backing fields directly must call MarkDirty afterwards.
 */
using System.Numerics;

namespace Stuntfield.Engine;

/// <summary>Position, rotation and scale of a scene object, in a parent hierarchy.</summary>
/// <remarks>World values are cached and recomputed lazily; <see cref="version"/> changes on every write so that
/// systems (physics, rendering) can notice a moved transform without events.</remarks>
public class Transform : Component
{
    Vector3 localPositionValue;
    Quaternion localRotationValue = Quaternion.Identity;
    Vector3 localScaleValue = Vector3.One;
    Transform? parentValue;
    internal readonly List<Transform> children = new();
    Matrix4x4 worldMatrix = Matrix4x4.Identity;
    Vector3 worldPosition;
    Quaternion worldRotation = Quaternion.Identity;
    /// <summary>
    /// While false, the three cached world values match the local values and those of all
    /// ancestors.
    /// </summary>
    bool dirty = true;
    /// <summary>The physics world mirroring this transform; told of writes so a step re-reads only moved transforms.</summary>
    internal PhysicsWorld? physicsWorld;
    /// <summary>
    /// While set, MarkDirty does not report to the physics world again. It is only read here.
    /// </summary>
    internal bool physicsQueued;

    /// <summary>Raised on every change of this transform or an ancestor.</summary>
    public int version { get; private set; }
    /// <summary>Set on every change; cleared by whoever watches it.</summary>
    public bool hasChanged { get; set; }

    public Transform? parent
    {
        get => parentValue;
        set => SetParent(value, true);
    }
    public Transform root { get { var t = this; while (t.parentValue != null) t = t.parentValue; return t; } }
    public int childCount => children.Count;
    public Transform GetChild(int index) => children[index];
    /// <summary>
    /// This is the live list, so reparenting a child while enumerating it makes the enumerator
    /// throw.
    /// </summary>
    public IReadOnlyList<Transform> Children => children;

    public Vector3 localPosition { get => localPositionValue; set { localPositionValue = value; MarkDirty(); } }
    /// <summary>
    /// Normalised because repeated products drift from unit length, which would put scale into the
    /// matrix.
    /// </summary>
    public Quaternion localRotation { get => localRotationValue; set { localRotationValue = Quaternion.Normalize(value); MarkDirty(); } }
    public Vector3 localScale { get => localScaleValue; set { localScaleValue = value; MarkDirty(); } }
    public Vector3 localEulerAngles { get => VectorUtil.ToEuler(localRotationValue); set => localRotation = VectorUtil.Euler(value); }

    public Vector3 position
    {
        get { Refresh(); return worldPosition; }
        // The value is taken through the inverse of the parent's matrix: under an unrotated parent
        // at x = 2 with scale 2, world x = 5 is stored as 1.5.
        set => localPosition = parentValue == null ? value : parentValue.InverseTransformPoint(value);
    }
    public Quaternion rotation
    {
        get { Refresh(); return worldRotation; }
        set => localRotation = parentValue == null ? value : Quaternion.Inverse(parentValue.rotation) * value;
    }
    public Vector3 eulerAngles { get => VectorUtil.ToEuler(rotation); set => rotation = VectorUtil.Euler(value); }
    /// <summary>
    /// Multiplies local scales axis by axis up the chain, so 2 under 3 gives 6. Rotations between
    /// the levels are ignored, so skew from a rotated child of an unevenly scaled parent does not
    /// show.
    /// </summary>
    public Vector3 lossyScale
    {
        get { var s = localScaleValue; var p = parentValue; while (p != null) { s *= p.localScaleValue; p = p.parentValue; } return s; }
    }
    public Matrix4x4 localToWorldMatrix { get { Refresh(); return worldMatrix; } }
    /// <summary>
    /// Inverted anew on each read, so keep the result when converting many points.
    /// </summary>
    public Matrix4x4 worldToLocalMatrix { get { Matrix4x4.Invert(localToWorldMatrix, out var inv); return inv; } }

    public Vector3 forward { get => Vector3.Transform(Vector3.UnitZ, rotation); set => rotation = VectorUtil.LookRotation(value); }
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    /// <summary>
    /// The setter replaces the whole rotation with the one that turns world Y onto the value, so
    /// the previous heading is lost.
    /// </summary>
    public Vector3 up { get => Vector3.Transform(Vector3.UnitY, rotation); set => rotation = VectorUtil.FromToRotation(Vector3.UnitY, value); }

    public void SetPositionAndRotation(Vector3 pos, Quaternion rot) { position = pos; rotation = rot; }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parentValue) return;
        // A cycle would make the walks up the parents and MarkDirty's recursion endless, so the
        // new parent's ancestors are checked before anything changes.
        for (var p = newParent; p != null; p = p.parentValue)
            if (p == this) throw new InvalidOperationException($"'{name}' cannot become a child of its own descendant");
        // World values must be read before relinking, while the old parent still defines them.
        Vector3 wp = position; Quaternion wr = rotation; Vector3 ws = lossyScale;
        parentValue?.children.Remove(this);
        parentValue = newParent;
        newParent?.children.Add(this);
        if (worldPositionStays)
        {
            // Fields are written directly so that the subtree is marked once at the end, not once
            // per value. Only the new parent's world values are read here, so this transform's
            // outdated cache does no harm.
            localPositionValue = newParent == null ? wp : newParent.InverseTransformPoint(wp);
            localRotationValue = newParent == null ? wr : Quaternion.Normalize(Quaternion.Inverse(newParent.rotation) * wr);
            var ps = newParent?.lossyScale ?? Vector3.One;
            localScaleValue = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
        }
        MarkDirty();
        // Comes last, so that whatever reacts to it sees the new link and local values.
        gameObject.OnParentChanged();
    }
    /// <summary>Links a child without recomputing local values or running activation (used while copying trees).</summary>
    internal void SetParentSilently(Transform newParent)
    {
        // Does not unlink from a previous parent or look for cycles, so the caller must pass a
        // transform without a parent and a target outside its subtree.
        parentValue = newParent;
        newParent.children.Add(this);
        MarkDirty();
    }

    /// <summary>
    /// With a parent scale of about zero no local scale can restore the world scale, so the world
    /// scale itself is kept and no infinity arises.
    /// </summary>
    static float Div(float a, float b) => MathF.Abs(b) < 1e-9f ? a : a / b;

    public Transform? Find(string childName)
    {
        // Supports "a/b/c" paths like the scene hierarchy.
        Transform? t = this;
        foreach (var part in childName.Split('/'))
        {
            Transform? next = null;
            // The first child with the name wins and there is no backtracking: if two children are
            // called "a" and only the second holds "b", "a/b" gives null.
            foreach (var c in t!.children) if (c.gameObject.name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }
    /// <summary>
    /// Searches depth first: a match deep under the first child is returned before a direct child
    /// that comes later. The transform itself is not tested.
    /// </summary>
    public Transform? FindDeep(string childName)
    {
        foreach (var c in children)
        {
            if (c.gameObject.name == childName) return c;
            var r = c.FindDeep(childName);
            if (r != null) return r;
        }
        return null;
    }
    public int GetSiblingIndex() => parentValue?.children.IndexOf(this) ?? gameObject.SceneRootIndex();
    public void SetAsLastSibling() { if (parentValue != null) { parentValue.children.Remove(this); parentValue.children.Add(this); MarkDirty(); } }
    public void SetAsFirstSibling() { if (parentValue != null) { parentValue.children.Remove(this); parentValue.children.Insert(0, this); MarkDirty(); } }
    public bool IsChildOf(Transform other) { for (var t = this; t != null; t = t.parentValue) if (t == other) return true; return false; }

    /// <summary>
    /// Points take scale, rotation and translation, directions only rotation, and vectors scale and
    /// rotation. For an unrotated transform at x = 10 with scale 2, (1,0,0) becomes x = 12 as a
    /// point, 1 as a direction and 2 as a vector.
    /// </summary>
    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));
    public Vector3 InverseTransformVector(Vector3 v) => Vector3.TransformNormal(v, worldToLocalMatrix);

    /// <summary>
    /// Self space turns the delta by the rotation but does not scale it, so the distance stays in
    /// world units.
    /// </summary>
    public void Translate(Vector3 delta, Space space = Space.Self) =>
        position += space == Space.Self ? TransformDirection(delta) : delta;
    public void Rotate(Vector3 eulerDegrees, Space space = Space.Self) => Rotate(VectorUtil.Euler(eulerDegrees), space);
    public void Rotate(float x, float y, float z, Space space = Space.Self) => Rotate(new Vector3(x, y, z), space);
    public void Rotate(Vector3 axis, float degrees, Space space = Space.Self) =>
        Rotate(Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Mathf.Deg2Rad), space);
    // Quaternion products apply the right operand first: self space rotates within the current frame.
    void Rotate(Quaternion q, Space space)
    {
        if (space == Space.Self) localRotation = localRotationValue * q;
        else rotation = q * rotation;
    }
    /// <summary>Rotates about a world-space axis through a world point.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Mathf.Deg2Rad);
        // The offset from the pivot is turned and added back: around the origin, 90 degrees about
        // Y takes (1,0,0) to (0,0,-1). Turning the rotation by the same q keeps the same side
        // towards the pivot.
        position = point + Vector3.Transform(position - point, q);
        rotation = Quaternion.Normalize(q * rotation);
    }
    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);
    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        var d = worldPoint - position;
        // Closer than about 1e-6 units there is no usable direction, so the rotation stays as it
        // is.
        if (d.LengthSquared() > 1e-12f) rotation = VectorUtil.LookRotation(d, worldUp);
    }
    public void LookAt(Transform target) => LookAt(target.position);

    /// <summary>
    /// Goes down the whole subtree even if it is already dirty, because version must change on each
    /// write for watchers that compare it. The cost grows with the number of descendants.
    /// </summary>
    internal void MarkDirty()
    {
        dirty = true;
        version++;
        hasChanged = true;
        if (physicsWorld != null && !physicsQueued) physicsWorld.TransformMoved(this);
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    void Refresh()
    {
        if (!dirty) return;
        // System.Numerics treats vectors as rows, so the leftmost matrix applies first: scale,
        // rotation, translation, then the parent. Quaternion products read the other way, hence
        // parent times local below.
        var local = Matrix4x4.CreateScale(localScaleValue) * Matrix4x4.CreateFromQuaternion(localRotationValue) * Matrix4x4.CreateTranslation(localPositionValue);
        if (parentValue == null)
        {
            worldMatrix = local;
            worldPosition = localPositionValue;
            worldRotation = localRotationValue;
        }
        else
        {
            worldMatrix = local * parentValue.localToWorldMatrix;
            worldPosition = Vector3.Transform(localPositionValue, parentValue.localToWorldMatrix);
            worldRotation = Quaternion.Normalize(parentValue.rotation * localRotationValue);
        }
        dirty = false;
    }

    /// <summary>
    /// Copies the stored fields as they are and leaves the parent alone, so under a different
    /// parent the world values differ from the source's.
    /// </summary>
    internal void CopyLocalFrom(Transform other)
    {
        localPositionValue = other.localPositionValue;
        localRotationValue = other.localRotationValue;
        localScaleValue = other.localScaleValue;
        MarkDirty();
    }
}

public enum Space { World, Self }
