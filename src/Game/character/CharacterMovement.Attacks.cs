/*
 * Starts attacks and keeps the hero's combo going or ends it. TryAttack walks the move list from
 * _moveListIndex, plays the first move allowed by CanPerformThisMove and leaves the index on the
 * next usable slot. When a move ends, ConsiderEndingCombo compares the last hit time with the
 * move's length; a hero's miss is queued and judged later by RunComboMissChecks, an enemy's may
 * make it slip. The hit methods only write the timestamps these checks read, so they must be
 * called when the hit happens. The rest switches damagers, grabbers and ammo for the running move.
 */
using System.Collections;

public partial class CharacterMovement
{
    /// <summary>An attack: an enemy's one attack state, or the hero's next move from its move list.</summary>
    public void TryAttack(bool forcedInterrupt)
    {
        // Without a move list there is no combo: the AI's override wins over attackState, and the
        // move is not forced.
        if (!IsHero || _moveList == null)
        {
            var overridden = _ai ? _ai!.GetOverriddenAttackState() : null;
            PlayMovementState(overridden ?? attackState, false, -1);
            return;
        }

        bool force;
        if (forcedInterrupt || _currentMovementState == null || !_currentMovementState.takeFullControl)
        {
            // Facing follows the held direction here only, so a move with full control keeps its
            // facing unless the attack is forced. Left wins when both are held.
            if (_input && _input!.left) _facingDirection = -1;
            else if (_input && _input!.right) _facingDirection = 1;
            force = true;
        }
        else
        {
            force = false;
        }

        // One try per slot at most, so a list in which every move is blocked ends without an
        // attack. The index may grow past n and is wrapped on use: with 3 moves, index 4 means
        // slot 1.
        int n = _moveList.MovesCount;
        for (int attempt = 0; attempt < n; attempt++)
        {
            int i = Mod(_moveListIndex, n);
            var slot = _moveList.moves[i];
            if (!CanPerformThisMove(slot.characterMovementState, i))
            {
                _moveListIndex++;
                continue;
            }
            // A refused move returns before ammo is spent or the index moves on, so the next
            // attack tries the same slot again.
            if (!PlayMovementState(slot.characterMovementState, force, -1)) return;
            // Ammo of moves that are not guns is spent as the move starts; a gun's is spent in
            // TryUseAmmo, which finds the slot through the combo index set below.
            if (slot.maxAmmo > 0 && !slot.isGun) slot.currentAmmo--;
            _stillPerformingMove = true;
            _currentMovementState?.SetComboIndex(i);
            _moveListIndex++;
            // Leaves the index on a slot that has ammo or needs none (maxAmmo 0 or less). The
            // bound of n stops the search when every slot is empty.
            for (int skip = 0; skip < n; skip++)
            {
                var next = _moveList.moves[Mod(_moveListIndex, n)];
                if (next.maxAmmo <= 0 || next.HasAmmo) break;
                _moveListIndex++;
            }
            return;
        }
    }

    /// <summary>
    /// Wraps into 0 to n-1 for negative numbers too, where C#'s % keeps the sign: -1 with n = 3
    /// gives -1, then 2. n must not be 0, or the division throws.
    /// </summary>
    private static int Mod(int a, int n) => ((a % n) + n) % n;

    public bool CanPerformThisMove(CharacterMovementState? statePrefab, int moveIndex)
    {
        if (_moveList != null && moveIndex >= 0 && moveIndex < _moveList.MovesCount)
        {
            var slot = _moveList.moves[moveIndex];
            if (slot.maxAmmo > 0 && !slot.HasAmmo) return false;
        }
        if (statePrefab == null) return false;
        foreach (var condition in statePrefab._conditions)
        {
            // The first condition that fails decides, and later ones are not evaluated. The move
            // is still allowed if that condition offers an alternate state.
            if (condition == null || condition.Evaluate(this)) continue;
            return condition.alternateState != null;
        }
        return true;
    }

    /// <summary>Plays the next move by itself when it chains from the last; the answer is always false.</summary>
    public bool TryAutoAttack()
    {
        if (!IsHero || _moveList == null || _moveList.MovesCount == 0) return false;
        var next = _moveList.moves[Mod(_moveListIndex, _moveList.MovesCount)].characterMovementState;
        if (next != null && next.autoPlayInCombo) TryAttack(true);
        return false;
    }

    /// <summary>A move that ended without a hit may break the hero's combo (or trip a clumsy enemy).</summary>
    public void ConsiderEndingCombo(float moveDuration)
    {
        // The move counts as a hit if damage was dealt during it or up to 0.04 s before: for a 0.5
        // s move, a hit 0.52 s ago still counts.
        if (Now - _lastDamageDealtTime <= moveDuration + 0.04f) return;
        if (IsHero)
        {
            // looked at again 0.22 s on (see RunComboMissChecks): a hit landing meanwhile keeps the combo
            _comboMissChecks.Add((Now + 0.22f, Now - moveDuration));
            return;
        }
        if (PassiveManager.HasInstance && PassiveManager.Instance.EnemiesAreClumsy()
            && (!_lessClumsy || Now - _lastClumsyTime > _lessClumsyDelay))
        {
            _lastClumsyTime = Now;
            ClumsyMissedEnemyAttack(false);
        }
    }

    // (when to look, when the move began) of every hero move that may have missed
    private readonly List<(float due, float moveStart)> _comboMissChecks = new(8);

