/// <summary>One wave of a boss fight: how many enemies, for which share of the boss's health, and the pause after it.</summary>
[Serializable]
public class EnemyWaveData
{
    public string name = "Wave1";
    public int count = 4;
    public float whileNormalizedHealthAbove = 0.5f;
    public float whileNormalizedHealthBelow = 1f;
    public float delay;
    public CharacterMovement?[] enemyPrefabs = Array.Empty<CharacterMovement?>();
}
