/// <summary>The experience bar and its promotion doors.</summary>
public class Experience : SingletonBehaviour<Experience>
{
    // ---- (combat) the bar's points
    public int xpPoints;
    public int maxXPPoints = 100;
    /// <summary>While above 0, each positive experience gain is doubled and the count falls by one.</summary>
    public int numberOfDoubleXPDeaths;
    public bool experienceGainEnabled = true;

    /// <summary>Adds points (a positive gain doubled while double-experience deaths remain), capped at the maximum.</summary>
    public void AddExperience(int points)
    {
        if (!experienceGainEnabled) return;
        if (points > 0 && numberOfDoubleXPDeaths > 0)
        {
            points *= 2;
            numberOfDoubleXPDeaths--;
        }
        xpPoints = Math.Clamp(xpPoints + points, 0, maxXPPoints);
    }

    public List<GameObject> activePromotionDoors = new();

    public bool AnyPromotionDoorsActive
    {
        get
        {
            foreach (var d in activePromotionDoors)
                if (d && d.activeSelf) return true;
            return false;
        }
    }

    public void CloseActivePromotionDoors()
    {
        foreach (var d in activePromotionDoors)
            if (d) d.SetActive(false);
    }

    // ---- (building) the elevators of the level and the scene after it

    /// <summary>The elevators of the level, in the order they woke; the level exit is chosen among them.</summary>
    public List<Elevator> elevators = new();

    [SerializeField] private SceneReference _nextScene = new();

    /// <summary>The scene that follows this level.</summary>
    public SceneReference NextScene
    {
        get => _nextScene;
        set => _nextScene = value;
    }

    public void RegisterElevator(Elevator elevator) => elevators.Add(elevator);

    /// <summary>The floor number of the first active promotion door.</summary>
    public int PromotionDoorFloor
    {
        get
        {
            foreach (var d in activePromotionDoors)
                if (d && d.activeSelf) return Mathf.FloorToInt(d.transform.position.y / 4f + 0.1f);
            return -1;
        }
    }
}
