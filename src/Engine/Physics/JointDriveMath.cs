using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// The joint drives, in one place.
/// <para>Formulation (chosen by measurement on an 11-body ragdoll): a spring-damper evaluated on every solver
/// substep, applied as equal and opposite velocity changes on the two bodies (Δω = I⁻¹·τ·dt). Evaluated once per
/// 10-20 ms step, or fed to the force accumulators, the same gains tipped the ragdoll over; per substep
/// (about 2.5 ms) it held poses within a few degrees.</para>
/// <para>Mapping of the game's numbers: a drive's position spring is the stiffness in N·m per radian of error,
/// its position damper the damping in N·m·s per radian of relative angular velocity, its maximum force the cap of
/// the resulting torque in N·m; linear drives are the same in N/m, N·s/m and N. The error is the rotation (as an
/// axis-angle vector) from the current relative rotation to the wanted one. In X/YZ mode the component about the
/// joint's x axis uses the angular X drive, the rest the YZ drive, each capped by its own maximum; in slerp mode the
/// slerp drive takes the whole rotation. A ragdoll joint that should settle in about 1/f seconds wants
/// spring = I·(2πf)² and damper = 2·I·(2πf), I the reduced inertia of the two bodies about the joint
/// (<see cref="JointDrive.FromFrequency"/>).</para>
/// <para>Stability: when a drive is stiffer than one substep can carry (dt·m⁻¹·(d + dt·k) &gt; 1, m⁻¹ the
/// effective inverse inertia along the push) its torque is scaled down to that limit, so an absurd spring never
/// blows up the simulation; normal gains are untouched. The pass allocates nothing.</para>
/// </summary>
internal static class JointDriveMath
{
    /// <summary>Runs every drive joint for one substep.</summary>
    public static void Run(List<ConfigurableJoint> joints, float dt)
    {
        for (int i = 0; i < joints.Count; i++) One(joints[i], dt);
    }

    internal static void One(ConfigurableJoint j, float dt)
    {
        var own = j.ownBody?.body;
        if (own == null || !j.built) return;
        var other = j.builtConnected?.body;
        // between two bodies that are not dynamic (a frozen ragdoll's parts, or one fixed to the world) a drive
        // moves nothing: kinematic bodies have zero inverse mass and inertia, so its velocity changes are zero
        if (own.Data.MotionType != MotionType.Dynamic && (other == null || other.Data.MotionType != MotionType.Dynamic)) return;
        if (j.hasAngularDrive) Angular(j, own, other, dt);
        if (j.hasLinearDrive) Linear(j, own, other, dt);
    }

    private static float Scale(float k, float d, float invI, float dt)
    {
        float load = dt * invI * (d + dt * k);
        return load > 1f ? 1f / load : 1f;
    }

    private static float Along(in JSymmetricMatrix invI, in JVector n) => JVector.Dot(n, JVector.Transform(n, invI));

