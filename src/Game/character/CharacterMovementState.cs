/// <summary>
/// Base of every movement state (idle, run, climb, every punch, stun and death). An asset is never played
/// itself: each play makes a private copy through <see cref="CreateInstanceFromPrefab"/>, which is entered, run
/// each physics step and exited, so moves may keep per-play bookkeeping in their own fields.
/// </summary>
public class CharacterMovementState : DataAsset
{
    /// <summary>
    /// Set by CopyValues to the asset this copy was made from. IsCopyOf compares it by reference,
    /// so another asset with the same name or values does not match.
    /// </summary>
    [HideInInspector] public CharacterMovementState? prefab;
    public CharacterMovementState? scriptableObject;
    public int _Price;
    public bool _Lock;

    public Sprite? icon;
    public string moveName = "";
    public string moveDescription = "";

    public string fullBodyAnimationState = "Idle";
    /// <summary>
    /// Scales all four part multipliers below: EnterState multiplies it into the leg, arms, spine
    /// and head values, so 0.5 here with 0.5 for the legs gives the legs 0.25.
    /// </summary>
    public float fullBodyJointFollowForceM = 1f;
    public float legJointFollowForceM = 1f;
    public float armsJointFollowForceM = 1f;
    public float spineJointFollowForceM = 1f;
    public float headJointFollowForceM = 1f;

    public float facingDirectionM = 1f;
    public bool facingDirectionSimpleFlip = true;
    public float movementForwardForce;
    public float holdUprightForceM = 1f;
    public float spineAlignmentForceM = 1f;
    public float limitVelocitiesM = 1f;
    public float spineDrag;
    public bool maintainHeights = true;
    public float maintainHeightOffset;
    public bool hideWeapon;
    public bool legCorrection;
    public float legCorrectionShift;
    public bool legCorrectionUpward = true;

    public EffectSoundBank? startSound;
    public EffectSoundBank? vocalSound;

    public bool canInterrupt = true;
    public bool canInterruptWithSameState;
    public bool takeFullControl;
    public bool canThinkDuring = true;

    public WeaponType showWeaponType = WeaponType.None;
    public bool canEndCombo;
    public DamageData? damageData;

    public MovementStateCondition[] _conditions = Array.Empty<MovementStateCondition>();
    public CharacterMovementState? combinedMove;
    public bool isGun;
    public int maxAmmo;
    public bool autoPlayInCombo;
    public bool isDummyUpgrade;
    /// <summary>
    /// Stays -1 until SetComboIndex is called; CopyValues does not carry it over from the source.
    /// </summary>
    public int _comboIndex = -1;
    public bool allowWoundedFloppiness;
    public Vector3 attackIndicatorOffset;

    public int ComboIndex => _comboIndex;

    /// <summary>
    /// Pushes this move's whole set of ragdoll settings at once, so nothing set here by the
    /// previous move lingers. An override that skips the base call keeps the previous move's
    /// forces, and also loses the animation, weapon and sounds.
    /// </summary>
    public virtual void EnterState(CharacterMovement character, CharacterInput input, CharacterPhysics physics)
    {
        PlayAnimation(character, physics);

        // Wounded factor: 0.5 when the move allows it and health is at half or less, otherwise 1.
        // A character without Health counts as unwounded.
        float w = allowWoundedFloppiness && character.Health && character.Health.NormalizedHealth <= 0.5f ? 0.5f : 1f;
        float f = fullBodyJointFollowForceM;
        if (physics)
        {
            physics.SetLegJointForces(f * legJointFollowForceM);
            // The wounded factor weakens the body unevenly. With w = 0.5 and the multipliers at 1,
            // the legs stay at 1, the spine gets 0.5, the head 0.25 (w squared) and the arms 0.75
            // (halfway between w and 1).
            physics.SetSpineJointForces(w * f * spineJointFollowForceM);
            physics.SetHeadJointForces(w * w * f * headJointFollowForceM);
            physics.SetArmsJointForces((w + 1f) / 2f * f * armsJointFollowForceM);
            physics.SetHoldUprightForce(holdUprightForceM);
            physics.SetMaintainHeightOffset(maintainHeightOffset);
            physics.SetFacingForceM(facingDirectionM);
            physics.SetFacingSimpleFlip(facingDirectionSimpleFlip);
            physics.SetLegCorrection(legCorrection);
            physics.SetLegCorrectionUpward(legCorrectionUpward);
            physics.SetLegCorrectionShift(legCorrectionShift);
            physics.SetSpineDrag(spineDrag);
        }

        character.ReleaseTorsoHeightLock();
        if (showWeaponType != WeaponType.None && character.WeaponVisibility)
            character.WeaponVisibility!.ShowWeapon(showWeaponType);
        if (physics) physics.SetMaintainHeightComponents(maintainHeights);

        // Both sounds are placed at the torso's centre of mass, so a character without a torso
        // enters the move silently.
        if (character.Torso)
        {
            var at = character.Torso.worldCenterOfMass;
            startSound.Play(at);
            vocalSound.Play(at);
        }
    }

