/// <summary>An inert holder of ammunition counters: move ammunition lives in the move lists.</summary>
public class PlayerAmmoManager : Behaviour
{
    public List<Ammo> moveAmmo = new();

    public void SetUpPlayerAmmo() { }
}
