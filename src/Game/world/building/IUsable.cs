/// <summary>An object a hero uses (through a movement trigger, for example): the water cooler, the bonus chest.</summary>
public interface IUsable
{
    void Use(CharacterMovement character);
    bool CanUse();
}