    private static void Angular(ConfigurableJoint j, RigidBody own, RigidBody? other, float dt)
    {
        ref var c = ref own.Data;
        var qP = other != null ? other.Data.Orientation : JQuaternion.Identity;
        var wP = other != null ? other.Data.AngularVelocity : JVector.Zero;
        var desired = JQuaternion.Multiply(qP, j.targetRel);
        var err = PhysicsConvert.RotationVector(JQuaternion.Multiply(desired, PhysicsConvert.Conj(c.Orientation)));
        var worldFrame = JQuaternion.Multiply(c.Orientation, j.frame);
        var wRel = c.AngularVelocity - wP;
        var tav = j.targetAngularVelocity;
        if (tav.x != 0 || tav.y != 0 || tav.z != 0) wRel -= JVector.Transform(tav.ToJ(), worldFrame);

        var invC = c.InverseInertiaWorld;
        var invP = other != null ? other.Data.InverseInertiaWorld : default;
        var ax = JVector.Transform(JVector.UnitX, worldFrame);

        var dx = j.AngularXDriveValue;
        var dyz = j.AngularYZDriveValue;
        JVector tau;
        if (j.rotationDriveMode == RotationDriveMode.Slerp)
        {
            tau = dx.positionSpring * err - dx.positionDamper * wRel;
            tau = ClampLength(tau, dx.maximumForce);
            float l = tau.Length();
            if (l > 0)
            {
                var n = tau * (1f / l);
                tau *= Scale(dx.positionSpring, dx.positionDamper, Along(invC, n) + (other != null ? Along(invP, n) : 0), dt);
            }
        }
        else
        {
            float ex = JVector.Dot(err, ax), wx = JVector.Dot(wRel, ax);
            var eyz = err - ax * ex;
            var wyz = wRel - ax * wx;
            var tx = ax * Math.Clamp(dx.positionSpring * ex - dx.positionDamper * wx, -dx.maximumForce, dx.maximumForce);
            var tyz = ClampLength(dyz.positionSpring * eyz - dyz.positionDamper * wyz, dyz.maximumForce);
            float invX = Along(invC, ax) + (other != null ? Along(invP, ax) : 0);
            tx *= Scale(dx.positionSpring, dx.positionDamper, invX, dt);
            float l = tyz.Length();
            if (l > 0)
            {
                var n = tyz * (1f / l);
                tyz *= Scale(dyz.positionSpring, dyz.positionDamper, Along(invC, n) + (other != null ? Along(invP, n) : 0), dt);
            }
            tau = tx + tyz;
        }
        if (!PhysicsConvert.IsFinite(tau)) return;
        var impulse = tau * dt;
        c.AngularVelocity += JVector.Transform(impulse, invC);
        if (other != null)
        {
            ref var p = ref other.Data;
            p.AngularVelocity -= JVector.Transform(impulse, p.InverseInertiaWorld);
        }
        j.driveAngularImpulse += impulse;
    }

    private static void Linear(ConfigurableJoint j, RigidBody own, RigidBody? other, float dt)
    {
        ref var c = ref own.Data;
        var rA = JVector.Transform(j.anchorLocal, c.Orientation);
        var pA = c.Position + rA;
        var vA = c.Velocity + JVector.Cross(c.AngularVelocity, rA);
        JVector pB, vB, rB = JVector.Zero;
        if (other != null)
        {
            ref var p = ref other.Data;
            rB = JVector.Transform(j.connectedLocal, p.Orientation);
            pB = p.Position + rB;
            vB = p.Velocity + JVector.Cross(p.AngularVelocity, rB);
        }
        else
        {
            pB = j.connectedLocal;
            vB = JVector.Zero;
        }
        var worldFrame = JQuaternion.Multiply(c.Orientation, j.frame);
        var tp = j.targetPosition;
        var tv = j.targetVelocity;
        var target = pB + JVector.Transform(tp.ToJ(), worldFrame);
        var err = target - pA;
        var vErr = vA - vB - JVector.Transform(tv.ToJ(), worldFrame);
        var invMassC = c.InverseMassVector;
        var invMassP = other != null ? other.Data.InverseMassVector : JVector.Zero;

        var force = JVector.Zero;
        Axis(j.XMotion, j.XDrive, JVector.Transform(JVector.UnitX, worldFrame), err, vErr, invMassC, invMassP, dt, ref force);
        Axis(j.YMotion, j.YDrive, JVector.Transform(JVector.UnitY, worldFrame), err, vErr, invMassC, invMassP, dt, ref force);
        Axis(j.ZMotion, j.ZDrive, JVector.Transform(JVector.UnitZ, worldFrame), err, vErr, invMassC, invMassP, dt, ref force);
        if (!PhysicsConvert.IsFinite(force)) return;
        var impulse = force * dt;
        c.Velocity += new JVector(impulse.X * invMassC.X, impulse.Y * invMassC.Y, impulse.Z * invMassC.Z);
        c.AngularVelocity += JVector.Transform(JVector.Cross(rA, impulse), c.InverseInertiaWorld);
        if (other != null)
        {
            ref var p = ref other.Data;
            p.Velocity -= new JVector(impulse.X * invMassP.X, impulse.Y * invMassP.Y, impulse.Z * invMassP.Z);
            p.AngularVelocity -= JVector.Transform(JVector.Cross(rB, impulse), p.InverseInertiaWorld);
        }
        j.driveLinearImpulse += impulse;
    }

