// The named damage kinds: one property per asset, looked up by the asset's name on first use and again
// whenever the cached asset has been destroyed.
public partial class DamageData
{
    /// <summary>The asset names of every named kind, in the order of the properties below.</summary>
    public static readonly string[] NamedKinds =
    {
        "AirShockwave Damage",
        "AirShockwave Damage Special",
        "Axe Damage",
        "Banana Damage",
        "Bicycle Kick Damage",
        "Box Deliver Damage",
        "Box Mail Bomb Impact Damage",
        "Bullet Coffee Cup Damage",
        "Bullet Glue Damage",
        "Bullet Knife Damage",
        "Bullet Machinegun Damage",
        "Bullet Machinegun Enemy Damage",
        "Bullet MiniGun Damage",
        "Bullet Ninja Star Damage",
        "Bullet Pistol Damage",
        "Bullet Staple Damage",
        "Bullet Taser Damage",
        "CannonBall Damage",
        "Chainsaw Charge Damage",
        "Choking On Body Odour",
        "Choking On Fart Damage",
        "Chop Damage",
        "Clothesline Damage",
        "Cocaine Snort Damage",
        "Coffee Sip Damage",
        "Confused Damage",
        "Dropkick Damage",
        "Enemy Axe Damage",
        "Enemy Boss GroundPunch",
        "Enemy Boss Head",
        "Enemy Boss Punch",
        "Enemy Broom Damage",
        "Enemy Broom Damage Down",
        "Enemy Broom Sweep Damage",
        "Enemy Bullet Ninja Star Damage",
        "Enemy Bullet Pistol Boss Suicide Damage",
        "Enemy Bullet Pistol Damage",
        "Enemy Bullet Staple Damage",
        "Enemy Bullet Taser Damage",
        "Enemy Chop Damage",
        "Enemy Damage",
        "Enemy Damage Big Guy",
        "Enemy Damage Harmless",
        "Enemy Elbow Slam Damage",
        "Enemy Force Choke Damage",
        "Enemy GroundPunch",
        "Enemy HeadButt Damage",
        "Enemy HeadButt Damage Harmless",
        "Enemy Kick Damage",
        "Enemy Kickgroin Damage",
        "Enemy Kickgroin Damage Harmless",
        "Enemy Punch Damage Big Guy",
        "Enemy Punch Spin Damage",
        "Enemy Punch Strike Damage",
        "Enemy Shoulder Charge Damage",
        "Enemy Slap Damage Hard",
        "Flex Super Damage",
        "Force Choke Damage",
        "Grenade Damage",
        "Grenade Fire Damage",
        "Groin Kick Damage",
        "Hadoken Damage",
        "Hammer Damage",
        "HeadButt Damage",
        "HeadTorpedo Damage",
        "Kick Damage",
        "KickKnee Damage",
        "Punch 100Palms Damage",
        "Punch Both Sides Damage",
        "Punch Damage",
        "Punch Elbow Slam Damage",
        "Punch GroundSlam",
        "Punch Normal Damage",
        "Punch Serious Damage",
        "Punch Shoryuken Damage",
        "Punch Spin Damage",
        "Punch Strike Damage",
        "Punch Uppercut Damage",
        "Redbull Sip Damage",
        "Reload Level 1 Damage",
        "Reload Level 2 Damage",
        "Reload Level 3 Damage",
        "Shoulder Charge Damage",
        "Slap Damage",
        "Slap Damage Hard",
        "Slap Damage Parade",
        "Slap Damage Parade Enemy",
        "Somersault Stamp Kick Damage",
        "Spin Kick Damage",
        "Stamp Kick Damage",
        "Stampede Kick Damage",
        "Street Sweeper Damage",
        "Thunder Clap Damage",
        "Youre Fired Fire Damage",
    };

