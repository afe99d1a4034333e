using System.Numerics;
using System.Runtime.CompilerServices;

namespace PaintArena.Engine;

/// <summary>
/// Position, rotation and scale of an object, relative to its parent. World values are cached
/// and recomputed lazily after any change up the chain.
/// </summary>
public sealed class Transform : Component
{
    Vector3 m_LocalPosition;
    Quaternion m_LocalRotation = Quaternion.Identity;
    Vector3 m_LocalScale = Vector3.One;
    Transform m_Parent;
    // An array and a count, not a list: objects are made while the game plays, and a list would be one
    // more allocation per parent. Leaves share the empty array; a transform gets its own with its first child.
    static readonly Transform[] s_NoChildren = Array.Empty<Transform>();
    Transform[] m_Children = s_NoChildren;
    int m_ChildCount;

    bool m_Dirty = true;
    Matrix4x4 m_LocalToWorld = Matrix4x4.Identity;
    // The inverse, once asked for, until the placement changes: children placed in world space
    // (a hopping voxel, a body under a parent) ask their parent for it every frame.
    Matrix4x4 m_WorldToLocal;
    bool m_HasInverse;
    Quaternion m_WorldRotation = Quaternion.Identity;
    Vector3 m_WorldScale = Vector3.One;
    int m_ChangeCount;

    /// <summary>Grows each time this transform's world placement may have changed; lets systems
    /// (physics, rendering) notice moves without comparing matrices.</summary>
    /// <remarks>Reading it brings the world placement up to date: a count somebody has seen always
    /// belongs to a clean transform, which lets a move of an already dirty one stop early.</remarks>
    public int changeCount
    {
        get
        {
            Refresh();
            return m_ChangeCount;
        }
    }

