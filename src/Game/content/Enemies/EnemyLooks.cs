/// <summary>
/// The looks of the enemy kinds over the humanoid in the enemy's colours: a size (the whole character scaled, its
/// hover height with it) and what sits on the head. Headgear keeps its own colour ("Ignore" renderers are left
/// alone by the side's colouring), so a guard keeps its navy cap whichever side it fights for.
/// </summary>
public static class EnemyLooks
{
    public static void Dress(GameObject root, EnemyTemplates.Headgear headgear, float bodyScale)
    {
        if (!Mathf.Approximately(bodyScale, 1f)) Resize(root, bodyScale);
        var head = HumanoidTemplate.FindBody(root.transform, "Head") as Rigidbody;
        var spine2 = HumanoidTemplate.FindBody(root.transform, "Spine2") as Rigidbody;
        if (head == null) return;
        switch (headgear)
        {
            case EnemyTemplates.Headgear.GuardCap:
                Piece(head.transform, "Cap", new Vector3(0f, 0.11f, 0f), new Vector3(0.3f, 0.08f, 0.3f), EnemyTemplates.GuardCapColour);
                Piece(head.transform, "Peak", new Vector3(0f, 0.08f, 0.16f), new Vector3(0.26f, 0.03f, 0.14f), EnemyTemplates.GuardCapColour);
                if (spine2 != null)
                    Piece(spine2.transform, "Badge", new Vector3(-0.11f, 0.06f, 0.155f), new Vector3(0.07f, 0.07f, 0.02f), EnemyTemplates.BadgeColour);
                break;
            case EnemyTemplates.Headgear.NinjaMask:
                Piece(head.transform, "Hood", new Vector3(0f, 0.03f, -0.01f), new Vector3(0.31f, 0.27f, 0.3f), EnemyTemplates.NinjaClothColour);
                Piece(head.transform, "Band", new Vector3(0f, 0.1f, -0.17f), new Vector3(0.05f, 0.05f, 0.12f), EnemyTemplates.NinjaClothColour);
                break;
            case EnemyTemplates.Headgear.JanitorCap:
                Piece(head.transform, "Cap", new Vector3(0f, 0.12f, 0f), new Vector3(0.29f, 0.07f, 0.29f), EnemyTemplates.JanitorCapColour);
                Piece(head.transform, "Peak", new Vector3(0f, 0.09f, 0.16f), new Vector3(0.24f, 0.03f, 0.15f), EnemyTemplates.JanitorCapColour);
                break;
            case EnemyTemplates.Headgear.ManagerHair:
                Piece(head.transform, "Hair", new Vector3(0f, 0.1f, -0.03f), new Vector3(0.3f, 0.1f, 0.26f), EnemyTemplates.ManagerHairColour);
                break;
            case EnemyTemplates.Headgear.Shades:
                Piece(head.transform, "Shades", new Vector3(0f, 0.03f, 0.13f), new Vector3(0.24f, 0.05f, 0.04f), EnemyTemplates.NinjaClothColour);
                break;
        }
    }

    /// <summary>Scales the whole character; the hover keeper holds the torso at the scaled standing height and the
    /// ground probes reach as far below it.</summary>
    public static void Resize(GameObject root, float scale)
    {
        root.transform.localScale = Vector3.one * scale;
        var hover = root.GetComponentInChildren<MaintainHeight>(true);
        if (hover != null) hover.height *= scale;
        var movement = root.GetComponent<CharacterMovement>();
        if (movement != null) movement._extraHeight = CharacterSetup.ProbeExtraHeight(root);
    }

    private static void Piece(Transform parent, string name, Vector3 at, Vector3 size, Color colour)
    {
        var go = new GameObject(name) { tag = Tag.Ignore };
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        go.AddComponent<MeshFilter>().sharedMesh = MeshPrimitives.Box(size);
        go.AddComponent<MeshRenderer>().sharedMaterial = new Material(Shader.standard) { name = "Enemy " + name, color = colour };
    }
}
