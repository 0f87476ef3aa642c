/// <summary>
/// Checks what an office archetype does to a character's body and health, and how its trophies and
/// unlocks are stored. The body tests build a character with BodyKit, apply SetupArchitype or
/// MakeHeadBig, and read local scales, joint anchors and springs. Run state, PlayerPrefs and the
/// archetypes are shared beyond one test, so tests set or clear what they rely on.
/// </summary>
public class ArchetypeTests
{
    private readonly HeadlessHost _host = BodyKit.Host();

    private static ConfigurableJoint HeadJoint(CharacterMovement c) => c.Head.GetComponent<ConfigurableJoint>()!;

    private static float HeadSpring(CharacterMovement c) => c.CharacterPhysics.CharacterJoints.First(j => j.isHead).drive.positionSpring;

    [Fact]
    public void Ego_maniac_starting_with_the_big_head_grows_it_twice_and_sinks_it_on_the_neck()
    {
        var c = BodyKit.Character();
        // Taken before the setup, since the spring is judged relative to where it started.
        float spring = HeadSpring(c);
        var ego = OfficeArchitype.EgoManiac;
        Assert.Equal("Big Head", ego.startingPassives[0].name);

        c.SetupArchitype(ego);

        // One big head step is a factor of 1.3, as the compounding test shows with 1.69; 1.56 is
        // that step times a further 1.2. The spring is halved once, matching a single step.
        Assert.Equal(1.56f, c.Head.transform.localScale.x, 4);
        Assert.Equal(new Vector3(0, 0.12f, 0), HeadJoint(c).anchor);
        // The head's connected anchor starts at 0.3 and is lowered by 0.18.
        Assert.Equal(0.3f - 0.18f, HeadJoint(c).connectedAnchor.y, 4);
        // Left on, this would let the engine work out the connected anchor itself and undo the
        // lowering.
        Assert.False(HeadJoint(c).autoConfigureConnectedAnchor);
        Assert.Equal(spring * 0.5f, HeadSpring(c), 3);
    }

    [Fact]
    public void A_big_head_gained_twice_compounds()
    {
        var c = BodyKit.Character();
        float spring = HeadSpring(c);
        c.MakeHeadBig();
        c.MakeHeadBig();
        // Each step multiplies what is there: 1.3 * 1.3 = 1.69 for the size, 0.5 * 0.5 = 0.25 for
        // the spring.
        Assert.Equal(1.69f, c.Head.transform.localScale.x, 4);
        Assert.Equal(spring * 0.25f, HeadSpring(c), 3);
    }

    [Theory]
    [InlineData("Weeb", 1.12f, 0.9f)]
    [InlineData("Jogger", 1.12f, 0.866f)]
    [InlineData("Brumsk", 0.82f, 1f)]
    public void Archetypes_reshape_head_and_torso(string archetype, float headX, float torso)
    {
        var c = BodyKit.Character();
        c.SetupArchitype(OfficeArchitype.Named(archetype));
        // the head is a child of the torso in this kit, so its own scale is what the archetype gave it
        Assert.Equal(headX, c.Head.transform.localScale.x, 3);
        Assert.Equal(torso, c.Torso.transform.localScale.x, 3);
    }

    [Fact]
    public void Beef_cake_grows_the_whole_body_and_shrinks_the_head()
    {
        var c = BodyKit.Character();
        c.SetupArchitype(OfficeArchitype.BeefCake);
        Assert.Equal(1.1f, c.transform.localScale.x, 4);
        // A local scale, so the root's growth to 1.1 is not included in it.
        Assert.Equal(0.74f, c.Head.transform.localScale.x, 4);
        Assert.Equal(0.3f + 0.02f, HeadJoint(c).connectedAnchor.y, 4);
        Assert.Equal(0.93f, c.LeftLeg.transform.localScale.x, 4);
    }

    [Fact]
    public void Health_comes_from_the_archetype_and_the_run_state_except_the_maximum_on_the_mode_screen()
    {
        // The run state must hold the health before SetupArchitype, which reads the current health
        // from it.
        GameProgressManager.gameState.playerList[0].heroHealth = 7f;
        var c = BodyKit.Character();
        c.SetupArchitype(OfficeArchitype.BeefCake);
        Assert.Equal(OfficeArchitype.BeefCake.startingHealth, c.Health.maxHealth);
        Assert.Equal(7f, c.Health.CurrentHealth);

        var screen = new GameObject("Players").AddComponent<PlayerManager>();
        screen.isGameModeScreen = true;
        var other = BodyKit.Character();
        other.Health.maxHealth = 3f;
        other.SetupArchitype(OfficeArchitype.Weeb);
        // On the mode screen the maximum stays at 3 while the current health still becomes 7, so
        // it is not capped by the maximum here.
        Assert.Equal(3f, other.Health.maxHealth);
        Assert.Equal(7f, other.Health.CurrentHealth);
    }

    [Fact]
    public void Trophies_keep_the_best_difficulty_and_locking_spares_starting_archetypes()
    {
        PlayerPrefs.DeleteAll();
        var jogger = OfficeArchitype.Jogger;
        // With nothing stored, -1 means no trophy; 0 is already a real one for the lowest
        // difficulty.
        Assert.Equal(-1, jogger.GetTrophy());
        jogger.AwardTrophy(0);
        jogger.AwardTrophy(0);
        Assert.Equal(0, jogger.GetTrophy());
        jogger.AwardTrophy(2);
        // A lesser award after a better one must not overwrite it, so 2 stays.
        jogger.AwardTrophy(1);
        Assert.Equal(2, jogger.GetTrophy());
        Assert.False(jogger.IsUnlocked);
        jogger.Unlock();
        Assert.True(jogger.IsUnlocked);
        jogger.Lock();
        Assert.False(jogger.IsUnlocked);
        // Locking removes the stored trophy along with the unlock.
        Assert.False(PlayerPrefs.HasKey("Archetype_Trophy_Jogger"));

        var ego = OfficeArchitype.EgoManiac;
        Assert.True(ego.unlockedAtStart);
        ego.AwardTrophy(1);
        // Stored by hand so that the check after Lock can show the key was left untouched, along
        // with the trophy.
        PlayerPrefs.SetInt("Archetype_Unlock_Ego Maniac", 1);
        ego.Lock();
        Assert.True(PlayerPrefs.HasKey("Archetype_Unlock_Ego Maniac"));
        Assert.Equal(1, ego.GetTrophy());
        // The archetype objects outlive this test, so their flags are put back along with the
        // stored keys.
        ego.unlocked = false;
        jogger.unlocked = false;
        PlayerPrefs.DeleteAll();
    }

    [Fact]
    public void A_missing_named_archetype_throws_and_the_five_body_archetypes_are_there()
    {
        // ThrowsAny also accepts derived exception types; the message is what identifies the
        // failure.
        var e = Assert.ThrowsAny<Exception>(() => OfficeArchitype.Named("Night Janitor"));
        Assert.Contains("No ScriptableEnum value with name: ", e.Message);
        foreach (var a in new[] { OfficeArchitype.EgoManiac, OfficeArchitype.Weeb, OfficeArchitype.Jogger, OfficeArchitype.BeefCake, OfficeArchitype.Brumsk })
            Assert.Contains(a, OfficeArchitype.AllOfficeArchitypes);
    }
}