    public Transform parent
    {
        get => m_Parent;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            Transform t = this;
            while (t.m_Parent != null) t = t.m_Parent;
            return t;
        }
    }

    public int childCount => m_ChildCount;
    public Transform GetChild(int index)
        => (uint)index < (uint)m_ChildCount ? m_Children[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Makes room for <paramref name="count"/> children, for a parent that takes many in play (a pile).</summary>
    public void ReserveChildren(int count)
    {
        if (count > m_Children.Length) Array.Resize(ref m_Children, count);
    }

    /// <summary>The children in order, read live (a child added or removed while a caller walks them is seen).</summary>
    internal ChildView ChildList => new(this);

    internal readonly struct ChildView
    {
        readonly Transform m_Owner;
        public ChildView(Transform owner) => m_Owner = owner;
        public int Count => m_Owner.m_ChildCount;
        public Transform this[int index] => m_Owner.GetChild(index);
        public void Remove(Transform child) => m_Owner.RemoveChild(child);
    }

    public IEnumerable<Transform> Children()
    {
        for (int i = 0; i < m_ChildCount; i++) yield return m_Children[i];
    }

    // By reference: destroyed objects compare equal to each other.
    int IndexOfChild(Transform child)
    {
        for (int i = 0; i < m_ChildCount; i++)
            if (ReferenceEquals(m_Children[i], child)) return i;
        return -1;
    }

    void RemoveChild(Transform child)
    {
        int i = IndexOfChild(child);
        if (i < 0) return;
        Array.Copy(m_Children, i + 1, m_Children, i, m_ChildCount - i - 1);
        m_Children[--m_ChildCount] = null;
    }

    void InsertChild(int index, Transform child)
    {
        if (m_ChildCount == m_Children.Length) Array.Resize(ref m_Children, Math.Max(2, m_ChildCount * 2));
        Array.Copy(m_Children, index, m_Children, index + 1, m_ChildCount - index);
        m_Children[index] = child;
        m_ChildCount++;
    }

    public Transform Find(string childName)
    {
        // Supports "a/b/c" paths like component engines do.
        Transform t = this;
        foreach (var part in childName.Split('/'))
        {
            Transform next = null;
            for (int i = 0; i < t.m_ChildCount; i++)
                if (t.m_Children[i].gameObject.name == part) { next = t.m_Children[i]; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        for (Transform t = this; t != null; t = t.m_Parent)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    public int GetSiblingIndex() => m_Parent != null ? m_Parent.IndexOfChild(this) : gameObject.RootIndex();

    public void SetSiblingIndex(int index)
    {
        if (m_Parent == null) return;
        m_Parent.RemoveChild(this);
        m_Parent.InsertChild(Math.Clamp(index, 0, m_Parent.m_ChildCount), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetParent(Transform newParent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(newParent, m_Parent)) return;
        if (newParent != null && newParent.IsChildOf(this))
            throw new InvalidOperationException($"Cannot parent '{name}' under its own descendant '{newParent.name}'.");
        Vector3 wp = default; Quaternion wr = default; Vector3 ws = default;
        if (worldPositionStays) { wp = position; wr = rotation; ws = lossyScale; }
        m_Parent?.RemoveChild(this);
        m_Parent = newParent;
        newParent?.InsertChild(newParent.m_ChildCount, this);
        gameObject.OnParentChanged();
        if (worldPositionStays)
        {
            m_LocalPosition = m_Parent != null ? m_Parent.InverseTransformPoint(wp) : wp;
            m_LocalRotation = m_Parent != null ? Quaternion.Normalize(Quaternion.Inverse(m_Parent.rotation) * wr) : wr;
            if (m_Parent != null)
            {
                Vector3 ps = m_Parent.lossyScale;
                m_LocalScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
            }
            else m_LocalScale = ws;
        }
        MarkDirty();
    }

    static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    public void DetachChildren()
    {
        for (int i = m_ChildCount - 1; i >= 0; i--) m_Children[i].SetParent(null, true);
    }

    /// <summary>A system tracking moves (physics) is told once per change, until it clears
    /// <see cref="m_MoveQueued"/>, instead of polling every transform.</summary>
    internal ITransformMoveSink m_MoveSink;
    internal bool m_MoveQueued;

    internal void SetMoveSink(ITransformMoveSink sink)
    {
        m_MoveSink = sink;
        Refresh();
    }

    /// <summary>Moves are no longer reported (nothing of this object is tracked any more).</summary>
    internal void DropMoveSink()
    {
        m_MoveSink = null;
        m_MoveQueued = false;
    }

    /// <summary>The sink has taken this move: the next one is reported again.</summary>
    internal void ClearMoveQueued()
    {
        m_MoveQueued = false;
        Refresh();
    }

    void MarkDirty()
    {
        // A dirty transform has a dirty subtree (cleaning one cleans its parents first), nobody has
        // read its count since it was marked, and its sink is told already: nothing is left to do.
        // Moving a character marks its whole hierarchy, and many parts of it move every frame.
        if (m_Dirty && (m_MoveSink == null || m_MoveQueued)) return;
        m_ChangeCount++;
        m_Dirty = true;
        if (m_MoveSink != null && !m_MoveQueued)
        {
            m_MoveQueued = true;
            m_MoveSink.TransformMoved(this);
        }
        for (int i = 0; i < m_ChildCount; i++) m_Children[i].MarkDirty();
    }

    // Every read of a world value asks; most find it up to date, so the check is inlined and the
    // work is not.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    void Refresh()
    {
        if (m_Dirty) Recompute();
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    void Recompute()
    {
        // Scale, rotate, translate, written out: the same numbers as multiplying the three matrices,
        // without two general products (slow in precompiled code, which cannot inline them).
        Matrix4x4 r = Matrix4x4.CreateFromQuaternion(m_LocalRotation);
        Vector3 s = m_LocalScale, p = m_LocalPosition;
        // Field by field: the native build calls the sixteen-value constructor out of line.
        var local = new Matrix4x4
        {
            M11 = s.X * r.M11,
            M12 = s.X * r.M12,
            M13 = s.X * r.M13,
            M21 = s.Y * r.M21,
            M22 = s.Y * r.M22,
            M23 = s.Y * r.M23,
            M31 = s.Z * r.M31,
            M32 = s.Z * r.M32,
            M33 = s.Z * r.M33,
            M41 = p.X,
            M42 = p.Y,
            M43 = p.Z,
            M44 = 1f,
        };
        if (m_Parent != null)
        {
            m_Parent.Refresh();
            m_LocalToWorld = local * m_Parent.m_LocalToWorld;
            m_WorldRotation = Quaternion.Normalize(m_Parent.m_WorldRotation * m_LocalRotation);
            m_WorldScale = m_Parent.m_WorldScale * m_LocalScale;
        }
        else
        {
            m_LocalToWorld = local;
            m_WorldRotation = m_LocalRotation;
            m_WorldScale = m_LocalScale;
        }
        m_Dirty = false;
        m_HasInverse = false;
    }

    public Vector3 localPosition
    {
        get => m_LocalPosition;
        set { m_LocalPosition = value; MarkDirty(); }
    }

    public Quaternion localRotation
    {
        get => m_LocalRotation;
        set { m_LocalRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    /// <summary>Sets the local rotation without marking anything moved; for chains whose top is set
    /// next in the same pass, which marks the whole chain once.</summary>
    internal void SetLocalRotationUnmarked(Quaternion value) => m_LocalRotation = Quaternion.Normalize(value);

    public Vector3 localScale
    {
        get => m_LocalScale;
        set { m_LocalScale = value; MarkDirty(); }
    }

    public Vector3 localEulerAngles
    {
        get => m_LocalRotation.eulerAngles;
        set => localRotation = Quaternion.Euler(value);
    }

    public Vector3 position
    {
        get { Refresh(); return m_LocalToWorld.Translation; }
        set { m_LocalPosition = m_Parent != null ? m_Parent.InverseTransformPoint(value) : value; MarkDirty(); }
    }

    public Quaternion rotation
    {
        get { Refresh(); return m_WorldRotation; }
        set
        {
            m_LocalRotation = m_Parent != null ? Quaternion.Normalize(Quaternion.Inverse(m_Parent.rotation) * value) : Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 eulerAngles
    {
        get => rotation.eulerAngles;
        set => rotation = Quaternion.Euler(value);
    }

    public Vector3 lossyScale
    {
        get { Refresh(); return m_WorldScale; }
    }

    public Matrix4x4 localToWorldMatrix
    {
        get { Refresh(); return m_LocalToWorld; }
    }

    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            Refresh();
            if (!m_HasInverse)
            {
                Matrix4x4.Invert(m_LocalToWorld, out m_WorldToLocal);
                m_HasInverse = true;
            }
            return m_WorldToLocal;
        }
    }

    /// <summary>As setting both, with one change mark: a hierarchy below is swept once, not twice.</summary>
    public void SetPositionAndRotation(Vector3 p, Quaternion r)
    {
        m_LocalPosition = m_Parent != null ? m_Parent.InverseTransformPoint(p) : p;
        m_LocalRotation = m_Parent != null ? Quaternion.Normalize(Quaternion.Inverse(m_Parent.rotation) * r) : Quaternion.Normalize(r);
        MarkDirty();
    }

    public void SetLocalPositionAndRotation(Vector3 p, Quaternion r)
    {
        m_LocalPosition = p;
        m_LocalRotation = Quaternion.Normalize(r);
        MarkDirty();
    }

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = Quaternion.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 right
    {
        get => Vector3.Transform(Vector3.UnitX, rotation);
        set => rotation = Quaternion.FromToRotation(Vector3.UnitX, value);
    }

    public Vector3 up
    {
        get => Vector3.Transform(Vector3.UnitY, rotation);
        set => rotation = Quaternion.FromToRotation(Vector3.UnitY, value);
    }

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, localToWorldMatrix);
    public Vector3 InverseTransformVector(Vector3 v) => Vector3.TransformNormal(v, worldToLocalMatrix);

    public void Translate(Vector3 delta, bool relativeToSelf = true)
        => position += relativeToSelf ? TransformDirection(delta) : delta;

    /// <summary>Rotates by Euler angles, about local axes unless <paramref name="worldSpace"/>.</summary>
    public void Rotate(Vector3 eulers, bool worldSpace = false)
    {
        Quaternion q = Quaternion.Euler(eulers);
        if (worldSpace) rotation = q * rotation;
        else localRotation = m_LocalRotation * q;
    }

    public void Rotate(Vector3 axis, float degrees, bool worldSpace = false)
    {
        Quaternion q = Quaternion.AngleAxis(degrees, axis);
        if (worldSpace) rotation = q * rotation;
        else localRotation = m_LocalRotation * q;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        Quaternion q = Quaternion.AngleAxis(degrees, axis);
        position = point + Vector3.Transform(position - point, q);
        rotation = q * rotation;
    }

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        Vector3 d = worldPoint - position;
        if (d.LengthSquared() < 1e-12f) return;
        rotation = Quaternion.LookRotation(d, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position);
}

internal interface ITransformMoveSink
{
    void TransformMoved(Transform t);
}
