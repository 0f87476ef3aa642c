/// <summary>A short pause (slowed) that hands over to the next move, which keeps the relay's place in the combo.</summary>
public class RelayMovementState : SlowMovementMovementState
{
    public float duration = 0.3f;
    public CharacterMovementState? nextState;

    public override void EnterState(CharacterMovement character, CharacterInput input, CharacterPhysics physics) =>
        base.EnterState(character, input, physics);

    public override void RunState(CharacterMovement character, CharacterInput input, CharacterPhysics physics, float time)
    {
        base.RunState(character, input, physics, time);
        if (time <= duration) return;
        // A relay without a follow-up just ends, rather than asking for a missing move on every step.
        if (nextState == null) character.ExitState();
        else character.PlayMovementState(nextState, true, ComboIndex);
    }

    public override void CopyValues(CharacterMovementState copyPrefab)
    {
        base.CopyValues(copyPrefab);
        if (copyPrefab is RelayMovementState p)
        {
            duration = p.duration;
            nextState = p.nextState;
        }
    }
}

/// <summary>
/// A hero's reload: on its action event it hands single units of ammunition to the other moves of the list that
/// are short, starting after itself, and may upgrade the ammunition of the next moves.
/// </summary>
public class ReloadMovementState : SlowMovementMovementState
{
    public int reloadForMovesCount = 1;
    public int upgradeForMovesCount;

    public override void RunState(CharacterMovement character, CharacterInput input, CharacterPhysics physics, float time) =>
        base.RunState(character, input, physics, time);

    public override void PerformAction(CharacterMovement character, CharacterPhysics physics, int actionCount, AnimationMessageData? data)
    {
        base.PerformAction(character, physics, actionCount, data);
        // A hero move: a character without a player (an enemy) or without a move list has nothing to reload.
        var player = character.GetComponent<PlayerInput>();
        var list = character.MoveList;
        if (player == null || list == null || !UnitManager.HasInstance) return;
        int playerNumber = player._playerNumber;
        int current = UnitManager.Instance.GetMoveIndex(playerNumber);
        // The list position has already moved past this move and past any empty moves after it, so "one back"
        // would take the last of those empty moves for this one and never refill it: played from the list, this
        // move knows its own slot.
        int own = ComboIndex >= 0 ? ComboIndex : current - 1;
        int n = list.MovesCount;
        if (n > 0)
        {
            int budget = (reloadForMovesCount + 1) * n;
            while (budget >= 1 && reloadForMovesCount >= 1)
            {
                if (current % n == own % n)
                {
                    Debug.Log($"Try to reload itself {current} currentMoveIndex {own}");
                    budget -= 1;
                }
                else
                {
                    int slot = current % n;
                    if (slot < 0) slot += n;
                    var move = list.moves[slot];
                    if (move != null && move.currentAmmo < move.maxAmmo)
                    {
                        move.ReloadOneAmmo();
                        reloadForMovesCount--;
                        if (reloadForMovesCount == 0) break;
                    }
                    budget -= 2;
                }
                current++;
            }
        }
        if (upgradeForMovesCount > 0 && ComboManager.HasInstance)
        {
            var counter = ComboManager.Instance.GetCounter(playerNumber);
            if (counter != null) counter.SetUpgradedAmmoFor(upgradeForMovesCount);
        }
        if (EffectsController.HasInstance && character.LeftHandEnd != null && character.RightHandEnd != null)
        {
            var mid = (character.LeftHandEnd.position + character.RightHandEnd.position) * 0.5f;
            EffectsController.Instance.MakeYellowSparks(mid, new Vector3(0f, 2f, 0f), 3f, 8, 1f);
        }
    }

    public override void CopyValues(CharacterMovementState copyPrefab)
    {
        base.CopyValues(copyPrefab);
        if (copyPrefab is ReloadMovementState p)
        {
            reloadForMovesCount = p.reloadForMovesCount;
            upgradeForMovesCount = p.upgradeForMovesCount;
        }
    }
}