    private static void Axis(ConfigurableJointMotion motion, in JointDrive d, JVector axis, in JVector err, in JVector vErr,
        in JVector invMassC, in JVector invMassP, float dt, ref JVector force)
    {
        if (motion == ConfigurableJointMotion.Locked || !d.Active) return;
        float f = d.positionSpring * JVector.Dot(err, axis) - d.positionDamper * JVector.Dot(vErr, axis);
        f = Math.Clamp(f, -d.maximumForce, d.maximumForce);
        float invM = axis.X * axis.X * (invMassC.X + invMassP.X) + axis.Y * axis.Y * (invMassC.Y + invMassP.Y) + axis.Z * axis.Z * (invMassC.Z + invMassP.Z);
        f *= Scale(d.positionSpring, d.positionDamper, invM, dt);
        force += axis * f;
    }

    private static JVector ClampLength(JVector v, float max)
    {
        float l2 = v.LengthSquared();
        if (l2 > max * max && l2 > 0) v *= max / MathF.Sqrt(l2);
        return v;
    }
}

internal static partial class PhysicsWorld
{
    private static void DrivePass(TimeStep ts)
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        if (!DriveGroups.RunShared(ts.SubstepDt)) JointDriveMath.Run(DriveJoints, ts.SubstepDt);
        TotalDriveTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t0;
    }

    /// <summary>The drive passes' time since the start (Stopwatch ticks, inside the simulation's steps), for the benchmarks.</summary>
    internal static long TotalDriveTicks;

    /// <summary>Set whenever a joint is marked for building; while it is false no joint waits and the pass over every
    /// joint before each step is skipped.</summary>
    internal static bool JointsMaybeDirty = true;

    private static void BuildJoints()
    {
        if (!JointsMaybeDirty) return;
        JointsMaybeDirty = false;
        for (int i = 0; i < Joints.Count; i++)
        {
            var j = Joints[i];
            if (j.dirty && !j.broken && j) j.TryBuild();
            // not built yet (a body not ready): tried again before the next step
            if (j.dirty && !j.broken && j) JointsMaybeDirty = true;
        }
    }

    private static readonly List<Joint> BreakScratch = new();

    private static void CheckJointBreaks()
    {
        BreakScratch.Clear();
        for (int i = 0; i < Joints.Count; i++)
        {
            var j = Joints[i];
            if (!j.built) continue;
            if (float.IsFinite(j.breakForce) || float.IsFinite(j.breakTorque))
            {
                j.MeasureForces(LastSubstepDt, LastStepDt);
                BreakScratch.Add(j);
            }
            else j.DeferForces(LastSubstepDt, LastStepDt);
        }
        foreach (var j in BreakScratch) if (j) j.CheckBreak();
        BreakScratch.Clear();
    }
}

/// <summary>
/// The drive joints in groups that share no body (a ragdoll's joints are one group), each group in the order of the
/// drive list. A joint's drive reads and pushes only its two bodies, so the groups can run side by side on the
/// solver's worker threads, each in its own order, and a pass gives the very same numbers as the pass over the whole
/// list on one thread. Refreshed before every step (a joint built, broken or driven anew changes the list).
/// </summary>
internal static class DriveGroups
{
    /// <summary>Below this many drive joints one thread is quicker than handing out the work.</summary>
    public const int MinJointsToShare = 48;

    private static ConfigurableJoint[] s_joints = Array.Empty<ConfigurableJoint>();   // grouped
    private static ConfigurableJoint[] s_listed = Array.Empty<ConfigurableJoint>();   // as listed, to notice a change
    private static RigidBody?[] s_own = Array.Empty<RigidBody?>(), s_other = Array.Empty<RigidBody?>();
    private static int[] s_groupStart = Array.Empty<int>(), s_batchStart = Array.Empty<int>();
    private static int[] s_parent = Array.Empty<int>(), s_rootGroup = Array.Empty<int>(), s_groupOf = Array.Empty<int>(), s_fill = Array.Empty<int>();
    private static readonly Dictionary<RigidBody, int> s_bodyIndex = new(ReferenceEqualityComparer.Instance);
    private static int s_count, s_groups, s_batches;
    private static float s_dt;
    private static readonly Action<int> RunBatch = RunBatchOf;

    internal static int GroupCount => s_groups;

    /// <summary>Makes the groups match the drive list and its joints' bodies (a cheap comparison when nothing changed).</summary>
    public static void Refresh(List<ConfigurableJoint> joints)
    {
        int n = joints.Count;
        bool same = n == s_count;
        for (int i = 0; same && i < n; i++)
        {
            var j = joints[i];
            same = ReferenceEquals(j, s_listed[i]) && ReferenceEquals(j.ownBody?.body, s_own[i])
                   && ReferenceEquals(j.builtConnected?.body, s_other[i]);
        }
        if (!same) Build(joints);
    }

