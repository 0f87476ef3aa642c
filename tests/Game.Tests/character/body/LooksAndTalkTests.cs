/// <summary>
/// Tests a character's look and speech: side colours, flashes, corpse fading, visible weapons, the
/// talking head with its bubble, and a worker finding a chair. Character dresses a body with named
/// materials and Head wires up a face; both do it before the root wakes and then run one frame.
/// Most checks compare a material's name or its glow, and the drawn material may differ from the
/// shared one while an effect runs. Timed effects are read on both sides of their limits, counting
/// 0.02 s a frame.
/// </summary>
public class LooksAndTalkTests
{
    private readonly HeadlessHost _host = BodyKit.Host();

    /// <summary>
    /// The two glows have no colour channel in common apart from alpha, so a check can't confuse
    /// the sides.
    /// </summary>
    private static readonly Color HeroGlow = new(0f, 0f, 0.5f, 1f);
    private static readonly Color EnemyGlow = new(0.5f, 0f, 0f, 1f);

    /// <summary>
    /// The name is how tests recognise which material a renderer wears, and the emission is what
    /// the flash and the fade alter.
    /// </summary>
    private static Material Mat(string name, Color emission)
    {
        var m = new Material(Shader.standard) { name = name };
        m.SetColor(CharacterColors.EmissionProperty, emission);
        return m;
    }

    /// <summary>
    /// The tag decides which of the side's materials the piece gets. No material is set here, so a
    /// piece that is left alone still has none.
    /// </summary>
    private static MeshRenderer Renderer(Transform parent, string name, string tag)
    {
        var go = new GameObject(name) { tag = tag };
        go.transform.SetParent(parent, false);
        go.AddComponent<MeshFilter>();
        return go.AddComponent<MeshRenderer>();
    }

    /// <summary>
    /// Carries the renderers out of the callback that creates them, so tests can inspect each piece
    /// after the character has woken.
    /// </summary>
    private sealed class Dressed
    {
        public CharacterMovement c = null!;
        public CharacterColors colours = null!;
        public MeshRenderer body = null!, second = null!, tie = null!, weapon = null!, ignored = null!;
    }

    /// <summary>
    /// Builds a dressed character of the given side. Body and arm are both untagged and so wear the
    /// same material, which the fading test relies on; tie, gun and badge each have a tag of their
    /// own.
    /// </summary>
    private Dressed Character(FactionType faction = FactionType.Hero)
    {
        var d = new Dressed();
        d.c = BodyKit.Character(faction, beforeWake: root =>
        {
            var torso = root.transform.Find("Torso")!;
            d.body = Renderer(torso, "Body", Tag.Untagged);
            d.second = Renderer(torso, "Arm", Tag.Untagged);
            d.tie = Renderer(torso, "Tie", Tag.Decoration);
            d.weapon = Renderer(torso, "Gun", Tag.Weapon);
            d.ignored = Renderer(torso, "Badge", Tag.Ignore);
            var colours = root.AddComponent<CharacterColors>();
            colours._heroMaterial = Mat("Hero Body", HeroGlow);
            colours._heroTieMaterial = Mat("Hero Tie", HeroGlow);
            colours._heroWeaponMaterial = Mat("Hero Weapon", HeroGlow);
            colours._enemyMaterial = Mat("Enemy Body", EnemyGlow);
            colours._enemyTieMaterial = Mat("Enemy Tie", EnemyGlow);
            colours._enemyWeaponMaterial = Mat("Enemy Weapon", EnemyGlow);
        });
        d.colours = d.c.GetComponent<CharacterColors>()!;
        _host.RunFrames(1);
        return d;
    }

    /// <summary>
    /// Reads the material that is really drawn, which can be the renderer's own copy during a flash
    /// or fade, and not the shared one.
    /// </summary>
    private static Color Glow(Renderer r) => r.GetDrawMaterial(0).GetColor(CharacterColors.EmissionProperty);

    [Fact]
    public void The_side_dresses_body_tie_and_weapon_and_leaves_the_ignored_alone()
    {
        var d = Character();
        Assert.Equal("Hero Body", d.body.sharedMaterial!.name);
        Assert.Equal("Hero Tie", d.tie.sharedMaterial!.name);
        Assert.Equal("Hero Weapon", d.weapon.sharedMaterial!.name);
        Assert.Null(d.ignored.sharedMaterial);
        Assert.Equal(HeroGlow, d.colours.RestingEmission);
    }

