/// <summary>
/// The dash of a charging attack: aims at a point along the facing (the furthest hostile on the floor, or just
/// short of the closest), rushes there at <see cref="chargeSpeed"/> on the dodging layer, shifted in depth by
/// <see cref="zOffset"/>, and hands over to <see cref="attackState"/> on arrival, overshoot, time-out or the
/// animation's action event.
/// </summary>
public class ChargeForwardMovementMovementState : SlowMovementMovementState
{
    /// <summary>
    /// EnterState overwrites this through ChooseTarget, except in the title scene, where the value
    /// set beforehand stays.
    /// </summary>
    public float targetX;
    public int direction;
    public float startingXPosition;
    public CharacterMovementState? attackState;
    public float chargeSpeed = 20f;
    /// <summary>
    /// Tested before closest in AimedTarget, so it wins when both are true.
    /// </summary>
    public bool furtherest = true;
    public bool closest;
    public float minDistance;
    public float maxDistance = 5f;
    public float maxTime = 2f;
    /// <summary>
    /// Seconds to wait before RunState drives the torso. Any value above zero also cancels the
    /// entry kick, which would otherwise move the body during the wait.
    /// </summary>
    public float pausedStartTime;
    public bool isDodging;
    public float zOffset;

    public override void EnterState(CharacterMovement character, CharacterInput input, CharacterPhysics physics)
    {
        base.EnterState(character, input, physics);
        var unit = character.Unit;
        startingXPosition = character.Position.x;
        direction = character.FacingDirection;
        float x = character.Position.x;
        if (character.gameObject.scene.name != CharacterMovement.TitleSceneName)
            targetX = ChooseTarget(unit, x);

        var torso = character.Torso;
        // The kick gives 40% of the charge speed at once (20 gives 8) and leaves the rest to the
        // easing in RunState.
        if (pausedStartTime <= 0f && torso)
            torso.AddForce(new Vector3(chargeSpeed * 0.4f * direction, 0f, 0f), ForceMode.VelocityChange);

        var layers = character.GetComponent<AssignCharacterLayers>();
        // With an infinite time the dodge can't run out mid-charge, so ExitState must stop it.
        if (layers) layers!.StartDodging(float.PositiveInfinity);
        if (character.Health) character.Health.SetInvulnerable(0.4f);
        // ExitState subtracts the same field, so changing zOffset during the move would leave the
        // character at the wrong depth.
        character.transform.position += new Vector3(0f, 0f, zOffset);
    }

    /// <summary>The x where the charge ends, fixed at entry: at least <see cref="minDistance"/> ahead of the start when
    /// that is above 0.3 (a charge begun inside its stopping distance still closes in instead of striking from where
    /// it stands).</summary>
    private float ChooseTarget(Unit? unit, float x)
    {
        float t = AimedTarget(unit, x);
        // Multiplying by direction gives the distance ahead for either facing, negative when the
        // target lies behind. Start 10, facing -1, target 9 and minDistance 2 give 1, so the
        // target becomes 8.
        if (minDistance > 0.3f && (t - startingXPosition) * direction < minDistance)
            t = startingXPosition + minDistance * direction;
        return t;
    }

    private float AimedTarget(Unit? unit, float x)
    {
        bool haveUnits = unit && UnitManager.HasInstance;
        if (furtherest)
        {
            var enemy = haveUnits ? UnitManager.Instance.GetFurthestEnemyOnFloor(unit!, direction) : null;
            if (enemy == null) return x + direction;
            float t = enemy.Position.x;
            // A target beyond reach is cut to maxDistance: from 0 with a limit of 5, an enemy at 8
            // gives 5.
            return Mathf.Abs(t - startingXPosition) > maxDistance ? startingXPosition + maxDistance * direction : t;
        }
        if (closest)
        {
            var enemy = haveUnits ? UnitManager.Instance.GetClosestEnemyOnFloor(unit!, direction) : null;
            if (enemy == null) return x + maxDistance * direction * 0.5f;
            // Stopping 2.2 short can put the point behind the start when the enemy is nearer than
            // that; ChooseTarget corrects it only if minDistance is above 0.3.
            float t = enemy.Position.x - 2.2f * direction;
            // The limit applies to the stopping point, not to the enemy. With a limit of 5, an
            // enemy 7 ahead gives 4.8, while one 8 ahead gives 5.8 and is cut to 4.
            return Mathf.Abs(t - startingXPosition) > maxDistance ? startingXPosition + (maxDistance - 1f) * direction : t;
        }
        return targetX;
    }

    public override void RunState(CharacterMovement character, CharacterInput input, CharacterPhysics physics, float time)
    {
        base.RunState(character, input, physics, time);
        var torso = character.Torso;
        if (!torso) return;
        float x = character.Position.x;
        if (attackState != null)
        {
            float dx = targetX - x;
            int side = dx >= 0f ? 1 : -1;
            // The side test catches a fast step that jumps the whole 0.5 window around the target,
            // which the distance test alone would miss.
            if (Mathf.Abs(dx) < 0.5f || side != direction || time > maxTime)
                character.PlayMovementState(attackState, true, ComboIndex);
        }
        if (time >= pausedStartTime)
        {
            float step = Time.fixedDeltaTime;
            var v = torso.velocity;
            // Closes a share of the speed gap each step: 0.4 at a 0.02 s step, so 8 becomes 12.8.
            // The clamp prevents overshooting on long steps, and y and z stay with the physics.
            v.x += (chargeSpeed * direction - v.x) * Mathf.Clamp01(20f * step);
            torso.velocity = v;
        }
    }

    public override void PerformAction(CharacterMovement character, CharacterPhysics physics, int actionCount, AnimationMessageData? data)
    {
        base.PerformAction(character, physics, actionCount, data);
        // With zero speed the easing in RunState brakes the torso instead of driving it.
        // CopyValues restores the speed from the prefab.
        chargeSpeed = 0f;
        if (attackState != null) character.PlayMovementState(attackState, true, ComboIndex);
    }

    public override void ExitState(CharacterMovement character, CharacterInput input, CharacterPhysics physics, float time)
    {
        var layers = character.GetComponent<AssignCharacterLayers>();
        if (layers) layers!.StopDodging();
        character.transform.position -= new Vector3(0f, 0f, zOffset);
        base.ExitState(character, input, physics, time);
    }

    public override void CopyValues(CharacterMovementState copyPrefab)
    {
        base.CopyValues(copyPrefab);
        if (copyPrefab is not ChargeForwardMovementMovementState s) return;
        // The direction and starting x are left out because EnterState sets them on each entry.
        attackState = s.attackState;
        chargeSpeed = s.chargeSpeed;
        furtherest = s.furtherest;
        closest = s.closest;
        minDistance = s.minDistance;
        maxDistance = s.maxDistance;
        maxTime = s.maxTime;
        pausedStartTime = s.pausedStartTime;
        isDodging = s.isDodging;
        zOffset = s.zOffset;
    }
}