    /// <summary>Room for that many drive joints and their bodies, made when bodies enter the simulation.</summary>
    internal static void KeepRoom(int joints)
    {
        MakeRoom(joints);
        PhysicsWorld.Room(s_bodyIndex, 2 * joints);
    }

    private static void MakeRoom(int n)
    {
        if (s_listed.Length < n)
        {
            int size = Math.Max(n, s_listed.Length * 2);
            s_listed = new ConfigurableJoint[size];
            s_joints = new ConfigurableJoint[size];
            s_own = new RigidBody?[size];
            s_other = new RigidBody?[size];
            s_groupOf = new int[size];
            s_parent = new int[2 * size];
            s_rootGroup = new int[2 * size];
            s_fill = new int[size + 1];
            s_groupStart = new int[size + 1];
        }
    }

    private static void Build(List<ConfigurableJoint> joints)
    {
        int n = joints.Count;
        s_count = n;
        MakeRoom(n);
        // union of the bodies each joint pushes
        s_bodyIndex.Clear();
        int bodies = 0;
        int IndexOf(RigidBody? b)
        {
            if (b == null) { s_parent[bodies] = bodies; return bodies++; }   // no body: a group of its own
            if (s_bodyIndex.TryGetValue(b, out int k)) return k;
            s_bodyIndex[b] = bodies;
            s_parent[bodies] = bodies;
            return bodies++;
        }
        int Find(int x)
        {
            while (s_parent[x] != x) x = s_parent[x] = s_parent[s_parent[x]];
            return x;
        }
        for (int i = 0; i < n; i++)
        {
            var j = joints[i];
            s_listed[i] = j;
            s_own[i] = j.ownBody?.body;
            s_other[i] = j.builtConnected?.body;
            int a = IndexOf(s_own[i]);
            s_groupOf[i] = a;
            if (s_other[i] != null)
            {
                int b = Find(IndexOf(s_other[i])), ra = Find(a);
                if (ra != b) s_parent[Math.Max(ra, b)] = Math.Min(ra, b);
            }
        }
        // groups numbered by their first joint in the list, joints kept in list order within a group
        for (int i = 0; i < bodies; i++) s_rootGroup[i] = -1;
        s_groups = 0;
        Array.Clear(s_fill, 0, n + 1);
        for (int i = 0; i < n; i++)
        {
            int root = Find(s_groupOf[i]);
            if (s_rootGroup[root] < 0) s_rootGroup[root] = s_groups++;
            s_groupOf[i] = s_rootGroup[root];
            s_fill[s_groupOf[i] + 1]++;
        }
        for (int g = 0; g < s_groups; g++) s_fill[g + 1] += s_fill[g];
        for (int g = 0; g <= s_groups; g++) s_groupStart[g] = s_fill[g];
        for (int i = 0; i < n; i++) s_joints[s_fill[s_groupOf[i]]++] = joints[i];
        s_batches = 0;
    }

    /// <summary>Runs the drive pass on the worker threads when the world steps on them and there is enough to share;
    /// false leaves it to the caller.</summary>
    public static bool RunShared(float dt)
    {
        if (!Physics.multithreaded || s_count < MinJointsToShare || s_groups < 2) return false;
        var pool = Jitter2.Parallelization.ThreadPool.Instance;
        int batches = Math.Min(s_groups, pool.ThreadCount);
        if (batches < 2) return false;
        if (batches != s_batches) Split(batches);
        s_dt = dt;
        for (int b = 0; b < s_batches; b++) pool.AddTask(RunBatch, b);
        pool.Execute();
        return true;
    }

    // batches of whole groups with about the same number of joints each
    private static void Split(int batches)
    {
        if (s_batchStart.Length < batches + 1) s_batchStart = new int[batches + 1];
        s_batches = batches;
        PhysicsWorld.SplitIntoBatches(s_groupStart, s_groups, batches, s_batchStart);
    }

    private static void RunBatchOf(int b)
    {
        float dt = s_dt;
        for (int g = s_batchStart[b]; g < s_batchStart[b + 1]; g++)
            for (int k = s_groupStart[g]; k < s_groupStart[g + 1]; k++) JointDriveMath.One(s_joints[k], dt);
    }
}
