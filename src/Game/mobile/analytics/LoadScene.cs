using Engine.UI;

/// <summary>
/// A mobile scene's level report and the loader: reports the level start when the scene starts; in the loader
/// scene it reports completion and loads the main menu (build scene 1) behind a progress slider.
/// </summary>
public class LoadScene : SingletonBehaviour<LoadScene>
{
    public const int LoaderFrameRate = 500;
    public const int MainMenuBuildIndex = 1;

    public Slider? LoaderSlider;
    public string nameScene = "";
    public GameObject? _Canvas;

    private AsyncOperation? _loading;
    private bool _shownFull;

    /// <summary>
    /// Whether the loader sets the frame rate: on phones. The desktop window keeps its own frame cap and vsync,
    /// so that a menu does not spin the machine at hundreds of frames a second.
    /// </summary>
    public static bool setsFrameRate = Application.platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;

    protected override void Awake()
    {
        base.Awake();
        if (setsFrameRate) Application.targetFrameRate = LoaderFrameRate;
    }

    protected override void Start()
    {
        Controller().OnLevelStart(nameScene);
        if (SceneManager.GetActiveScene().name == SceneNames.LoaderMenu)
        {
            Controller().OnLevelFinished(nameScene, true);
            Loading_Scenes(MainMenuBuildIndex);
        }
    }

    protected override void Update()
    {
        if (_loading == null || _loading.isDone) return;
        float shown = Mathf.Clamp01(_loading.progress / 0.9f);
        if (LoaderSlider != null) LoaderSlider.value = shown;
        // the new scene takes over once the bar has been drawn full
        if (shown >= 1f && _shownFull) _loading.allowSceneActivation = true;
        _shownFull = shown >= 1f;
    }

    public void Loading_Scenes(int sceneId)
    {
        _Canvas?.SetActive(true);
        Controller().OnLevelFinished(nameScene, true);
        if (SceneManager.GetSceneNameByBuildIndex(sceneId) == null)
        {
            Debug.LogWarning("No scene at build index " + sceneId);
            return;
        }
        _loading = SceneManager.LoadSceneAsync(sceneId);
        _loading.allowSceneActivation = false;
    }

    /// <summary>Reports the start of the level "Rest" (a button).</summary>
    public void Res() => Controller().OnLevelStart("Rest");

    /// <summary>Reports the end of this scene's level.</summary>
    public void GA_Fibish(bool status) => Controller().OnLevelFinished(nameScene, status);

    private GameController Controller()
    {
        if (!GameController.HasInstance) gameObject.AddComponent<GameController>();
        return GameController.Instance;
    }
}

/// <summary>On a result panel: each time it is shown, reports the level completed or failed.</summary>
public class Status : Behaviour
{
    public LoadScene? _load;
    public bool Stat;

    protected override void OnEnable()
    {
        var load = _load != null ? _load : LoadScene.HasInstance ? LoadScene.Instance : null;
        load?.GA_Fibish(Stat);
    }
}
