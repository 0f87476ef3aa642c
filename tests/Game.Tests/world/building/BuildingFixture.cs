/// <summary>Small buildings for tests: plain floor templates with an elevator and markers, floor kinds made at run time.</summary>
internal static class BuildingFixture
{
    public static readonly string Plain = "Tests/Floors/Plain";
    public static readonly string Tall = "Tests/Floors/Tall";
    public static readonly string Bare = "Tests/Floors/Bare";

    /// <summary>
    /// An explicit static constructor runs at the first use of a member of this class, so naming
    /// Plain, Tall or Bare is enough to have the templates registered. A test that loads a variant
    /// or a prop by a typed-out path must touch the class first.
    /// </summary>
    static BuildingFixture()
    {
        Templates.Register(Plain, () => Floor("Plain", 4f, elevator: true));
        Templates.Register(Tall, () => Floor("Tall", 8f, elevator: true));
        Templates.Register(Bare, () => Floor("Bare", 4f, elevator: false));
        for (int i = 0; i < 3; i++)
        {
            // A for loop has one shared i, which ends at 3. The copy gives the two lambdas of each
            // pass their own number, so a factory that runs after the loop still names its floor
            // Variant 0 and not Variant 3.
            int n = i;
            Templates.Register("Tests/Floors/Variant " + n, () => Floor("Variant " + n, 4f, elevator: true));
            Templates.Register("Tests/Props/Prop " + n, () => new GameObject("Prop " + n));
        }
    }

    public static GameObject Floor(string name, float height, bool elevator)
    {
        var root = new GameObject(name);
        var holder = root.AddComponent<FloorHolder>();
        holder.height = height;
        if (elevator) MakeElevator(root, new Vector3(5f, 1.3f, 2.2f));
        return root;
    }

    public static Elevator MakeElevator(GameObject parent, Vector3 localPosition)
    {
        var go = new GameObject("Elevator");
        // Passing false keeps the local rotation and scale rather than the world pose, so the
        // cabin follows a parent that is moved or turned.
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = localPosition;
        var e = go.AddComponent<Elevator>();
        var d0 = new GameObject("Door 0");
        d0.transform.SetParent(go.transform, false);
        d0.transform.localPosition = new Vector3(-0.7f, 0f, 0f);
        var d1 = new GameObject("Door 1");
        d1.transform.SetParent(go.transform, false);
        d1.transform.localPosition = new Vector3(0.7f, 0f, 0f);
        // The doors stand 1.4 apart, centred on the cabin, with the one at negative x at index 0.
        e.doors = new GameObject?[] { d0, d1 };
        return e;
    }

    public static FloorHolder Template(string path) => Resources.Load<FloorHolder>(path)!;

    public static FloorInfo Kind(string name, params string[] templates)
    {
        var kind = DataAsset.CreateInstance<FloorInfo>();
        kind.name = name;
        // ToArray loads the templates at once, in argument order; naming none leaves an empty
        // array.
        kind.floorPrefabs = templates.Select(t => (FloorHolder?)Template(t)).ToArray();
        kind.alwaysUseElevator = true;
        return kind;
    }

    /// <summary>A generator over the kinds; it builds its first batch at the next frame's start.</summary>
    public static LevelGenerator Generator(params FloorInfo[] kinds)
    {
        var go = new GameObject("Building");
        var g = go.AddComponent<LevelGenerator>();
        // The kinds go in after AddComponent returns, so set them before a frame runs and read the
        // floors only afterwards.
        g._floorInfo = kinds;
        return g;
    }
}

/// <summary>A custom game of n floors for the generator.</summary>
internal sealed class FakeCustomGame : ICustomBuilding
{
    public int FloorCount { get; set; } = 1;
    public bool AddWaterCoolers { get; set; } = true;
    public FloorInfo? IntroFloorInfo { get; set; }
    public FloorInfo? DefaultFloorInfo { get; set; }
    public FloorInfo? RooftopFloorInfo { get; set; }
    public bool IsCurrentFloorComplete { get; set; } = true;
    public bool HasFinishedGivingPromotions { get; set; } = true;
    public int floorsEntered;
    public void OnNextFloorEntered() => floorsEntered++;
    public bool HidesLaddersOf(FloorHolder floor) => false;
}
