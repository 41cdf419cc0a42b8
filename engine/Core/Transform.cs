/*
 * Stores each object's local placement and works out its world placement on demand by combining it
 * with its parents'. Placement setters call Touch, which makes every cached world matrix stale at
 * once; the next read rebuilds the ones it needs up to the root. SetParent, SetSiblingIndex and
 * TakeOver edit the parent and child links and also call ShapeChanged. Objects without a parent
 * are listed by SceneManager instead, so hierarchy changes at the top level go through its root
 * methods.
 */
using System.Collections;
using M4 = System.Numerics.Matrix4x4;

namespace Engine;

public enum Space { World, Self }

/// <summary>Position, rotation and scale of an object, and its place in the hierarchy.</summary>
public class Transform : Component, IEnumerable<Transform>
{
    // Any change anywhere bumps this; cached world matrices compare against it.
    internal static long s_version;

    /// <summary>
    /// Must agree with the parent's children list: SetParent and TakeOver change both together.
    /// Null means a root object, listed in its scene's roots.
    /// </summary>
    internal Transform? parentInternal;
    /// <summary>
    /// List order is sibling order.
    /// </summary>
    internal readonly List<Transform> children = new();
    protected Vector3 _localPosition;
    protected Quaternion _localRotation = Quaternion.identity;
    protected Vector3 _localScale = Vector3.one;

    /// <summary>
    /// s_version starts at 0 and only rises, so -1 forces a computation on the first read.
    /// </summary>
    private long _cacheVersion = -1;
    private M4 _world;

    internal static void Touch() => s_version++;

    // Bumped when the hierarchy's shape changes: parents, sibling and root order, loaded scenes,
    // active flags, components coming and going, and the canvases' own switches. Whatever is
    // worked out from the shape alone (the UI system's canvas groups) stays valid until it moves.
    internal static long s_shapeVersion;

    internal static void ShapeChanged() => s_shapeVersion++;

    public Transform? parent
    {
        get => parentInternal;
        set => SetParent(value, true);
    }

    public Transform root { get { var t = this; while (t.parentInternal != null) t = t.parentInternal; return t; } }
    public int childCount => children.Count;
    public Transform GetChild(int index) => children[index];
    /// <summary>
    /// Enumerates a copy, so a loop over the children may re-parent them.
    /// </summary>
    public IEnumerator<Transform> GetEnumerator() => children.ToList().GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>
    /// LocalMatrix reads this property rather than the field, so an override also affects the world
    /// matrix.
    /// </summary>
    public virtual Vector3 localPosition
    {
        get => _localPosition;
        set { _localPosition = value; Touch(); }
    }

    public Quaternion localRotation { get => _localRotation; set { _localRotation = value; Touch(); } }
    public Vector3 localScale { get => _localScale; set { _localScale = value; Touch(); } }
    public Vector3 localEulerAngles { get => _localRotation.eulerAngles; set => localRotation = Quaternion.Euler(value); }

    public Vector3 position
    {
        // With row vectors the translation sits in the fourth row.
        get { var m = localToWorldMatrixNumerics; return new Vector3(m.M41, m.M42, m.M43); }
        // Goes through the parent's inverse matrix: under an unrotated parent at (10,0,0) with
        // scale 2, world (14,0,0) is stored as local (2,0,0).
        set => localPosition = parentInternal == null ? value : parentInternal.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        // Walks up to the root on each read; unlike the world matrix, it is not cached.
        get => parentInternal == null ? _localRotation : parentInternal.rotation * _localRotation;
        set => localRotation = parentInternal == null ? value : Quaternion.Inverse(parentInternal.rotation) * value;
    }

    public Vector3 eulerAngles { get => rotation.eulerAngles; set => rotation = Quaternion.Euler(value); }

    /// <summary>World scale, as the product of the local scales up the hierarchy.</summary>
    public Vector3 lossyScale => parentInternal == null ? _localScale : Vector3.Scale(parentInternal.lossyScale, _localScale);

