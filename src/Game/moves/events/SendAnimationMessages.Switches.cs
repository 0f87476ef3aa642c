/// <summary>Switches on the character itself: controller, grabs, dodging, damagers, weapons, health and ragdoll.</summary>
public partial class SendAnimationMessages
{
    // ----- controller -----

    /// <summary>Hands the data to the move playing now (nothing happens without one); none is passed on as none.</summary>
    public void PerformAction(AnimationMessageData? data) { if (Ready) _movement!.PerformAction(data); }

    public void ExitState() { if (Ready) _movement!.ExitState(); }

    public void TryGetUp() { if (Ready) _movement!.TryGetUp(); }

    public void CancelStun() { if (Ready) _movement!.CancelStun(); }

    public void SetStunInvulnerabilityTime(float time) { if (Ready) _movement!.SetStunInvulnerabilityTime(time); }

    /// <summary>Heroes only: the move playing stops holding full control.</summary>
    public void ReleaseControlOnMovementState()
    {
        if (!Ready) return;
        var unit = _movement!.Unit;
        if (unit != null && unit.Faction == FactionType.Hero) _movement.ReleaseControlOnMovementState();
    }

    // ----- grabs and dodging -----

    public void GrabWithBothHands(float time) { if (Ready) _movement!.GrabWithBothHands(time); }

    public void ShakeOffGrabbedEnemies() => ShakeOffGrabbedEnemies(false);

    /// <summary>
    /// Every character of the other side within 1.2 of the torso lets go of what it holds (each once); forced
    /// makes them let go of grabs that could not otherwise be broken.
    /// </summary>
    public void ShakeOffGrabbedEnemies(bool forced)
    {
        if (!Ready) return;
        var m = _movement!;
        if (m.Torso == null) return;
        var unit = m.Unit;
        int mask = unit != null && unit.Faction == FactionType.Hero ? LayerMasks.Enemy : LayerMasks.Player;
        var hits = Physics.OverlapSphere(m.Torso.worldCenterOfMass, 1.2f, mask);
        var handled = new List<CharacterMovement>(4);
        foreach (var collider in hits)
        {
            var other = collider.GetComponentInParent<CharacterMovement>();
            if (other == null || handled.Contains(other)) continue;
            handled.Add(other);
            other.ReleaseGrab(forced);
        }
    }

    /// <summary>The character's colliders go to the dodging layer for the time (a character without layers does nothing).</summary>
    public void StartDodging(float time)
    {
        if (!Ready) return;
        var layers = _movement!.GetComponent<AssignCharacterLayers>();
        if (layers == null) return;
        layers.CancelInvoke("StopDodging");
        layers.StartDodging();
        if (float.IsFinite(time)) layers.Invoke("StopDodging", time);
    }

    // ----- damagers -----

    public void EnableLeftFist() { if (Ready) _movement!.EnableLeftFist(); }
    public void EnableRightFist() { if (Ready) _movement!.EnableRightFist(); }
    public void EnableLeftFoot() { if (Ready) _movement!.EnableLeftFoot(); }
    public void EnableRightFoot() { if (Ready) _movement!.EnableRightFoot(); }
    public void EnableHeadDamager() { if (Ready) _movement!.EnableHeadDamager(); }

    // ----- weapons and ammunition -----

    /// <summary>
    /// Shows the weapon of that type (a value that names no weapon shows nothing and keeps the current weapon);
    /// the move playing takes the value as its weapon either way.
    /// </summary>
    public void ShowWeapon(int weaponType)
    {
        if (!Ready) return;
        var type = (WeaponType)weaponType;
        var visibility = WeaponVisibility;
        if (visibility != null && Enum.IsDefined(type)) visibility.ShowWeapon(type);
        var state = _movement!.CurrentMovementState;
        if (state != null) state.showWeaponType = type;
    }

    public void FireWeapon()
    {
        if (!Ready) return;
        var weapon = CurrentWeapon;
        if (weapon == null)
        {
            Debug.LogError("No weapon " + CurrentMoveName, this);
            return;
        }
        weapon.Fire(_movement!);
        _movement!.TryUseAmmo();
    }

    public void UseAmmo() { if (Ready) _movement!.TryUseAmmo(); }

    public void StartWeaponTargetting()
    {
        if (!Ready) return;
        var weapon = CurrentWeapon;
        if (weapon == null) Debug.LogError("No weapon " + CurrentMoveName, this);
        else weapon.StartTargetting();
    }

    public void StopWeaponTargetting()
    {
        if (!Ready) return;
        var weapon = CurrentWeapon;
        if (weapon == null) Debug.LogError("No weapon " + CurrentMoveName, this);
        else weapon.StopTargetting();
    }

