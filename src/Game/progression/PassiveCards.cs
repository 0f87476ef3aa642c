/// <summary>
/// One perk: a data asset whose asset name is its identity (archetypes' starting perks and the excluded perks of a
/// custom game name it). The perk manager reads the flags and amounts below; a perk card shows the icon, title and
/// description.
/// </summary>
public class PassiveCards : DataAsset
{
    public Sprite? passiveIcon;
    public string description = "";
    /// <summary>The card's title; when empty the asset's name is shown.</summary>
    public string forcedDisplayName = "";
    public int increaseMaxHealth;
    public float stealHealth;
    public float stealHealthGroin;
    public int reduceDamage;
    public float groinPainTime;
    public float comboEfficiency;
    public bool increaseHealthCombo;
    public bool increaseMaxHealthPerMove;
    public int increasePunchDamage;
    public int increaseKickDamage;
    public int increaseHeadDamage;
    public bool enemiesStickToWalls;
    public bool lucky7DoubleDamage;
    public bool corpsesCanFart;
    public bool toxicOdours;
    public bool luckyBullet;
    public bool ninjaRun;
    public bool bodyOdour;
    public bool canMissAttackWithoutBreakingCombo;
    public bool reRollsHeal;
    public bool pacifist;
    public bool clumsyEnemies;
    public int increaseAmmoSupply;
    public bool drunkenMaster;
    public bool caffeineHigh;
    public bool scrounger;
    public bool screamingCorpses;
    public bool moreEnemies;
    public bool loudMouth;
    public bool rockHard;
    public bool bigHead;
    public bool creditTaker;
    public bool ignoreFirstDamageOnFloor;
    public bool ignoreAllDamageWhenIdle;
    public bool basicTraining;
    public bool dummyPassive;
    public bool isPassiveDiversifier;
    public bool isPassiveBasic;
    public bool isPassiveHumour;
    public int minPromotionLevel;
    public int maxPromotionLevel = 9999;
    public bool canRepeat;
    /// <summary>Offered only once some player owns this perk.</summary>
    public PassiveCards? onlyAvailableAfter;

    /// <summary>The card's title: <see cref="forcedDisplayName"/>, or the asset's name when that is empty.</summary>
    public string DisplayName => string.IsNullOrEmpty(forcedDisplayName) ? name : forcedDisplayName;
}
