/*
 * Turns damage and other mishaps into body states, stun time and physical pushes. Hurt handles a
 * blow that is survived: HurtReaction picks a state and may weaken the velocity, then the
 * body-part sound and the push follow. Die handles the killing blow with its own choice of state
 * and the same Knock. The remaining methods start one particular reaction, such as panic, headache
 * or nausea. They share _stunTime, which some set, some raise and some add to, and they disable an
 * enemy's damagers so that an interrupted attack stops hurting.
 */
using System.Collections;

public partial class CharacterMovement
{
    /// <summary>
    /// Kept between calls to avoid a new set each time. It is needed because one character can be
    /// found through several of its colliders.
    /// </summary>
    private readonly HashSet<CharacterMovement> _dislodged = new();

    /// <summary>The reaction to a damage the character survives.</summary>
    public void Hurt(Damage damage, bool mustStun)
    {
        // 1. Stun time.
        if (_stunInvulnerabilityTime <= 0f && (!_resistMultipleStunnings || _totalStunTime < _stunOnDamageTaken * 0.5f)
            && (!_cannotBeStunnedWhileAttacking || !IsAnyDamagerActive()))
            _stunTime = _stunOnDamageTaken;

        // 2. A slap always stuns.
        if (damage.damageType == DamageType.Slap && (!Alive || !_resistMultipleStunnings || _totalStunTime < _stunOnDamageTaken * 0.5f))
            mustStun = true;

        // 3.
        bool force = _currentMovementState == null || !_currentMovementState.CannotBeInterruptedByDamage();
        // A working copy: HurtReaction may weaken it, and both the sound and the push below use
        // the result.
        var velocity = damage.damageVelocity;

        if (Alive)
        {
            // True comes back from groin and head hits, which play their own sound, so the
            // body-part sound is jumped over but the push is not. A dead character skips the
            // reaction and still gets both.
            if (HurtReaction(damage, mustStun, force, ref velocity)) goto Push;
        }

        // 9. Body-part sound.
        if (damage.damagedRigidbody)
        {
            var sound = damage.damagedRigidbody!.GetComponent<BodyPartSound>();
            if (sound) sound!.Play(velocity.magnitude);
        }

        Push:
        // 10. Push.
        switch (damage.damageType)
        {
            case DamageType.None:
            case DamageType.OutOfBounds:
                break;
            case DamageType.Panic:
                // Panic brings no knock, just a turn about X when the character is off the ground.
                // Callers that want a push must add it themselves.
                if (!IsTouchingGround() && _rigidbody) AddTorqueForTime.AddTorque(_rigidbody!.gameObject, TorqueAxis.X, -30f, 0.34f, 0f);
                break;
            default:
                // Without damage data the spin is 0, which makes Knock stop after the plain
                // impulse.
                Knock(velocity, damage.damagePoint, damage.explosionForce, damage.data != null ? damage.data.spinForce : 0f);
                break;
        }
    }

