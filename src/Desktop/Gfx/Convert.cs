using N = System.Numerics;

namespace Desktop.Gfx;

/// <summary>Conversions between the engine's value types and the ones raylib takes.</summary>
public static class Convert
{
    /// <summary>Engine matrices and raylib's share the column-vector convention, so rows copy straight across.</summary>
    public static N.Matrix4x4 ToRl(in Engine.Matrix4x4 m) => new(
        m.m00, m.m01, m.m02, m.m03,
        m.m10, m.m11, m.m12, m.m13,
        m.m20, m.m21, m.m22, m.m23,
        m.m30, m.m31, m.m32, m.m33);

    public static N.Vector3 ToRl(Engine.Vector3 v) => new(v.x, v.y, v.z);
    public static N.Vector2 ToRl(Engine.Vector2 v) => new(v.x, v.y);
    public static N.Vector3 Rgb(Engine.Color c) => new(c.r, c.g, c.b);

    public static Raylib_cs.Color ToRl(Engine.Color c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.r * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.g * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.b * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.a * 255f), 0, 255));
}
