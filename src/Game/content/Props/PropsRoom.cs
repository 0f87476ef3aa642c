/// <summary>
/// The development room of the world's props: the fight room (its hero, managers and one enemy) dressed with
/// breakable boxes, bottles and a monitor, a desk and its sliding chair, a window pane and a hanging lamp; the
/// camera rides its rig after the hero, shaking on hits, under the office sky and music.
/// </summary>
public static class PropsRoom
{
    public const string SceneName = "PropsRoom";
    public const float EnemyX = -6f;
    public const float DeskX = 6f;
    public const float DeskZ = 0.8f;
    public const float PaneX = 12f;

    [RegistersContent]
    public static void Register() => SceneManager.Register(SceneName, -1, Build);

    public static void Build(Scene scene)
    {
        FightRoom.Build(scene, 1, new[] { EnemyX });
        // the room's own camera and sun give way to the world's rig and sky
        foreach (var name in new[] { "Main Camera", "Sun" })
        {
            var old = GameObject.Find(name);
            if (old != null) EngineObject.DestroyImmediate(old);
        }
        var managers = GameObject.Find("Combat Managers") ?? new GameObject("Combat Managers");
        var rig = WorldStage.AddCameraRig(followFloors: true, startY: 4f);
        rig.rig.MinHeroX = -8f;
        rig.rig.MaxHeroX = 6f;
        WorldStage.AddAtmosphere(rig.camera, WorldStage.OfficeDayProfile);
        WorldStage.AddMusic(managers, startWithElevatorMusic: false);

        var props = new GameObject("Props");
        Place(props, PropTemplates.Box, new Vector3(2.6f, 0f, 0f));
        Place(props, PropTemplates.Box, new Vector3(3.3f, 0f, 0f));
        Place(props, PropTemplates.Box, new Vector3(2.95f, 0.52f, 0f));
        Place(props, PropTemplates.Bottle, new Vector3(9f, TestRoom.PlatformHeight, 0f));
        Place(props, PropTemplates.Bottle, new Vector3(9.6f, TestRoom.PlatformHeight, 0f));
        Place(props, PropTemplates.Bottle, new Vector3(10.2f, TestRoom.PlatformHeight, 0f));

        var desk = Place(props, PropTemplates.Desk, new Vector3(DeskX, 0f, DeskZ));
        Place(props, PropTemplates.Monitor, new Vector3(DeskX + 0.2f, 0.8f, DeskZ + 0.1f));
        Place(props, PropTemplates.DeskLamp, new Vector3(DeskX - 0.45f, 0.8f, DeskZ - 0.1f));
        var chair = Place(props, PropTemplates.Chair, new Vector3(DeskX - 1.5f, 0f, 0f), Quaternion.Euler(0f, 90f, 0f));
        var table = desk.GetComponent<OfficeTable>();
        var seat = chair.GetComponent<OfficeChair>();
        if (table && seat) seat!.Table = table;

        Place(props, PropTemplates.WindowPane, new Vector3(PaneX, 1.1f, 0f));
        Place(props, PropTemplates.HangingLamp, new Vector3(-0.5f, TestRoom.StoreyHeight + 0.5f, 0.6f));
        Place(props, PropTemplates.Box, new Vector3(-8f, TestRoom.StoreyHeight, 0f));
        Place(props, PropTemplates.Box, new Vector3(-10f, TestRoom.StoreyHeight, 0f));
    }

    public static GameObject Place(GameObject parent, string template, Vector3 at) => Place(parent, template, at, Quaternion.identity);

    public static GameObject Place(GameObject parent, string template, Vector3 at, Quaternion rotation)
    {
        var original = Resources.Load<GameObject>(template);
        if (original == null) throw new InvalidOperationException("No template " + template);
        var go = EngineObject.Instantiate(original, at, rotation, parent.transform);
        go.name = original.name;
        return go;
    }
}