    /// <summary>Steps 5 to 8 of a hurt; true when the body-part sound is to be skipped.</summary>
    private bool HurtReaction(Damage damage, bool mustStun, bool force, ref Vector3 velocity)
    {
        bool isEnemy = _unit && _unit!.Faction == FactionType.Enemy;

        // 5.
        if (_stunInvulnerabilityTime < 0.5f) ReleaseGrab(false);

        // 6. Groin.
        if (_rigidbody)
        {
            // The difference runs from the hit point to the centre of mass, so a positive y means
            // that the hit landed below the centre.
            var com = _rigidbody!.worldCenterOfMass;
            var g = com - damage.damagePoint;
            float d = g.magnitude;
            if (damage.damagingRigidbody)
            {
                // A second candidate for the hit point, 0.2 down the striking body's own axis. The
                // nearer one is used: at distances 0.3 and 0.1, the groin test gets 0.1.
                var alt = damage.damagingRigidbody!.transform.TransformPoint(new Vector3(0f, -0.2f, 0f));
                var g2 = com - alt;
                if (g2.magnitude < d)
                {
                    g = g2;
                    d = g2.magnitude;
                }
            }
            if (IsGroinHit(damage, g, d))
            {
                // Forced even when the current move cannot be interrupted by damage, unlike most
                // reactions below.
                PlayMovementState(groinPainState, true, -1);
                if (PassiveManager.HasInstance && (!_resistMultipleStunnings || !IsStunned))
                {
                    // Added on top of any stun set by Hurt. A character that resists repeated
                    // stuns gets it only when not already stunned, so groin hits cannot pile up on
                    // it.
                    _stunTime += 1f + PassiveManager.Instance.ExtraGroinPain(_playerNumber);
                    PassiveManager.Instance.GroinVampirePassive(_playerNumber);
                }
                if (_ballsSound) _ballsSound!.Play(1.4f * velocity.magnitude);
                if (isEnemy) DisableDamagers();
                return true;
            }
        }

        // 7. Stun reactions.
        if (mustStun && _stunInvulnerabilityTime < 1.5f)
        {
            // Reached when the hit must stun and _stunInvulnerabilityTime is below 1.5; above
            // that, the hit falls to the stagger rules further down. Electric and Fire return
            // early because Electrocute and Burn disable an enemy's damagers themselves, while the
            // other cases break out to the shared lines after the switch.
            switch (damage.damageType)
            {
                case DamageType.Electric:
                    Electrocute(damage);
                    return false;
                case DamageType.Fire:
                    Burn(force);
                    return false;
                case DamageType.Slap:
                    if (IsInAir(1f, 0f))
                    {
                        // The standing spin is not used off the ground; the stunned state takes
                        // its place with a weaker twist of the body, 20 instead of 30.
                        PlayMovementState(stunnedState, force, -1);
                        Twist(_rigidbody, 20f);
                        Twist(_head, 10f);
                    }
                    else if (damage.data != null && damage.data.special) PlaySlapParade(damage);
                    else
                    {
                        PlayMovementState(slapSpin, force, -1);
                        Twist(_rigidbody, 30f);
                        Twist(_head, 10f);
                    }
                    _lastStaggeredTime = Now;
                    // Comes on top of the stun time, so a slap holds 0.3 s longer than a plain
                    // stun.
                    _stunTime += 0.3f;
                    break;
                case DamageType.Strangle:
                    Debug.Log("Strangle?");
                    PlayMovementState(strangledState, force, -1);
                    break;
                case DamageType.Panic:
                case DamageType.Force:
                    PlayMovementState(tumblePanic, force, -1);
                    _stunTime += 0.4f;
                    break;
                default:
                    PlayMovementState(stunnedState, force, -1);
                    break;
            }
            if (isEnemy) DisableDamagers();
            if (_ai) _ai!.Hurt();
            return false;
        }

        // 8. No stun reaction.
        bool stagger = false;
        // Enemies that are not being stunned get this switch first, because only they have the
        // vulnerable-head reaction.
        if (isEnemy && !mustStun)
        {
            switch (damage.damageType)
            {
                case DamageType.Electric:
                    Electrocute(damage);
                    return false;
                case DamageType.Fire:
                    Burn(force);
                    return false;
                case DamageType.Slap:
                    stagger = true;
                    break;
                default:
                    if (_stunInvulnerabilityTime < 1.5f && damage.damagedRigidbody && damage.damagedRigidbody == _head && _headIsVulnerable)
                    {
                        // Sideways speed above 2 in either direction picks the staggering version:
                        // -3 staggers, 1.5 does not.
                        PlayMovementState(Mathf.Abs(velocity.x) > 2f ? staggeredHeadHurt : headHurtState, force, -1);
                        _stunTime += 1f;
                        if (_headSound) _headSound!.Play(velocity.magnitude);
                        DisableDamagers();
                        if (_ai) _ai!.Hurt();
                        // The head sound has just played, so the body-part sound is skipped.
                        return true;
                    }
                    break;
            }
        }
        if (!stagger)
        {
            // Reached by heroes, and by enemies whose required stun was blocked by
            // invulnerability. These three types replace the stagger with their own state.
            switch (damage.damageType)
            {
                case DamageType.Strangle:
                    Debug.Log("Strangle? 2");
                    PlayMovementState(strangledState, force, -1);
                    return false;
                case DamageType.Fire:
                    Burn(force);
                    return false;
                case DamageType.Electric:
                    Electrocute(damage);
                    return false;
            }
        }

        // Stagger.
        if (IsCurrent(electrocuteState))
        {
            // A character already being electrocuted is not knocked out of it by another hit; its
            // state starts its time over instead.
            RestartStateTimer();
            return false;
        }
        // Any one of three things resists the stagger: stun invulnerability, a last stagger no
        // more than 2 s ago for those who resist repeats, or an active damager for those who
        // cannot be stunned while attacking.
        bool resisted = _stunInvulnerabilityTime > 0f
                        || (_resistMultipleStaggerings && Now - _lastStaggeredTime <= 2f)
                        || (_cannotBeStunnedWhileAttacking && IsAnyDamagerActive());
        // A resisted hit changes no state and pushes less: a velocity of (6, 5, 0) becomes about
        // (3.96, 0, 0), so it no longer lifts the character.
        if (resisted)
        {
            // The weaker push is this character's own; the caller's damage record stays as it was.
            velocity = new Vector3(velocity.x * 0.66f, 0f, velocity.z);
        }
        else
        {
            // An upward speed of 4 or more throws the character into a tumble instead of a
            // stagger.
            PlayMovementState(velocity.y >= 4f ? tumblingState : staggeredState, force, -1);
            if (isEnemy) DisableDamagers();
        }
        // Damage of amount 0 does not alert the AI on this path.
        if (_ai && damage.damageAmount > 0f) _ai!.Hurt();
        // Written for resisted hits as well, so with _resistMultipleStaggerings a series of hits
        // less than 2 s apart keeps being resisted.
        _lastStaggeredTime = Now;
        return false;
    }

