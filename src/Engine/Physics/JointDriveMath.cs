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
        for (int i = 0; i < joints.Count; i++)
        {
            var j = joints[i];
            var own = j.ownBody?.body;
            if (own == null || !j.built) continue;
            var other = j.builtConnected?.body;
            if (j.hasAngularDrive) Angular(j, own, other, dt);
            if (j.hasLinearDrive) Linear(j, own, other, dt);
        }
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
    private static void DrivePass(TimeStep ts) => JointDriveMath.Run(DriveJoints, ts.SubstepDt);

    private static void BuildJoints()
    {
        for (int i = 0; i < Joints.Count; i++)
        {
            var j = Joints[i];
            if (j.dirty && !j.broken && j) j.TryBuild();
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
            j.MeasureForces(LastSubstepDt, LastStepDt);
            if (float.IsFinite(j.breakForce) || float.IsFinite(j.breakTorque)) BreakScratch.Add(j);
        }
        foreach (var j in BreakScratch) if (j) j.CheckBreak();
        BreakScratch.Clear();
    }
}