/// <summary>A shot: the gun (the move's weapon, or the pistol) is shown on entry, fired by the action event, and the
/// move ends after <see cref="holdTime"/>.</summary>
public class FireGunMovementState : CharacterMovementState
{
    /// <summary>How long the gun stays out after the move starts: long enough for the weapon's whole burst (a hidden
    /// weapon stops firing).</summary>
    public float holdTime = 0.25f;

    Weapon? _weapon;

    public Weapon? HeldWeapon => _weapon;

    public override void EnterState(CharacterMovement character, CharacterInput input, CharacterPhysics physics)
    {
        base.EnterState(character, input, physics);
        _weapon = character.GetComponentInChildren<Weapon>(true);
        if (_weapon == null) return;
        var visibility = character.GetComponentInParent<CharacterWeaponVisibility>();
        if (visibility == null) return;
        // the move's own weapon when it names one (a machine gun, thrown stars), else the pistol
        visibility.ShowWeapon(showWeaponType != WeaponType.None ? showWeaponType : WeaponType.Pistol);
        // characters carry every weapon in hidden slots: the shot comes from the one now in hand
        if (visibility.CurrentWeapon != null) _weapon = visibility.CurrentWeapon;
    }

    public override void RunState(CharacterMovement character, CharacterInput input, CharacterPhysics physics, float time)
    {
        if (time > holdTime) character.ExitState();
    }

    public override void CopyValues(CharacterMovementState copyPrefab)
    {
        base.CopyValues(copyPrefab);
        if (copyPrefab is FireGunMovementState gun) holdTime = gun.holdTime;
    }

    public override void PerformAction(CharacterMovement character, CharacterPhysics physics, int actionCount, AnimationMessageData? data)
    {
        base.PerformAction(character, physics, actionCount, data);
        if (_weapon != null) _weapon.Fire(character);
        else Debug.LogError("No weapon found");
    }
}

/// <summary>A hero's buff: the next moves deal double damage; it may also heal the hero.</summary>
public class DamageIncreaseMovementState : SlowMovementMovementState
{
    public int numberOfMoves = 1;
    public int healing;

    public override void RunState(CharacterMovement character, CharacterInput input, CharacterPhysics physics, float time) =>
        base.RunState(character, input, physics, time);

    public override void PerformAction(CharacterMovement character, CharacterPhysics physics, int actionCount, AnimationMessageData? data)
    {
        var player = character.GetComponent<PlayerInput>();
        base.PerformAction(character, physics, actionCount, data);
        if (player == null) return; // a hero move: an enemy has no combo counter to buff
        int playerNumber = player._playerNumber;
        if (ComboManager.HasInstance)
        {
            var counter = ComboManager.Instance.GetCounter(playerNumber);
            if (counter != null) counter.SetDoubleDamageFor(numberOfMoves);
        }
        if (healing == 0 || !UnitManager.HasInstance) return;
        var hero = UnitManager.Instance.GetHero(playerNumber);
        if (hero == null) return;
        if (hero.Health != null) hero.Health.ReceiveHealing(healing);
        var colours = hero.GetComponentInChildren<CharacterColors>();
        if (colours != null) colours.Flash();
        if (EffectsController.HasInstance)
        {
            var colour = healing > 0 ? new Color(0.3f, 0.7f, 1f, 1f) : new Color(1f, 1f, 1f, 1f);
            EffectsController.Instance.MakeDamageNumber(-healing, character.Position + Vector3.up * 0.8f, colour);
        }
    }

    public override void CopyValues(CharacterMovementState copyPrefab)
    {
        base.CopyValues(copyPrefab);
        if (copyPrefab is DamageIncreaseMovementState p)
        {
            numberOfMoves = p.numberOfMoves;
            healing = p.healing;
        }
    }
}

/// <summary>A buff: the next kills give double experience.</summary>
public class ExperienceIncreaseMovementState : SlowMovementMovementState
{
    public int numberOfDeaths = 1;

    public override void RunState(CharacterMovement character, CharacterInput input, CharacterPhysics physics, float time) =>
        base.RunState(character, input, physics, time);

    public override void PerformAction(CharacterMovement character, CharacterPhysics physics, int actionCount, AnimationMessageData? data)
    {
        base.PerformAction(character, physics, actionCount, data);
        if (Experience.HasInstance) Experience.Instance.numberOfDoubleXPDeaths += numberOfDeaths;
    }