    private void Electrocute(Damage damage)
    {
        PlayMovementState(electrocuteState, true, -1);
        // Remembered for ReleaseElectricity, which turns it into real damage later. A blow without
        // data leaves null here, and nothing is released.
        _electricDamage = damage.data;
        if (_unit && _unit!.Faction == FactionType.Enemy) DisableDamagers();
    }

    private void Burn(bool force)
    {
        PlayMovementState(onFireState, force, -1);
        if (_unit && _unit!.Faction == FactionType.Enemy) DisableDamagers();
    }

    private static void Twist(Rigidbody? body, float torque)
    {
        if (body) AddTorqueForTime.AddTorque(body!.gameObject, TorqueAxis.Y, torque, 0.4f, 0f);
    }

    public bool IsGroinHit(Damage damage, Vector3 groinDiff, float groinDistance)
    {
        // Only enemies have a groin reaction, so the callers need no faction test of their own.
        if (!_unit || _unit!.Faction != FactionType.Enemy) return false;
        if (damage.damageType == DamageType.Electric || damage.damageType == DamageType.Slap) return false;
        if (_stunInvulnerabilityTime >= 1.5f) return false;
        // Close and nearly level: with _groinSize 0.5 the hit must be within 0.5 of the centre and
        // less than 0.05 above or below it.
        if (groinDistance < _groinSize && Mathf.Abs(groinDiff.y) < 0.1f * _groinSize) return true;
        var v = damage.damageVelocity;
        // A rising melee blow gets more reach, 0.7 for a size of 0.5, if more than 30% of its
        // speed is upward. A velocity of (3, 1, 0) passes, since 1 exceeds 0.3 times 3.16.
        return groinDiff.y < _groinSize && damage.damageType == DamageType.Melee && groinDistance < 1.4f * _groinSize
               && v.y > 0.3f * v.magnitude;
    }

    /// <summary>Every body gets the push as an impulse at the point, plus the blast away from it.</summary>
    public void Knock(Vector3 force, Vector3 fromPosition, float explosionForce, float spinForce)
    {
        if (!_rigidbody) return;
        var v = _rigidbody!.worldCenterOfMass - fromPosition;
        float dist = v.magnitude;
        // The blast weakens with distance but is never stronger than at 1: an explosion force of
        // 13 gives 13 at distance 0.5 and 6.5 at distance 2.
        float s = Mathf.Clamp(dist, 1f, 100f);
        // At almost no distance there is no direction to push in, so the blast is dropped instead
        // of dividing by zero.
        var dir = dist > 1e-5f ? v / dist : Vector3.zero;
        var impulse = force + dir * (explosionForce / s);
        // The impulse is not divided among the bodies, so a ragdoll with more bodies receives more
        // in total. Applied at the hit point, it also turns bodies whose centre is elsewhere.
        foreach (var b in _allRigidbodies)
            if (b) b.AddForceAtPosition(impulse, fromPosition, ForceMode.Impulse);

        if (spinForce == 0f) return;
        Debug.Log($"spin {spinForce}");
        // The sign follows the facing, so the same spin force turns a left-facing character the
        // opposite way.
        float twist = spinForce * 0.25f * _facingDirection;
        Twist(_rigidbody, twist);
        Twist(_spine1, twist);
        Twist(_spine2, twist);
        Twist(_head, twist);
        if (_head)
        {
            // The head is driven along the blow and the main body against it, 12 times the force
            // each for 0.4 s, so the character whips round instead of just sliding.
            AddForceForTime.AddForce(_head!.gameObject, force * 12f, 0.4f, false);
            _head.AddForce(force, ForceMode.Impulse);
        }
        AddForceForTime.AddForce(_rigidbody.gameObject, force * -12f, 0.4f, false);
    }

