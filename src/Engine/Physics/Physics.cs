namespace Engine.Physics;

/// <summary>
/// The physics settings and queries. Layer masks are 32-bit sets, bit n for layer n.
/// <para>Result orders: <c>...All</c> casts sort hits by distance, then by collider creation order; overlaps list
/// colliders in creation order. Casts skip colliders that already contain or overlap their start.</para>
/// <para>Queries see bodies where the last physics step left them, static colliders where the last step found
/// them, and shape changes at once; call <see cref="SyncTransforms"/> (or set <see cref="autoSyncTransforms"/>) to make
/// moved transforms count before the next step.</para>
/// </summary>
public static class Physics
{
    public const int IgnoreRaycastLayer = 1 << 2;
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;
    public const int AllLayers = -1;

    static Physics() => PhysicsWorld.EnsureRegistered();

    /// <summary>World gravity (m/s²).</summary>
    public static Vector3 gravity
    {
        get => PhysicsWorld.Gravity;
        set => PhysicsWorld.Gravity = value;
    }

    /// <summary>Whether queries report triggers when they do not say (default true).</summary>
    public static bool queriesHitTriggers { get; set; } = true;

    public static bool autoSyncTransforms { get; set; }

    /// <summary>The engine's own substep length, 2.5 ms: a 0.01 s step runs 4 substeps, a 0.02 s step 8.</summary>
    public const float DefaultSubstepLength = 0.0025f;

    /// <summary>Target length of one solver substep; each physics step is split into round(step / this) substeps.
    /// Joint drives run on every substep. Every new host starts from the project's length
    /// (<see cref="SetProjectSubstepLength"/>), or else <see cref="DefaultSubstepLength"/>.</summary>
    public static float substepLength { get; set; } = DefaultSubstepLength;

    private static float s_projectSubstepLength = DefaultSubstepLength;

    /// <summary>Makes <paramref name="seconds"/> the substep length of this run and of every host started after
    /// (the way the project's layer table is kept): a project whose drives are tuned for longer substeps steps
    /// that way everywhere it plays, its tests included.</summary>
    public static void SetProjectSubstepLength(float seconds)
    {
        if (!(seconds > 0f) || !float.IsFinite(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A substep needs a positive, finite length.");
        s_projectSubstepLength = seconds;
        substepLength = seconds;
    }

    /// <summary>When above 0, the number of substeps per step regardless of <see cref="substepLength"/>.</summary>
    public static int substepCountOverride { get; set; }

    /// <summary>Solve on worker threads inside the step (<see cref="solverThreadCount"/> of them). Off by default.
    /// The solve order is fixed either way, so a step gives the same bits on one thread and on any number.</summary>
    public static bool multithreaded { get; set; }

    /// <summary>How many threads share a step when <see cref="multithreaded"/> is on: the simulation's one worker pool
    /// for the whole program, kept across hosts. 0 asks for the simulation's suggestion for this machine (about one
    /// per core), and no count goes above it. Only speed depends on it: every solver pass ends with a hand-over
    /// between all the threads, which costs more than a small scene's share of work.</summary>
    public static int solverThreadCount
    {
        get => Jitter2.Parallelization.ThreadPool.Instance.ThreadCount;
        set
        {
            int most = Jitter2.Parallelization.ThreadPool.ThreadCountSuggestion;
            int n = value > 0 ? Math.Min(value, most) : most;
            var pool = Jitter2.Parallelization.ThreadPool.Instance;
            if (pool.ThreadCount != n) pool.ChangeThreadCount(n);
        }
    }

    /// <summary>
    /// Whether resting bodies fall asleep by themselves. Off by default: the game's scenes are small, and a sleeping
    /// body does not notice that what held it (a joint, a body it rested on that was removed) is gone.
    /// <see cref="Rigidbody.Sleep"/> still puts a body to sleep until something touches or moves it.
    /// </summary>
    public static bool sleepingEnabled { get; set; }

    public static int defaultSolverIterations { get; set; } = 6;
    public static int defaultSolverVelocityIterations { get; set; } = 2;

    /// <summary>Cap on the solver iterations any body may ask for (see <see cref="Rigidbody.solverIterations"/>).</summary>
    public static int maxSolverIterations { get; set; } = 16;

    internal static void ResetSettings()
    {
        queriesHitTriggers = true;
        autoSyncTransforms = false;
        substepLength = s_projectSubstepLength;
        substepCountOverride = 0;
        multithreaded = false;
        sleepingEnabled = false;
        defaultSolverIterations = 6;
        defaultSolverVelocityIterations = 2;
        maxSolverIterations = 16;
    }

    // ------------------------------------------------------------------ layers and pairs

    /// <summary>
    /// Sets the project's layer collision table: per layer the mask of layers it collides with (32 entries, made
    /// symmetric by the caller). It is applied now and again every time a host starts afresh.
    /// </summary>
    public static void SetProjectLayerCollisionMasks(int[] masks)
    {
        if (masks.Length != 32) throw new ArgumentException("The layer table needs one mask per layer (32).", nameof(masks));
        LayerCollisionMatrix.ProjectDefaults = (int[])masks.Clone();
        PhysicsWorld.Layers.Reset();
    }

    /// <summary>Turns collisions between two layers off (<paramref name="ignore"/> true) or back on.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        PhysicsWorld.EnsureRegistered();
        PhysicsWorld.Layers.Set(layer1, layer2, !ignore);
    }

    public static bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        if ((uint)layer1 > 31 || (uint)layer2 > 31)
            throw new ArgumentOutOfRangeException(nameof(layer1), "Layer numbers go from 0 to 31.");
        return !PhysicsWorld.Layers.Collides(layer1, layer2);
    }

