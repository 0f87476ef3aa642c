/*
 * Carries out the bodily side of a character's animation messages: it pushes, twists, heals,
 * resizes or slows the body, puts hit components on limbs, and creates objects, effects and
 * enemies. The public entries return at once while Ready is false, and those that take an argument
 * log and return when it is missing. Quick moves finish inside the call, while the egg volley,
 * barfing, the stimulant's slow motion and the clothes line go on as coroutines. A check made
 * before a wait says nothing about the state after it, so the volley, the barf and the clothes
 * line test the character again as they run.
 */
using System.Collections;

/// <summary>
/// The office moves' bodily effects, props and spawns: the fart (and its egg-mayo volley), vomiting, the
/// stimulant, growing and shrinking, rolling into a ball, the clothes line, slam and stamp damagers on the limbs,
/// spawned objects, a bonus wave of enemies and the sleep mark.
/// </summary>
public partial class SendAnimationMessages
{
    /// <summary>The stimulant's protection, in seconds.</summary>
    public const float StimulantInvulnerability = 2.7f;
    /// <summary>The stimulant's healing.</summary>
    public const float StimulantHealing = 2f;
    /// <summary>The slow motion the stimulant asks for, after <see cref="StimulantSlowDelay"/>.</summary>
    public const float StimulantSlowTime = 4f;
    /// <summary>
    /// Counted from SnortCocainRoutine, not from SnortCocaine, as the healing and the slow motion
    /// are two separate entries.
    /// </summary>
    public const float StimulantSlowDelay = 0.4f;

    /// <summary>The torso's forward with its depth dropped.</summary>
    Vector3 FlatTorsoForward
    {
        get
        {
            // Reads the torso without a check, so the caller must have tested Ready and the torso
            // first, as FartCloud does.
            var f = _movement!.Torso.transform.forward;
            // The rest is not brought back to length 1: a forward of (0.6, 0, 0.8) becomes (0.6,
            // 0, 0), so a torso turned into the depth throws its cloud less strongly.
            f.z = 0f;
            return f;
        }
    }

    // ----- fart -----

    public void MakeFart(AnimationMessageData? data)
    {
        if (!Ready) return;
        if (data == null)
        {
            LogMissingData("No message data ");
            return;
        }
        var m = _movement!;
        var torso = m.Torso;
        if (torso == null) return;
        data.sound.Play(torso.position);
        // True only for the special version of the move and only off the air. A plain one gets
        // neither the extra push below nor the cloud's fixed height, even when standing on the
        // floor.
        bool grounded = data.specialEffect && !m.IsInAir(1f, 0f);

        if (data.instantForce.magnitude > 0.1f)
        {
            var v = torso.velocity;
            // Corrects the torso only while it moves downward, so upward speed it already has is
            // kept.
            if (v.y < 0f) torso.velocity = v + U * -v.y;
            AddVelocityToAllBodies(Mirror(data.instantForce) + (grounded ? 2f * U : Vector3.zero));
        }
        // The forces are divided by the time, so they are totals spread over it: a force of 6 over
        // 0.5 seconds acts as 12 for that half second. The test also keeps the divisor from being
        // zero.
        if (data.time > 0f)
        {
            TimedAcceleration(torso, Mirror(data.force) / data.time, data.time);
            // The forward push is a push of its own beside the lift, low and in front of the torso's centre.
            if (data.forwardForce != 0f)
                AddForceForTime.AddForce(torso.gameObject, torso.transform.forward * data.forwardForce / data.time,
                    new Vector3(0f, -0.2f, 1f), data.time, true);
        }

        // The blast goes out behind: the push box is built with the facing reversed for that one call.
        int facing = m._facingDirection;
        // The finally puts the facing back even if ForcePush throws; without it the character
        // would stay turned round. Whatever runs inside that call sees the reversed facing too.
        m._facingDirection = -facing;
        try { ForcePush(2.9f, 0.4f * U, 3f); }
        finally { m._facingDirection = facing; }

        // Four twists of 0.15 seconds follow one another with alternating sign, starting at 0,
        // 0.15, 0.3 and 0.45. They cancel in pairs, so the torso wags for 0.6 seconds instead of
        // being spun one way.
        AddTorqueForTime.AddTorque(torso.gameObject, TorqueAxis.Y, -data.speed, 0.15f, 0f);
        AddTorqueForTime.AddTorque(torso.gameObject, TorqueAxis.Y, data.speed, 0.15f, 0.15f);
        AddTorqueForTime.AddTorque(torso.gameObject, TorqueAxis.Y, -data.speed, 0.15f, 0.3f);
        AddTorqueForTime.AddTorque(torso.gameObject, TorqueAxis.Y, data.speed, 0.15f, 0.45f);

        var direction = Mirror(data.direction);
        if (grounded) direction.y = 2f;
        FartCloud(direction);

        // A plain fart ends here; the camera shake and the egg volley belong to the special
        // version.
        if (!data.specialEffect) return;
        if (CameraShake.HasInstance) CameraShake.Instance.ShakeRumble(0.4f, 0.6f, 1.5f, 1f);
        StartCoroutine(EggMayoFartRoutine(data));
    }

