/// <summary>One ammunition counter.</summary>
[Serializable]
public class Ammo
{
    public int currentAmmo;
    public int maxAmmo;
}

/// <summary>An inert holder of ammunition counters: move ammunition lives in the move lists.</summary>
public class PlayerAmmoManager : Behaviour
{
    public List<Ammo> moveAmmo = new();

    public void SetUpPlayerAmmo() { }
}
