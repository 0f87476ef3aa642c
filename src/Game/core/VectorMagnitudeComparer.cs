using Engine;

/// <summary>Orders 3-vectors from shortest to longest (NaN lengths first).</summary>
public sealed class VectorMagnitudeComparer : IComparer<Vector3>
{
    public int Compare(Vector3 x, Vector3 y) => x.sqrMagnitude.CompareTo(y.sqrMagnitude);
}
