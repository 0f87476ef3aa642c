using System.Collections;

namespace Engine;

public enum Space { World, Self }

/// <summary>
/// Position, rotation and scale of a game object relative to its parent, with ordered children.
/// World values are derived on demand and cached until this transform or an ancestor changes.
/// </summary>
public sealed class Transform : Component, IEnumerable<Transform>
{
    internal Transform? _parent;
    internal readonly List<Transform> _children = new();

    private Vector3 _localPosition = Vector3.zero;
    private Quaternion _localRotation = Quaternion.identity;
    private Vector3 _localScale = Vector3.one;

    private bool _dirty = true;
    private Vector3 _worldPosition;
    private Quaternion _worldRotation;
    private Matrix4x4 _localToWorld;
    private uint _version;

    /// <summary>Set whenever this transform or an ancestor changes pose; the caller clears it.</summary>
    public bool hasChanged { get; set; } = true;

    /// <summary>
    /// Changes on every pose change of this transform or of an ancestor: the sum of this transform's own change
    /// count and its parent's version, so a change high up in a big hierarchy costs nothing per descendant.
    /// </summary>
    public uint version
    {
        get
        {
            // (the change counts up the chain, summed in a loop: asked for every body and collider in every step)
            uint v = _version;
            for (var p = _parent; p != null; p = p._parent) v = unchecked(v + p._version);
            return v;
        }
    }

    // ----- local values -----

    public Vector3 localPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set { _localRotation = value.normalized; MarkDirty(); }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 localEulerAngles
    {
        get => _localRotation.eulerAngles;
        set => localRotation = Quaternion.Euler(value);
    }

    // ----- world values -----

    public Vector3 position
    {
        get { Refresh(); return _worldPosition; }
        set
        {
            _localPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
            MarkDirty();
        }
    }

    public Quaternion rotation
    {
        get { Refresh(); return _worldRotation; }
        set
        {
            _localRotation = (_parent == null ? value : Quaternion.Inverse(_parent.rotation) * value).normalized;
            MarkDirty();
        }
    }

    public Vector3 eulerAngles
    {
        get => rotation.eulerAngles;
        set => rotation = Quaternion.Euler(value);
    }