    public virtual void PlayAnimation(CharacterMovement character, CharacterPhysics physics)
    {
        // An empty state name leaves whatever animation is running untouched.
        if (string.IsNullOrEmpty(fullBodyAnimationState)) return;
        // The explicit start time of 0 on layer 0 rewinds the clip, so entering a move whose
        // animation is already playing starts it again from the beginning.
        if (physics && physics.animator) physics.animator!.Play(fullBodyAnimationState, 0, 0f);
    }

    public virtual void RunState(CharacterMovement character, CharacterInput input, CharacterPhysics physics, float time) { }

    public virtual void ExitState(CharacterMovement character, CharacterInput input, CharacterPhysics physics, float time)
    {
        // Mirrors the ShowWeapon call in EnterState with the same type, so showWeaponType must not
        // change while the move plays.
        if (showWeaponType != WeaponType.None && character.WeaponVisibility)
            character.WeaponVisibility!.HideWeapon(showWeaponType);
        if (canEndCombo) character.ConsiderEndingCombo(time);
    }

    /// <summary>
    /// Called on the new copy with its source, both of the same runtime type. A field not assigned
    /// here keeps its default in the copy, as _conditions and moveName do, and has to be read
    /// through prefab. A subclass with settings of its own must override this and call the base.
    /// </summary>
    public virtual void CopyValues(CharacterMovementState copyPrefab)
    {
        prefab = copyPrefab;
        name = copyPrefab.CopyName();
        fullBodyAnimationState = copyPrefab.fullBodyAnimationState;
        fullBodyJointFollowForceM = copyPrefab.fullBodyJointFollowForceM;
        legJointFollowForceM = copyPrefab.legJointFollowForceM;
        armsJointFollowForceM = copyPrefab.armsJointFollowForceM;
        spineJointFollowForceM = copyPrefab.spineJointFollowForceM;
        headJointFollowForceM = copyPrefab.headJointFollowForceM;
        facingDirectionM = copyPrefab.facingDirectionM;
        facingDirectionSimpleFlip = copyPrefab.facingDirectionSimpleFlip;
        movementForwardForce = copyPrefab.movementForwardForce;
        holdUprightForceM = copyPrefab.holdUprightForceM;
        spineAlignmentForceM = copyPrefab.spineAlignmentForceM;
        limitVelocitiesM = copyPrefab.limitVelocitiesM;
        spineDrag = copyPrefab.spineDrag;
        maintainHeights = copyPrefab.maintainHeights;
        maintainHeightOffset = copyPrefab.maintainHeightOffset;
        // The sound banks are shared by reference, not duplicated: changing a bank through a copy
        // changes it for the asset and its other copies.
        startSound = copyPrefab.startSound;
        vocalSound = copyPrefab.vocalSound;
        canInterrupt = copyPrefab.canInterrupt;
        takeFullControl = copyPrefab.takeFullControl;
        hideWeapon = copyPrefab.hideWeapon;
        legCorrection = copyPrefab.legCorrection;
        legCorrectionShift = copyPrefab.legCorrectionShift;
        legCorrectionUpward = copyPrefab.legCorrectionUpward;
        canThinkDuring = copyPrefab.canThinkDuring;
        showWeaponType = copyPrefab.showWeaponType;
        canEndCombo = copyPrefab.canEndCombo;
        damageData = copyPrefab.damageData;
        allowWoundedFloppiness = copyPrefab.allowWoundedFloppiness;
        attackIndicatorOffset = copyPrefab.attackIndicatorOffset;
        autoPlayInCombo = copyPrefab.autoPlayInCombo;
    }