    void FartCloud(Vector3 direction)
    {
        // Checked here as well as in MakeFart because the volley calls this again after its waits.
        if (!EffectsController.HasInstance || !Ready) return;
        var torso = _movement!.Torso;
        if (torso == null) return;
        EffectsController.Instance.MakeFartCloud(torso.worldCenterOfMass - 0.2f * torso.transform.forward,
            direction - X - 4f * FlatTorsoForward);
    }

    IEnumerator EggMayoFartRoutine(AnimationMessageData data)
    {
        // Worked out once before the first wait, so the five shots share this direction and differ
        // only by the random part. Downward speed is 25 × 0.64 = 16, give or take 8, so a shot
        // always starts out falling, at between 8 and 24.
        var d = new Vector3(-0.64f * F, -0.64f, 0f);
        // Times count from the start of the volley, not from the step before. Shots go out at 0,
        // 0.08, 0.16, 0.24 and 0.32, clouds at 0.16, 0.32 and 0.48.
        var steps = new (float at, bool cloudBefore, bool shot, bool cloudAfter)[]
        {
            (0f, false, true, false), (0.08f, false, true, false), (0.16f, true, true, false),
            (0.24f, false, true, false), (0.32f, false, true, true), (0.48f, true, false, false),
        };
        float previous = 0f;
        foreach (var step in steps)
        {
            // Turns the start-based times into gaps, such as 0.48 - 0.32 = 0.16. The first step
            // has no gap, so its shot leaves during the MakeFart call itself.
            if (step.at > previous) yield return new WaitForSeconds(step.at - previous);
            previous = step.at;
            // The character may have gone during the wait, which ends the rest of the volley.
            if (!Ready || _movement!.Torso == null) yield break;
            if (step.cloudBefore) FartCloud(Mirror(data.direction));
            if (step.shot && EffectsController.HasInstance)
                EffectsController.Instance.MakePooProjectile(_movement, _movement.Torso.worldCenterOfMass, 25f * d + 8f * Random.onUnitSphere);
            if (step.cloudAfter) FartCloud(Mirror(data.direction));
        }
        yield return null;
    }

    // ----- barf -----

    public void Barf(AnimationMessageData? data)
    {
        if (!Ready) return;
        if (data == null)
        {
            LogMissingData("No message data ");
            return;
        }
        StartCoroutine(BarfRoutine(data));
    }

