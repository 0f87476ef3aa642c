using Engine.UI;

/// <summary>
/// The loader (build index 0): starts the analytics bootstrap and the level holder (both kept across scene
/// loads), reports the level and loads the main menu (build index 1) behind a progress slider.
/// </summary>
public static class LoaderScene
{
    public const int BuildIndex = 0;
    /// <summary>The archetypes whose pictures the loader shows in turn.</summary>
    public static readonly string[] SlideArchetypes = { "The Temp", "Beef Cake", "Conservative", "Weeb" };

    [RegistersContent]
    public static void Register() => SceneManager.Register(SceneNames.LoaderMenu, BuildIndex, Build);

    private static void Build(Scene scene)
    {
        MenuUI.BackgroundCamera(MobileUI.Background);
        new GameObject("GAManager").AddComponent<GAManager>();
        var holder = new GameObject("Level Controller").AddComponent<LevelController>();
        holder.controller = DataAsset.CreateInstance<Controller>();

        var (canvas, _) = MenuUI.Screen("Loader Canvas", 0, withEvents: false);
        var t = canvas.transform;
        MenuUI.Label("Title", t, new Vector2(0.5f, 0.5f), new Vector2(0f, 160f), new Vector2(1600f, 200f), "CORNER OFFICE", 140, MenuUI.Accent);
        MenuUI.Label("Loading", t, new Vector2(0.5f, 0.5f), new Vector2(0f, -40f), new Vector2(1000f, 70f), "Loading...", 48, MenuUI.Paper);
        var spinner = MenuUI.Panel("Spinner", t, new Vector2(0.5f, 0.5f), new Vector2(-420f, -40f), new Vector2(50f, 50f), MenuUI.Accent);
        spinner.gameObject.AddComponent<Rotate>();
        var slider = MobileUI.Slider("Loader Slider", t, new Vector2(0.5f, 0.5f), new Vector2(0f, -140f), new Vector2(900f, 36f), 1f, false);
        // the jobs on offer, one after the other while it loads
        var picture = MenuUI.Panel("Job Pictures", t, new Vector2(0.5f, 0.5f), new Vector2(0f, -290f), new Vector2(160f, 160f), Color.white);
        picture.raycastTarget = false;
        var slides = picture.gameObject.AddComponent<SpriteSlite>();
        slides.Sprite = picture;
        slides.sprites = SlideArchetypes.Select(a => CardPictures.For(OfficeArchitype.Find(a))).Where(p => p != null).ToArray();
        if (slides.sprites.Length > 0) picture.sprite = slides.sprites[0];

        var loader = new GameObject("Loader");
        loader.AddComponent<GameController>();
        loader.AddComponent<Fps>();
        var load = loader.AddComponent<LoadScene>();
        load.nameScene = SceneNames.LoaderMenu;
        load.LoaderSlider = slider;
        load._Canvas = canvas.gameObject;
    }
}
