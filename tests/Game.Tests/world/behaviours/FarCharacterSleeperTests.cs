/*
 * Checks when a frozen, off-screen character is switched off to sleep and when it is switched on
 * again. Each test places enemies against a view from -2 to 8 in height, runs two frames, and then
 * calls the sleeper's check by hand. Between checks it moves the view or changes the enemy to see
 * whether the sleeper lets go. The unit registry is shared by these steps, because a sleeping
 * enemy must keep its place there.
 */
using System.Collections;

public class FarCharacterSleeperTests
{
    private readonly HeadlessHost _host = BodyKit.Host();
    private readonly UnitManager _units;
    private readonly CameraManager _cameras;
    private readonly FarCharacterSleeper _sleeper;

    public FarCharacterSleeperTests()
    {
        _units = new GameObject("Units").AddComponent<UnitManager>();
        _cameras = new GameObject("Cameras").AddComponent<CameraManager>();
        _cameras.SetViewRectangle(-10f, 10f, -2f, 8f);
        _sleeper = new GameObject("Sleeper").AddComponent<FarCharacterSleeper>();
    }

    /// <summary>An enemy standing at the height, frozen the way the off-screen freezer leaves it.</summary>
    private CharacterMovement Enemy(float y, bool frozen = true)
    {
        var enemy = BodyKit.Character(FactionType.Enemy, new Vector3(2f, y, 0f), kinematic: false);
        // Without gravity an unfrozen enemy stays at its height, as there is no floor under it.
        foreach (var rb in enemy.GetComponentsInChildren<Rigidbody>()) rb.useGravity = false;
        if (frozen)
        {
            // Both halves matter: the bodies are frozen and the controller is off. The check at
            // the end of the wake test expects the bodies still to be frozen.
            enemy.CharacterPhysics.FreezeBodies();
            enemy.enabled = false;
        }
        return enemy;
    }

    [Fact]
    public void A_frozen_enemy_far_above_the_view_sleeps_and_still_counts_in_its_place()
    {
        var below = Enemy(0f);                 // on screen
        var far = Enemy(20f);                  // 13 above the view's top
        var awake = Enemy(20f, frozen: false); // far, but not frozen
        var tooFar = Enemy(45f);               // the out-of-bounds check kills it: left alone
        _host.RunFrames(2);
        // The registry is copied before the check, so the comparison covers the order as well as
        // the members. Switching a unit off normally takes it out, and the sleeper must avoid
        // that.
        var order = _units.AllUnits.ToArray();
        int enemies = _units.noOfEnemies;

        _sleeper.Check();

        Assert.False(far.gameObject.activeSelf, "asleep");
        Assert.True(below.gameObject.activeSelf && awake.gameObject.activeSelf && tooFar.gameObject.activeSelf);
        Assert.Equal(order, _units.AllUnits.ToArray());
        // Counting again from the registry shows that the sleeper is still counted, rather than an
        // old number merely being left over.
        _units.CalculateNumberOfEnemies();
        Assert.Equal(enemies, _units.noOfEnemies);
        Assert.Single(_sleeper.Sleeping);
    }

    [Theory]
    [InlineData(16f, 26f)] // the view rose to within reach of it
    [InlineData(-26f, -15f)] // the view fell so far that the out-of-bounds check would now kill it
    public void A_sleeper_wakes_near_the_view_or_where_it_would_be_killed(float minY, float maxY)
    {
        var far = Enemy(20f);
        _host.RunFrames(2);
        _sleeper.Check();
        Assert.False(far.gameObject.activeSelf);

        // The enemy's height is 20. A view of 16 to 26 contains it, while one whose top is -15
        // leaves it 35 above, about as far as the enemy at 45 was from a top of 8.
        _cameras.SetViewRectangle(-10f, 10f, minY, maxY);
        _sleeper.Check();

        Assert.True(far.gameObject.activeSelf, "awake");
        Assert.True(far.CharacterPhysics.IsFrozen, "waking leaves the freezing to the freezer");
        Assert.Empty(_sleeper.Sleeping);
        // awake again, the unit leaves the registry when switched off as any unit does
        far.gameObject.SetActive(false);
        Assert.DoesNotContain(far.GetComponent<Unit>(), _units.AllUnits);
    }

    [Fact]
    public void A_sleeper_whose_controller_something_switched_on_wakes_at_the_next_check()
    {
        var far = Enemy(20f);
        _host.RunFrames(2);
        _sleeper.Check();
        // The object is still inactive, so this sets only the component's own flag. The next check
        // has to notice it and switch the object on, or the controller would never run.
        far.enabled = true;
        _sleeper.Check();
        Assert.True(far.gameObject.activeSelf);
        Assert.True(far.isActiveAndEnabled);
    }

    [Fact]
    public void A_character_with_a_routine_running_is_not_put_to_sleep()
    {
        var far = Enemy(20f);
        _host.RunFrames(2);
        // Switching an object off ends the coroutines of its components, and switching it on does
        // not resume them. A character with one running therefore has to stay awake; ten seconds
        // keep it running well past the check.
        far.GetComponent<Unit>()!.StartCoroutine(Wait());
        _sleeper.Check();
        Assert.True(far.gameObject.activeSelf);

        static IEnumerator Wait()
        {
            yield return new WaitForSeconds(10f);
        }
    }
}
