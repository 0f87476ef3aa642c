/// <summary>
/// The telekinetic choke: the character grabs the hostile units ahead of it on its floor and holds them up.
/// The move lists recognise it by its kind; its hold and throw are played by the move itself.
/// </summary>
public class ForceChokeMovementState : SlowMovementMovementState
{
}
