/// <summary>
/// The props the floors place at their edge markers: stacks of cardboard boxes against the outer walls, a filing
/// cabinet with a bottle and a monitor on it, a light under the ceiling over each and the glass of the side window,
/// all in the fighting plane so that fights knock them about and smash them; speakers on the roof. A group sleeps
/// (kinematic, undrawn) while it is far from the view, so floors far above or below cost nothing. In a builder,
/// <c>wall</c> is the side of the wall the group leans against (−1 left, +1 right) and <c>out</c> a distance from the
/// floor's centre towards it (the outer walls' inner faces stand at 12).
/// </summary>
public static class FloorPropTemplates
{
    public const string EdgeBoxesLeft = "Props/Edge Boxes Left";
    public const string EdgeBoxesRight = "Props/Edge Boxes Right";
    public const string EdgeCabinetLeft = "Props/Edge Cabinet Left";
    public const string EdgeCabinetRight = "Props/Edge Cabinet Right";
    public const string BasementBoxesLeft = "Props/Basement Edge Boxes Left";
    public const string BasementBoxesRight = "Props/Basement Edge Boxes Right";
    public const string BasementCabinetLeft = "Props/Basement Edge Cabinet Left";
    public const string BasementCabinetRight = "Props/Basement Edge Cabinet Right";
    public const string PartyBoxesLeft = "Props/Party Edge Boxes Left";
    public const string PartyBoxesRight = "Props/Party Edge Boxes Right";
    public const string PartyCabinetLeft = "Props/Party Edge Cabinet Left";
    public const string PartyCabinetRight = "Props/Party Edge Cabinet Right";
    public const string TallBoxesLeft = "Props/Tall Edge Boxes Left";
    public const string TallBoxesRight = "Props/Tall Edge Boxes Right";
    public const string TallCabinetLeft = "Props/Tall Edge Cabinet Left";
    public const string TallCabinetRight = "Props/Tall Edge Cabinet Right";
    public const string TallPartyBoxesLeft = "Props/Tall Party Edge Boxes Left";
    public const string TallPartyBoxesRight = "Props/Tall Party Edge Boxes Right";
    public const string RooftopSpeakerLeft = "Props/Rooftop Speaker Left";
    public const string RooftopSpeakerRight = "Props/Rooftop Speaker Right";

    /// <summary>The floors' edge markers stand in the fighting plane at ±<see cref="FloorTemplates.EdgePropX"/>, this
    /// high above the floor; a group places its parts by their distance from the floor's centre.</summary>
    public const float MarkerHeight = 0.02f;
    /// <summary>A storey's height; the boss floors are two storeys high.</summary>
    public const float Storey = 4f;
    /// <summary>How far the ceiling's underside lies below the floor above (its slab).</summary>
    public const float CeilingSlab = 0.4f;
    public const float CabinetHeight = 1.05f;
    /// <summary>Where a poster hangs in depth: on the back wall's face (the wall is 0.3 thick about 2.2 back).</summary>
    public const float BackWallFace = 2.03f;

    public static readonly Color CabinetGrey = new(0.5f, 0.52f, 0.55f, 1f);

    /// <summary>The ceiling light over a group: offices hang lamps, basements have failing tubes, party floors coloured bulbs.</summary>
    public enum Ceiling { HangingLamp, TubeLight, PartyLight }

    [RegistersContent]
    public static void Register()
    {
        // basements have no windows in their walls; the boss floors ("tall") are two storeys high
        foreach (var (left, right, ceiling, windows, height) in new[]
                 {
                     (EdgeBoxesLeft, EdgeBoxesRight, Ceiling.HangingLamp, true, Storey),
                     (BasementBoxesLeft, BasementBoxesRight, Ceiling.TubeLight, false, Storey),
                     (PartyBoxesLeft, PartyBoxesRight, Ceiling.PartyLight, true, Storey),
                     (TallBoxesLeft, TallBoxesRight, Ceiling.HangingLamp, true, 2f * Storey),
                     (TallPartyBoxesLeft, TallPartyBoxesRight, Ceiling.PartyLight, true, 2f * Storey),
                 })
        {
            Templates.Register(left, () => BuildBoxes(-1, ceiling, windows, height));
            Templates.Register(right, () => BuildBoxes(1, ceiling, windows, height));
        }
        foreach (var (left, right, ceiling, windows, height) in new[]
                 {
                     (EdgeCabinetLeft, EdgeCabinetRight, Ceiling.HangingLamp, true, Storey),
                     (BasementCabinetLeft, BasementCabinetRight, Ceiling.TubeLight, false, Storey),
                     (PartyCabinetLeft, PartyCabinetRight, Ceiling.PartyLight, true, Storey),
                     (TallCabinetLeft, TallCabinetRight, Ceiling.HangingLamp, true, 2f * Storey),
                 })
        {
            Templates.Register(left, () => BuildCabinet(-1, ceiling, windows, height));
            Templates.Register(right, () => BuildCabinet(1, ceiling, windows, height));
        }
        Templates.Register(RooftopSpeakerLeft, () => BuildRooftopSpeaker(-1));
        Templates.Register(RooftopSpeakerRight, () => BuildRooftopSpeaker(1));
    }

    /// <summary>The group's root, at the edge marker.</summary>
    private static GameObject Group(string name)
    {
        var go = new GameObject(name);
        go.AddComponent<SetKinematicOffScreen>();
        go.AddComponent<DisableRenderersOffScreen>().ExtraSize = 1f;
        return go;
    }

    /// <summary>The group-local place of a point <paramref name="out"/> from the floor's centre towards the wall, at a height
    /// above the floor and a depth (0: the fighting plane).</summary>
    private static Vector3 At(int wall, float @out, float y, float z = 0f) =>
        new(wall * (@out - FloorTemplates.EdgePropX), y - MarkerHeight, z);