    // the name its copies carry, made once per name of the asset
    private string? _copyName, _copyNameOf;

    internal string CopyName()
    {
        // Compares the string reference rather than the text, which is cheap, and rebuilds the
        // name only when the asset has been given another name string. "Punch" gives "Punch
        // Instance".
        if (!ReferenceEquals(_copyNameOf, name)) { _copyName = name + " Instance"; _copyNameOf = name; }
        return _copyName!;
    }

    public virtual void PreUpdate(CharacterMovement character, CharacterInput input, CharacterPhysics physics) { }

    /// <summary>
    /// A private copy of this asset, or of the alternate of its first failing condition; none when that
    /// condition has no alternate. The alternate's own conditions are not tested.
    /// </summary>
    public virtual CharacterMovementState? CreateInstanceFromPrefab(CharacterMovement character)
    {
        // Conditions are tested in array order and the first failure decides, so their order
        // selects which alternate plays when several fail.
        foreach (var condition in _conditions)
        {
            // An empty slot in the array counts as passed.
            if (condition == null || condition.Evaluate(character)) continue;
            var alternate = condition.alternateState;
            if (alternate == null) return null;
            Debug.Log($"Play alternate state {alternate.name}");
            // Copies the alternate directly instead of calling its CreateInstanceFromPrefab, so
            // two moves that name each other as alternates cannot loop.
            return MakeCopy(alternate, character);
        }
        return MakeCopy(this, character);
    }

    private static CharacterMovementState MakeCopy(CharacterMovementState source, CharacterMovement? character)
    {
        // Tries the cheapest source first: a spare held by the character, then a waiting copy, and
        // only then a new object. Spare and waiting copies are returned without a CopyValues call
        // here, so per-play fields are not reset at this point.
        var spare = character != null ? character.TakeSpareCopy(source) : null;
        if (spare != null) return spare;
        var waiting = MovementStateCopies.TakeWaiting(source);
        if (waiting != null) return waiting;
        // Uses the source's runtime type, so a subclass asset yields a copy of that subclass with
        // its own overrides and fields.
        var copy = (CharacterMovementState)CreateInstance(source.GetType());
        copy.CopyValues(source);
        // Reached only when neither a spare nor a waiting copy was found.
        MovementStateCopies.KeepRoomFor(source);
        return copy;
    }

    /// <summary>
    /// The base only logs an error; a move that can be given a ladder must override this. SetChair
    /// works the same way.
    /// </summary>
    public virtual void SetLadder(CharacterMovement character, Ladder ladder) => Debug.LogError("No ladder logic");

    public virtual void SetChair(CharacterMovement character, OfficeChair chair) => Debug.LogError("No chair logic");

    public virtual void PerformAction(CharacterMovement character, CharacterPhysics physics, int actionCount, AnimationMessageData? data) { }

    public virtual bool ShouldDamageOnCollision() => false;

    public virtual void SetComboIndex(int index) => _comboIndex = index;

    public virtual bool IsWorking() => false;

    public virtual bool IsDodging() => false;

    public virtual bool CannotBeInterruptedByDamage() => false;

    /// <summary>The shop lock, saved under the move's name.</summary>
    public void Save() => SaveData.Save(moveName, _Lock);

    /// <summary>
    /// Uses the same moveName key as Save, so renaming a move cuts it off from its saved lock, and
    /// two moves with one name share a lock.
    /// </summary>
    public void Load() => _Lock = SaveData.Load(moveName, _Lock);

    /// <summary>True when this private copy was made from the given asset.</summary>
    public bool IsCopyOf(CharacterMovementState? asset) => asset != null && ReferenceEquals(prefab, asset);
}

/// <summary>A requirement of a move, tested each time it is played; an alternate plays when it fails.</summary>
[Serializable]
public class MovementStateCondition
{
    /// <summary>
    /// The flags are alternatives: ticking more of them makes a condition easier to pass. To demand
    /// two things together, use two entries in _conditions, since each entry must hold for the move
    /// itself to play.
    /// </summary>
    public bool _isInAir;
    public bool _isOnGround;
    public bool _isNotTumbling;
    public bool _isNotOnFire;
    /// <summary>
    /// Ticking this lets toxic odours block the move: the requirement is met while odours are not
    /// toxic for this player.
    /// </summary>
    public bool _affectedByToxicOdours;
    /// <summary>
    /// Met for a non-hero, and for a hero whose player does not have the big head passive.
    /// </summary>
    public bool _affectedByBoredom;
    public CharacterMovementState? alternateState;

