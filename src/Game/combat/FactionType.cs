/// <summary>The side a unit fights on. Hostility between sides is <see cref="UnitManager.IsEnemy"/>.</summary>
public enum FactionType
{
    Neutral = 0,
    Enemy = 1,
    Hero = 2,
    None = 3,
}
