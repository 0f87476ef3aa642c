/// <summary>One move slot of a hero's move list, with its ammunition.</summary>
[Serializable]
public class MoveObject
{
    public CharacterMovementState? characterMovementState;
    public int currentAmmo;
    /// <summary>Uses per refill; 0 means unlimited.</summary>
    public int maxAmmo;
    public bool isGun;

    public bool HasAmmo => currentAmmo > 0;

    public MoveObject() { }

    public MoveObject(CharacterMovementState state, int maxAmmo = 0, bool isGun = false)
    {
        characterMovementState = state;
        this.maxAmmo = maxAmmo;
        currentAmmo = maxAmmo;
        this.isGun = isGun;
    }

    public void ReloadOneAmmo() => currentAmmo++;
}

/// <summary>A hero's ordered move list.</summary>
[Serializable]
public class MoveListObject
{
    public List<MoveObject> moves = new();

    public int MovesCount => moves.Count;
}
