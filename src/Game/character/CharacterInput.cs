/// <summary>
/// The input record of one character, hero or enemy. Readers fill it every frame; the controller and the moves
/// read only this record. The four action buttons keep a latch so that a press read in a frame reaches the next
/// physics step exactly once, even when no step fell inside that frame.
/// </summary>
[ExecutionOrder(-100)]
public class CharacterInput : Behaviour
{
    public bool left, right, up, down;
    public bool wasLeft, wasRight, wasUp, wasDown;
    public bool primary, wasPrimary;
    public bool secondary, wasSecondary;
    public bool melee, wasMelee;
    public bool jump, wasJump;
    public bool facingDown, wasFacingDown;
    public bool facingUp, wasFacingUp;
    public bool primaryFixedUpdate, wasPrimaryFixedUpdate;
    public bool secondaryFixedUpdate, wasSecondaryFixedUpdate;
    public bool meleeFixedUpdate, wasMeleeFixedUpdate;
    public bool jumpFixedUpdate, wasJumpFixedUpdate;
    public bool primarySafety, secondarySafety, meleeSafety, jumpSafety;
    public bool submit, wasSubmit;

    /// <summary>Per-frame work of the record: latch new presses, then remember this frame's values.</summary>
    protected override void Update() => UpdateRecord();

    /// <summary>The base per-frame step; readers call it first and then write the new flags.</summary>
    public void UpdateRecord()
    {
        if (primary && !wasPrimary) primarySafety = true;
        if (secondary && !wasSecondary) secondarySafety = true;
        if (melee && !wasMelee) meleeSafety = true;
        if (jump && !wasJump) jumpSafety = true;

        wasLeft = left;
        wasRight = right;
        wasUp = up;
        wasDown = down;
        wasPrimary = primary;
        wasSecondary = secondary;
        wasMelee = melee;
        wasJump = jump;
        wasFacingDown = facingDown;
        wasFacingUp = facingUp;
        wasSubmit = submit;
    }

    protected override void FixedUpdate() => UpdateFixedRecord();

    /// <summary>The physics-step copy: previous step, then latch or current value, then clear the latches.</summary>
    public void UpdateFixedRecord()
    {
        wasPrimaryFixedUpdate = primaryFixedUpdate;
        wasSecondaryFixedUpdate = secondaryFixedUpdate;
        wasMeleeFixedUpdate = meleeFixedUpdate;
        wasJumpFixedUpdate = jumpFixedUpdate;

        primaryFixedUpdate = primarySafety || primary;
        secondaryFixedUpdate = secondarySafety || secondary;
        meleeFixedUpdate = meleeSafety || melee;
        jumpFixedUpdate = jumpSafety || jump;

        primarySafety = secondarySafety = meleeSafety = jumpSafety = false;
    }

    /// <summary>Told once by the controller whether the character walks in the side-on plane.</summary>
    public virtual void SetToPlayingInXYPlane(bool isXYPlane) { }

    public bool HoldingLeft() => left;
    public bool HoldingRight() => right;
    public bool HoldingUp() => up;
    public bool HoldingDown() => down;
    public bool HoldingJump() => jump;
    public bool HoldingPrimary() => primary;
    public bool HoldingSecondary() => secondary;
    public bool HoldingMelee() => melee;
    public bool HoldingFacingUp() => facingUp;
    public bool HoldingFacingDown() => facingDown;
    /// <summary>Exactly one of left and right; both held counts as neither.</summary>
    public bool HoldingLeftOrRight() => left != right;

    public bool PressJump() => jump && !wasJump;
    public bool PressPrimary() => primary && !wasPrimary;
    public bool PressSecondary() => secondary && !wasSecondary;
    public bool PressMelee() => melee && !wasMelee;
    public bool PressSubmit() => submit && !wasSubmit;
    public bool PressRight() => right && !wasRight;
    public bool Pressleft() => left && !wasLeft;
    public bool ReleaseMelee() => !melee && wasMelee;

    public bool PressPrimaryFixedUpdate() => primaryFixedUpdate && !wasPrimaryFixedUpdate;
    public bool PressSecondaryFixedUpdate() => secondaryFixedUpdate && !wasSecondaryFixedUpdate;
    public bool PressMeleeFixedUpdate() => meleeFixedUpdate && !wasMeleeFixedUpdate;
    public bool PressJumpFixedUpdate() => jumpFixedUpdate && !wasJumpFixedUpdate;

    /// <summary>Drops a held attack so it cannot fire when a climbing or ledge move ends.</summary>
    public void ClearAttackInput()
    {
        primary = wasPrimary = false;
        secondary = wasSecondary = false;
    }

    public void ForceUpHolding() => up = true;
}