    [Fact]
    public void A_second_flash_in_the_same_frame_does_nothing_and_a_later_one_whitens_again()
    {
        var d = Character();
        d.colours.Flash();
        Assert.Equal(CharacterColors.FlashColour, Glow(d.body));
        // The flash whitens the body only; the tie keeps its resting glow.
        Assert.Equal(HeroGlow, Glow(d.tie));
        // The body is blackened by hand so that a second flash in this frame would show if it took
        // effect.
        d.body.material.SetColor(CharacterColors.EmissionProperty, Color.black);
        d.colours.Flash();
        Assert.Equal(Color.black, Glow(d.body));

        _host.RunFrames(5); // 0.1 s of 0.2 s
        Assert.InRange(d.colours.FlashCounter, 0.09f, 0.11f);
        d.colours.Flash();
        // A later flash refills the counter to the full 0.2 s; it doesn't add to the 0.1 s that
        // was left.
        Assert.Equal(0.2f, d.colours.FlashCounter);
        Assert.Equal(CharacterColors.FlashColour, Glow(d.body));

        _host.RunSeconds(0.3f);
        Assert.Equal("Hero Body", d.body.sharedMaterial!.name); // the own copy is dropped when the flash ends
    }

    [Fact]
    public void A_side_change_shows_the_new_materials_once_the_flash_has_faded_but_weapons_keep_theirs()
    {
        var d = Character();
        d.c.Unit.AssignNewFaction(FactionType.Enemy, 10f);
        // The resting colour follows the new side at once, while the body is still drawn with the
        // old material until the flash ends. Only the start of the name is compared, because Unity
        // adds a suffix to the name of a material instance.
        Assert.Equal(EnemyGlow, d.colours.RestingEmission);
        Assert.StartsWith("Hero Body", d.body.GetDrawMaterial(0).name);
        _host.RunSeconds(0.3f);
        Assert.Equal("Enemy Body", d.body.sharedMaterial!.name);
        Assert.Equal("Enemy Tie", d.tie.sharedMaterial!.name);
        Assert.Equal("Hero Weapon", d.weapon.sharedMaterial!.name);
    }

    [Fact]
    public void Double_damage_keeps_a_flashed_hero_glowing_blue_at_half_strength_or_more()
    {
        // The combo objects are made before the character, so double damage is already running
        // when it wakes and flashes.
        var managers = new GameObject("Combos");
        var counter = managers.AddComponent<ComboCounter>();
        managers.AddComponent<ComboManager>().comboCounters = new ComboCounter?[] { counter };
        counter.SetDoubleDamageFor(5);
        var d = Character();
        d.colours.Flash();
        // A second is five times the length of a flash, yet 0.1 s must remain: the counter is held
        // at half of 0.2 s, which is the 0.5 used in the blend below.
        _host.RunSeconds(1f);
        Assert.Equal(0.1f, d.colours.FlashCounter, 4);
        Assert.Equal(Color.Lerp(HeroGlow, CharacterColors.DoubleDamageColour, 0.5f), Glow(d.body));
        counter.ResetDamageMultiplier();
        // With the multiplier reset the counter runs again, and 0.2 s is more than the 0.1 s it
        // had left.
        _host.RunSeconds(0.2f);
        Assert.True(d.colours.FlashCounter <= 0f);
    }

    [Fact]
    public void A_corpse_fades_from_a_fifth_to_grey_at_three_point_two_seconds_and_is_done_at_six()
    {
        var d = Character();
        d.colours.Fade();
        _host.RunFrames(1);
        var first = Glow(d.body);
        // The blend starts at 0.2 and grows by 0.25 a second, so one frame of 0.02 s gives 0.205.
        // Blue is the channel to compare, as the hero's glow has no red or green.
        Assert.Equal(Color.Lerp(HeroGlow, CharacterColors.FadedColour, 0.2f + 0.02f * 0.25f).b, first.b, 3);
        // Going from 0.2 to 1 at 0.25 a second takes 0.8 / 0.25 = 3.2 s, so the colour is fully
        // grey by now.
        _host.RunSeconds(3.2f);
        Assert.Equal(CharacterColors.FadedColour, Glow(d.body));
        Assert.Equal(CharacterColors.FadedColour, Glow(d.tie));
        // pieces wearing one material fade through one copy of it; the side's own material is left as it was
        Assert.Same(d.body.sharedMaterial, d.second.sharedMaterial);
        Assert.NotSame(d.body.sharedMaterial, d.tie.sharedMaterial);
        Assert.Equal(HeroGlow, d.colours._heroMaterial!.GetColor(CharacterColors.EmissionProperty));
        // Full grey isn't the end of the fade: at 3.22 s it is still unfinished, and the next wait
        // brings the total to 6.02 s, just past six.
        Assert.False(d.colours.finishedFading);
        _host.RunSeconds(2.8f);
        Assert.True(d.colours.finishedFading);
    }

