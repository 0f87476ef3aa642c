/// <summary>Limb impulses: short pushes and twists of the character's own legs, hands, torso and head.</summary>
public partial class SendAnimationMessages
{
    static readonly Vector3 LegKickPoint = new(0f, 0.3f, 0f);
    static readonly Vector3 LegFootPoint = new(0f, -0.3f, 0f);
    static readonly Vector3 HandPoint = new(0f, 0.3f, 0f);

    // ----- kicks -----

    public void KickLeftLegForward() { if (Ready) KickForward(_movement!.LeftLeg); }
    /// <summary>
    /// The public methods test Ready before they touch _movement, and the private helpers rely on
    /// that. A new entry point needs the same test.
    /// </summary>
    public void KickRightLegForward() { if (Ready) KickForward(_movement!.RightLeg); }

    void KickForward(Rigidbody? leg) => TimedForce(leg, 45f * _walkForcesM * KickDirection(), LegKickPoint, 0.14f);

    public void KickLeftLegForwardAndUp() { if (Ready) KickForwardAndUp(_movement!.LeftLeg); }
    public void KickRightLegForwardAndUp() { if (Ready) KickForwardAndUp(_movement!.RightLeg); }

    /// <summary>
    /// Adding the two directions before scaling gives each its full 40, so this kick is stronger in
    /// total than one along a single direction.
    /// </summary>
    void KickForwardAndUp(Rigidbody? leg) => TimedForce(leg, 40f * _walkForcesM * (KickDirection() + U), LegKickPoint, 0.16f);

    public void PullLeftLegForward()
    {
        if (!Ready) return;
        var m = _movement!;
        // The whole body gets its speed at once; the timed forces then shape the pose while it is
        // already moving.
        AddVelocityToAllBodies(6f * X);
        TimedForce(m.Torso, 25f * U, Vector3.zero, 0.44f);
        TimedForce(m.LeftLeg, 45f * X, new Vector3(0f, 0.5f, 0f), 0.44f);
        // Together with the line above this leaves 45 - 13 = 32 along X, while the opposite pulls
        // at the two ends of the leg also make it swing.
        TimedForce(m.LeftLeg, -13f * X, new Vector3(0f, -0.5f, 0f), 0.44f);
    }

    public void PowerKickLeftLegForward()
    {
        if (!Ready) return;
        AddVelocityToAllBodies(4f * X + 4f * U);
        TimedForce(_movement!.LeftLeg, 15f * X, new Vector3(0f, 0.5f, 0f), 0.44f);
    }

    public void KickLeftLegUp() { if (Ready) KickUp(_movement!.LeftLeg); }
    public void KickRightLegUp() { if (Ready) KickUp(_movement!.RightLeg); }

    void KickUp(Rigidbody? leg)
    {
        // The twist is not scaled by _walkForcesM, unlike the lift below, so changing that
        // multiplier alters how high the leg goes relative to how far it turns.
        TimedTorque(leg, TorqueAxis.X, -17f, 0.14f);
        TimedForce(leg, 30f * _walkForcesM * U, LegFootPoint, 0.14f);
    }

    /// <summary>Lifts the leg in front: the left one facing +x, the right one facing -x.</summary>
    public void FrontFootForward()
    {
        if (!Ready) return;
        if (F == 1) KickLeftLegUp();
        else KickRightLegUp();
    }

    // ----- lifts, jumps and spins of the whole body -----

    public void LiftUp(AnimationMessageData? data)
    {
        if (!Ready) return;
        // Without data the move does nothing but log; there is no default lift to fall back on.
        if (data == null)
        {
            LogMissingData("No message data ");
            return;
        }
        AddVelocityToAllBodies(Mirror(data.instantForce));
        // The force goes through Mirror, but data.offset is passed as it stands. instantForce acts
        // once on all bodies, force on the torso for data.time.
        TimedForce(_movement!.Torso, Mirror(data.force), data.offset, data.time);
    }

    public void LiftUpShort()
    {
        if (!Ready) return;
        AddVelocityToAllBodies(7f * U);
        TimedForce(_movement!.Torso, 75f * U, new Vector3(0f, 1f, 0f), 0.34f);
    }

    public void JumpForward(AnimationMessageData? data)
    {
        if (!Ready) return;
        if (data == null)
        {
            LogMissingData("No data for move ");
            return;
        }
        Debug.Log($"data.instantForce {data.instantForce}", this);
        AddVelocityToAllBodies(Mirror(data.instantForce));
        // Unlike LiftUp, this always uses the point (0, 1, 0) and does not read data.offset.
        TimedForce(_movement!.Torso, Mirror(data.force), new Vector3(0f, 1f, 0f), data.time);
    }

