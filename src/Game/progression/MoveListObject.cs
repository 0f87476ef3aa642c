/// <summary>
/// One slot of a hero's move list: the move played from it and its ammunition. Slots are shared by reference
/// between the hero, the move cards and the upgrade screens; the move asset itself is never changed.
/// </summary>
[Serializable]
public class MoveObject
{
    public CharacterMovementState? characterMovementState;
    public int currentAmmo;
    /// <summary>Ammo capacity; 0 or less means the slot has no ammo rule.</summary>
    public int maxAmmo;
    public bool isGun;
    public Sprite? icon;
    /// <summary>Added by a temporary bonus; its card shows the temporary colours.</summary>
    public bool isTemporary;

    public bool HasAmmo => currentAmmo > 0;

    public MoveObject() { }

    /// <summary>A new slot at the move's full ammo (with the extra-ammo perk when the scene has a perk manager).</summary>
    public MoveObject(CharacterMovementState state, bool isTemporary = false)
    {
        characterMovementState = state;
        this.isTemporary = isTemporary;
        if (state != null)
        {
            currentAmmo = maxAmmo = state.maxAmmo;
            isGun = state.isGun;
            icon = state.icon;
        }
        if (isTemporary) Debug.Log(" **********************  IS TEMPORARY ");
        if (PassiveManager.HasInstance) RecalculateAmmo();
    }

    /// <summary>A slot with the given capacity, full, whatever the move says (for tests and scripted rooms).</summary>
    public MoveObject(CharacterMovementState state, int maxAmmo, bool isGun = false)
    {
        characterMovementState = state;
        this.maxAmmo = maxAmmo;
        currentAmmo = maxAmmo;
        this.isGun = isGun;
        icon = state != null ? state.icon : null;
    }

    /// <summary>Guns take the perk manager's extra ammo on top of the move's own; growth is added to the ammo left.</summary>
    public void RecalculateAmmo()
    {
        if (!isGun) return;
        int extra = PassiveManager.HasInstance ? PassiveManager.Instance.ExtraMaxAmmo : 0;
        int baseAmmo = characterMovementState != null ? characterMovementState.maxAmmo : 0;
        int newMax = baseAmmo + extra;
        if (newMax > maxAmmo) currentAmmo += newMax - maxAmmo;
        else currentAmmo = Math.Clamp(currentAmmo, 0, Math.Max(0, newMax));
        maxAmmo = newMax;
    }

    public void ReloadOneAmmo() => currentAmmo++;

    /// <summary>The slot's move turns into the move it combines into, at full ammo.</summary>
    public void Mutate()
    {
        var next = characterMovementState != null ? characterMovementState.combinedMove : null;
        if (next == null) return;
        characterMovementState = next;
        icon = next.icon;
        currentAmmo = maxAmmo = next.maxAmmo;
        RecalculateAmmo();
    }
}

/// <summary>One player's move list: the slots in play order and the hero that plays them.</summary>
[Serializable]
public class MoveListObject
{
    public List<MoveObject> moves = new();
    public Unit? heroUnit;

    public int MovesCount => moves.Count;

    public MoveListObject() { }

    public MoveListObject(Unit? unit, IEnumerable<CharacterMovementState> movesToAdd)
    {
        heroUnit = unit;
        foreach (var move in movesToAdd)
            if (move != null) moves.Add(new MoveObject(move));
    }

    public MoveObject AddMove(CharacterMovementState state)
    {
        var slot = new MoveObject(state);
        moves.Add(slot);
        return slot;
    }

    /// <summary>Inserts a slot at the index; an index at or past the end appends.</summary>
    public MoveObject AddMoveAtIndex(CharacterMovementState state, int index, bool isTemporary = false)
    {
        var slot = new MoveObject(state, isTemporary);
        if (index >= moves.Count) moves.Add(slot);
        else moves.Insert(index, slot);
        return slot;
    }
}
