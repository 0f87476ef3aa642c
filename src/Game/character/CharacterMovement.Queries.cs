public partial class CharacterMovement
{
    private const int OneWayMask = 1 << Layer.OneWayPlatform;

    /// <summary>The ground layers a character stands on: heroes also on enemies; platforms unless dropping through.</summary>
    private int StandingMask()
    {
        int mask = IsHero ? LayerMasks.Ground | LayerMasks.Enemy : LayerMasks.Ground;
        if (_input && !_input!.down && !_input.jump && !_input.up) mask |= OneWayMask;
        return mask;
    }

    public bool IsInAir(float torsoHeightFromGround, float xOffset)
    {
        if (!_rigidbody) return false;
        var origin = _rigidbody!.worldCenterOfMass + new Vector3(xOffset, 0.2f, 0f);
        return !Physics.SphereCast(origin, 0.2f, Vector3.down, out _, _extraHeight + torsoHeightFromGround + 0.2f, StandingMask());
    }

    public float GetHeightOffGround(float xOffset)
    {
        if (!_rigidbody) return 10000f;
        var origin = _rigidbody!.worldCenterOfMass;
        origin.z = 0f;
        origin += new Vector3(xOffset, 0.2f, 0f);
        return Physics.SphereCast(origin, 0.6f, Vector3.down, out var hit, 100f, StandingMask()) ? hit.distance : 10000f;
    }

    public bool IsTouchingGround()
    {
        if (!_rigidbody) return false;
        var origin = _rigidbody!.worldCenterOfMass;
        int mask = LayerMasks.Ground | OneWayMask;
        float length = _extraHeight + 0.7f;
        return Physics.SphereCast(origin, 0.01f, Vector3.down, out _, length, mask)
               || Physics.SphereCast(origin, 0.5f, Vector3.down, out _, length, mask);
    }

    public bool IsNearWall(Vector3 direction, float verticalOffset, float distance)
    {
        if (!_rigidbody) return false;
        var origin = _rigidbody!.worldCenterOfMass + Vector3.up * verticalOffset;
        return Physics.SphereCast(origin, 0.2f, direction, out _, distance, LayerMasks.Ground);
    }

    public bool IsOverLadder(float yOffset)
    {
        if (!_rigidbody) return false;
        var hits = Physics.OverlapSphere(_rigidbody!.worldCenterOfMass + Vector3.up * yOffset, 0.2f, LayerMasks.Ladder);
        if (hits.Length == 0) return false;
        _currentLadderCollider = hits[0];
        return true;
    }

    public bool NoLadderBelow() =>
        _rigidbody && !Physics.CheckSphere(_rigidbody!.worldCenterOfMass + Vector3.down * 1.2f, 0.2f, LayerMasks.Ladder);

    public bool NoLadderAbove() =>
        _rigidbody && !Physics.CheckSphere(_rigidbody!.worldCenterOfMass + Vector3.up * 1.3f, 0.2f, LayerMasks.Ladder);

    public bool HasHandNearGround()
    {
        if (_leftFistEnd && Physics.SphereCast(_leftFistEnd!.position, 0.14f, Vector3.down, out _, 0.2f, LayerMasks.Ground)) return true;
        return _rightFistEnd && Physics.SphereCast(_rightFistEnd!.position, 0.14f, Vector3.down, out _, 0.2f, LayerMasks.Ground);
    }

    public bool AreHandsTouchingGround()
    {
        if (_leftFistEnd && Physics.CheckSphere(_leftFistEnd!.position, 0.3f, LayerMasks.Ground)) return true;
        return _rightFistEnd && Physics.CheckSphere(_rightFistEnd!.position, 0.3f, LayerMasks.Ground);
    }

    public bool HasUpwardVelocity(float amount) => _rigidbody && _rigidbody!.velocity.y >= amount;

    private static int StoreyOf(Rigidbody body) => Mathf.FloorToInt(body.worldCenterOfMass.y / 4f);

    public bool SomeBodyPartsAreOnDifferentFloors() =>
        OnOtherFloor(_leftArm) || OnOtherFloor(_rightArm) || OnOtherFloor(_leftShoulder) || OnOtherFloor(_rightShoulder)
        || OnOtherFloor(_leftLeg) || OnOtherFloor(_leftThigh) || OnOtherFloor(_rightLeg) || OnOtherFloor(_rightThigh)
        || OnOtherFloor(_head);

    // asked every physics step by every character: tested part by part, with no list to build
    private bool OnOtherFloor(Rigidbody? body) => body && StoreyOf(body!) != _floor;

    private static bool CentreInsideGround(Rigidbody? body) => body && InsideGround(body!.worldCenterOfMass, 0.05f);

    /// <summary>How far under the top of a ground collider a point may be and still count as inside a floor: the
    /// slabs are thinner; a point deeper under a collider's top is in a wall.</summary>
    public const float FloorDepth = 1f;

    private static readonly Collider[] s_groundOverlaps = new Collider[8];

    /// <summary>The point is inside a floor or ceiling slab. A foot or a hand pressed into a wall, or into a loose body
    /// on the ground layer, overlaps the ground layer too, but it is not stuck in a floor: taken for one, the floor
    /// rescue would drag the body up the wall or the heap.</summary>
    private static bool InsideGround(Vector3 point, float radius)
    {
        if (!Physics.CheckSphere(point, radius, LayerMasks.Ground)) return false;
        int n = Physics.OverlapSphereNonAlloc(point, radius, s_groundOverlaps, LayerMasks.Ground);
        bool inFloor = false;
        for (int i = 0; i < n && !inFloor; i++)
        {
            var c = s_groundOverlaps[i];
            // floors are fixed or carried (an elevator's cabin is kinematic): a loose body on the ground layer (a
            // faded corpse) is something to step over
            var body = c != null ? c.attachedRigidbody : null;
            inFloor = c != null && (body == null || body.isKinematic) && c.bounds.max.y - point.y <= FloorDepth;
        }
        Array.Clear(s_groundOverlaps, 0, n);
        return inFloor;
    }

    public bool SomeBodyPartsAreInsideFloor()
    {
        if (_leftFistEnd && InsideGround(_leftFistEnd!.position, 0.05f)) return true;
        if (_rightFistEnd && InsideGround(_rightFistEnd!.position, 0.05f)) return true;
        if (CentreInsideGround(_rigidbody) || CentreInsideGround(_spine1) || CentreInsideGround(_spine2)
            || CentreInsideGround(_leftThigh) || CentreInsideGround(_rightThigh)) return true;
        if (_leftFootEnd && InsideGround(_leftFootEnd!.position, 0.05f)) return true;
        if (_rightFootEnd && InsideGround(_rightFootEnd!.position, 0.05f)) return true;
        if (_head && InsideGround(_head!.worldCenterOfMass, 0.05f)) return true;
        return _rigidbody && InsideGround(_rigidbody!.worldCenterOfMass, 0.08f);
    }

    public void FindBodyPartsInsideGroundOrOnOtherFloor(List<Collider> colliders)
    {
        AddIfStuck(_leftArm, colliders);
        AddIfStuck(_rightArm, colliders);
        AddIfStuck(_leftShoulder, colliders);
        AddIfStuck(_rightShoulder, colliders);
        if (_leftLeg) AddIfStuck(_leftLeg, _leftFootEnd ? _leftFootEnd!.position : _leftLeg!.worldCenterOfMass, colliders);
        if (_rightLeg) AddIfStuck(_rightLeg, _rightFootEnd ? _rightFootEnd!.position : _rightLeg!.worldCenterOfMass, colliders);
        AddIfStuck(_leftThigh, colliders);
        AddIfStuck(_rightThigh, colliders);
        AddIfStuck(_head, colliders);
        AddIfStuck(_spine1, colliders);
        AddIfStuck(_spine2, colliders);
        if (_rigidbody && InsideGround(_rigidbody!.worldCenterOfMass, 0.1f)) AddCollidersOf(_rigidbody, colliders);
    }

    private void AddIfStuck(Rigidbody? body, List<Collider> colliders)
    {
        if (body) AddIfStuck(body, body!.worldCenterOfMass, colliders);
    }

    private void AddIfStuck(Rigidbody? body, Vector3 point, List<Collider> colliders)
    {
        if (!body) return;
        if (InsideGround(point, 0.05f) || StoreyOf(body!) != _floor) AddCollidersOf(body!, colliders);
    }

    // a rescue in a busy fight happens often: the colliders are gathered through one reused list
    private static readonly List<Collider> s_bodyColliders = new();

    private static void AddCollidersOf(Rigidbody body, List<Collider> colliders)
    {
        body.gameObject.GetComponentsInChildren(false, s_bodyColliders);
        colliders.AddRange(s_bodyColliders);
        s_bodyColliders.Clear();
    }

    public bool IsRunning() => IsCurrent(runState) || IsCurrent(runInjuredState) || IsCurrent(runNinjaState) || IsCurrent(runInXZDepthState);
    public bool IsJumping() => IsCurrent(jumpUpState) || IsCurrent(jumpDownState);
    public bool IsJumpingUp() => IsCurrent(jumpUpState);
    public bool IsIdle() => IsCurrent(idleState) || IsCurrent(idleStateAware) || IsCurrent(duckingState)
                            || IsCurrent(idleStateStunned) || IsCurrent(idleInjuredState) || IsCurrent(idleStateInvulnerable);
    public bool IsAirSwimming() => IsCurrent(airSwimmingState);
    public bool IsClimbingLadder() => IsCurrent(climbLadderState);

    public void AddVelocityToAllBodies(Vector3 velocity)
    {
        foreach (var b in _allRigidbodies) if (b) b.velocity += velocity;
    }

    public void StopMovement()
    {
        foreach (var b in _allRigidbodies)
        {
            if (!b) continue;
            b.velocity = Vector3.zero;
            b.angularVelocity = Vector3.zero;
        }
    }

    public void StopHorizontalMovement()
    {
        foreach (var b in _allRigidbodies)
        {
            if (!b) continue;
            var v = b.velocity;
            v.x = 0f;
            b.velocity = v;
        }
    }

    public void SlowMovement(float deltaTime)
    {
        float m = 1f - deltaTime;
        foreach (var b in _allRigidbodies)
        {
            if (!b) continue;
            b.velocity *= m;
            b.angularVelocity *= m;
        }
    }

    public void ApplyGravityToAllBodies(bool gravityOn)
    {
        foreach (var b in _allRigidbodies) if (b) b.useGravity = gravityOn;
        if (!gravityOn || !IsAirSwimming()) return;
        Debug.Log("fall from air ");
        if (!IsInAir(1.5f, 0f))
        {
            ExitState();
            return;
        }
        Debug.Log("fall from air... is stunned ");
        _stunTime = Mathf.Max(_stunTime, _stunTimeM * 0.5f);
        PlayMovementState(tumblePanic, true, -1);
    }
}