    public void JumpForwardWithYForce(float ySpeed)
    {
        if (!Ready) return;
        // ySpeed is a multiplier and not a speed: 1.5 gives 6 along U, and 0 leaves only the 4
        // along X.
        AddVelocityToAllBodies(4f * X + 4f * ySpeed * U);
    }

    public void SpinBackwards(AnimationMessageData? data)
    {
        if (!Ready) return;
        if (data == null)
        {
            LogMissingData("Spin backwards ");
            // Here missing data still spins the torso, with a default of -10 for 0.2 s, so the
            // move stays recognisable. With data, the sign of data.speed sets the direction of the
            // turn.
            TimedTorque(_movement!.Torso, TorqueAxis.X, -10f, 0.2f);
            return;
        }
        TimedTorque(_movement!.Torso, TorqueAxis.X, data.speed, data.time);
    }

    public void SpinCorkscrew(float force)
    {
        if (!Ready) return;
        var torso = _movement!.Torso;
        // Needed because the torque below is applied directly to the torso, which would throw on a
        // missing body.
        if (torso == null) return;
        // Half the force is given as one impulse to start the turn at once, and the timed torque
        // then keeps it going: 20 gives an impulse of 10, then 20 for 0.3 s.
        torso.AddRelativeTorque(new Vector3(0f, 0.5f * force, 0f), ForceMode.Impulse);
        TimedTorque(torso, TorqueAxis.Y, force, 0.3f);
    }

    public void LiftUpAndSpin(AnimationMessageData? data)
    {
        if (!Ready) return;
        if (data == null)
        {
            LogMissingData("Missing messagedata ");
            return;
        }
        var m = _movement!;
        var force = Mirror(data.force);
        AddVelocityToAllBodies(Mirror(data.instantForce));
        TimedForce(m.Torso, force, new Vector3(0f, 1f, 0f), data.time);
        TimedTorque(m.Torso, TorqueAxis.Y, data.speed, data.time);
        if (data.specialEffect)
        {
            TimedForce(m.Head, force, new Vector3(0f, 1f, 0f), data.time);
            // A Vector3 is copied by value, so changing x here leaves the shared move data intact
            // for the next use. Only x differs from data.force; y and z act as written in the
            // data.
            var against = data.force;
            against.x *= -F;
            TimedForce(m.Torso, against, new Vector3(0f, -1f, 0f), data.time);
        }
    }

    public void JumpUp(float velocity)
    {
        if (!Ready) return;
        AddVelocityToAllBodies(velocity * U);
    }

    // ----- steps -----

    public void StepLeftLegSlow() { if (Ready) StepSlow(_movement!.LeftLeg); }
    public void StepRightLegSlow() { if (Ready) StepSlow(_movement!.RightLeg); }

    void StepSlow(Rigidbody? leg)
    {
        TimedForce(leg, 45f * _walkForcesM * X, LegKickPoint, 0.3f);
        // The twist ends after 0.2 s while both forces last 0.3, so the leg finishes the step
        // without turning further.
        TimedTorque(leg, TorqueAxis.X, -12f, 0.2f);
        TimedForce(leg, 30f * _walkForcesM * U, LegFootPoint, 0.3f);
    }

    public void StepLeftLeg(float forceDuration) { if (Ready) Step(_movement!.LeftLeg, forceDuration); }
    public void StepRightLeg(float forceDuration) { if (Ready) Step(_movement!.RightLeg, forceDuration); }

    void Step(Rigidbody? leg, float forceDuration)
    {
        TimedForce(leg, 45f * _walkForcesM * X, LegKickPoint, forceDuration);
        // The twist lasts about two thirds of the step at any length: a duration of 0.3 gives
        // 0.198. It therefore scales with forceDuration as the forces do.
        TimedTorque(leg, TorqueAxis.X, -17f, 0.66f * forceDuration);
        TimedForce(leg, 30f * _walkForcesM * U, LegFootPoint, forceDuration);
    }

    public void PushLeftLeg(AnimationMessageData? data) { if (Ready) PushLeg(_movement!.LeftLeg, data); }
    public void PushRightLeg(AnimationMessageData? data) { if (Ready) PushLeg(_movement!.RightLeg, data); }

