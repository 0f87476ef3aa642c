/// <summary>
/// The heroes' weapon moves, played from a move list in the fight room: the weapon comes out for the move, its shot
/// or blow lands on the enemy in front, the ammunition goes down and the weapon is put away again.
/// </summary>
public sealed class WeaponMoveTests : IDisposable
{
    readonly HeadlessHost _host = new(1f / 60f);
    readonly ScriptedInputSource _keys = new();

    /// <summary>
    /// The input source is static, so it is replaced before any scene loads and has to be reset in
    /// Dispose, or the scripted keys would reach later tests.
    /// </summary>
    public WeaponMoveTests() => Engine.Input.Input.Source = _keys;

    public void Dispose() => Engine.Input.Input.ResetState();

    static CharacterMovement Character(string name) => GameObject.Find(name)!.GetComponent<CharacterMovement>()!;

    (CharacterMovement hero, CharacterMovement enemy, MoveObject slot) Arm(string move)
    {
        // The scene runs for a second before the characters are looked up and armed, so the move
        // list is assigned to a hero that is already up and running.
        SceneManager.LoadScene(FightRoom.SceneName);
        _host.RunSeconds(1f);
        var hero = Character("Hero");
        var state = Resources.Load<CharacterMovementState>("Moves/Attacks/" + move)!;
        var list = new MoveListObject();
        // The returned slot is the list's own entry: tests read the ammunition from it and empty
        // the weapon by writing to it.
        var slot = list.AddMove(state);
        hero.AssignMoveList(list);
        hero.SetMoveListIndexTo(0);
        return (hero, Character("Enemy"), slot);
    }

    /// <summary>
    /// Holds the key for two frames, then releases it before the wait, so the time passes without
    /// the key held. The total run is two frames longer than the given seconds.
    /// </summary>
    void Attack(float seconds)
    {
        _keys.Press(KeyCode.Space);
        _host.RunFrames(2);
        _keys.Release(KeyCode.Space);
        _host.RunSeconds(seconds);
    }

    [Theory]
    [InlineData("Fire Pistol", WeaponType.Pistol, true)]
    [InlineData("Machine Gun", WeaponType.MachineGun, true)]
    [InlineData("Throw Knife", WeaponType.ThrowingKnife, false)]
    [InlineData("Throw Coffee Mug", WeaponType.CoffeeMug, false)]
    [InlineData("Hammer", WeaponType.Hammer, false)]
    [InlineData("Staple Gun", WeaponType.Stapler, true)]
    [InlineData("Ninja Stars", WeaponType.NinjaStar, false)]
    [InlineData("Mail Bomb", WeaponType.MailBomb, false)]
    [InlineData("Chainsaw", WeaponType.Chainsaw, false)]
    [InlineData("Glue Gun", WeaponType.GlueGun, true)]
    [InlineData("Throw Banana", WeaponType.Banana, false)]
    [InlineData("Energy Ball", WeaponType.Hadoken, false)]
    public void A_weapon_move_hurts_the_enemy_in_front_uses_one_round_and_puts_the_weapon_away(string move, WeaponType type, bool gun)
    {
        var (hero, enemy, slot) = Arm(move);
        var weapon = hero.GetComponent<CharacterWeaponVisibility>()!.Slot(type)!;
        Assert.Equal(gun, slot.isGun);
        int ammo = slot.currentAmmo;

        // Spelled out instead of calling Attack, because the weapon has to be checked between the
        // press and the end of the move.
        _keys.Press(KeyCode.Space);
        _host.RunFrames(3);
        _keys.Release(KeyCode.Space);
        Assert.True(weapon.gameObject.activeSelf, move + " is in hand while it plays");
        _host.RunSeconds(1.3f);

        Assert.True(enemy.Health.CurrentHealth < FightRoom.EnemyMaxHealth, $"{move}: the enemy is at {enemy.Health.CurrentHealth}");
        Assert.False(weapon.gameObject.activeSelf, move + " is put away after the move");
        // A maxAmmo of 0 marks a move that does not count rounds, so its number must stay as it
        // was; the others lose exactly one.
        Assert.Equal(slot.maxAmmo > 0 ? ammo - 1 : ammo, slot.currentAmmo);
    }

    [Fact]
    public void An_empty_gun_is_skipped_and_the_next_move_plays()
    {
        var (hero, _, slot) = Arm("Fire Pistol");
        hero.MoveList!.AddMove(Resources.Load<CharacterMovementState>(FightRoom.PunchMove)!);
        slot.currentAmmo = 0;
        var pistol = hero.GetComponent<CharacterWeaponVisibility>()!.pistol!;

        // Only about five frames pass in all, so the punch is still the current move when it is
        // checked.
        Attack(0.05f);

        Assert.False(pistol.gameObject.activeSelf);
        Assert.True(hero.CurrentMovementState!.IsCopyOf(Resources.Load<CharacterMovementState>(FightRoom.PunchMove)), "the punch after the empty gun plays");
    }

    [Fact]
    public void Every_weapon_move_names_a_weapon_the_hero_carries_and_a_clip_of_the_humanoid()
    {
        var controller = Resources.Load<AnimatorController>("Animations/Humanoid")!;
        var hero = Resources.Load<GameObject>(HumanoidTemplate.HeroPath)!.GetComponent<CharacterWeaponVisibility>()!;
        var moves = Resources.LoadAll<CharacterMovementState>("Moves/Attacks").Where(m => m.showWeaponType != WeaponType.None).ToList();
        // Guards the loop below, which would pass without checking anything if the folder or the
        // filter gave no moves.
        Assert.True(moves.Count >= 10);
        foreach (var m in moves)
        {
            Assert.True(hero.Slot(m.showWeaponType) != null, m.name + " names a weapon the hero carries");
            // Fails both for a state the controller does not have and for one without a clip.
            Assert.True(controller.FindState(m.fullBodyAnimationState)?.clip != null, m.name + " plays a state of the humanoid");
            Assert.False(string.IsNullOrEmpty(m.moveName), m.name + " has a card name");
            Assert.True(PlayerMoves.IsPlayerMove(m), m.name + " can be dealt to a hero");
        }
    }

