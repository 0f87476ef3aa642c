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

    /// <summary><see cref="IsInAir"/> at two torso heights (no side offset), with one search of the scene for both.</summary>
    public void IsInAir(float torsoHeightA, float torsoHeightB, out bool inAirA, out bool inAirB)
    {
        inAirA = inAirB = false;
        if (!_rigidbody) return;
        var origin = _rigidbody!.worldCenterOfMass + new Vector3(0f, 0.2f, 0f);
        Physics.SphereCastPair(origin, origin, 0.2f, Vector3.down, _extraHeight + torsoHeightA + 0.2f, _extraHeight + torsoHeightB + 0.2f,
            StandingMask(), out bool hitA, out _, out bool hitB, out _);
        inAirA = !hitA;
        inAirB = !hitB;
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
        var first = SphereSearch.First(_rigidbody!.worldCenterOfMass + Vector3.up * yOffset, 0.2f, LayerMasks.Ladder);
        if (first == null) return false;
        _currentLadderCollider = first;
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
        return AnyIsFloor(Physics.OverlapSphereNonAlloc(point, radius, s_groundOverlaps, LayerMasks.Ground), point);
    }

    /// <summary>The same test against the ground gathered around the body beforehand.</summary>
    private static bool InsideGround(NearbyColliders ground, Vector3 point, float radius)
    {
        if (!ground.CheckSphere(point, radius)) return false;
        return AnyIsFloor(ground.OverlapSphereNonAlloc(point, radius, s_groundOverlaps), point);
    }

    private static bool AnyIsFloor(int n, Vector3 point)
    {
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

    // asked every physics step by every character: the dozen probes share one search for the ground around the body
    private static readonly NearbyColliders s_groundNearBody = new();
    private static readonly Vector3[] s_probePoints = new Vector3[11];
    private static readonly float[] s_probeRadii = new float[11];

    public bool SomeBodyPartsAreInsideFloor()
    {
        int n = 0;
        void Probe(bool present, Vector3 at, float radius)
        {
            if (!present) return;
            s_probePoints[n] = at;
            s_probeRadii[n++] = radius;
        }
        Probe(_leftFistEnd, _leftFistEnd ? _leftFistEnd!.position : default, 0.05f);
        Probe(_rightFistEnd, _rightFistEnd ? _rightFistEnd!.position : default, 0.05f);
        Probe(_rigidbody, _rigidbody ? _rigidbody!.worldCenterOfMass : default, 0.05f);
        Probe(_spine1, _spine1 ? _spine1!.worldCenterOfMass : default, 0.05f);
        Probe(_spine2, _spine2 ? _spine2!.worldCenterOfMass : default, 0.05f);
        Probe(_leftThigh, _leftThigh ? _leftThigh!.worldCenterOfMass : default, 0.05f);
        Probe(_rightThigh, _rightThigh ? _rightThigh!.worldCenterOfMass : default, 0.05f);
        Probe(_leftFootEnd, _leftFootEnd ? _leftFootEnd!.position : default, 0.05f);
        Probe(_rightFootEnd, _rightFootEnd ? _rightFootEnd!.position : default, 0.05f);
        Probe(_head, _head ? _head!.worldCenterOfMass : default, 0.05f);
        Probe(_rigidbody, _rigidbody ? _rigidbody!.worldCenterOfMass : default, 0.08f);
        if (n == 0) return false;
        var min = s_probePoints[0];
        var max = min;
        for (int i = 1; i < n; i++)
        {
            min = Vector3.Min(min, s_probePoints[i]);
            max = Vector3.Max(max, s_probePoints[i]);
        }
        var margin = Vector3.one * 0.1f;
        s_groundNearBody.Gather(min - margin, max + margin, LayerMasks.Ground);
        if (s_groundNearBody.Count == 0) return false;
        for (int i = 0; i < n; i++)
            if (InsideGround(s_groundNearBody, s_probePoints[i], s_probeRadii[i])) return true;
        return false;
    }

    // the parts a rescue looks at, in the order it adds their colliders, with the point each is tested at
    private static readonly Rigidbody?[] s_rescueParts = new Rigidbody?[12];
    private static readonly Vector3[] s_rescuePoints = new Vector3[12];

    public void FindBodyPartsInsideGroundOrOnOtherFloor(List<Collider> colliders)
    {
        int n = 0;
        void Part(Rigidbody? body, Vector3 at)
        {
            s_rescueParts[n] = body;
            s_rescuePoints[n++] = at;
        }
        Part(_leftArm, _leftArm ? _leftArm!.worldCenterOfMass : default);
        Part(_rightArm, _rightArm ? _rightArm!.worldCenterOfMass : default);
        Part(_leftShoulder, _leftShoulder ? _leftShoulder!.worldCenterOfMass : default);
        Part(_rightShoulder, _rightShoulder ? _rightShoulder!.worldCenterOfMass : default);
        Part(_leftLeg, !_leftLeg ? default : _leftFootEnd ? _leftFootEnd!.position : _leftLeg!.worldCenterOfMass);
        Part(_rightLeg, !_rightLeg ? default : _rightFootEnd ? _rightFootEnd!.position : _rightLeg!.worldCenterOfMass);
        Part(_leftThigh, _leftThigh ? _leftThigh!.worldCenterOfMass : default);
        Part(_rightThigh, _rightThigh ? _rightThigh!.worldCenterOfMass : default);
        Part(_head, _head ? _head!.worldCenterOfMass : default);
        Part(_spine1, _spine1 ? _spine1!.worldCenterOfMass : default);
        Part(_spine2, _spine2 ? _spine2!.worldCenterOfMass : default);
        Part(_rigidbody, _rigidbody ? _rigidbody!.worldCenterOfMass : default);

        // the dozen sphere tests share one search for the ground around the parts (the gathered ground answers them
        // as the scene-wide tests do); the parts on another storey need no test
        bool any = false;
        Vector3 min = default, max = default;
        for (int i = 0; i < n; i++)
        {
            if (!s_rescueParts[i]) continue;
            var p = s_rescuePoints[i];
            if (!any) { min = max = p; any = true; }
            else { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        }
        if (!any) return;
        var margin = Vector3.one * 0.2f;
        s_groundNearBody.Gather(min - margin, max + margin, LayerMasks.Ground);
        for (int i = 0; i < n; i++)
        {
            var body = s_rescueParts[i];
            s_rescueParts[i] = null;
            if (!body) continue;
            bool torso = i == n - 1;
            if (torso
                    ? InsideGround(s_groundNearBody, s_rescuePoints[i], 0.1f)
                    : StoreyOf(body!) != _floor || InsideGround(s_groundNearBody, s_rescuePoints[i], 0.05f))
                AddCollidersOf(body!, colliders);
        }
    }

    // a rescue in a busy fight happens often: the colliders are gathered through one reused list
    private static readonly List<Collider> s_bodyColliders = new(32);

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