    void PushLeg(Rigidbody? leg, AnimationMessageData? data)
    {
        // Data is checked before the leg, so missing data is logged even for a character without
        // that leg.
        if (data == null)
        {
            LogMissingData("No message data ");
            return;
        }
        if (leg == null) return;
        // A speed of 0 means the push has no twist, and no torque is started at all.
        if (data.speed != 0f) TimedTorque(leg, TorqueAxis.X, data.speed, data.time);
        TimedForce(leg, _walkForcesM * Mirror(data.force), LegFootPoint, data.time);
        // The kick of the foot lands ahead of and above the leg's centre: 0.6 along its own up and forward axes.
        var t = leg.transform;
        var point = t.position + 0.6f * (t.up + t.forward);
        // VelocityChange ignores mass, so the same data gives light and heavy legs the same kick,
        // whereas the timed force above is given separately.
        leg.AddForceAtPosition(Mirror(data.instantForce), point, ForceMode.VelocityChange);
    }

    // ----- spine and head -----

    public void SpinSpineForward() { if (Ready) TimedTorque(_movement!.Torso, TorqueAxis.X, 167f, 0.14f); }

    public void SpinHeadForward() { if (Ready) TimedTorque(_movement!.Torso, TorqueAxis.X, 67f, 0.14f); }

    public void PushHeadForward(AnimationMessageData? data)
    {
        if (!Ready) return;
        var head = _movement!.Head;
        if (data == null)
        {
            Debug.Log($"Push head forward  .... no data{CurrentMoveName}", this);
            // Without data the head still gets a push, 100 for 0.15 s, which adds up to a speed
            // change of 15 along X.
            TimedAcceleration(head, 100f * X, 0.15f);
            return;
        }
        // The whole push lands over the data's time; a time of 0 gives it all in one physics step.
        float time = data.time > 0f ? data.time : Time.fixedDeltaTime;
        // Dividing by the time keeps the total speed change equal to data.force however long it
        // takes: 6 over 0.2 s acts as 30 for 0.2 s.
        TimedAcceleration(head, Mirror(data.force) / time, time);
    }

    public void PushSpineForward(float force)
    {
        if (!Ready) return;
        var m = _movement!;
        // The factors grow from 3 to 5 to 8, so Spine2 runs ahead of the torso and the back bends
        // instead of moving as one block. A force of 10 gives 30, 50 and 80.
        TimedAcceleration(m.Torso, 3f * force * X, 0.15f);
        TimedAcceleration(m.Spine1, 5f * force * X, 0.15f);
        TimedAcceleration(m.Spine2, 8f * force * X, 0.15f);
    }

    // ----- hands -----

    public void PunchLeftHand(AnimationMessageData? data) { if (Ready) Punch(_movement!.LeftHand, data, false); }
    public void PunchRightHand(AnimationMessageData? data) { if (Ready) Punch(_movement!.RightHand, data, true); }

    void Punch(Rigidbody? hand, AnimationMessageData? data, bool right)
    {
        if (data == null)
        {
            LogMissingData("No message data ");
            return;
        }
        // The hand's velocity is changed directly, hence the null check; the timed force then
        // carries the punch on.
        if (hand != null) hand.velocity += Mirror(data.instantForce);
        // The data's force is split and not used as one vector: x drives the hand along X, y lifts
        // the torso along U below, and z is not read. The times are fixed at 0.2 and 0.12 s,
        // whatever data.time says.
        var handForce = data.force.x * X;
        if (right) handForce += U;
        TimedForce(hand, handForce, HandPoint, 0.2f);
        TimedForce(_movement!.Torso, data.force.y * U, HandPoint, 0.12f);
    }

    public void PushLeftHandUp(AnimationMessageData? data) { if (Ready) TimedForce(_movement!.LeftHand, 150f * U, HandPoint, 0.2f); }
    public void PushRightHandUp(AnimationMessageData? data) { if (Ready) TimedForce(_movement!.RightHand, 150f * U, HandPoint, 0.2f); }

    public void HaymakerLeftHand()
    {
        if (!Ready) return;
        // The body is set moving before the hand is pushed, so the swing adds to a lunge instead
        // of pulling a resting body along by its arm.
        AddVelocityToAllBodies(2f * X + 3f * U);
        TimedForce(_movement!.LeftHand, 50f * X, HandPoint, 0.2f);
    }

    public void PushHandsDown()
    {
        if (!Ready) return;
        // One combined force serves both hands, so they travel as a pair and neither pulls the
        // body round.
        var f = 100f * D + 40f * X;
        TimedForce(_movement!.LeftHand, f, HandPoint, 0.2f);
        TimedForce(_movement.RightHand, f, HandPoint, 0.2f);
    }

    public void PushHandsForward()
    {
        if (!Ready) return;
        var f = 90f * X;
        TimedForce(_movement!.LeftHand, f, HandPoint, 0.15f);
        TimedForce(_movement.RightHand, f, HandPoint, 0.15f);
    }
}
