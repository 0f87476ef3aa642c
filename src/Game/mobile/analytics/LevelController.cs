/// <summary>Small level record kept across scene loads (nothing reads it yet).</summary>
public class Controller : DataAsset
{
    public string CurrentLvL = "";
    public string LastLvL = "";
}

/// <summary>Keeps one holder of the level record across scene loads; a later one destroys itself.</summary>
public class LevelController : Behaviour
{
    public static LevelController? instance;
    public Controller? controller;

    static LevelController()
    {
        EngineLoop.ResetState += () => instance = null;
    }

    protected override void Awake()
    {
        if (instance != null)
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
