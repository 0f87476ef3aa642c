/// <summary>A move's ammunition: shots left and capacity. A capacity of 0 means the move needs none.</summary>
public class Ammo : Behaviour
{
    public int currentAmmo;
    public int maxAmmo;
    public bool isGun;

    public bool HasAmmo() => maxAmmo == 0 || (currentAmmo > 0 && maxAmmo > 0);
}