    [Fact]
    public void An_always_carried_weapon_stays_while_the_character_lives()
    {
        var c = BodyKit.Character(beforeWake: root =>
        {
            var axe = new GameObject("Axe");
            axe.transform.SetParent(root.transform, false);
            var pistol = new GameObject("Pistol");
            pistol.transform.SetParent(root.transform, false);
            var weapons = root.AddComponent<CharacterWeaponVisibility>();
            weapons.axe = axe.AddComponent<Weapon>();
            weapons.pistol = pistol.AddComponent<Weapon>();
            // Marks the axe as the weapon that stays in view; it is set before the wake so that
            // the axe already shows on the first frame.
            weapons._alwaysShowWeaponType = WeaponType.Axe;
        });
        _host.RunFrames(1);
        var visibility = c.GetComponent<CharacterWeaponVisibility>()!;
        Assert.True(visibility.axe!.gameObject.activeSelf);
        visibility.HideAllWeapons();
        Assert.True(visibility.axe.gameObject.activeSelf);
        // Hiding all weapons spares the axe only while there is health left. At zero the same call
        // hides it and leaves no current weapon.
        c.Health.SetCurrentHealth(0f);
        visibility.HideAllWeapons();
        Assert.False(visibility.axe.gameObject.activeSelf);
        Assert.Null(visibility.CurrentWeapon);

        visibility.ShowWeapon(WeaponType.Pistol);
        // Asking for no weapon doesn't replace the pistol, and neither does hiding a type that
        // isn't the current one.
        visibility.ShowWeapon(WeaponType.None);
        Assert.Same(visibility.pistol, visibility.CurrentWeapon);
        visibility.HideWeapon(WeaponType.Stapler);
        Assert.Same(visibility.pistol, visibility.CurrentWeapon);
        // Hiding "None" clears the current weapon but doesn't switch the pistol's object off, so
        // the two states can differ.
        visibility.HideWeapon(WeaponType.None);
        Assert.Null(visibility.CurrentWeapon);
        Assert.True(visibility.pistol!.gameObject.activeSelf);
    }

    [Fact]
    public void Talk_times_follow_the_text()
    {
        Assert.Equal(0.725f, TalkingHead.TalkTimeFor("Hello"), 4);
        Assert.Equal(1.5f, SpeechBubble.ShowTimeFor("Hello"), 4);
        Assert.Equal(0f, TalkingHead.MouthOpening(0f, 1f));
        // Both of these calls pass π/2 second, so the drop from 40 to 20 comes from the first
        // argument alone, 0.5 against 0.1. A first argument of zero keeps the mouth shut.
        Assert.Equal(40f, TalkingHead.MouthOpening(0.5f, Mathf.PI / 2f), 3);
        Assert.Equal(20f, TalkingHead.MouthOpening(0.1f, Mathf.PI / 2f), 3);
    }

    /// <summary>
    /// Builds an enemy with a face on its head and returns the parts the tests watch. The locals
    /// are filled inside the callback, which Character runs before it returns, so they are set by
    /// the time they are read.
    /// </summary>
    private (TalkingHead head, SpeechBubble bubble, MeshRenderer sphere) Head(bool mute)
    {
        TalkingHead? talking = null;
        MeshRenderer? sphere = null;
        BodyKit.Character(FactionType.Enemy, beforeWake: root =>
        {
            var headBody = root.transform.Find("Torso/Head")!;
            // This renderer stands for the closed head: it is hidden while the two halves are open
            // and shown again afterwards.
            sphere = headBody.gameObject.AddComponent<MeshRenderer>();
            var face = new GameObject("Face");
            face.transform.SetParent(headBody, false);
            talking = face.AddComponent<TalkingHead>();
            talking._sphereRenderer = sphere;
            talking._isMute = mute;
            var holder = new GameObject("TopHolder");
            holder.transform.SetParent(face.transform, false);
            var top = new GameObject("Top");
            top.transform.SetParent(holder.transform, false);
            top.transform.localPosition = new Vector3(0.1f, 0, 0);
            var bottom = new GameObject("Bottom");
            bottom.transform.SetParent(face.transform, false);
            talking._topHalfHolder = holder;
            talking._topHalfPivot = top.transform;
            talking._bottomHalfPivot = bottom.transform;
            talking._bubble = BodyDressing.BuildBubble(root.transform.Find("Torso")!);
        });
        _host.RunFrames(1);
        return (talking!, talking!._bubble!, sphere!);
    }