    /// <summary>The mask of layers that <paramref name="layer"/> collides with under the current table.</summary>
    public static int GetLayerCollisionMask(int layer)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), "Layer numbers go from 0 to 31.");
        return PhysicsWorld.Layers.Mask(layer);
    }

    /// <summary>Stops (or restores) collisions between two colliders. Kept while either is disabled; dropped when one is destroyed.</summary>
    public static void IgnoreCollision(Collider collider1, Collider collider2, bool ignore = true)
    {
        if (collider1 == null) throw new ArgumentNullException(nameof(collider1));
        if (collider2 == null) throw new ArgumentNullException(nameof(collider2));
        if (collider1.physicsId == 0) collider1.physicsId = PhysicsWorld.NextId();
        if (collider2.physicsId == 0) collider2.physicsId = PhysicsWorld.NextId();
        ulong key = PhysicsWorld.PairKey(collider1.physicsId, collider2.physicsId);
        if (ignore) { if (PhysicsWorld.IgnoredPairs.Add(key)) PhysicsWorld.AddIgnored(collider1, collider2); }
        else if (PhysicsWorld.IgnoredPairs.Remove(key)) PhysicsWorld.RemoveIgnored(collider1, collider2);
        PhysicsWorld.FilterChanges++;
    }

    public static bool GetIgnoreCollision(Collider collider1, Collider collider2)
    {
        if (collider1 == null || collider2 == null || collider1.physicsId == 0 || collider2.physicsId == 0) return false;
        return PhysicsWorld.IgnoredPairs.Contains(PhysicsWorld.PairKey(collider1.physicsId, collider2.physicsId));
    }

    /// <summary>Applies moved transforms to the simulation now instead of at the next step.</summary>
    public static void SyncTransforms()
    {
        if (!PhysicsWorld.HasWorld) return;
        PhysicsWorld.FlushDirty();
        PhysicsWorld.SyncTransformsNow();
    }

    // ------------------------------------------------------------------ rays

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        PhysicsQueries.Raycast(origin, direction, maxDistance, layerMask, queryTriggerInteraction, out _);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        PhysicsQueries.Raycast(origin, direction, maxDistance, layerMask, queryTriggerInteraction, out hitInfo);

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        PhysicsQueries.Raycast(ray.origin, ray.direction, maxDistance, layerMask, queryTriggerInteraction, out _);

    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        PhysicsQueries.Raycast(ray.origin, ray.direction, maxDistance, layerMask, queryTriggerInteraction, out hitInfo);

    /// <summary>Every hit along the ray, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        PhysicsQueries.RaycastAll(origin, direction, maxDistance, layerMask, queryTriggerInteraction);

    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        PhysicsQueries.RaycastAll(ray.origin, ray.direction, maxDistance, layerMask, queryTriggerInteraction);

    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        PhysicsQueries.RaycastNonAlloc(ray.origin, ray.direction, results, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Linecast(Vector3 start, Vector3 end, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        PhysicsQueries.Raycast(start, end - start, (end - start).magnitude, layerMask, queryTriggerInteraction, out _);

    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hitInfo, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        PhysicsQueries.Raycast(start, end - start, (end - start).magnitude, layerMask, queryTriggerInteraction, out hitInfo);

    // ------------------------------------------------------------------ sweeps

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        PhysicsQueries.SphereCast(origin, radius, direction, maxDistance, layerMask, queryTriggerInteraction, out hitInfo);

    /// <summary>Two sphere casts of one radius, direction and length from two nearby origins (a character's two
    /// probes for the slope under it), answered exactly as two <see cref="SphereCast(Vector3, float, Vector3, out RaycastHit, float, int, QueryTriggerInteraction)"/>
    /// calls in a row, with one search of the scene for both when they are short.</summary>
    public static void SphereCastPair(Vector3 originA, Vector3 originB, float radius, Vector3 direction, float maxDistance, int layerMask,
        out bool hitA, out RaycastHit hitInfoA, out bool hitB, out RaycastHit hitInfoB,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        PhysicsQueries.SphereCastPair(originA, originB, radius, direction, maxDistance, layerMask, queryTriggerInteraction,
            out hitA, out hitInfoA, out hitB, out hitInfoB);

    /// <summary>Two sphere casts of one radius and direction of two lengths, answered exactly as two single casts in a
    /// row, with one search of the scene for both when they are short.</summary>
    public static void SphereCastPair(Vector3 originA, Vector3 originB, float radius, Vector3 direction, float maxDistanceA, float maxDistanceB,
        int layerMask, out bool hitA, out RaycastHit hitInfoA, out bool hitB, out RaycastHit hitInfoB,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        PhysicsQueries.SphereCastPair(originA, originB, radius, direction, maxDistanceA, maxDistanceB, layerMask, queryTriggerInteraction,
            out hitA, out hitInfoA, out hitB, out hitInfoB);

    public static bool SphereCast(Ray ray, float radius, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        PhysicsQueries.SphereCast(ray.origin, radius, ray.direction, maxDistance, layerMask, queryTriggerInteraction, out _);

    public static bool SphereCast(Ray ray, float radius, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        PhysicsQueries.SphereCast(ray.origin, radius, ray.direction, maxDistance, layerMask, queryTriggerInteraction, out hitInfo);

    public static RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        PhysicsQueries.SphereCastAll(origin, radius, direction, maxDistance, layerMask, queryTriggerInteraction);

    public static RaycastHit[] SphereCastAll(Ray ray, float radius, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        PhysicsQueries.SphereCastAll(ray.origin, radius, ray.direction, maxDistance, layerMask, queryTriggerInteraction);

    public static bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, out RaycastHit hitInfo, Quaternion orientation,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        PhysicsQueries.BoxCast(center, halfExtents, direction, orientation, maxDistance, layerMask, queryTriggerInteraction, out hitInfo);

    public static bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, out RaycastHit hitInfo) =>
        PhysicsQueries.BoxCast(center, halfExtents, direction, Quaternion.identity, float.PositiveInfinity, DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, out hitInfo);

    public static RaycastHit[] BoxCastAll(Vector3 center, Vector3 halfExtents, Vector3 direction, Quaternion orientation,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        PhysicsQueries.BoxCastAll(center, halfExtents, direction, orientation, maxDistance, layerMask, queryTriggerInteraction);

    public static bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out RaycastHit hitInfo,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        PhysicsQueries.CapsuleCast(point1, point2, radius, direction, maxDistance, layerMask, queryTriggerInteraction, out hitInfo);

    public static RaycastHit[] CapsuleCastAll(Vector3 point1, Vector3 point2, float radius, Vector3 direction,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        PhysicsQueries.CapsuleCastAll(point1, point2, radius, direction, maxDistance, layerMask, queryTriggerInteraction);

    // ------------------------------------------------------------------ overlaps

    /// <summary>Colliders overlapping the sphere, in creation order.</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        PhysicsQueries.OverlapSphere(position, radius, layerMask, queryTriggerInteraction).ToArray();

    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        CopyTo(PhysicsQueries.OverlapSphere(position, radius, layerMask, queryTriggerInteraction), results);

    /// <summary>Colliders overlapping the (possibly rotated) box, in creation order.</summary>
    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        PhysicsQueries.OverlapBox(center, halfExtents, orientation, layerMask, queryTriggerInteraction).ToArray();

    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents) =>
        PhysicsQueries.OverlapBox(center, halfExtents, Quaternion.identity, AllLayers, QueryTriggerInteraction.UseGlobal).ToArray();

    public static int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion orientation,
        int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        CopyTo(PhysicsQueries.OverlapBox(center, halfExtents, orientation, layerMask, queryTriggerInteraction), results);

    public static Collider[] OverlapCapsule(Vector3 point0, Vector3 point1, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        PhysicsQueries.OverlapCapsule(point0, point1, radius, layerMask, queryTriggerInteraction).ToArray();

    public static bool CheckSphere(Vector3 position, float radius, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        PhysicsQueries.OverlapSphere(position, radius, layerMask, queryTriggerInteraction, firstOnly: true).Count > 0;

    public static bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        PhysicsQueries.OverlapBox(center, halfExtents, orientation, layerMask, queryTriggerInteraction, firstOnly: true).Count > 0;

    public static bool CheckCapsule(Vector3 start, Vector3 end, float radius, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        PhysicsQueries.OverlapCapsule(start, end, radius, layerMask, queryTriggerInteraction, firstOnly: true).Count > 0;

    private static int CopyTo(List<Collider> found, Collider[] results)
    {
        int n = Math.Min(found.Count, results.Length);
        for (int i = 0; i < n; i++) results[i] = found[i];
        return n;
    }

    // ------------------------------------------------------------------ pairs and points

    /// <summary>
    /// Whether two colliders, placed at the given poses, overlap; if so, the direction and distance that move the
    /// first out of the second.
    /// </summary>
    public static bool ComputePenetration(Collider colliderA, Vector3 positionA, Quaternion rotationA,
        Collider colliderB, Vector3 positionB, Quaternion rotationB, out Vector3 direction, out float distance) =>
        PhysicsQueries.ComputePenetration(colliderA, positionA, rotationA, colliderB, positionB, rotationB, out direction, out distance);

    /// <summary>The point on <paramref name="collider"/>, placed at the given pose, nearest to <paramref name="point"/>
    /// (the point itself when inside).</summary>
    public static Vector3 ClosestPoint(Vector3 point, Collider collider, Vector3 position, Quaternion rotation) =>
        PhysicsQueries.ClosestPoint(collider, point, (position.ToJ(), PhysicsConvert.Normalized(rotation.ToJ())));
}
