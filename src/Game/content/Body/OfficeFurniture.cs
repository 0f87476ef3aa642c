/// <summary>
/// An office chair and a desk of boxes, for workers who start the level seated. The chair is a free body that can be
/// knocked about; a desk given its chair marks the chair's place (a little in under the desk), so the chair slides in
/// when its worker sits down and back out when the worker gets up.
/// </summary>
public static class OfficeFurniture
{
    public const string SeatedStatePath = "Moves/Seating/SitAtDesk";
    public const float SeatHeight = 0.5f;

    public static readonly Color ChairColour = new(0.18f, 0.19f, 0.22f, 1f);
    public static readonly Color DeskColour = new(0.62f, 0.45f, 0.3f, 1f);

    /// <summary>How far in under its desk a chair slides while sat on.</summary>
    public const float SlideIn = 0.2f;

    /// <summary>A free chair at the point on the floor whose sitter faces +x (facing 1) or −x; its colliders are on the ground layer.</summary>
    public static OfficeChair Chair(GameObject parent, Vector3 at, int facing)
    {
        var go = new GameObject("OfficeChair") { layer = Layer.Ground };
        go.transform.SetParent(parent.transform, false);
        go.transform.position = at;
        go.transform.rotation = Quaternion.Euler(0f, facing >= 0 ? 90f : -90f, 0f);
        var body = go.AddComponent<Rigidbody>();
        // light enough for a blast or a flung body to send it rolling; the foot carries the weight, so a knock rocks it
        // rather than toppling it at every touch
        body.mass = 2.5f;
        body.centerOfMass = new Vector3(0f, 0.15f, 0f);
        var chair = go.AddComponent<OfficeChair>();
        Part(go, "Seat", new Vector3(0f, SeatHeight - 0.04f, 0f), new Vector3(0.5f, 0.08f, 0.5f), true);
        Part(go, "Back", new Vector3(0f, SeatHeight + 0.33f, -0.24f), new Vector3(0.46f, 0.55f, 0.07f), true);
        Part(go, "Stem", new Vector3(0f, SeatHeight * 0.5f, 0f), new Vector3(0.07f, SeatHeight - 0.08f, 0.07f), false);
        Part(go, "Foot", new Vector3(0f, 0.03f, 0f), new Vector3(0.5f, 0.06f, 0.5f), true);
        var butt = new GameObject("Butt");
        butt.transform.SetParent(go.transform, false);
        butt.transform.localPosition = new Vector3(0f, SeatHeight + 0.26f, 0.02f);
        chair.ButtPositionDummy = butt.transform;
        return chair;
    }

    /// <summary>A desk; given its chair, the desk marks that chair's place, <see cref="SlideIn"/> in from where it stands.</summary>
    public static GameObject Desk(GameObject parent, Vector3 at, OfficeChair? chair = null)
    {
        var go = new GameObject("Desk");
        go.transform.SetParent(parent.transform, false);
        go.transform.position = at;
        if (chair != null)
        {
            var place = new GameObject("Chair Position");
            place.transform.SetParent(go.transform, false);
            place.transform.position = chair.transform.position + SlideIn * chair.transform.forward;
            place.transform.rotation = chair.transform.rotation;
            var table = go.AddComponent<OfficeTable>();
            table.ChairPositionDummy = place.transform;
            chair.Table = table;
        }
        BodyScenes.Block(go, "Top", at + new Vector3(0f, 0.76f, 0f), new Vector3(1.4f, 0.06f, 0.7f), DeskColour, Layer.Default, false);
        BodyScenes.Block(go, "LeftLeg", at + new Vector3(-0.62f, 0.37f, 0f), new Vector3(0.06f, 0.74f, 0.6f), DeskColour, Layer.Default, false);
        BodyScenes.Block(go, "RightLeg", at + new Vector3(0.62f, 0.37f, 0f), new Vector3(0.06f, 0.74f, 0.6f), DeskColour, Layer.Default, false);
        BodyScenes.Block(go, "Screen", at + new Vector3(0f, 1.02f, 0.15f), new Vector3(0.5f, 0.34f, 0.04f), new Color(0.1f, 0.12f, 0.14f, 1f), Layer.Default, false);
        return go;
    }

    private static void Part(GameObject chair, string name, Vector3 local, Vector3 size, bool collider)
    {
        var go = new GameObject(name) { layer = Layer.Ground };
        go.transform.SetParent(chair.transform, false);
        go.transform.localPosition = local;
        go.AddComponent<MeshFilter>().sharedMesh = MeshPrimitives.Box(size);
        go.AddComponent<MeshRenderer>().sharedMaterial = new Material(Shader.standard) { name = "Chair", color = ChairColour };
        if (collider) go.AddComponent<BoxCollider>().size = size;
    }
}