    public Vector3 right => rotation * Vector3.right;
    public Vector3 up => rotation * Vector3.up;
    public Vector3 forward => rotation * Vector3.forward;

    /// <summary>The local matrix: scale, then rotation, then the local position (row vectors).</summary>
    internal M4 LocalMatrix()
    {
        var p = localPosition;
        return M4.CreateScale(_localScale.ToNumerics()) * M4.CreateFromQuaternion(_localRotation.ToNumerics()) * M4.CreateTranslation(p.ToNumerics());
    }

    internal M4 localToWorldMatrixNumerics
    {
        get
        {
            // One version serves all transforms, so moving any object makes this miss once. The
            // recursion below also refreshes the parents' caches, which siblings then reuse.
            if (_cacheVersion == s_version) return _world;
            var m = LocalMatrix();
            // Row vectors apply the left matrix first, so the local matrix comes before the
            // parent's.
            if (parentInternal != null) m *= parentInternal.localToWorldMatrixNumerics;
            _world = m;
            _cacheVersion = s_version;
            return m;
        }
    }

    internal M4 worldToLocalMatrixNumerics => M4.Invert(localToWorldMatrixNumerics, out var inv) ? inv : ZeroScaleInverse();

    // A zero scale has no inverse; map every point to the origin instead of producing NaNs.
    private static M4 ZeroScaleInverse() => new M4();

    public Vector3 TransformPoint(Vector3 p) => Vector3.FromNumerics(System.Numerics.Vector3.Transform(p.ToNumerics(), localToWorldMatrixNumerics));
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.FromNumerics(System.Numerics.Vector3.Transform(p.ToNumerics(), worldToLocalMatrixNumerics));
    /// <summary>
    /// Only rotates, so the length is kept; TransformVector also applies scale. Neither adds the
    /// position.
    /// </summary>
    public Vector3 TransformDirection(Vector3 d) => rotation * d;
    public Vector3 InverseTransformDirection(Vector3 d) => Quaternion.Inverse(rotation) * d;
    public Vector3 TransformVector(Vector3 v) => Vector3.FromNumerics(System.Numerics.Vector3.TransformNormal(v.ToNumerics(), localToWorldMatrixNumerics));
    public Vector3 InverseTransformVector(Vector3 v) => Vector3.FromNumerics(System.Numerics.Vector3.TransformNormal(v.ToNumerics(), worldToLocalMatrixNumerics));

    public void Translate(Vector3 t, Space relativeTo = Space.Self)
    {
        // In Self space the offset is turned by the rotation but not scaled: with scale 2, an
        // offset of length 1 still moves one world unit.
        if (relativeTo == Space.World) position += t; else position += TransformDirection(t);
    }

    public void Rotate(Vector3 euler, Space relativeTo = Space.Self)
    {
        var q = Quaternion.Euler(euler);
        // Multiplying on the right turns about the object's own axes, on the left about the
        // world's.
        if (relativeTo == Space.Self) localRotation = _localRotation * q;
        else rotation = q * rotation;
    }

    public void SetPositionAndRotation(Vector3 p, Quaternion r) { rotation = r; position = p; }

    // ---- hierarchy ---------------------------------------------------------------------------

    public void SetParent(Transform? newParent) => SetParent(newParent, true);