    /// <summary>The death of the character: limp body, death state, the knock of the killing blow.</summary>
    public void Die(Damage damage)
    {
        // A repeated call while the death state is running keeps the first time of death.
        if (!IsCurrent(deathState)) _deathTime = Now;
        ReleaseGrab(false);
        SetPostureKeepers(false);
        if (_releaseZConstraintsOnDeath && _rigidbody) _rigidbody!.constraints = RigidbodyConstraints.None;

        // The perks that decide are those of the hero who dealt the blow (a hero's own when nobody did).
        int perkPlayer = damage.owner && damage.owner!.Movement && damage.owner.Faction == FactionType.Hero
            ? damage.owner.Movement.PlayerNumber
            : IsHero ? _playerNumber : -1;
        // perkPlayer is -1 when an enemy died without a hero's blow, and then no perk is asked
        // for.
        bool perks = PassiveManager.HasInstance && perkPlayer >= 0;
        // the hero who beat someone drains a little health from them (the life-steal perk)
        if (perks && !IsHero) PassiveManager.Instance.VampirePassive(perkPlayer);
        // and with the lucky-bullet perk a cartridge may pop out of them
        if (perks && !IsHero && _rigidbody && PassiveManager.Instance.HasLuckyBullet(perkPlayer))
            PassiveManager.Instance.ConsiderSpawningLuckyBullet(_rigidbody!.worldCenterOfMass, perkPlayer);

        if (damage.damageType == DamageType.Slap && damage.data != null && damage.data.special && !IsInAir(1.3f, 0f))
        {
            // The parade needs ground within reach and comes before the groin and ordinary deaths,
            // so a special slap decides the pose whatever it hit.
            PlaySlapParade(damage);
            _stunTime += 0.35f;
        }
        else if (perks && PassiveManager.Instance.HasGroinVampirePassive(perkPlayer) && _rigidbody
                 && IsGroinHit(damage, _rigidbody!.worldCenterOfMass - damage.damagePoint,
                     (_rigidbody.worldCenterOfMass - damage.damagePoint).magnitude))
        {
            PlayMovementState(groinPainState, true, -1);
            PassiveManager.Instance.GroinVampirePassive(perkPlayer);
            if (_ballsSound) _ballsSound!.Play(1.4f * damage.damageVelocity.magnitude);
        }
        else
        {
            // With the perk and the state present, the chance is about 34%, since the random value
            // must exceed 0.66.
            bool fart = perks && PassiveManager.Instance.CanCorpsesFart(perkPlayer) && deathFartState != null && Random.value > 0.66f;
            PlayMovementState(fart ? deathFartState : deathState, true, -1);
        }

        if (_unit && _unit!.Faction == FactionType.Enemy)
        {
            DisableDamagers();
            if (SpecialAbilities.HasInstance) SpecialAbilities.Instance.UpdateAbilityBar(0.1f);
        }

        if (_characterColors) _characterColors!.Fade();
        // Runs backwards because Unstick has the part removed from the movement's list, which
        // would shift the later entries under a forward loop. The inner bound covers a list that
        // shrinks by more than one.
        for (int i = _stickingBodyParts.Count - 1; i >= 0; i--)
            if (i < _stickingBodyParts.Count && _stickingBodyParts[i]) _stickingBodyParts[i].Unstick();

        if (damage.damageType != DamageType.OutOfBounds)
            Knock(damage.damageVelocity, damage.damagePoint, damage.explosionForce, damage.data != null ? damage.data.spinForce : 0f);

        // Told last, after the state and the push are in place. The queued state is cleared below
        // so that a move waiting its turn, such as a clumsy slip, does not follow the death state.
        if (_ai) _ai!.Die();
        if (_weaponVisibility) _weaponVisibility!.HideAllWeapons();
        _nextQueuedState = null;
    }

