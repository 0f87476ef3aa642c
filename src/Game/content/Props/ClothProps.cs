/// <summary>
/// Props made of cloth: the rooftop's flag on its pole, a sheet of four rows pinned at its top corner by
/// <see cref="ClothHack"/> (vertices 0, 1, 4 and 5 are the top two of the two columns at the pole) that the storm's
/// wind flies and the fighters who brush past push aside.
/// </summary>
public static class ClothProps
{
    public const string RooftopFlag = "Props/Rooftop Flag";
    public const int FlagRows = 4, FlagColumns = 6;
    public const float FlagCell = 0.24f, PoleHeight = 3f;
    private static readonly Color PoleColour = new(0.35f, 0.36f, 0.4f, 1f);
    private static readonly Color FlagColour = new(0.85f, 0.2f, 0.2f, 1f);

    [RegistersContent]
    private static void Register() => Templates.Register(RooftopFlag, BuildFlag);

    private static GameObject BuildFlag()
    {
        var go = new GameObject("Rooftop Flag");
        var pole = new GameObject("Pole");
        pole.transform.SetParent(go.transform, false);
        pole.transform.localPosition = new Vector3(0f, PoleHeight * 0.5f, 0f);
        pole.AddComponent<MeshFilter>().sharedMesh = MeshPrimitives.Box(new Vector3(0.08f, PoleHeight, 0.08f));
        pole.AddComponent<MeshRenderer>().sharedMaterial = PropTemplates.MaterialOf(PoleColour);

        var flag = new GameObject("Flag");
        flag.transform.SetParent(go.transform, false);
        flag.transform.localPosition = new Vector3(0.05f, PoleHeight - 0.05f, 0f);
        flag.AddComponent<MeshFilter>().sharedMesh = SheetMesh(FlagColumns, FlagRows, FlagCell);
        flag.AddComponent<MeshRenderer>().sharedMaterial = PropTemplates.MaterialOf(FlagColour);
        var cloth = flag.AddComponent<Cloth>();
        cloth.simulatedVertices = FlagColumns * FlagRows;
        flag.AddComponent<ClothHack>();
        return go;
    }

    /// <summary>
    /// A two-sided sheet hanging from its top edge in the xy plane: vertex c * rows + r is column c (0 at the pole,
    /// along +x) and row r (0 at the top, down -y); the back side repeats the front's vertices after them, facing the
    /// other way.
    /// </summary>
    public static Mesh SheetMesh(int columns, int rows, float cell)
    {
        int n = columns * rows;
        var v = new Vector3[2 * n];
        var normals = new Vector3[2 * n];
        var uv = new Vector2[2 * n];
        for (int c = 0; c < columns; c++)
            for (int r = 0; r < rows; r++)
            {
                int i = c * rows + r;
                v[i] = v[i + n] = new Vector3(c * cell, -r * cell, 0f);
                normals[i] = Vector3.back;
                normals[i + n] = Vector3.forward;
                uv[i] = uv[i + n] = new Vector2((float)c / (columns - 1), 1f - (float)r / (rows - 1));
            }
        var t = new List<int>();
        for (int c = 0; c + 1 < columns; c++)
            for (int r = 0; r + 1 < rows; r++)
            {
                int a = c * rows + r, b = a + rows, d = a + 1, e = b + 1;
                t.AddRange(new[] { a, b, d, d, b, e });
                t.AddRange(new[] { a + n, d + n, b + n, d + n, e + n, b + n });
            }
        var mesh = new Mesh { name = "Cloth Sheet" };
        mesh.vertices = v;
        mesh.normals = normals;
        mesh.uv = uv;
        mesh.triangles = t.ToArray();
        return mesh;
    }
}
