/// <summary>The fall guard on each hero: a hero who left the play area is put back into the highest elevator reached.</summary>
public class TeleportPlayerToHighestElevator : Behaviour
{
    private float _checkCounter;
    private CharacterMovement? _character;
    private Health? _health;
    private bool _woken;

    protected override void OnEnable()
    {
        if (_woken) return;
        _woken = true;
        // A random start spreads the checks of several heroes over different frames.
        _checkCounter = Random.value * 0.15f;
        _character = GetComponent<CharacterMovement>();
        _health = GetComponent<Health>();
    }

    protected override void Update()
    {
        _checkCounter += Time.deltaTime;
        if (_checkCounter < 0.1f) return;
        // Taking off more than the 0.1 threshold sets the pace: a counter at 0.11 drops to -0.04,
        // so the next check comes about 0.14 seconds later.
        _checkCounter -= 0.15f;
        Check();
    }

    private void Check()
    {
        // A missing or dead character, or a won game, switches the guard off; nothing in this
        // class switches it on again.
        if (!_character || (_health && !_health!.IsAlive) || (VictoryScreen.HasInstance && VictoryScreen.Instance.HasWon))
        {
            enabled = false;
            return;
        }
        var c = _character!;
        var pos = c.Position;
        bool hasCamera = CameraManager.HasInstance;
        var cam = hasCamera ? CameraManager.Instance : null;
        // Above this line a hero is left alone when on screen, and off screen unless he is in the
        // air below the camera's top. Below it both tests are skipped.
        if (cam != null && pos.y >= cam.minY - 2f)
        {
            if (cam.IsOnScreen(pos, 2f, 2f)) return;
            if (!(pos.y < cam.maxY && c.IsInAir(6f, 0f))) return;
        }
        if (!Elevator.HasUsedAnElevator) return;
        if (cam != null && cam.IsOnScreen(pos, 100f, 2f) && c.Torso.velocity.y >= -13f && !c.IsInAir(4f, 0f)) return;
        var highest = Elevator.HighestElevator!;
        // The rescue only moves a hero upwards.
        if (highest.transform.position.y <= pos.y) return;

        // Characters of the other side near the torso let go before the move. One character can
        // own several colliders, so the set releases each once.
        int mask = c.IsHero ? LayerMasks.Enemy : LayerMasks.Player;
        var released = new HashSet<CharacterMovement>();
        foreach (var col in Physics.OverlapSphere(c.Torso.worldCenterOfMass, 1.6f, mask))
        {
            var other = col.GetComponentInParent<CharacterMovement>();
            if (other != null && other != c && released.Add(other)) other.ReleaseGrab(false);
        }
        Debug.Log("Teleport back " + name);
        Elevator.TeleportToHighestElevator(c);
        // Adds two seconds of grace before the next check.
        _checkCounter -= 2f;
    }
}
