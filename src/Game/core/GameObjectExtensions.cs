/// <summary>Component searches limited to children or ancestors, layer and activity over a hierarchy.</summary>
public static partial class GameObjectExtensions
{
    /// <summary>
    /// Looks up an existing T first and adds one only when the lookup gives null, so a second call
    /// finds the component added by the first.
    /// </summary>
    public static T GetOrAddComponent<T>(this GameObject gameObject) where T : Component
        => gameObject.GetComponent<T>() ?? gameObject.AddComponent<T>();

    /// <summary>
    /// Tests the components in the order GetComponents returns them and stops at the first one
    /// accepted, so the predicate may not run for the later ones. Null means that none passed.
    /// </summary>
    public static T? GetComponent<T>(this GameObject gameObject, Func<T, bool> predicate) where T : class
    {
        foreach (var c in gameObject.GetComponents<T>())
            if (predicate(c)) return c;
        return null;
    }

    /// <summary>
    /// Yields a single component in spite of the plural name: the first one the predicate accepts,
    /// or null. The whole result set is collected before the first test, and includeInactive
    /// decides what goes into it.
    /// </summary>
    public static T? GetComponentsInChildren<T>(this GameObject gameObject, Func<T, bool> predicate, bool includeInactive) where T : class
    {
        foreach (var c in gameObject.GetComponentsInChildren<T>(includeInactive))
            if (predicate(c)) return c;
        return null;
    }

    /// <summary>
    /// Starts a separate search at each child, which keeps components on gameObject itself out of
    /// the result. One child's whole subtree is searched before the next child, so a deep match
    /// under the first child beats a shallow one under the second.
    /// </summary>
    public static T? GetComponentInChildrenOnly<T>(this GameObject gameObject, bool includeInactive = false) where T : class
    {
        foreach (var child in gameObject.transform.GetChildren())
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>
    /// Joins the results of one search per child, so they are grouped by child. With no children
    /// the array is empty, not null.
    /// </summary>
    public static T[] GetComponentsInChildrenOnly<T>(this GameObject gameObject, bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var child in gameObject.transform.GetChildren())
            list.AddRange(child.gameObject.GetComponentsInChildren<T>(includeInactive));
        return list.ToArray();
    }

