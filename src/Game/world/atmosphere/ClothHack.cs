/// <summary>How far one cloth vertex may move from its skinned place, and the radius it keeps from colliders.</summary>
[Serializable]
public struct ClothSkinningCoefficient
{
    public float maxDistance;
    public float collisionSphereDistance;
}

/// <summary>
/// A cloth's per-vertex skinning limits, one per vertex of its object's mesh. The engine draws no cloth
/// simulation yet, so a cloth hangs as its mesh is; the limits are kept for the set-up that pins it.
/// </summary>
public class Cloth : Behaviour
{
    [SerializeField] private ClothSkinningCoefficient[]? _coefficients;

    /// <summary>A copy of the limits (every vertex free, 0.8 units, until set).</summary>
    public ClothSkinningCoefficient[] coefficients
    {
        get
        {
            if (_coefficients == null)
            {
                var filter = GetComponent<MeshFilter>();
                var mesh = filter ? filter!.sharedMesh : null;
                int n = mesh != null ? mesh.vertexCount : 0;
                _coefficients = new ClothSkinningCoefficient[n];
                for (int i = 0; i < n; i++) _coefficients[i].maxDistance = float.PositiveInfinity;
            }
            return (ClothSkinningCoefficient[])_coefficients.Clone();
        }
        set => _coefficients = (ClothSkinningCoefficient[])value.Clone();
    }
}

/// <summary>Pins a cloth at four vertices (0, 1, 4 and 5) and lets every other vertex swing 0.8 units.</summary>
public class ClothHack : Behaviour
{
    private bool _started;

    protected override void OnEnable()
    {
        if (_started) return;
        _started = true;
        var cloth = GetComponent<Cloth>();
        if (!cloth) return;
        var c = cloth!.coefficients;
        for (int i = 0; i < c.Length; i++) c[i].maxDistance = i is 0 or 1 or 4 or 5 ? 0f : 0.8f;
        cloth.coefficients = c;
    }
}
