/// <summary>The escape hatch for a stuck hero: frees it from the enemies holding it and puts it back in the highest elevator reached.</summary>
public class ResetToElevator : Behaviour
{
    public const float FreeRadius = 1.6f;

    public void ResetPlayer()
    {
        if (!PlayerManager.HasInstance || PlayerManager.Instance.players.Count == 0) return;
        var unit = PlayerManager.Instance.players[0];
        if (unit == null) return;
        var hero = unit.GetComponent<CharacterMovement>();
        if (hero == null) return;
        int mask = unit.Faction == FactionType.Hero ? 1024 : 512;
        var centre = hero._rigidbody != null ? hero._rigidbody.worldCenterOfMass : hero.Position;
        var seen = new HashSet<CharacterMovement>();
        foreach (var col in Physics.OverlapSphere(centre, FreeRadius, mask))
        {
            var holder = col.GetComponentInParent<CharacterMovement>();
            if (holder != null && seen.Add(holder)) holder.ReleaseGrab(false);
        }
        Debug.Log("Teleport back " + gameObject.name);
        Elevator.TeleportToHighestElevator(hero);
        if (PauseMenu.HasInstance) PauseMenu.Instance.TogglePauseMenu();
    }
}