    /// <summary>
    /// Climbs from the parent, so the nearest ancestor with a T wins and a T on gameObject itself
    /// is passed over. A root object has no parent and gives null at once.
    /// </summary>
    public static T? GetComponentInParentOnly<T>(this GameObject gameObject, bool includeInactive = false) where T : class
    {
        for (var t = gameObject.transform.parent; t != null; t = t.parent)
        {
            // An ancestor inactive in the hierarchy ends the search instead of being skipped. Once
            // one ancestor passes, those above it are active too, since activeInHierarchy depends
            // on them.
            if (!includeInactive && !t.gameObject.activeInHierarchy) return null;
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public static T[] GetComponentsInParentOnly<T>(this GameObject gameObject, bool includeInactive = false) where T : class
    {
        var parent = gameObject.transform.parent;
        // A root has no ancestors to search. Testing the parent alone is enough, because it can be
        // active in the hierarchy only if everything above it is active.
        if (parent == null || (!includeInactive && !parent.gameObject.activeInHierarchy)) return Array.Empty<T>();
        return parent.gameObject.GetComponentsInParent<T>(includeInactive);
    }

    /// <summary>
    /// Exact opposite of IsPrefabAsset, so the two must change together. A valid scene that is not
    /// loaded counts as not existing.
    /// </summary>
    public static bool SceneExists(this GameObject gameObject) => gameObject.scene.IsValid() && gameObject.scene.isLoaded;

    /// <summary>True for a template: an object that lives in no loaded scene.</summary>
    public static bool IsPrefabAsset(this GameObject gameObject) => !gameObject.scene.IsValid() || !gameObject.scene.isLoaded;

    public static void SetChildrenActive(this GameObject gameObject, bool active)
    {
        foreach (var child in gameObject.transform.GetChildren()) child.gameObject.SetActive(active);
    }

    /// <summary>
    /// Sets the object first, then calls itself for each child, so the layer reaches every level
    /// and overwrites whatever layers the descendants had.
    /// </summary>
    public static void SetLayerRecursively(this GameObject gameObject, int layer)
    {
        gameObject.layer = layer;
        foreach (var child in gameObject.transform.GetChildren()) child.gameObject.SetLayerRecursively(layer);
    }

    public static bool IsInLayerMask(this GameObject gameObject, int layerMask) => (layerMask & (1 << gameObject.layer)) > 0;

    /// <summary>The world box around the object's enabled renderers (and colliders) on active objects, or an empty box at the origin.</summary>
    public static Bounds GetBounds(this GameObject gameObject, bool includeColliders = false)
    {
        var box = new Bounds(Vector3.zero, Vector3.zero);
        void Take(Bounds b)
        {
            // A box with almost no size (extents shorter than about 0.00001) counts as nothing
            // taken yet and is replaced, not grown. Otherwise the starting box at the origin would
            // join the result: a renderer spanning x 9 to 11 would give 0 to 11.
            if (box.extents.sqrMagnitude < 9.9999994e-11f) box = b;
            else box.Encapsulate(b);
        }
        foreach (var r in gameObject.GetComponentsInChildren<Renderer>())
            if (r.enabled && r.gameObject.activeInHierarchy) Take(r.bounds);
        // Colliders go through the same Take, so they enlarge the box left by the renderers, or
        // start it when no renderer counted.
        if (includeColliders)
            foreach (var c in gameObject.GetComponentsInChildren<Collider>())
                if (c.enabled && c.gameObject.activeInHierarchy) Take(c.bounds);
        return box;
    }

    /// <summary>
    /// Gives the position in order of the component's own type or, failing that, of the first entry
    /// it derives from or implements; -1 when nothing fits. With order { Collider, BoxCollider }, a
    /// BoxCollider gives 1 because the exact match is tried first, while a SphereCollider gives 0.
    /// </summary>
    public static int GetComponentOrderIndex(Component component, Type[] order)
    {
        var type = component.GetType();
        int exact = Array.IndexOf(order, type);
        if (exact >= 0) return exact;
        for (int i = 0; i < order.Length; i++)
            if (order[i].IsAssignableFrom(type)) return i;
        return -1;
    }

    /// <summary>
    /// Orders for an ascending sort: engine components, then scripts, then the Transform, with
    /// ordinal type names deciding inside the first two groups. Neither argument may be null once
    /// the Transform tests are past.
    /// </summary>
    public static int DefaultComponentComparison(Component x, Component y)
    {
        if (x is Transform) return 1;
        if (y is Transform) return -1;
        // A type is a script when its namespace is neither Engine nor below it. The dot in the
        // prefix keeps a namespace such as EngineTools on the script side, and a type with no
        // namespace is a script too.
        bool xScript = x.GetType().Namespace != "Engine" && !(x.GetType().Namespace ?? "").StartsWith("Engine.", StringComparison.Ordinal);
        bool yScript = y.GetType().Namespace != "Engine" && !(y.GetType().Namespace ?? "").StartsWith("Engine.", StringComparison.Ordinal);
        if (!xScript && yScript) return -1;
        if (xScript && !yScript) return 1;
        return string.Compare(x.GetType().Name, y.GetType().Name, StringComparison.Ordinal);
    }
}

public enum GameObjectLabelIcon { Gray = 0, Blue = 1, Teal = 2, Green = 3, Yellow = 4, Orange = 5, Red = 6, Purple = 7 }

/// <summary>
/// Colours follow the order of GameObjectLabelIcon within each shape, so value % 8 is the colour
/// and value / 8 the shape: DiamondGreen is 11, giving colour 3 (Green) and shape 1. Inserting a
/// member would break this.
/// </summary>
public enum GameObjectShapeIcon
{
    CircleGray = 0, CircleBlue, CircleTeal, CircleGreen, CircleYellow, CircleOrange, CircleRed, CirclePurple,
    DiamondGray = 8, DiamondBlue, DiamondTeal, DiamondGreen, DiamondYellow, DiamondOrange, DiamondRed, DiamondPurple,
}

/// <summary>Editor-only helpers: icons and component order have no effect while the game runs.</summary>
public static partial class GameObjectExtensions
{
    public static void ClearIcon(this GameObject gameObject) { }
    public static void SetIcon(this GameObject gameObject, Texture2D icon) { }
    public static void SetIcon(this GameObject gameObject, Sprite icon) { }
    public static void SetIcon(this GameObject gameObject, GameObjectLabelIcon icon) { }
    public static void SetIcon(this GameObject gameObject, GameObjectShapeIcon icon) { }
    /// <summary>
    /// With empty bodies these overloads ignore their arguments and leave the order alone; neither
    /// DefaultComponentComparison nor GetComponentOrderIndex is called from here.
    /// </summary>
    public static void ReorderComponents(this GameObject gameObject) { }
    public static void ReorderComponents(this GameObject gameObject, Comparison<Component> comparison) { }
    public static void ReorderComponents(this GameObject gameObject, Type[] priority) { }
    public static void ReorderComponents(this GameObject gameObject, Type[] priority, Comparison<Component> comparison) { }
}

/// <summary>Per-axis changes of a transform's position and scale, and resets.</summary>
public static class TransformExtensions
{
    /// <summary>
    /// Works on the local values, so the object lands on its parent's origin with its parent's
    /// rotation, not at the world origin.
    /// </summary>
    public static void Reset(this Transform t)
    {
        t.localPosition = Vector3.zero;
        t.localRotation = Quaternion.identity;
        t.localScale = Vector3.one;
    }

    public static void SetScale(this Transform t, float value) => t.localScale = new Vector3(value, value, value);
    public static void SetScaleX(this Transform t, float value) => t.localScale = t.localScale.WithX(value);
    public static void SetScaleY(this Transform t, float value) => t.localScale = t.localScale.WithY(value);
    public static void SetScaleZ(this Transform t, float value) => t.localScale = t.localScale.WithZ(value);
    /// <summary>
    /// SetX and AddX and their siblings work in world space, the SetLocal ones relative to the
    /// parent. Under an unrotated, unscaled parent at x = 10, SetX(3) leaves a local x of -7, while
    /// SetLocalX(3) leaves a world x of 13.
    /// </summary>
    public static void SetX(this Transform t, float value) => t.position = t.position.WithX(value);
    public static void SetY(this Transform t, float value) => t.position = t.position.WithY(value);
    public static void SetZ(this Transform t, float value) => t.position = t.position.WithZ(value);
    public static void AddX(this Transform t, float amount) => t.position = t.position.PlusX(amount);
    public static void AddY(this Transform t, float amount) => t.position = t.position.PlusY(amount);
    public static void AddZ(this Transform t, float amount) => t.position = t.position.PlusZ(amount);
    public static void SetLocalX(this Transform t, float value) => t.localPosition = t.localPosition.WithX(value);
    public static void SetLocalY(this Transform t, float value) => t.localPosition = t.localPosition.WithY(value);
    public static void SetLocalZ(this Transform t, float value) => t.localPosition = t.localPosition.WithZ(value);

    public static void DestroyChildren(this Transform t)
    {
        foreach (var child in t.GetChildren()) child.gameObject.SmartDestroy();
    }

    public static void SetTRS(this Transform t, Matrix4x4 m)
    {
        t.position = m.GetTranslation();
        t.rotation = m.GetRotation();
        t.localScale = m.GetScale();
    }

    public static void SetPositionAndRotation(this Transform t, Vector3 position, Quaternion rotation, bool dontChangeChildren)
    {
        // Children are adjusted before the parent moves, because the move then carries them along.
        // For a move without a turn from x = 0 to x = 3, a child at 5 is first put at 2 and ends
        // at 5 again.
        if (dontChangeChildren)
        {
            var offset = position - t.position;
            // The world-space turn that takes the old rotation to the new one. Each child is
            // turned by its inverse first, so the parent's turn cancels out and the child's world
            // rotation stays as it was. It must be read before the parent is changed.
            var change = rotation * Quaternion.Inverse(t.rotation);
            var inverseChange = Quaternion.Inverse(change);
            foreach (var child in t.GetChildren())
            {
                child.position -= offset;
                child.rotation = inverseChange * child.rotation;
            }
        }
        t.SetPositionAndRotation(position, rotation);
    }

    public static Matrix4x4 GetTRSMatrix(this Transform t) => Matrix4x4.TRS(t.position, t.rotation, t.lossyScale);

    /// <summary>
    /// Relative to the parent, unlike GetTRSMatrix, which uses world values; for an object without
    /// a parent the two agree.
    /// </summary>
    public static Matrix4x4 GetLocalTRSMatrix(this Transform t) => Matrix4x4.TRS(t.localPosition, t.localRotation, t.localScale);
}