    /// <summary>World scale, exact without skew (the product of the scales up the chain).</summary>
    public Vector3 lossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = _parent; p != null; p = p._parent)
                s = Vector3.Scale(s, p._localScale);
            return s;
        }
    }

    public Matrix4x4 localToWorldMatrix { get { Refresh(); return _localToWorld; } }
    public Matrix4x4 worldToLocalMatrix => localToWorldMatrix.inverse;

    public Vector3 forward
    {
        get => rotation * Vector3.forward;
        set => rotation = Quaternion.LookRotation(value);
    }

    public Vector3 up
    {
        get => rotation * Vector3.up;
        set => rotation = Quaternion.FromToRotation(Vector3.up, value);
    }

    public Vector3 right
    {
        get => rotation * Vector3.right;
        set => rotation = Quaternion.FromToRotation(Vector3.right, value);
    }

    public void SetPositionAndRotation(Vector3 worldPosition, Quaternion worldRotation)
    {
        var par = _parent;
        if (par == null)
        {
            _localPosition = worldPosition;
            _localRotation = worldRotation.normalized;
        }
        else
        {
            // the parent's InverseTransformPoint and inverse rotation, with the parent refreshed and inverted once (every
            // body of a ragdoll is written this way after each step)
            par.Refresh();
            var inv = Quaternion.Inverse(par._worldRotation);
            var local = inv * (worldPosition - par._worldPosition);
            var s = par.lossyScale;
            _localPosition = new Vector3(SafeDiv(local.x, s.x), SafeDiv(local.y, s.y), SafeDiv(local.z, s.z));
            _localRotation = (inv * worldRotation).normalized;
        }
        MarkDirty();
    }

    public void SetLocalPositionAndRotation(Vector3 lp, Quaternion lr)
    {
        _localPosition = lp;
        _localRotation = lr.normalized;
        MarkDirty();
    }

    // A dirty transform's descendants are all dirty too (refreshing one refreshes its ancestors first), so the
    // marking stops at a subtree that is dirty already: a ragdoll written body by body marks its meshes once.
    private void MarkDirty()
    {
        unchecked { _version++; }
        MarkStale();
    }

    private void MarkStale()
    {
        hasChanged = true;
        if (_dirty) return;
        _dirty = true;
        // (a dirty child only takes the flag: no call for it; nothing changes the list while it is walked)
        var kids = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_children);
        for (int i = 0; i < kids.Length; i++)
        {
            var c = kids[i];
            if (c._dirty) c.hasChanged = true;
            else c.MarkStale();
        }
    }

    /// <summary>Works out the world values of this transform and of its children that have none of their own (a fist's
    /// or a foot's end, a small mesh) now: the very values the first read would work out later.</summary>
    internal void RefreshWithLeaves()
    {
        Refresh();
        var kids = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_children);
        for (int i = 0; i < kids.Length; i++)
            if (kids[i]._children.Count == 0) kids[i].Refresh();
    }

    private void Refresh()
    {
        if (!_dirty) return;
        if (_parent == null)
        {
            _worldPosition = _localPosition;
            _worldRotation = _localRotation;
            _localToWorld = Matrix4x4.TRS(_localPosition, _localRotation, _localScale);
        }
        else
        {
            var pm = _parent.localToWorldMatrix;
            _worldPosition = pm.MultiplyPoint3x4(_localPosition);
            _worldRotation = (_parent._worldRotation * _localRotation).normalized;
            _localToWorld = pm * Matrix4x4.TRS(_localPosition, _localRotation, _localScale);
        }
        _dirty = false;
    }

    // ----- conversions -----

    public Vector3 TransformPoint(Vector3 p) => localToWorldMatrix.MultiplyPoint3x4(p);
    public Vector3 TransformPoint(float x, float y, float z) => TransformPoint(new Vector3(x, y, z));

    public Vector3 InverseTransformPoint(Vector3 p)
    {
        // Exact inverse without a general matrix inversion: undo translation, rotation, then scale.
        var local = Quaternion.Inverse(rotation) * (p - position);
        var s = lossyScale;
        return new Vector3(SafeDiv(local.x, s.x), SafeDiv(local.y, s.y), SafeDiv(local.z, s.z));
    }

    public Vector3 InverseTransformPoint(float x, float y, float z) => InverseTransformPoint(new Vector3(x, y, z));

    public Vector3 TransformDirection(Vector3 d) => rotation * d;
    public Vector3 TransformDirection(float x, float y, float z) => rotation * new Vector3(x, y, z);
    public Vector3 InverseTransformDirection(Vector3 d) => Quaternion.Inverse(rotation) * d;
    public Vector3 InverseTransformDirection(float x, float y, float z) => InverseTransformDirection(new Vector3(x, y, z));
    public Vector3 TransformVector(Vector3 v) => localToWorldMatrix.MultiplyVector(v);

    public Vector3 InverseTransformVector(Vector3 v)
    {
        var local = Quaternion.Inverse(rotation) * v;
        var s = lossyScale;
        return new Vector3(SafeDiv(local.x, s.x), SafeDiv(local.y, s.y), SafeDiv(local.z, s.z));
    }

    private static float SafeDiv(float a, float b) => b == 0f ? 0f : a / b;

    // ----- rotation helpers -----

    public void LookAt(Transform target) => LookAt(target.position, Vector3.up);
    public void LookAt(Transform target, Vector3 worldUp) => LookAt(target.position, worldUp);
    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.up);

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var dir = worldPosition - position;
        if (dir.sqrMagnitude < 1e-12f) return;
        rotation = Quaternion.LookRotation(dir, worldUp);
    }

    public void Rotate(Vector3 eulers, Space relativeTo = Space.Self)
    {
        var q = Quaternion.Euler(eulers);
        if (relativeTo == Space.Self) localRotation = _localRotation * q;
        else rotation = q * rotation;
    }

    public void Rotate(float x, float y, float z, Space relativeTo = Space.Self) => Rotate(new Vector3(x, y, z), relativeTo);

    public void Rotate(Vector3 axis, float angle, Space relativeTo = Space.Self)
    {
        if (relativeTo == Space.Self) localRotation = _localRotation * Quaternion.AngleAxis(angle, axis);
        else rotation = Quaternion.AngleAxis(angle, axis) * rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float angle)
    {
        var q = Quaternion.AngleAxis(angle, axis);
        SetPositionAndRotation(point + q * (position - point), q * rotation);
    }

    public void Translate(Vector3 translation, Space relativeTo = Space.Self)
    {
        position = relativeTo == Space.Self ? position + TransformDirection(translation) : position + translation;
    }

    public void Translate(float x, float y, float z, Space relativeTo = Space.Self) => Translate(new Vector3(x, y, z), relativeTo);

    // ----- hierarchy -----

    /// <summary>Counts the re-parentings since the start: what is worked out from the hierarchy holds while it stays.</summary>
    internal static int ParentChanges;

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
            while (t._parent != null) t = t._parent;
            return t;
        }
    }

    public int childCount => _children.Count;

    public Transform GetChild(int index)
    {
        if ((uint)index >= (uint)_children.Count) throw new ArgumentOutOfRangeException(nameof(index), "Transform child out of bounds.");
        return _children[index];
    }

    public void SetParent(Transform? newParent) => SetParent(newParent, true);

    /// <summary>
    /// Re-parents. With <paramref name="worldPositionStays"/> the world pose is kept (local values recomputed);
    /// otherwise the local values are kept. A null parent moves the object to the root of its scene.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays)
    {
        if (newParent is not null && newParent._destroyed) newParent = null;
        if (ReferenceEquals(newParent, _parent)) return;
        if (newParent != null && newParent.IsChildOf(this))
            throw new InvalidOperationException("Cannot make a transform a child of itself or of one of its descendants.");

        Vector3 wp = default; Quaternion wr = default; Vector3 ws = default;
        if (worldPositionStays) { wp = position; wr = rotation; ws = lossyScale; }

        var go = gameObject;
        uint versionBefore = version;
        if (_parent != null) _parent._children.Remove(this);
        else go._scene?.RemoveRoot(go);

        _parent = newParent;
        unchecked { ParentChanges++; }
        // the version under the new parent must differ from the one under the old
        _version = unchecked(versionBefore + 1 - (newParent != null ? newParent.version : 0));
        if (newParent != null)
        {
            newParent._children.Add(this);
            if (go._frameCallsBelow) Lifecycle.MarkFrameCalls(newParent.gameObject);
            if (!ReferenceEquals(go._scene, newParent.gameObject._scene)) MoveSceneRecursive(go, newParent.gameObject._scene);
        }
        else
        {
            go._scene?.AddRoot(go);
        }

        if (worldPositionStays)
        {
            if (newParent == null) { _localPosition = wp; _localRotation = wr; _localScale = ws; }
            else
            {
                _localPosition = newParent.InverseTransformPoint(wp);
                _localRotation = (Quaternion.Inverse(newParent.rotation) * wr).normalized;
                var ps = newParent.lossyScale;
                _localScale = new Vector3(SafeDiv(ws.x, ps.x), SafeDiv(ws.y, ps.y), SafeDiv(ws.z, ps.z));
            }
        }
        MarkDirty();
        if (go._ui) UI.InterfaceTree.Changed();
        Lifecycle.StructureChanged();
        Lifecycle.Refresh(go);
    }

    private static void MoveSceneRecursive(GameObject go, SceneData? scene)
    {
        go._scene = scene;
        foreach (var c in go.transform._children) MoveSceneRecursive(c.gameObject, scene);
    }

    public bool IsChildOf(Transform candidateParent)
    {
        for (var t = this; t != null; t = t._parent)
            if (ReferenceEquals(t, candidateParent)) return true;
        return false;
    }

    public int GetSiblingIndex()
    {
        if (_parent != null) return _parent._children.IndexOf(this);
        return gameObject._scene?.roots.IndexOf(gameObject) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        if (_parent != null)
        {
            var list = _parent._children;
            list.Remove(this);
            list.Insert(Math.Clamp(index, 0, list.Count), this);
        }
        else if (gameObject._scene != null)
        {
            var list = gameObject._scene.roots;
            list.Remove(gameObject);
            list.Insert(Math.Clamp(index, 0, list.Count), gameObject);
        }
        if (gameObject._ui) UI.InterfaceTree.Changed();
        Lifecycle.StructureChanged();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>A direct child by name, or a path of names separated by '/'.</summary>
    public Transform? Find(string n)
    {
        var t = this;
        foreach (var part in n.Split('/'))
        {
            if (part.Length == 0) continue;
            Transform? next = null;
            foreach (var c in t._children)
                if (c.gameObject.name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    public void DetachChildren()
    {
        for (int i = _children.Count - 1; i >= 0; i--) _children[i].SetParent(null, true);
    }

    public IEnumerator<Transform> GetEnumerator()
    {
        // Iterate over a copy so that callers can re-parent while they walk the children.
        var copy = _children.ToArray();
        foreach (var c in copy) yield return c;
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