    CharacterWeaponVisibility? WeaponVisibility => _movement != null ? _movement.GetComponentInChildren<CharacterWeaponVisibility>(true) : null;

    Weapon? CurrentWeapon
    {
        get
        {
            var visibility = WeaponVisibility;
            var shown = visibility != null ? visibility.CurrentWeapon : null;
            return shown != null ? shown.GetComponentInChildren<Weapon>(true) : null;
        }
    }

    // ----- health -----

    public void SetInvulnerabilityTime(float time)
    {
        if (!Ready) return;
        Debug.Log("Set invulnerable", this);
        var health = _movement!.Health;
        if (health != null) health._invulnerabilityTime = time;
    }

    public void SetRockHardTime(float time)
    {
        if (!Ready) return;
        Debug.Log("Set Rock Hard", this);
        var health = _movement!.Health;
        if (health != null) health._rockHardTime = time;
    }

    public void Shock()
    {
        if (!Ready) return;
        var health = _movement!.Health;
        var colours = health != null ? health.Colorizer : null;
        if (colours != null) colours.Flash();
    }

    // ----- ragdoll -----

    CharacterPhysics? RagdollPhysics => _movement != null ? _movement.CharacterPhysics : null;

    public void DisableLegCorrection() { var p = RagdollPhysics; if (p != null) p.SetLegCorrection(false); }
    public void EnableLegCorrection() { var p = RagdollPhysics; if (p != null) p.SetLegCorrection(true); }
    public void DisableMaintainingHeights() { var p = RagdollPhysics; if (p != null) p.SetMaintainHeightComponents(false); }

    public void DisableMaintainingDirection()
    {
        var p = RagdollPhysics;
        if (p == null) return;
        p.SetLegCorrection(false);
        p.SetMaintainHeightComponents(false);
        p.SetFacingForceM(0f);
        p.SetHoldUprightForce(0f);
    }

    public void EnableFacingDirection(float m) { var p = RagdollPhysics; if (p != null) p.SetFacingForceM(m); }

    public void LockTorsoHeight(AnimationMessageData? data)
    {
        if (!Ready) return;
        if (data == null)
        {
            LogMissingData("No message data ");
            return;
        }
        var lockHeight = _movement!.GetComponentInChildren<LockTorsoHeight>(true);
        if (lockHeight != null) lockHeight.LockForTime(data);
    }

    /// <summary>Brakes the sideways speed of the torso and both spine bodies for the time.</summary>
    public void SlowXVelocityForTime(float time)
    {
        if (!Ready) return;
        var m = _movement!;
        SlowX(m.Torso, time, 15f);
        SlowX(m.Spine1, time, 12f);
        SlowX(m.Spine2, time, 9f);
    }

    static void SlowX(Rigidbody? body, float time, float m)
    {
        if (body != null) SlowXForTime.Slow(body.gameObject, time, m);
    }

    /// <summary>Brakes the spin of the torso and both spine bodies for the data's time (an event without data does nothing).</summary>
    public void SlowAngularSpeedForTime(AnimationMessageData? data)
    {
        if (!Ready) return;
        if (data == null)
        {
            LogMissingData("No message data ");
            return;
        }
        var m = _movement!;
        SlowSpin(m.Torso, data.time, 60f * data.multiplier);
        SlowSpin(m.Spine1, data.time, 32f * data.multiplier);
        SlowSpin(m.Spine2, data.time, 22f * data.multiplier);
    }

    static void SlowSpin(Rigidbody? body, float time, float m)
    {
        if (body != null) SlowAngularVelocityForTime.Slow(body.gameObject, time, m);
    }

    public void SetFeetToLowFriction(float time) { var p = RagdollPhysics; if (p != null) p.SetFeetToLowFriction(time); }

    /// <summary>The arms follow the animation by the data's factor more (compounds until the next move starts).</summary>
    public void MultiplyCharacterPhysicsForces(AnimationMessageForcesData? data)
    {
        if (!Ready) return;
        if (data == null)
        {
            LogMissingData("No message data ");
            return;
        }
        var p = RagdollPhysics;
        if (p != null) p.armsStrengthM *= data.armsForcesM;
    }

    public void WeakenSpineForces()
    {
        var p = RagdollPhysics;
        if (p == null) return;
        Debug.Log("Weaken spine forces", this);
        p.spineStrengthM *= 0.3f;
    }

    // ----- markers -----

    public void LeftFootStep() { }
    public void RightFootStep() { }
}
