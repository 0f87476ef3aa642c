/// <summary>A wave of a custom floor waiting to spawn: seconds left, the enemy kind, how many, and where they enter.</summary>
[Serializable]
public class EnemyWave
{
    public float delay;
    public EnemyType? enemyType;
    public int enemyCount;
    public SpawnLocationType spawnLocationType;

    public EnemyWave() { }

    public EnemyWave(float delay, EnemyType? enemyType, int enemyCount, SpawnLocationType spawnLocationType)
    {
        this.delay = delay;
        this.enemyType = enemyType;
        this.enemyCount = enemyCount;
        this.spawnLocationType = spawnLocationType;
    }
}
