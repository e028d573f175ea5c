using System.Collections;

namespace Ky.Engine.Core;

/// <summary>
/// The position node of a scene object: parent, children in sibling order, and local position,
/// rotation and scale. World values are cached and recomputed only after something above changed.
/// Enumerating a transform yields its children. Main thread only.
/// </summary>
public class Transform : Component, IEnumerable<Transform>
{
    readonly List<Transform> m_children = new();
    Transform? m_parent;
    Vector3 m_localPosition;
    Quaternion m_localRotation = Quaternion.identity;
    Vector3 m_localScale = Vector3.one;

    // World cache; valid while m_dirty is false. A dirty node always has dirty descendants.
    bool m_dirty = true;
    int m_version;
    // Meaningful on a root: changes whenever the structure of the tree below it changes.
    int m_treeVersion;
    Matrix4x4 m_localToWorld;
    Quaternion m_worldRotation;
    Vector3 m_lossyScale;

    internal Transform()
    {
    }

    public Transform? parent
    {
        get
        {
            ThrowIfDestroyed();
            return m_parent;
        }
        set => SetParent(value, true);
    }

    /// <summary>The topmost transform above this one (itself for a root).</summary>
    public Transform root
    {
        get
        {
            ThrowIfDestroyed();
            return Owner.RootObject.TransformRaw;
        }
    }

    public int childCount
    {
        get
        {
            ThrowIfDestroyed();
            return m_children.Count;
        }
    }

    public Vector3 localPosition
    {
        get
        {
            ThrowIfDestroyed();
            return GetLocalPosition();
        }
        set
        {
            ThrowIfDestroyed();
            SetLocalPosition(value);
        }
    }

    public Quaternion localRotation
    {
        get
        {
            ThrowIfDestroyed();
            return m_localRotation;
        }
        set
        {
            ThrowIfDestroyed();
            m_localRotation = value.normalized;
            MarkDirty();
        }
    }

    public Vector3 localScale
    {
        get
        {
            ThrowIfDestroyed();
            return m_localScale;
        }
        set
        {
            ThrowIfDestroyed();
            m_localScale = value;
            MarkDirty();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees (Z, then X, then Y).</summary>
    public Vector3 localEulerAngles
    {
        get => localRotation.eulerAngles;
        set => localRotation = Quaternion.Euler(value);
    }

    public Vector3 position
    {
        get
        {
            ThrowIfDestroyed();
            Refresh();
            return m_localToWorld.MultiplyPoint3x4(Vector3.zero);
        }
        set
        {
            ThrowIfDestroyed();
            SetLocalPosition(m_parent is null ? value : m_parent.InverseTransformPointRaw(value));
        }
    }

    public Quaternion rotation
    {
        get
        {
            ThrowIfDestroyed();
            Refresh();
            return m_worldRotation;
        }
        set
        {
            ThrowIfDestroyed();
            localRotation = m_parent is null ? value : Quaternion.Inverse(m_parent.rotation) * value;
        }
    }

    public Vector3 eulerAngles
    {
        get => rotation.eulerAngles;
        set => rotation = Quaternion.Euler(value);
    }

    /// <summary>The world scale as the product of the scales above; exact only without rotated, non-uniform parents.</summary>
    public Vector3 lossyScale
    {
        get
        {
            ThrowIfDestroyed();
            Refresh();
            return m_lossyScale;
        }
    }

    public Vector3 right => rotation * Vector3.right;
    public Vector3 up => rotation * Vector3.up;
    public Vector3 forward => rotation * Vector3.forward;

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            ThrowIfDestroyed();
            Refresh();
            return m_localToWorld;
        }
    }

    public Matrix4x4 worldToLocalMatrix => localToWorldMatrix.inverse;

    /// <summary>Set by the engine whenever the transform or one above it changes; game code clears it.</summary>
    public bool hasChanged { get; set; } = true;

    public void SetParent(Transform? newParent) => SetParent(newParent, true);

    /// <summary>
    /// Moves this transform under <paramref name="newParent"/> (null: a root of its scene), as its last child.
    /// With <paramref name="worldPositionStays"/> the world position, rotation and scale are kept; otherwise
    /// the local values are. Activation follows the new parent.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays)
    {
        ThrowIfDestroyed();
        EngineThread.Check(nameof(SetParent));
        if (newParent is not null)
        {
            if (!Object.IsAlive(newParent))
                throw new ArgumentException("The new parent has been destroyed.", nameof(newParent));
            if (newParent == this || newParent.IsChildOfRaw(this))
                throw new ArgumentException($"'{Owner.RawName}' cannot become a child of itself or of its own descendant '{newParent.Owner.RawName}'.", nameof(newParent));
        }
        if (newParent == m_parent)
            return;
        Vector3 worldPosition = default, worldScale = default;
        Quaternion worldRotation = default;
        if (worldPositionStays)
        {
            worldPosition = position;
            worldRotation = rotation;
            worldScale = lossyScale;
        }
        var scene = Owner.RootObject.SceneRaw;
        Detach();
        if (newParent is null)
        {
            Owner.SceneRaw = scene;
            scene?.AddRoot(Owner);
        }
        else
        {
            Owner.SceneRaw = null;
            m_parent = newParent;
            newParent.m_children.Add(this);
        }
        NoteHierarchyChange();
        MarkDirty();
        if (worldPositionStays)
            KeepWorld(worldPosition, worldRotation, worldScale);
        Owner.RefreshActiveInHierarchy();
    }