    IEnumerator BarfRoutine(AnimationMessageData data)
    {
        var m = _movement!;
        var head = m.Head;
        if (head == null) yield break;
        Debug.Log("Barf routine ", this);
        // A short kick of the head backwards before the stream starts, twice the stream's speed
        // for 0.2 seconds.
        TimedForce(head, -2f * data.speed * head.transform.forward, new Vector3(0f, 0.2f, 0f), 0.2f);
        float time = data.time;
        // Starts above the 0.01 threshold so that particles appear on the first pass.
        float counter = 0.05f;
        m.HeadBecomeFragile();
        // Stops early when the head is destroyed or the character dies. A character without Health
        // counts as alive.
        while (time > 0f && head && (m.Health == null || m.Health.IsAlive))
        {
            float step = Time.fixedDeltaTime;
            time -= step;
            counter += step;
            var forward = head.transform.forward;
            if (counter > 0.01f)
            {
                // Paces the particles at about one burst per 0.02 seconds. With a physics step of
                // 0.02 that is each pass; with 0.01 the head start is used up first, then about
                // every second pass emits.
                counter -= 0.02f;
                // The stream thins out as time runs down: with a time of 2 it is 6 particles while
                // more than 1 second is left, 4 down to half a second, then 2.
                int count = time > data.time / 2f ? 6 : time > data.time / 4f ? 4 : 2;
                // Depth is cut to 0.3 before normalising, so the stream keeps mostly to the plane
                // of play while its speed stays the same.
                var n = new Vector3(forward.x, forward.y, forward.z * 0.3f);
                n = n.magnitude > 0.00001f ? n.normalized : Vector3.zero;
                if (EffectsController.HasInstance)
                    EffectsController.Instance.MakeBarfParticles(count, head.worldCenterOfMass,
                        0.4f * head.velocity + 0.1f * data.speed * n, 0.04f * data.speed);
            }
            // Multiplying by the step makes this an acceleration, and VelocityChange leaves out
            // the head's mass. Because it is applied at the data's offset, it can turn the head as
            // well as push it.
            var change = (-data.speed * forward + Mirror(data.force)) * step;
            head.AddForceAtPosition(change, head.transform.TransformPoint(data.offset), ForceMode.VelocityChange);
            // One pass per physics step, matching the fixedDeltaTime taken off the time above;
            // waiting per frame would make the length depend on the frame rate.
            yield return new WaitForFixedUpdate();
        }
        yield return null;
    }

    // ----- stimulant -----

    public void SnortCocaine()
    {
        if (!Ready) return;
        var health = _movement!.GetComponent<Health>();
        if (health == null) return;
        health.ReceiveHealing(StimulantHealing);
        // Sets the time instead of adding to it, so a second snort starts again at 2.7 seconds.
        health._invulnerabilityTime = StimulantInvulnerability;
    }

    /// <summary>Reached from the clips only: a moment after the snort the time slows down, unless it already is.</summary>
    void SnortCocainRoutine()
    {
        if (Ready) StartCoroutine(StimulantSequence());
    }

    IEnumerator StimulantSequence()
    {
        yield return new WaitForSeconds(StimulantSlowDelay);
        // Looked up after the wait, since the instance may have come or gone in the meantime.
        if (SpecialAbilities.HasInstance) SpecialAbilities.Instance.CocaineTimeSlow(StimulantSlowTime);
    }

    // ----- body changes -----

    public void GetSwoll(AnimationMessageData? data)
    {
        if (!Ready) return;
        if (data == null)
        {
            LogMissingData("No message data ");
            return;
        }
        var resize = _movement!.GetComponent<ResizePhysicsCharacter>();
        if (resize != null) resize.Resize(data.size, data.time);
    }

    public void RollForward(AnimationMessageData? data)
    {
        if (!Ready) return;
        if (data == null)
        {
            LogMissingData("No message data ");
            return;
        }
        // The true also finds a ball on an inactive child, which a plain search would miss.
        var ball = _movement!.GetComponentInChildren<RollingBall>(true);
        if (ball != null) ball.BecomeBallForTime(data);
    }

    // ----- clothes line -----

    public void CreateClothesLine(AnimationMessageData? data)
    {
        if (!Ready) return;
        if (data == null || data.spawnObject == null)
        {
            LogMissingData("No message data ");
            return;
        }
        var m = _movement!;
        var at = m.Torso != null ? m.Torso.position : m.Position;
        var line = Instantiate(data.spawnObject, at, Quaternion.identity);
        var trigger = line.GetComponent<EnemyMovementTrigger>() ?? line.GetComponentInChildren<EnemyMovementTrigger>(true);
        if (trigger != null && OwnUnit != null) trigger.Setup(OwnUnit);
        // From here the routine owns the line and is what removes it.
        StartCoroutine(RunClothesLine(line, data.time));
    }