    public override void CopyValues(CharacterMovementState copyPrefab)
    {
        base.CopyValues(copyPrefab);
        if (copyPrefab is ExperienceIncreaseMovementState p) numberOfDeaths = p.numberOfDeaths;
    }
}

/// <summary>Plays its animation at a speed with a random spread, faster at the harder career levels.</summary>
public class AdjustAnimationSpeedMovementState : SlowMovementMovementState
{
    public float speedM = 1f;
    public float randomVarSpeedM;
    public float difficulty1AdditionalSpeedM;
    public float difficulty2AdditionalSpeedM;

    public override void EnterState(CharacterMovement character, CharacterInput input, CharacterPhysics physics)
    {
        base.EnterState(character, input, physics);
        float speed = speedM + randomVarSpeedM * (1f - 2f * Random.value);
        int level = PlayerPromotion.difficultyLevel;
        if (level == 1) speed += difficulty1AdditionalSpeedM;
        else if (level == 2) speed += difficulty2AdditionalSpeedM;
        if (physics && physics.animator != null) physics.animator.speed = speed;
    }

    public override void ExitState(CharacterMovement character, CharacterInput input, CharacterPhysics physics, float time)
    {
        if (physics && physics.animator != null) physics.animator.speed = 1f;
        base.ExitState(character, input, physics, time);
    }

    public override void CopyValues(CharacterMovementState copyPrefab)
    {
        base.CopyValues(copyPrefab);
        if (copyPrefab is AdjustAnimationSpeedMovementState p)
        {
            speedM = p.speedM;
            randomVarSpeedM = p.randomVarSpeedM;
            difficulty1AdditionalSpeedM = p.difficulty1AdditionalSpeedM;
            difficulty2AdditionalSpeedM = p.difficulty2AdditionalSpeedM;
        }
    }
}

/// <summary>Plays its own animation facing right and a mirrored one (another animator state) facing left.</summary>
public class AlternateLeftRightMovementState : SlowMovementMovementState
{
    public string leftStateName = "";

    public override void EnterState(CharacterMovement character, CharacterInput input, CharacterPhysics physics) =>
        base.EnterState(character, input, physics);

    public override void PlayAnimation(CharacterMovement character, CharacterPhysics physics)
    {
        int facing = character.FacingDirection;
        Debug.Log($"Play animation {facing}");
        if (facing >= 0)
        {
            base.PlayAnimation(character, physics);
            return;
        }
        if (!string.IsNullOrEmpty(leftStateName) && physics && physics.animator != null)
            physics.animator.Play(leftStateName, 0, 0f);
    }

    public override void RunState(CharacterMovement character, CharacterInput input, CharacterPhysics physics, float time) =>
        base.RunState(character, input, physics, time);

    public override void CopyValues(CharacterMovementState copyPrefab)
    {
        base.CopyValues(copyPrefab);
        if (copyPrefab is AlternateLeftRightMovementState p) leftStateName = p.leftStateName;
    }
}

/// <summary>
/// Every second play of any move of this class shows the alternate animation. The count is one for the whole
/// game, so two characters taking turns alternate between them.
/// </summary>
public class AlternatingAnimationMovementState : SlowMovementMovementState
{
    public string _alternateAnimationName = "";
    static int _playCount;

    public static int PlayCount => _playCount;

    static AlternatingAnimationMovementState()
    {
        EngineLoop.ResetState += () => _playCount = 0;
    }

    public override void EnterState(CharacterMovement character, CharacterInput input, CharacterPhysics physics) =>
        base.EnterState(character, input, physics);

    public override void PlayAnimation(CharacterMovement character, CharacterPhysics physics)
    {
        if (!string.IsNullOrEmpty(fullBodyAnimationState) && physics && physics.animator != null)
            physics.animator.Play((_playCount & 1) == 1 ? _alternateAnimationName : fullBodyAnimationState, 0, 0f);
        _playCount++;
    }

    public override void CopyValues(CharacterMovementState copyPrefab)
    {
        base.CopyValues(copyPrefab);
        if (copyPrefab is AlternatingAnimationMovementState p) _alternateAnimationName = p._alternateAnimationName;
    }
}
