/// <summary>
/// A hand-held weapon on a character's arm, shown and hidden by the character's weapon visibility. So far it fires
/// its sound (the whole shot of a weapon without a projectile) and switches its aiming on and off; bursts of
/// projectiles come with the projectiles themselves.
/// </summary>
public class Weapon : Behaviour
{
    public Transform? firePoint;
    public EffectSoundBank? _fireSound;
    public bool _isMelee;
    public bool _automatticallyStartTargetting = true;
    public bool _targettingOn;

    public bool IsTargetting => _targettingOn;

    /// <summary>Fires the weapon for the character: a weapon without a projectile plays its fire sound at itself.</summary>
    public void Fire(CharacterMovement character) => _fireSound.Play(transform.position);

    public void StartTargetting() => _targettingOn = true;

    public void StopTargetting() => _targettingOn = false;
}