    /// <summary>Re-parents; with <paramref name="worldPositionStays"/> the world placement is kept.</summary>
    public virtual void SetParent(Transform? newParent, bool worldPositionStays)
    {
        // Setting the same parent again does nothing, so the sibling order stays too.
        if (newParent == parentInternal) return;
        // IsChildOf is true for the transform itself, so this refuses self-parenting as well as
        // cycles, which would make the walk in root endless.
        if (newParent != null && (newParent.isDestroyed || newParent.IsChildOf(this)))
        {
            Debug.LogError($"Can't parent [{name}] under [{newParent.name}]");
            return;
        }
        Vector3 wp = default, ws = default; Quaternion wr = default;
        // World values must be read before the links change, since they depend on the old parent.
        if (worldPositionStays) { wp = position; wr = rotation; ws = lossyScale; }
        bool wasActive = gameObject.activeInHierarchy;
        // Taken before RemoveRoot clears it, and handed to AddRoot when the object ends up without
        // a parent.
        Scene? scene = gameObject.scene;

        if (parentInternal != null) parentInternal.children.Remove(this);
        else SceneManager.RemoveRoot(gameObject);

        parentInternal = newParent;
        if (newParent != null) newParent.children.Add(this);
        else SceneManager.AddRoot(gameObject, scene);
        // Needed even when the local values stay as they are, because a new parent changes the
        // world matrices of this object and its descendants.
        Touch();
        ShapeChanged();

        if (worldPositionStays)
        {
            rotation = wr;
            var ps = newParent?.lossyScale ?? Vector3.one;
            // Divides axis by axis: world scale 2 under a parent of world scale 4 becomes local
            // 0.5.
            localScale = new Vector3(SafeDiv(ws.x, ps.x), SafeDiv(ws.y, ps.y), SafeDiv(ws.z, ps.z));
            position = wp;
        }
        // Runs after the placement is restored and before the change of active state is reported.
        OnParentChanged();
        bool nowActive = gameObject.activeInHierarchy;
        // The object's own flag is untouched here, but the new parent may be inactive or the old
        // one may have been; only a real change is reported.
        if (wasActive != nowActive) Runtime.OnHierarchyActiveChanged(gameObject, nowActive);
    }

    /// <summary>
    /// Where the parent's scale is 0 no local value can restore the world scale, so the world value
    /// is kept instead of dividing by zero.
    /// </summary>
    private static float SafeDiv(float a, float b) => b == 0f ? a : a / b;

    protected virtual void OnParentChanged() { }

    /// <summary>
    /// Counts a transform as a child of itself, and finds ancestors at any depth.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.parentInternal) if (t == other) return true;
        return false;
    }

    public int GetSiblingIndex() => parentInternal != null ? parentInternal.children.IndexOf(this) : SceneManager.RootIndex(gameObject);

    public void SetSiblingIndex(int index)
    {
        // SetRootIndex calls ShapeChanged itself, so only Touch is left to do.
        if (parentInternal == null) { SceneManager.SetRootIndex(gameObject, index); Touch(); return; }
        var list = parentInternal.children;
        list.Remove(this);
        // Clamped after the removal, so the last valid index is the count of the other siblings;
        // SetAsLastSibling relies on this with int.MaxValue.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        Touch();
        ShapeChanged();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by a name or a "a/b/c" path of names.</summary>
    public Transform? Find(string path)
    {
        Transform? cur = this;
        foreach (var part in path.Split('/'))
        {
            if (cur == null) return null;
            Transform? next = null;
            // Each part is matched against direct children only, and the first match is kept
            // without going back: if two children are named "a" and only the second holds "b",
            // "a/b" gives null.
            foreach (var c in cur.children) if (c.name == part) { next = c; break; }
            cur = next;
        }
        return cur;
    }

    public void DetachChildren()
    {
        // The copy is needed because SetParent removes each child from this list.
        foreach (var c in children.ToArray()) c.SetParent(null, true);
    }

    /// <summary>Copies hierarchy and placement from a transform this one replaces.</summary>
    internal virtual void TakeOver(Transform old)
    {
        _localPosition = old._localPosition;
        _localRotation = old._localRotation;
        _localScale = old._localScale;
        parentInternal = old.parentInternal;
        if (parentInternal != null)
        {
            int i = parentInternal.children.IndexOf(old);
            // Replaced in place, which keeps the sibling index.
            parentInternal.children[i] = this;
        }
        foreach (var c in old.children) { c.parentInternal = this; children.Add(c); }
        old.children.Clear();
        creationOrder = old.creationOrder;
        Touch();
        ShapeChanged();
    }
}