    public Transform GetChild(int index)
    {
        ThrowIfDestroyed();
        if ((uint)index >= (uint)m_children.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"'{Owner.RawName}' has {m_children.Count} children.");
        return m_children[index];
    }

    /// <summary>Finds a descendant by a path of child names separated by "/"; inactive children count.</summary>
    public Transform? Find(string path)
    {
        ThrowIfDestroyed();
        ArgumentNullException.ThrowIfNull(path);
        var node = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var child in node.m_children)
            {
                if (child.Owner.RawName == part)
                {
                    next = child;
                    break;
                }
            }
            if (next is null)
                return null;
            node = next;
        }
        return node;
    }

    public bool IsChildOf(Transform ancestor)
    {
        ThrowIfDestroyed();
        ArgumentNullException.ThrowIfNull(ancestor);
        return this == ancestor || IsChildOfRaw(ancestor);
    }

    /// <summary>The position among the siblings (among the scene's roots for a root).</summary>
    public int GetSiblingIndex()
    {
        ThrowIfDestroyed();
        return m_parent?.m_children.IndexOf(this) ?? Owner.SceneRaw?.IndexOfRoot(Owner) ?? 0;
    }

    /// <summary>Moves this transform to <paramref name="index"/> among its siblings, clamped to the valid range.</summary>
    public void SetSiblingIndex(int index)
    {
        ThrowIfDestroyed();
        if (m_parent is null)
        {
            Owner.SceneRaw?.MoveRoot(Owner, index);
            return;
        }
        var siblings = m_parent.m_children;
        siblings.Remove(this);
        siblings.Insert(Math.Clamp(index, 0, siblings.Count), this);
        NoteHierarchyChange();
        hasChanged = true;
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Makes every child a root of the scene, keeping its world position.</summary>
    public void DetachChildren()
    {
        ThrowIfDestroyed();
        foreach (var child in m_children.ToArray())
            child.SetParent(null, true);
    }

    public void SetPositionAndRotation(Vector3 worldPosition, Quaternion worldRotation)
    {
        position = worldPosition;
        rotation = worldRotation;
    }

    public void Translate(Vector3 translation, Space relativeTo = Space.Self)
    {
        position += relativeTo == Space.Self ? TransformDirection(translation) : translation;
    }

    public void Rotate(Vector3 eulers, Space relativeTo = Space.Self)
    {
        var turn = Quaternion.Euler(eulers);
        if (relativeTo == Space.Self)
            localRotation = localRotation * turn;
        else
            rotation = turn * rotation;
    }

    public Vector3 TransformPoint(Vector3 point) => localToWorldMatrix.MultiplyPoint3x4(point);

    public Vector3 InverseTransformPoint(Vector3 point)
    {
        ThrowIfDestroyed();
        return InverseTransformPointRaw(point);
    }

    /// <summary>Rotates a direction into world space; scale does not apply.</summary>
    public Vector3 TransformDirection(Vector3 direction) => rotation * direction;

    public Vector3 InverseTransformDirection(Vector3 direction) => Quaternion.Inverse(rotation) * direction;

    /// <summary>Transforms a vector by rotation and scale; position does not apply.</summary>
    public Vector3 TransformVector(Vector3 vector) => localToWorldMatrix.MultiplyVector(vector);

    public Vector3 InverseTransformVector(Vector3 vector) => worldToLocalMatrix.MultiplyVector(vector);

    public IEnumerator<Transform> GetEnumerator()
    {
        ThrowIfDestroyed();
        return m_children.GetEnumerator();
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    internal Transform? ParentRaw => m_parent;

    internal List<Transform> ChildrenRaw => m_children;

    internal bool IsDirty => m_dirty;

    /// <summary>
    /// Changes whenever this node's world cache is invalidated. A reader that refreshed the node (read its
    /// matrix or rect) and kept the value sees every later change of the node or of a node above it.
    /// </summary>
    internal int Version => m_version;

    /// <summary>Changes whenever a list of children or the activation of an object changes, anywhere.</summary>
    internal static int HierarchyVersion { get; private set; }

    /// <summary>
    /// On a root: changes whenever a list of children or an activation changes in its tree, or
    /// <see cref="NoteTreeChange"/> is called below it. Compare the root too: another root may have the same number.
    /// </summary>
    internal int TreeVersion => m_treeVersion;

    /// <summary>The topmost transform above this one, without the liveness check.</summary>
    internal Transform RootRaw
    {
        get
        {
            var node = this;
            while (node.m_parent is not null)
                node = node.m_parent;
            return node;
        }
    }

    /// <summary>Records a change of the tree's structure below this node, here and in <see cref="HierarchyVersion"/>.</summary>
    internal void NoteHierarchyChange()
    {
        HierarchyVersion++;
        NoteTreeChange();
    }

    /// <summary>Records, for this node's root only, that something that readers of the tree's structure care about changed.</summary>
    internal void NoteTreeChange() => RootRaw.m_treeVersion++;

    internal virtual Vector3 GetLocalPosition() => m_localPosition;

    internal virtual void SetLocalPosition(Vector3 value)
    {
        m_localPosition = value;
        MarkDirty();
    }

    /// <summary>Invalidates the world cache of this node and everything below it.</summary>
    internal void MarkDirty()
    {
        hasChanged = true;
        if (m_dirty)
            return;
        m_dirty = true;
        m_version++;
        foreach (var child in m_children)
            child.MarkDirty();
    }

    /// <summary>Brings the world cache up to date, parents first.</summary>
    internal void Refresh()
    {
        if (!m_dirty)
            return;
        var parentNode = m_parent;
        parentNode?.Refresh();
        RefreshLocalCache();
        var local = Matrix4x4.TRS(GetLocalPosition(), m_localRotation, m_localScale);
        if (parentNode is null)
        {
            m_localToWorld = local;
            m_worldRotation = m_localRotation;
            m_lossyScale = m_localScale;
        }
        else
        {
            m_localToWorld = parentNode.m_localToWorld * local;
            m_worldRotation = parentNode.m_worldRotation * m_localRotation;
            m_lossyScale = Vector3.Scale(parentNode.m_lossyScale, m_localScale);
        }
        m_dirty = false;
    }

    /// <summary>Recomputes what a subclass derives from the parent before the world matrix is built.</summary>
    internal virtual void RefreshLocalCache()
    {
    }

    /// <summary>Takes the place of another transform of the same object, with its hierarchy and local values.</summary>
    internal virtual void TakeOver(Transform old)
    {
        m_localPosition = old.GetLocalPosition();
        m_localRotation = old.m_localRotation;
        m_localScale = old.m_localScale;
        m_parent = old.m_parent;
        if (m_parent is not null)
            m_parent.m_children[m_parent.m_children.IndexOf(old)] = this;
        foreach (var child in old.m_children)
        {
            child.m_parent = this;
            m_children.Add(child);
        }
        old.m_children.Clear();
        old.m_parent = null;
        NoteHierarchyChange();
        MarkDirty();
    }

    /// <summary>Copies the local values of another transform (used when cloning).</summary>
    internal virtual void CopyLocalValues(Transform source)
    {
        m_localPosition = source.GetLocalPosition();
        m_localRotation = source.m_localRotation;
        m_localScale = source.m_localScale;
        MarkDirty();
    }

    /// <summary>Links a clone under construction below a parent, without lifecycle calls.</summary>
    internal void AttachChildRaw(Transform child)
    {
        child.m_parent = this;
        m_children.Add(child);
        NoteHierarchyChange();
        child.MarkDirty();
    }

    /// <summary>Unlinks this transform from its parent or from its scene's roots.</summary>
    internal void Detach()
    {
        if (m_parent is not null)
        {
            NoteHierarchyChange();
            m_parent.m_children.Remove(this);
            m_parent = null;
        }
        else
        {
            Owner.SceneRaw?.RemoveRoot(Owner);
            Owner.SceneRaw = null;
        }
    }

    Vector3 InverseTransformPointRaw(Vector3 point)
    {
        Refresh();
        return m_localToWorld.inverse.MultiplyPoint3x4(point);
    }

    bool IsChildOfRaw(Transform ancestor)
    {
        for (var node = m_parent; node is not null; node = node.m_parent)
        {
            if (node == ancestor)
                return true;
        }
        return false;
    }

    void KeepWorld(Vector3 worldPosition, Quaternion worldRotation, Vector3 worldScale)
    {
        if (m_parent is null)
        {
            m_localRotation = worldRotation;
            m_localScale = worldScale;
            SetLocalPosition(worldPosition);
            return;
        }
        var parentScale = m_parent.lossyScale;
        m_localRotation = Quaternion.Inverse(m_parent.rotation) * worldRotation;
        m_localScale = new Vector3(Divide(worldScale.x, parentScale.x), Divide(worldScale.y, parentScale.y), Divide(worldScale.z, parentScale.z));
        MarkDirty();
        SetLocalPosition(m_parent.InverseTransformPointRaw(worldPosition));
    }

    static float Divide(float value, float by) => by == 0f ? 0f : value / by;
}