    IEnumerator RunClothesLine(GameObject line, float time)
    {
        while (true)
        {
            // Tested before anything else in the pass, so the line goes as soon as the time is up
            // or the character is stunned or no longer ready. A time of 0 removes it straight
            // away.
            if (time <= 0f || !Ready || _movement!.IsStunned)
            {
                if (line) Destroy(line);
                yield break;
            }
            time -= Time.fixedDeltaTime;
            // If something else has destroyed the line, the routine merely counts down to its end.
            if (line)
            {
                var p = _movement.Position;
                // Keeps the line at depth 0 while it follows the character, whatever the
                // character's own depth.
                p.z = 0f;
                line.transform.position = p;
            }
            yield return new WaitForFixedUpdate();
        }
    }

    // ----- limb damagers -----

    public void SetupEarthquakeSlam()
    {
        if (!Ready) return;
        var m = _movement!;
        // A missing limb is passed over, so the others still get their trigger.
        foreach (var limb in new[] { m.RightHand, m.LeftHand, m.RightLeg, m.LeftLeg })
            if (limb != null) limb.gameObject.AddComponent<EarthquakeCollisionTriggerer>();
    }

    public void SetupLeftFootStamp(AnimationMessageData? data)
    {
        if (!Ready) return;
        Debug.Log("SetupLeftFootStamp enter", this);
        if (data == null)
        {
            LogMissingData("No message data ");
            return;
        }
        var m = _movement!;
        // The damping weakens from the torso, 20, to the second spine part, 6. It comes before the
        // leg and unit checks, so the body is slowed even when no stamp can be set up.
        SidewaysDamper(m.Torso, 20f, 0.25f);
        SidewaysDamper(m.Spine1, 15f, 0.25f);
        SidewaysDamper(m.Spine2, 6f, 0.25f);
        if (m.LeftLeg == null || OwnUnit == null) return;
        m.LeftLeg.gameObject.AddComponent<StampCollisionTriggerer>().Setup(OwnUnit, data);
    }

    static void SidewaysDamper(Rigidbody? body, float factor, float time)
    {
        if (body == null) return;
        // Slow takes the time before the factor, the reverse of this helper's own order.
        SlowXForTime.Slow(body.gameObject, time, factor);
    }

    // ----- spawns -----

    public void SpawnObject(GameObject? gO)
    {
        if (!Ready) return;
        if (gO == null)
        {
            LogMissingData("No spawn object ");
            return;
        }
        var m = _movement!;
        Spawn(gO, m.Torso != null ? m.Torso.worldCenterOfMass : m.Position);
    }

    public void SpawnObjectAtHands(GameObject? gO)
    {
        if (!Ready) return;
        if (gO == null)
        {
            LogMissingData("No spawn object ");
            return;
        }
        var m = _movement!;
        // The point is the middle between both hands, so with one missing nothing is spawned.
        if (m.LeftHandEnd == null || m.RightHandEnd == null) return;
        Spawn(gO, (m.LeftHandEnd.position + m.RightHandEnd.position) / 2f);
    }

    GameObject Spawn(GameObject template, Vector3 at)
    {
        var spawned = Instantiate(template, at, Quaternion.identity);
        var parent = _movement!.transform.parent;
        // The object becomes a sibling of the character, not a child, so it does not move along
        // with it. The true keeps the world position it was created at.
        if (parent != null) spawned.transform.SetParent(parent, true);
        return spawned;
    }

    public void SpawnEnemies(AnimationMessageData? data)
    {
        if (!Ready) return;
        if (data == null)
        {
            LogMissingData("No message data ");
            return;
        }
        if (!LevelGenerator.HasInstance || !EnemySpawner.HasInstance) return;
        // The floor is found from the character's height; where there is none, no wave comes.
        var floor = LevelGenerator.Instance.GetFloor(_movement!.Position.y);
        if (floor != null) EnemySpawner.Instance.SpawnBonusWave(floor, data.count);
    }

    public void CreateSleepZ()
    {
        if (!Ready || _movement!.Head == null || !EffectsController.HasInstance) return;
        // The offset is in world axes, so the mark sits on the same side whichever way the
        // character faces.
        EffectsController.Instance.CreateSleepZ(_movement.Head.worldCenterOfMass + new Vector3(0.12f, 0.2f, 0f));
    }
}