    public void PlaySlapParade(Damage damage)
    {
        // The character turns to face the way the blow travels, so the facing must be set before
        // the state starts.
        _facingDirection = SignOf(damage.damageVelocity.x);
        if (_unit) _unit!.AssignNewFaction(FactionType.Neutral, 0.4f);
        PlayMovementState(slapParade, true, -1);
        Twist(_rigidbody, 45f);
        Twist(_head, 10f);
        if (_lockTorsoHeight) _lockTorsoHeight!.LockForTime(0.2f);
    }

    /// <summary>Twists every body about an axis for a time, applied after each frame's work.</summary>
    public void AddTorque(float torque, int axis, float duration) => StartCoroutine(TorqueRoutine(torque, axis, duration));

    private IEnumerator TorqueRoutine(float torque, int axis, float duration)
    {
        // Axis 1 is X, 4 is Z, and any other number gives Y.
        var a = axis == 1 ? Vector3.right : axis == 4 ? Vector3.forward : Vector3.up;
        float dt = Time.deltaTime;
        // A frame time of 0, as when the game is paused, ends the twist for good rather than
        // holding it.
        while (duration > 0f && dt > 0f)
        {
            duration -= dt;
            // Scaling by the frame time makes the total independent of the frame rate: a torque of
            // 2 over 0.3 s adds up to about 0.6 for each body, plus at most part of one frame.
            foreach (var b in _allRigidbodies) if (b) b.AddTorque(a * torque * dt, ForceMode.Impulse);
            yield return new WaitForEndOfFrame();
            dt = Time.deltaTime;
        }
    }

    public void TumbleFromStanding()
    {
        float vx = _rigidbody ? _rigidbody!.velocity.x : 0f;
        // Tips the body the way it is moving: a negative turn about Z leans it towards positive x.
        // Standing still counts as moving right.
        AddTorque(vx >= 0f ? -2f : 2f, 4, 0.3f);
        PlayMovementState(IsCurrent(headacheState) ? fallOverHeadacheState : fallOverState, true, -1);
        // Sets the stun instead of adding to it, so a longer stun is cut to 0.7 s.
        _stunTime = 0.7f;
    }

    public void TumbleOutOfAir()
    {
        // Raises the stun to at least half of _stunTimeM and leaves a longer one alone.
        _stunTime = Mathf.Max(_stunTime, _stunTimeM * 0.5f);
        PlayMovementState(tumblePanic, true, -1);
    }

    public void StartPanicking(bool forced, float time)
    {
        // If the panic state is refused, the character gets neither the stun nor the
        // vulnerability.
        if (!PlayMovementState(standingPanic, forced, -1)) return;
        _stunTime = Mathf.Max(_stunTime, _stunTimeM * time);
        if (_health) _health!.SetVulnerable(time);
    }

    public void CauseHeadache()
    {
        if (Alive) PlayMovementState(headacheState, true, -1);
    }

    public void CausePainfulHeadache(Unit sourceUnit)
    {
        Debug.Log("Painful headache");
        if (!Alive || !_health) return;
        // Points away from the source: a source to the left gives a push to the right. Without one
        // of the two units it is to the right as well.
        float side = _unit && sourceUnit ? SignOf(_unit!.X - sourceUnit.X) : 1f;
        var sourceHead = sourceUnit && sourceUnit.Movement ? sourceUnit.Movement._head : null;
        _health!.TakeDamage(new Damage(sourceUnit, 1f, DamageType.Force, _head, sourceUnit ? sourceUnit.Position : Vector3.zero,
            new Vector3(side, 0.2f, 0f), sourceHead, 0.1f, null));
        // Asked again because the damage above may have killed the character. It comes after the
        // damage so that the headache replaces whatever reaction the hit started.
        if (Alive) PlayMovementState(headacheState, true, -1);
    }

    public void CauseElectrocution() => PlayMovementState(electrocuteState, true, -1);

    public void ReleaseElectricity()
    {
        if (_electricDamage == null) return;
        float amount = _electricDamage.GetDamage(0);
        // Cleared before the damage is dealt, so a charge is released once. The damage is of type
        // Force, which does not electrocute again and so stores no new charge.
        _electricDamage = null;
        if (_health) _health!.TakeDamage(new Damage(null, amount, DamageType.Force));
    }