    /// <summary>
    /// The number is the position of the asset's name in NamedKinds, and nothing but the order ties
    /// the two together. A name inserted in the middle of the array moves every later one, so all
    /// the numbers after it must move as well: a new entry at 2 would make AxeDamage return the new
    /// kind until it became Named(3).
    /// </summary>
    public static DamageData AirShockwaveDamage => Named(0);
    /// <summary>
    /// A variant has an array entry of its own and is looked up by its own full name, so it is not
    /// derived from the plain kind at 0.
    /// </summary>
    public static DamageData AirShockwaveDamageSpecial => Named(1);
    /// <summary>
    /// Each read runs Named again, since these properties store nothing themselves. Reading the
    /// property when the kind is needed picks up a reloaded asset, which a reference kept by the
    /// caller would not.
    /// </summary>
    public static DamageData AxeDamage => Named(2);
    public static DamageData BananaDamage => Named(3);
    public static DamageData BicycleKickDamage => Named(4);
    public static DamageData BoxDeliverDamage => Named(5);
    public static DamageData BoxMailBombImpactDamage => Named(6);
    public static DamageData BulletCoffeeCupDamage => Named(7);
    public static DamageData BulletGlueDamage => Named(8);
    public static DamageData BulletKnifeDamage => Named(9);
    public static DamageData BulletMachinegunDamage => Named(10);
    /// <summary>
    /// The word Enemy stands inside this name, so it sorts here among the bullets and not in the
    /// run of names that begin with Enemy, which starts at 27.
    /// </summary>
    public static DamageData BulletMachinegunEnemyDamage => Named(11);
    public static DamageData BulletMiniGunDamage => Named(12);
    public static DamageData BulletNinjaStarDamage => Named(13);
    public static DamageData BulletPistolDamage => Named(14);
    public static DamageData BulletStapleDamage => Named(15);
    public static DamageData BulletTaserDamage => Named(16);
    public static DamageData CannonBallDamage => Named(17);
    public static DamageData ChainsawChargeDamage => Named(18);
    /// <summary>
    /// The asset name, "Choking On Body Odour", has no Damage at its end, unlike its neighbour at
    /// 20. Asset names can't be built from a rule such as adding a suffix; the text in the array is
    /// what counts.
    /// </summary>
    public static DamageData ChokingOnBodyOdour => Named(19);
    public static DamageData ChokingOnFartDamage => Named(20);
    public static DamageData ChopDamage => Named(21);
    public static DamageData ClotheslineDamage => Named(22);
    public static DamageData CocaineSnortDamage => Named(23);
    public static DamageData CoffeeSipDamage => Named(24);
    public static DamageData ConfusedDamage => Named(25);
    public static DamageData DropkickDamage => Named(26);
    /// <summary>
    /// Names beginning with Enemy run from here to 55. Several have a counterpart outside the run,
    /// such as AxeDamage at 2 and ChopDamage at 21. Each of the pair has its own asset name, so
    /// swapping one property for the other selects a different kind.
    /// </summary>
    public static DamageData EnemyAxeDamage => Named(27);
    /// <summary>
    /// The three boss kinds, 28 to 30, also have asset names without Damage at the end.
    /// </summary>
    public static DamageData EnemyBossGroundPunch => Named(28);
    public static DamageData EnemyBossHead => Named(29);
    public static DamageData EnemyBossPunch => Named(30);
    public static DamageData EnemyBroomDamage => Named(31);
    public static DamageData EnemyBroomDamageDown => Named(32);
    public static DamageData EnemyBroomSweepDamage => Named(33);
    public static DamageData EnemyBulletNinjaStarDamage => Named(34);
    /// <summary>
    /// Comes before the plain enemy pistol kind because the array is alphabetical and "Boss" sorts
    /// ahead of "Damage". Swapping these two lines does no harm, but swapping their numbers would
    /// exchange the kinds.
    /// </summary>
    public static DamageData EnemyBulletPistolBossSuicideDamage => Named(35);
    public static DamageData EnemyBulletPistolDamage => Named(36);
    public static DamageData EnemyBulletStapleDamage => Named(37);
    public static DamageData EnemyBulletTaserDamage => Named(38);
    public static DamageData EnemyChopDamage => Named(39);
    /// <summary>
    /// The bare "Enemy Damage" is an entry like the others, not a fallback that the more specific
    /// enemy kinds share through this class.
    /// </summary>
    public static DamageData EnemyDamage => Named(40);
    public static DamageData EnemyDamageBigGuy => Named(41);
    public static DamageData EnemyDamageHarmless => Named(42);
    public static DamageData EnemyElbowSlamDamage => Named(43);
    public static DamageData EnemyForceChokeDamage => Named(44);
    /// <summary>
    /// Differs from EnemyBossGroundPunch at 28 only by the word Boss, and both compile wherever a
    /// DamageData is wanted, so a mix-up shows only in play.
    /// </summary>
    public static DamageData EnemyGroundPunch => Named(45);
    public static DamageData EnemyHeadButtDamage => Named(46);
    public static DamageData EnemyHeadButtDamageHarmless => Named(47);
    public static DamageData EnemyKickDamage => Named(48);
    /// <summary>
    /// Spelled "Kickgroin" as one word with a small g, while the kind at 60 is "Groin Kick". A
    /// search for one spelling does not find the other.
    /// </summary>
    public static DamageData EnemyKickgroinDamage => Named(49);
    public static DamageData EnemyKickgroinDamageHarmless => Named(50);
    public static DamageData EnemyPunchDamageBigGuy => Named(51);
    public static DamageData EnemyPunchSpinDamage => Named(52);
    public static DamageData EnemyPunchStrikeDamage => Named(53);
    public static DamageData EnemyShoulderChargeDamage => Named(54);
    /// <summary>
    /// End of the Enemy run. There is no plain "Enemy Slap Damage" entry; the kinds at 83 and 84
    /// are separate names without the prefix.
    /// </summary>
    public static DamageData EnemySlapDamageHard => Named(55);
    public static DamageData FlexSuperDamage => Named(56);
    public static DamageData ForceChokeDamage => Named(57);
    public static DamageData GrenadeDamage => Named(58);
    public static DamageData GrenadeFireDamage => Named(59);
    public static DamageData GroinKickDamage => Named(60);
    public static DamageData HadokenDamage => Named(61);
    public static DamageData HammerDamage => Named(62);
    public static DamageData HeadButtDamage => Named(63);
    public static DamageData HeadTorpedoDamage => Named(64);
    public static DamageData KickDamage => Named(65);
    public static DamageData KickKneeDamage => Named(66);
    /// <summary>
    /// Property names drop the spaces of the asset name, and the number stays inside the word
    /// because a C# identifier can't begin with a digit.
    /// </summary>
    public static DamageData Punch100PalmsDamage => Named(67);
    public static DamageData PunchBothSidesDamage => Named(68);
    /// <summary>
    /// Separate from PunchNormalDamage at 72: "Punch Damage" and "Punch Normal Damage" are two
    /// entries.
    /// </summary>
    public static DamageData PunchDamage => Named(69);
    public static DamageData PunchElbowSlamDamage => Named(70);
    /// <summary>
    /// Another asset name that ends without Damage, here "Punch GroundSlam".
    /// </summary>
    public static DamageData PunchGroundSlam => Named(71);
    public static DamageData PunchNormalDamage => Named(72);
    public static DamageData PunchSeriousDamage => Named(73);
    public static DamageData PunchShoryukenDamage => Named(74);
    public static DamageData PunchSpinDamage => Named(75);
    public static DamageData PunchStrikeDamage => Named(76);
    public static DamageData PunchUppercutDamage => Named(77);
    public static DamageData RedbullSipDamage => Named(78);
    /// <summary>
    /// The three reload levels lie side by side, so a level's position is 78 plus the level: level
    /// 1 gives 79 and level 3 gives 81. Any code that counts on this needs them kept together and
    /// in order.
    /// </summary>
    public static DamageData ReloadLevel1Damage => Named(79);
    public static DamageData ReloadLevel2Damage => Named(80);
    public static DamageData ReloadLevel3Damage => Named(81);
    public static DamageData ShoulderChargeDamage => Named(82);
    public static DamageData SlapDamage => Named(83);
    public static DamageData SlapDamageHard => Named(84);
    public static DamageData SlapDamageParade => Named(85);
    /// <summary>
    /// Here Enemy comes last in the name, so this kind sits beside its plain form at 85 and outside
    /// the 27 to 55 run.
    /// </summary>
    public static DamageData SlapDamageParadeEnemy => Named(86);
    public static DamageData SomersaultStampKickDamage => Named(87);
    public static DamageData SpinKickDamage => Named(88);
    /// <summary>
    /// Easily confused with StampedeKickDamage below. "Stamp Kick" sorts first because a space
    /// comes before a letter.
    /// </summary>
    public static DamageData StampKickDamage => Named(89);
    public static DamageData StampedeKickDamage => Named(90);
    public static DamageData StreetSweeperDamage => Named(91);
    public static DamageData ThunderClapDamage => Named(92);
    /// <summary>
    /// The last of 94 names, at position 93. A name added after it would take 94 and leave the
    /// other numbers alone, at the cost of the alphabetical order. The asset name is written
    /// without an apostrophe.
    /// </summary>
    public static DamageData YoureFiredFireDamage => Named(93);
}