    [Fact]
    public void A_banana_peel_drops_to_the_floor_and_floors_an_enemy_that_runs_on_it_but_not_one_standing_on_it()
    {
        var (_, enemy, _) = Arm("Throw Banana");
        // The peel is placed directly above the enemy, so the hero's own throw is not needed and
        // no attack key is pressed in this test.
        var peel = EngineObject.Instantiate(Resources.Load<GameObject>(WeaponTemplates.BananaPeelPath)!, new Vector3(enemy.Position.x, 1f, 0f), Quaternion.identity);
        _host.RunFrames(2);
        Assert.InRange(peel.transform.position.y, -0.05f, 0.3f); // dropped onto the floor
        var slip = Resources.Load<CharacterMovementState>(WeaponTemplates.SlipMove)!;

        _host.RunSeconds(0.5f);
        Assert.Equal(FightRoom.EnemyMaxHealth, enemy.Health.CurrentHealth); // standing on it is safe

        bool slipped = false;
        // Gives the enemy up to 120 frames, two seconds at this step, and stops at the first slip
        // so the move is seen before it can end.
        for (int frame = 0; frame < 120 && !slipped; frame++)
        {
            // Set again before each frame, so the run does not depend on the flag surviving the
            // previous one.
            enemy.Input.right = true;
            _host.RunFrames(1);
            slipped = enemy.CurrentMovementState != null && enemy.CurrentMovementState.IsCopyOf(slip);
        }
        Assert.True(slipped, "the enemy ran over the peel and slipped");
        Assert.True(enemy.Health.CurrentHealth < FightRoom.EnemyMaxHealth);
    }

    [Fact]
    public void The_energy_ball_goes_through_a_whole_row_of_enemies()
    {
        SceneManager.LoadScene(WeaponRange.MovesSceneName + "/Energy Ball");
        _host.RunSeconds(1f);
        // Only the positions' count matters: index 0 becomes "Enemy 1", and so on along the row.
        var row = MovesRoom2.EnemyXs.Select((_, i) => Character("Enemy " + (i + 1))).ToList();
        Attack(1.5f);
        // Compares each enemy with its own maximum, so one that the ball failed to reach is
        // reported by name.
        Assert.All(row, e => Assert.True(e.Health.CurrentHealth < e.Health.maxHealth, e.name + " was hit"));
    }

    [Theory]
    [InlineData("Coffee Break", WeaponType.CoffeeMugDrink, 2f)]
    [InlineData("Energy Drink", WeaponType.RedBullDrink, 0f)]
    public void A_drink_heals_and_doubles_the_next_blows_with_the_drink_in_hand(string move, WeaponType type, float healing)
    {
        var (hero, _, _) = Arm(move);
        var drink = hero.GetComponent<CharacterWeaponVisibility>()!.Slot(type)!;
        // A known start makes the sum exact: healing of 2 ends at 7, healing of 0 stays at 5.
        hero.Health.SetCurrentHealth(5f);
        var counter = ComboManager.Instance.GetCounter(0)!;
        Assert.Equal(1, counter.GetDamageMultiplier());

        _keys.Press(KeyCode.Space);
        _host.RunFrames(3);
        _keys.Release(KeyCode.Space);
        Assert.True(drink.gameObject.activeSelf, move + " is in hand while it plays");
        _host.RunSeconds(1.2f);

        Assert.Equal(5f + healing, hero.Health.CurrentHealth);
        // The multiplier was checked to be 1 before the drink, so the 2 comes from the move; it
        // still holds after the drink is put away.
        Assert.Equal(2, counter.GetDamageMultiplier());
        Assert.False(drink.gameObject.activeSelf);
    }

    [Fact]
    public void Restocking_hands_a_round_back_to_the_emptied_guns_after_it()
    {
        var (hero, _, restock) = Arm("Restock");
        // Both guns are added behind the restocking move and emptied afterwards, so the single
        // round each holds at the end was handed out by it.
        var pistol = hero.MoveList!.AddMove(Resources.Load<CharacterMovementState>("Moves/Attacks/Fire Pistol")!);
        var taser = hero.MoveList.AddMove(Resources.Load<CharacterMovementState>("Moves/Attacks/Taser")!);
        pistol.currentAmmo = 0;
        taser.currentAmmo = 0;

        Attack(1f);

        Assert.Equal(1, pistol.currentAmmo);
        Assert.Equal(1, taser.currentAmmo);
        // Restocking counts no rounds itself.
        Assert.Equal(0, restock.maxAmmo);
    }

    /// <summary>
    /// Needs no scene or frames, since the look is worked out from the loaded move alone. The
    /// thrown knife shares the pistol's glyph, while the hammer shows a fist.
    /// </summary>
    [Theory]
    [InlineData("Fire Pistol", CardPictures.Glyph.Bullet)]
    [InlineData("Throw Knife", CardPictures.Glyph.Bullet)]
    [InlineData("Hammer", CardPictures.Glyph.Fist)]
    [InlineData("Coffee Break", CardPictures.Glyph.Bolt)]
    public void A_weapon_moves_card_shows_what_the_weapon_does(string move, CardPictures.Glyph glyph)
    {
        var (shown, _) = CardPictures.MoveLook(Resources.Load<CharacterMovementState>("Moves/Attacks/" + move)!);
        Assert.Equal(glyph, shown);
    }
}