    /// <summary>
    /// Holds as soon as one enabled requirement is met. A condition with nothing enabled fails, as authored
    /// (content checks catch such a blank condition, see the move-asset tests).
    /// </summary>
    public bool Evaluate(CharacterMovement character)
    {
        if (_isInAir && character.IsInAir(1.1f, 0f)) return true;
        if (_isOnGround && !character.IsInAir(1f, 0f)) return true;
        if (_isNotOnFire)
        {
            // A character without Health or without a fire component counts as not burning.
            var fire = character.Health ? character.Health.CharacterOnFire : null;
            if (fire == null || !fire.IsBurning) return true;
        }
        if (_isNotTumbling && character.Torso)
        {
            var torso = character.Torso;
            var v = torso.velocity;
            // Not tumbling means grounded, torso pointing upward, and slow: below 2 vertically and
            // below 5 along x. An upright torso at (3, -1) passes and one at (6, 0) does not.
            // Speed along z is not looked at.
            if (!character.IsInAir(1f, 0f) && Mathf.Abs(v.y) < 2f && torso.transform.up.y > 0f && Mathf.Abs(v.x) < 5f)
                return true;
        }
        // HasInstance is tested before Instance is touched; with no manager the requirement counts
        // as met.
        if (_affectedByToxicOdours && (!PassiveManager.HasInstance || !PassiveManager.Instance.AreOdoursToxic(character.PlayerNumber)))
            return true;
        if (_affectedByBoredom && (!character.IsHero || !PassiveManager.HasInstance || !PassiveManager.Instance.HasBigHead(character.PlayerNumber)))
            return true;
        return false;
    }

    /// <summary>
    /// False marks a blank condition, which Evaluate always fails, so its move would only ever give
    /// way to the alternate or to nothing.
    /// </summary>
    public bool HasAnyRequirement =>
        _isInAir || _isOnGround || _isNotTumbling || _isNotOnFire || _affectedByToxicOdours || _affectedByBoredom;
}

/// <summary>The parameters an animation event hands to the move that is playing.</summary>
public class AnimationMessageData : DataAsset
{
    public Vector3 force;
    public Vector3 instantForce;
    public float forwardForce;
    public float speed;
    public float time;
    public float range;
    public float size;
    public float multiplier = 1f;
    public int count;
    public Vector3 direction;
    public Vector3 offset;
    public EffectSoundBank? sound;
    public CharacterMovementState? playMovementState;
    public CharacterMovementState? specialMovementState;
    public DamageData? damageData;
    public DamageData? damageDataSpecial;
    public bool specialEffect;
    public bool extraSpecialEffect;
    public bool isVocalEffect;
    public int[] snapAxises = Array.Empty<int>();
    public GameObject? spawnObject;
}

/// <summary>Multipliers an animation event applies to the ragdoll; only the arms one is used.</summary>
public class AnimationMessageForcesData : DataAsset
{
    public float legForcesM = 1f;
    public float armsForcesM = 1f;
    public float facingForcesM = 1f;
    public float uprightForcesM = 1f;
}

/// <summary>Phrases a character says in order; the last one repeats. The count is shared by every speaker.</summary>
public class AnimationMessageSpeachData : DataAsset
{
    public string[] phrases = Array.Empty<string>();
    public CharacterMovementState? playMovementState;
    /// <summary>
    /// Not serialized, so progress through the phrases is not stored with the asset. It keeps
    /// rising past the last phrase.
    /// </summary>
    [NonSerialized] public int _talkCount;

    public int TalkCount => _talkCount;

    /// <summary>The next phrase; an asset without phrases says nothing (an empty text) instead of failing.</summary>
    public string GetNextPhrase()
    {
        // Needed before the clamp: with no phrases the upper bound would be -1 and the index
        // invalid. The count is not raised in this case.
        if (phrases.Length == 0) return "";
        // With three phrases, counts 0, 1, 2, 3 pick indexes 0, 1, 2, 2.
        var phrase = phrases[Mathf.Clamp(_talkCount, 0, phrases.Length - 1)];
        _talkCount++;
        return phrase;
    }
}