    [Fact]
    public void A_talking_head_opens_its_halves_for_the_text_and_closes_into_a_sphere_again()
    {
        var (head, bubble, sphere) = Head(mute: false);
        Assert.True(sphere.enabled);
        Assert.False(head._topHalfHolder!.activeSelf);
        // One call starts both the mouth and the bubble, and the results can be read without
        // running a frame.
        head.Talk("Hello");
        Assert.Equal(0.725f, head.TalkTimeLeft, 4);
        Assert.False(sphere.enabled);
        Assert.True(head._topHalfHolder.activeSelf);
        Assert.True(bubble.IsShown);
        Assert.Equal("Hello", bubble.Words);
        Assert.Equal(1.5f, bubble.time, 4);

        // 0.8 s outlasts the 0.725 s of talk but not the bubble's 1.5 s, so the head closes while
        // the words stay. The second wait makes 1.6 s and hides the bubble too.
        _host.RunSeconds(0.8f);
        Assert.False(head.IsTalking);
        Assert.True(sphere.enabled);
        Assert.False(head._topHalfHolder.activeSelf);
        Assert.Equal(Quaternion.identity, head.transform.localRotation);
        Assert.True(bubble.IsShown);
        _host.RunSeconds(0.8f);
        Assert.False(bubble.IsShown);
    }

    [Fact]
    public void A_mute_head_ignores_talk()
    {
        var (head, bubble, _) = Head(mute: true);
        // Both forms of the call are tried, with a text and with a time, since a mute head has to
        // refuse either.
        head.Talk("Hello");
        head.Talk(1f);
        Assert.False(head.IsTalking);
        Assert.False(bubble.IsShown);
    }

    [Fact]
    public void The_bubble_fits_its_ends_to_the_words_and_again_a_frame_later()
    {
        var (_, bubble, _) = Head(mute: false);
        bubble.Talk(TalkingHead.ShoutText);
        float w = bubble.TextWidth;
        // The text must be wider than 1, or the first offset would no longer push the ends apart.
        Assert.True(w > 1f);
        // The ends are placed twice by different sums. For a width of 3 they sit at 1.01 on either
        // side straight after the call, and at 2.11 one frame later.
        Assert.Equal((w - 1f) * 0.5f + 0.01f, bubble._rightBubbleSide!.localPosition.x, 4);
        Assert.Equal(-((w - 1f) * 0.5f + 0.01f), bubble._leftBubbleSide!.localPosition.x, 4);
        _host.RunFrames(1);
        Assert.Equal(w - 0.9f + 0.01f, bubble._rightBubbleSide.localPosition.x, 4);
        Assert.Equal(-(w - 0.9f + 0.01f), bubble._leftBubbleSide.localPosition.x, 4);
    }

    [Fact]
    public void A_worker_without_a_chair_keeps_looking_every_frame_until_one_is_there()
    {
        var seat = DataAsset.CreateInstance<CharacterMovementState>();
        var c = BodyKit.Character(FactionType.Neutral, beforeWake: root => root.AddComponent<StartSeated>()._seatedState = seat);
        var seated = c.GetComponent<StartSeated>()!;
        // Several frames pass without a chair, so the later success shows that the search goes on
        // after its first failure.
        _host.RunFrames(5);
        Assert.False(seated.HasSeated);
        var room = new GameObject("Room");
        var chair = OfficeFurniture.Chair(room, c.transform.position + new Vector3(0, 0, 1.4f), 1);
        _host.RunFrames(2);
        Assert.True(seated.HasSeated);
        Assert.Same(chair, c.SittingOnChair);
        // The state is compared as a copy of the seat asset, not by reference.
        Assert.True(c.CurrentMovementState!.IsCopyOf(seat));
    }
}
