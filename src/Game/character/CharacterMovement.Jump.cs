public partial class CharacterMovement
{
    /// <summary>
    /// Scratch set, emptied at the start of each airborne foot search, so an enemy with several
    /// colliders under the feet takes damage once per jump.
    /// </summary>
    private readonly HashSet<CharacterMovement> _metCharacters = new();

    /// <summary>A jump from the ground, off an enemy or the partner below, or a grapple over what is ahead.</summary>
    public void TryJump()
    {
        if (!_rigidbody) return;
        bool ground = IsTouchingGround();
        bool allowed = ground;
        bool grapple = false;
        if (IsHero)
        {
            // These run even when the character is grounded, since a grapple can start from the
            // ground. The first success ends the chain, and each call resets grapple to false
            // before deciding, so the flag belongs to the last one tried.
            if (TryJumpOffEnemies(ground, out grapple)) allowed = true;
            else if (TryJumpOffOtherPlayer(ground, out grapple)) allowed = true;
            else if (TryJumpOverObject(out grapple)) allowed = true;
        }
        if (!allowed) return;

        _lastJumpTime = Now;
        var v = _rigidbody!.velocity;
        // Falling speed is dropped and a quarter of rising speed is kept: at -6 the jump leaves at
        // _jumpSpeed, at 4 it leaves at _jumpSpeed + 1.
        if (v.y < 0f) v.y = 0f;
        v.y = _jumpSpeed + 0.25f * v.y;
        _rigidbody.velocity = v;
        _jumpSound.Play(_rigidbody.worldCenterOfMass);
        // A grapple changes only the state played; the launch velocity is the same.
        PlayMovementState(grapple ? climbLedgeState : jumpUpState, true, -1);
        RemoveTimedEffects(_leftLeg);
        RemoveTimedEffects(_rightLeg);
    }

    private static void RemoveTimedEffects(Rigidbody? leg)
    {
        if (!leg) return;
        foreach (var f in leg!.GetComponents<AddForceForTime>()) Destroy(f);
        foreach (var t in leg.GetComponents<AddTorqueForTime>()) Destroy(t);
    }

    private Vector3 HeldDirection()
    {
        var d = Vector3.zero;
        // Left and right held together cancel to zero, which callers treat as no direction.
        if (_input && _input!.left) d += Vector3.left;
        if (_input && _input!.right) d += Vector3.right;
        return d;
    }

    public bool TryJumpOffEnemies(bool isTouchingGround, out bool grappleOverEnemy)
    {
        grappleOverEnemy = false;
        if (!isTouchingGround && _leftFootEnd && _rightFootEnd)
        {
            var feet = (_leftFootEnd!.position + _rightFootEnd!.position) * 0.5f;
            feet.z = 0f;
            _metCharacters.Clear();
            bool any = false;
            using var found = s_enemySearch.Find(feet, 0.5f, LayerMasks.Enemy);
            foreach (var collider in found)
            {
                var other = collider.GetComponentInParent<CharacterMovement>();
                if (!other || other == this) continue;
                any = true;
                // Add is false for a character already met, so the damage names the body of
                // whichever collider was found first.
                if (_metCharacters.Add(other!) && other!.Health)
                {
                    var body = collider.attachedRigidbody ? collider.attachedRigidbody : collider.GetComponentInParent<Rigidbody>();
                    other.Health.TakeDamage(new Damage(_unit, 0f, DamageType.Force, body, feet,
                        new Vector3(_facingDirection, -3f, 0f), _leftLeg, 2f, null));
                }
                // Tested for every collider, outside the once-per-character check, because the
                // head may turn up after another part of the same enemy.
                if (other!._head && collider.attachedRigidbody == other._head && other.Torso && other.Torso.transform.up.y > 0.2f)
                    other.BecomeConfusedUpward();
            }
            // Landing on an enemy allows the jump even if it has no Health, and leaves the grapple
            // flag false.
            if (any) return true;
        }

        var dir = HeldDirection();
        if (dir.x == 0f || !_rigidbody) return false;
        var com = _rigidbody!.worldCenterOfMass;
        // A grapple needs an enemy in the low cast and none in the high one: something to climb
        // that leaves room above it.
        if (!Physics.SphereCast(com + Vector3.up * 0.6f, 0.3f, dir, out var low, 1.5f, LayerMasks.Enemy)) return false;
        if (Physics.SphereCast(com + Vector3.up * 1.4f, 0.3f, dir, out _, 1.4f, LayerMasks.Enemy)) return false;
        if (!low.collider || !low.collider.GetComponentInParent<CharacterMovement>()) return false;
        grappleOverEnemy = true;
        return true;
    }

    public bool TryJumpOffOtherPlayer(bool isTouchingGround, out bool grappleOverHero)
    {
        grappleOverHero = false;
        if (!UnitManager.HasInstance) return false;
        var other = UnitManager.Instance.GetOtherHero(_playerNumber);
        if (other == null || !other.Movement) return false;
        var partner = other.Movement;
        var d = partner.Position - Position;
        if (Mathf.Abs(d.x) >= 1.5f) return false;
        int side = d.x >= 0f ? 1 : -1;
        // A partner at about the same height is grappled only from the ground, while faced and
        // with a direction key held.
        if (Mathf.Abs(d.y) < 0.5f && isTouchingGround && side == _facingDirection && _input && (_input!.left || _input.right))
        {
            grappleOverHero = true;
            return true;
        }
        // d runs from this character to the partner, so negative y means the partner is lower. In
        // the air, d = (0.3, -0.8) passes whichever way the character faces; (1.2, -0.8) passes
        // only when facing right.
        bool below = d.y <= -0.3f && !isTouchingGround && (Mathf.Abs(d.x) < 0.5f || side == _facingDirection);
        bool onHead = d.y <= -0.1f && partner._head && Vector3.Distance(partner._head!.worldCenterOfMass, Position) < 0.55f;
        if (!below && !onHead) return false;
        // The partner is hurt only while the torso is fairly upright; the jump is granted either
        // way.
        if (partner.Torso && partner.Torso.transform.up.y > 0.4f && partner.Health)
            partner.Health.TakeDamage(new Damage(_unit, 0f, DamageType.Force, partner._head,
                Position + Vector3.right * (0.5f * _facingDirection), new Vector3(_facingDirection, -3f, 0f), _leftLeg, 2f, null));
        return true;
    }

    public bool TryJumpOverObject(out bool grappleOverObject)
    {
        grappleOverObject = false;
        var dir = HeldDirection();
        if (dir.x == 0f || !_rigidbody) return false;
        var com = _rigidbody!.worldCenterOfMass;
        int mask = LayerMasks.Default | LayerMasks.Ground;
        // An object reaching 0.8 above the centre of mass stops this ray but not the one 1.1 up,
        // so it can be climbed; one reaching 1.5 stops both and is refused.
        if (!Physics.Raycast(com, dir, 1f, mask)) return false;
        if (Physics.Raycast(com + Vector3.up * 1.1f, dir, 1.7f, mask)) return false;
        grappleOverObject = true;
        return true;
    }
}