    public void ReactToSmell(CharacterMovement otherCharacter)
    {
        if (PassiveManager.HasInstance && PassiveManager.Instance.AreOdoursToxic(_playerNumber))
        {
            Debug.Log("Vomit?");
            PlayMovementState(vomitState, true, -1);
            HeadBecomeFragile();
        }
        else
        {
            Debug.Log("Revulsed?");
            PlayMovementState(revulsedState, true, -1);
            if (_rigidbody && otherCharacter && otherCharacter.Torso)
            {
                // The sign gives the side on which the other character stands, and the forces
                // below use its negative to push this one away: someone on the right gives -54 on
                // x.
                int side = SignOf(otherCharacter.Torso.worldCenterOfMass.x - _rigidbody!.worldCenterOfMass.x);
                AddForceForTime.AddForce(_rigidbody.gameObject, new Vector3(-54f * side, 0f, 0f), 0.4f, true);
                if (_head) AddForceForTime.AddForce(_head!.gameObject, new Vector3(-12f * side, 0f, 0f), 0.3f, true);
            }
        }
        // Both reactions end with exactly 0.8 s of stun, whatever was left before.
        _stunTime = 0.8f;
        ReleaseGrab(false);
    }

    public void BecomeConfused()
    {
        if (confusedState != null) PlayMovementState(confusedState, true, -1);
    }

    public void BecomeConfusedUpward()
    {
        // Falls back to the plain confused state, and does nothing when neither is set.
        if (confusedStateUpwards != null) PlayMovementState(confusedStateUpwards, true, -1);
        else if (confusedState != null) PlayMovementState(confusedState, true, -1);
    }

    public void TryGetUp()
    {
        if (getUpState == null) return;
        if ((_leftHandGrabber && _leftHandGrabber!.HasGrabbed) || (_rightHandGrabber && _rightHandGrabber!.HasGrabbed)) return;
        // An up vector with y of 0.5 or more is within 60 degrees of upright, which counts as
        // standing already.
        if (IsInAir(0.9f, 0f) || !_rigidbody || _rigidbody!.transform.up.y >= 0.5f) return;
        PlayMovementState(getUpState, true, -1);
    }

    public void TriggerBeenSkipped(float healthGained, int xpPoints)
    {
        if (_ai) _ai!.ForgetEnemy();
        if (_characterColors) _characterColors!.Flash();
        // This component marks the character as skipped and carries the reward; UndoSkippedEnemy
        // finds it again through the field.
        _skippedEnemy = gameObject.AddComponent<SkippedEnemy>();
        _skippedEnemy.healthGained = healthGained;
        _skippedEnemy.xpGained = xpPoints;
    }

    public void UndoSkippedEnemy()
    {
        // Makes a second undo harmless, since the field is emptied below as soon as the mark is
        // taken off.
        if (!_skippedEnemy) return;
        if (_characterColors) _characterColors!.Flash();
        Destroy(_skippedEnemy!);
        _skippedEnemy = null;
    }

    // the heroes' searches for enemies at their feet (a jump) and on a ladder (each climbing step)
    private static readonly SphereSearch s_enemySearch = new(32);

    /// <summary>Knocks climbers (and, from above, standing enemies) off; each character once per call.</summary>
    public void TryDislodgeClimbingEnemies(Vector3 pos, bool canKnockStandingEnemies)
    {
        _dislodged.Clear();
        using var found = s_enemySearch.Find(pos, 0.5f, LayerMasks.Enemy);
        foreach (var collider in found)
        {
            var other = collider.GetComponentInParent<CharacterMovement>();
            // Add answers false for a character already handled in this call, so further colliders
            // of the same one are passed over.
            if (!other || other == this || !_dislodged.Add(other!)) continue;
            var panic = new Damage(_unit, 0f, DamageType.Panic);
            // Climbers are knocked off even when stunned, while standing enemies are left alone in
            // that case.
            if (other!.IsClimbingLadder()) other.Hurt(panic, true);
            else if (canKnockStandingEnemies && !other.IsStunned)
            {
                other.Hurt(panic, true);
                // Needed because Hurt gives no knock for Panic. The push is 2 upward plus a blast
                // of 13 away from pos, at full strength within a distance of 1.
                other.Knock(new Vector3(0f, 2f, 0f), pos, 13f, 0f);
            }
        }
    }
}