    /// <summary>Ends the combo of each move that, 0.22 s after it finished, has still hit nobody.</summary>
    private void RunComboMissChecks()
    {
        for (int i = 0; i < _comboMissChecks.Count; i++)
        {
            var (due, moveStart) = _comboMissChecks[i];
            if (Now < due) continue;
            // The step back keeps the entry that slides into this place from being skipped.
            _comboMissChecks.RemoveAt(i--);
            EndComboIfMissed(moveStart);
        }
    }

    private void EndComboIfMissed(float moveStart)
    {
        // A near hit is enough to keep the combo here, unlike in ConsiderEndingCombo, which looks
        // at dealt damage alone.
        if (_lastDamageDealtTime >= moveStart || _lastNearlyDamageDealtTime >= moveStart || !ComboManager.HasInstance) return;
        if (!UnitManager.HasInstance || UnitManager.Instance.NumberOfEnemiesOnFloor(_floor, 1, FactionType.Hero) <= 0) return;
        _missedAttacks++;
        // The count already includes this miss, so the perk forgives a count of 1 and the combo is
        // reset from 2 on.
        if (_missedAttacks > 1 || !PassiveManager.HasInstance || !PassiveManager.Instance.CanMissOneMove(_playerNumber))
        {
            var reader = GetComponent<PlayerInput>();
            int p = reader ? reader!._playerNumber : _playerNumber;
            var counters = ComboManager.Instance.comboCounters;
            if (p >= 0 && p < counters.Length && counters[p] != null) counters[p]!.ResetComboCount(this);
        }
    }

    public void HasDealtDamageTo(Health? health) => _lastDamageDealtTime = Now;

    public void CameCloseToDealingDamageTo(Health? health) => _lastNearlyDamageDealtTime = Now;

    /// <summary>
    /// Puts the last hit 0.05 s into the future, which makes the running move pass as a hit for
    /// that much longer.
    /// </summary>
    public void ProtectCombo() => _lastDamageDealtTime = Now + 0.05f;

    public void ClumsyMissedEnemyAttack(bool forcePlayNow)
    {
        if (!_head || !_rigidbody) return;
        // The character slips the way its head already leans relative to its facing; the backward
        // slip also serves when there is no forward one.
        bool ahead = SignOf(_head!.worldCenterOfMass.x - _rigidbody!.worldCenterOfMass.x) == _facingDirection;
        var choice = ahead && slipForwardsState != null ? slipForwardsState : slipBackwardsState;
        if (choice == null) return;
        if (forcePlayNow) PlayMovementState(choice, true, -1);
        else _nextQueuedState = choice;
        HeadBecomeFragile();
    }

    public void EnableLeftFist() { if (_leftFistDamager) _leftFistDamager!.Enable(0.3f); }
    public void EnableRightFist() { if (_rightFistDamager) _rightFistDamager!.Enable(0.3f); }
    public void EnableLeftFoot() { if (_leftFootDamager) _leftFootDamager!.Enable(0.3f); }
    public void EnableRightFoot() { if (_rightFootDamager) _rightFootDamager!.Enable(0.3f); }
    public void EnableHeadDamager() { if (_headDamager) _headDamager!.Enable(0.3f); }

    public void DisableDamagers()
    {
        if (_rightFistDamager) _rightFistDamager!.Disable();
        if (_leftFistDamager) _leftFistDamager!.Disable();
        if (_leftFootDamager) _leftFootDamager!.Disable();
        if (_rightFootDamager) _rightFootDamager!.Disable();
        if (_headDamager) _headDamager!.Disable();
    }

    public bool IsAnyDamagerActive() =>
        (_leftFistDamager && _leftFistDamager!.enabled) || (_rightFistDamager && _rightFistDamager!.enabled)
        || (_leftFootDamager && _leftFootDamager!.enabled) || (_rightFootDamager && _rightFootDamager!.enabled)
        || (_headDamager && _headDamager!.enabled);

    public DamageData? GetDamageData() => _currentMovementState?.damageData;

    public void PlaySwishSound()
    {
        var kind = _currentMovementState?.damageData;
        if (kind != null && _rigidbody) kind.swishSound.Play(_rigidbody!.transform.position);
    }

    public void PerformAction(AnimationMessageData? data)
    {
        if (_currentMovementState != null) _currentMovementState.PerformAction(this, _physics!, _moveListIndex, data);
    }

    public void GrabWithBothHands(float time)
    {
        // HandGrabber counts this time down and lets go at 0, and Grab does not set it, so a hold
        // needs a time given here or directly.
        if (_leftHandGrabber) _leftHandGrabber!.grabTime = time;
        if (_rightHandGrabber) _rightHandGrabber!.grabTime = time;
    }

    public void ReleaseGrab(bool forced)
    {
        ReleaseGrab(_leftHandGrabber, forced);
        ReleaseGrab(_rightHandGrabber, forced);
    }

    private void ReleaseGrab(HandGrabber? grabber, bool forced)
    {
        // A hold that cannot be broken gives way only to a forced release or to death.
        if (grabber && (forced || grabber!.canBeBroken || !Alive)) grabber!.Release();
    }

    public void TryUseAmmo()
    {
        if (!IsHero || _moveList == null || _currentMovementState == null) return;
        // Uses the slot the running move came from, because _moveListIndex has already moved on to
        // the next one.
        int i = _currentMovementState.ComboIndex;
        if (i < 0 || i >= _moveList.MovesCount) return;
        var slot = _moveList.moves[i];
        if (slot.maxAmmo > 0 && slot.isGun) slot.currentAmmo--;
    }
}
