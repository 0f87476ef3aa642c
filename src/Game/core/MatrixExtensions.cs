using Engine;

/// <summary>Rotation, translation and scale read back from a 4×4 transform matrix.</summary>
public static class MatrixExtensions
{
    /// <summary>The look rotation along column 2 with column 1 as the up hint.</summary>
    public static Quaternion GetRotation(this Matrix4x4 m)
    {
        Vector4 forward = m.GetColumn(2);
        Vector4 up = m.GetColumn(1);
        return Quaternion.LookRotation(new Vector3(forward.x, forward.y, forward.z), new Vector3(up.x, up.y, up.z));
    }

    public static Vector3 GetTranslation(this Matrix4x4 m)
    {
        Vector4 c = m.GetColumn(3);
        return new Vector3(c.x, c.y, c.z);
    }

    /// <summary>The lengths of columns 0, 1 and 2 (over all four entries of each).</summary>
    public static Vector3 GetScale(this Matrix4x4 m) =>
        new(m.GetColumn(0).magnitude, m.GetColumn(1).magnitude, m.GetColumn(2).magnitude);
}