    /// <summary>A template built as a child of the group in the fighting plane, <paramref name="out"/> from the floor's centre.</summary>
    private static GameObject Add(GameObject group, string template, int wall, float @out, float y, float yaw = 0f)
    {
        var original = Resources.Load<GameObject>(template)
                       ?? throw new InvalidOperationException("No template " + template);
        var go = EngineObject.Instantiate(original, group.transform);
        go.name = original.name;
        go.transform.localPosition = At(wall, @out, y);
        go.transform.localRotation = Quaternion.Euler(0f, yaw, 0f);
        return go;
    }

    private static void Lamp(GameObject group, int wall, float @out, Ceiling ceiling, float height)
    {
        var lamp = Add(group, ceiling switch
        {
            Ceiling.TubeLight => PropTemplates.TubeLight,
            Ceiling.PartyLight => PropTemplates.PartyLight,
            _ => PropTemplates.HangingLamp,
        }, wall, @out, height - CeilingSlab);
        // the two walls' party bulbs never show the same colour
        var switcher = lamp.GetComponentInChildren<LightColorSwitcher>();
        if (switcher) switcher!._colourOffset = wall < 0 ? 0 : 2;
    }

    // The strip between a wall and the ladder holes (11 to 12 from the centre) and the floor inside the holes (up to
    // 9.4) are free; nothing stands over a ladder hole, whose cover only holds from above for characters.

    /// <summary>
    /// The glass in the floor's side window (centred at 0.55 of the floor's height and 0.6 back, in the outer wall's
    /// inner face at 12 from the centre), a little in front of the window's glow so that the two never fight for the
    /// same pixels.
    /// </summary>
    private static void SideWindow(GameObject group, int wall, float height)
    {
        var original = Resources.Load<GameObject>(PropTemplates.SideWindowPane)!;
        var pane = EngineObject.Instantiate(original, group.transform);
        pane.name = original.name;
        pane.transform.localPosition = At(wall, 11.9f, height * 0.55f, 0.6f);
    }

    /// <summary>A poster on the back wall in the corner, between the last back window (to 10.8 out) and the side wall.</summary>
    private static void Poster(GameObject group, int wall, Ceiling ceiling)
    {
        var original = Resources.Load<GameObject>(ceiling == Ceiling.PartyLight ? PropTemplates.PartyPoster : PropTemplates.OfficePoster)!;
        var poster = EngineObject.Instantiate(original, group.transform);
        poster.name = original.name;
        poster.transform.localPosition = At(wall, 11.3f, 2.1f, BackWallFace);
    }

    /// <summary>Two boxes stacked in the corner, and a loose pair with a third on top a few steps inwards.</summary>
    private static GameObject BuildBoxes(int wall, Ceiling ceiling, bool windows, float height)
    {
        var go = Group(wall < 0 ? "Edge Boxes Left" : "Edge Boxes Right");
        Add(go, PropTemplates.Box, wall, 11.4f, 0f);
        Add(go, PropTemplates.Box, wall, 11.4f, 0.52f, 7f);
        // a desk lamp left on the stack: knocked down, it short-circuits and flickers
        Add(go, PropTemplates.DeskLamp, wall, 11.4f, 1.04f, wall < 0 ? 180f : 0f);
        Add(go, PropTemplates.Box, wall, 8.6f, 0f, 10f);
        Add(go, PropTemplates.Box, wall, 7.95f, 0f, -4f);
        Add(go, PropTemplates.Box, wall, 8.28f, 0.52f, 20f);
        Lamp(go, wall, 7.6f, ceiling, height);
        if (windows) SideWindow(go, wall, height);
        Poster(go, wall, ceiling);
        return go;
    }

    /// <summary>A steel filing cabinet in the corner with a monitor and a water bottle on it, a box with a bottle on it inwards.</summary>
    private static GameObject BuildCabinet(int wall, Ceiling ceiling, bool windows, float height)
    {
        var go = Group(wall < 0 ? "Edge Cabinet Left" : "Edge Cabinet Right");
        var cabinet = PropTemplates.Part(go.transform, "Filing Cabinet", At(wall, 11.45f, CabinetHeight * 0.5f),
            new Vector3(0.9f, CabinetHeight, 0.6f), CabinetGrey, true, 0f, Layer.Ground);
        for (int i = 0; i < 3; i++)
            PropTemplates.Part(cabinet.transform, "Drawer Handle", new Vector3(0f, -0.33f + i * 0.33f, -0.305f),
                new Vector3(0.24f, 0.03f, 0.01f), PropTemplates.ChairBlack, collider: false);
        Add(go, PropTemplates.Monitor, wall, 11.6f, CabinetHeight, wall * 6f);
        Add(go, PropTemplates.Bottle, wall, 11.15f, CabinetHeight);
        Add(go, PropTemplates.Box, wall, 8.6f, 0f, -8f);
        Add(go, PropTemplates.Bottle, wall, 8.6f, 0.52f);
        Lamp(go, wall, 7.4f, ceiling, height);
        if (windows) SideWindow(go, wall, height);
        return go;
    }

    /// <summary>A loudspeaker thumping in the rooftop's corner, and a box beside it.</summary>
    private static GameObject BuildRooftopSpeaker(int wall)
    {
        var go = Group(wall < 0 ? "Rooftop Speaker Left" : "Rooftop Speaker Right");
        Add(go, PropTemplates.SpeakerProp, wall, 11.4f, 0f, wall * -15f);
        Add(go, PropTemplates.Box, wall, 8.5f, 0f, 12f);
        return go;
    }
}
