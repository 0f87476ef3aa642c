/*
 * Checks 4x4 transform matrices against results worked out by hand, against matrices built another
 * way, and against System.Numerics. A shared table of poses feeds two theories: one undoes a
 * translate-rotate-scale matrix with its inverse, the other takes it apart and rebuilds it. The
 * remaining tests are self-contained facts on multiplication order, singular input, element
 * layout, projection depth, aiming and conversion. Float results are compared with a tolerance
 * through MathAssert, while stored elements that need no rounding are compared exactly.
 */
using Engine;

namespace Engine.Tests.MathTypes;

public class MatrixTests
{
    /// <summary>
    /// The rows strain different parts: plain values, large angles with mixed scale, pitch just
    /// short of straight down with scales from 0.01 to 50, and a mirror. No scale component is
    /// zero, because a flattened matrix could not be inverted back to the start point.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> Poses => new()
    {
        { new Vector3(1, 2, 3), new Vector3(10, 20, 30), new Vector3(1, 1, 1) },
        { new Vector3(-5, 0.5f, 100), new Vector3(-80, 170, 5), new Vector3(2, 0.5f, 3) },
        { Vector3.zero, new Vector3(89.9f, 0, 0), new Vector3(0.01f, 50, 1) },
        { new Vector3(3, -3, 3), new Vector3(0, 45, 0), new Vector3(-1, 1, 1) }, // mirrored
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void TrsInverseRoundTripsPointsAndComposesToIdentity(Vector3 pos, Vector3 euler, Vector3 scale)
    {
        Matrix4x4 m = Matrix4x4.TRS(pos, Quaternion.Euler(euler), scale);
        Matrix4x4 inv = m.inverse;
        Vector3 p = new(0.7f, -1.3f, 2.2f);
        // The bottom row of such a matrix is 0, 0, 0, 1, so the short 3x4 form and the full form
        // must both bring the point back.
        MathAssert.Near(p, inv.MultiplyPoint3x4(m.MultiplyPoint3x4(p)), 1e-3f);
        MathAssert.Near(p, inv.MultiplyPoint(m.MultiplyPoint(p)), 1e-3f);
        Matrix4x4 product = m * inv;
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                MathAssert.Near(r == c ? 1f : 0f, product[r, c], 1e-3f);
    }

    [Fact]
    public void TrsAppliesScaleThenRotationThenTranslation()
    {
        Quaternion q = Quaternion.AngleAxis(90, Vector3.up);
        Matrix4x4 m = Matrix4x4.TRS(new Vector3(10, 0, 0), q, new Vector3(2, 1, 1));
        // (1,0,0) scaled to (2,0,0), turned to (0,0,-2), moved to (10,0,-2).
        MathAssert.Near(new Vector3(10, 0, -2), m.MultiplyPoint3x4(Vector3.right));
        // A direction ignores the translation, so the result is the one above without the 10 on x.
        MathAssert.Near(new Vector3(0, 0, -2), m.MultiplyVector(Vector3.right));
        // The rightmost factor acts first: scale, then rotation, then translation. Swapping
        // factors would stretch along the turned axes or rotate the offset.
        Matrix4x4 composed = Matrix4x4.Translate(new Vector3(10, 0, 0)) * Matrix4x4.Rotate(q) * Matrix4x4.Scale(new Vector3(2, 1, 1));
        for (int i = 0; i < 16; i++) MathAssert.Near(m[i], composed[i], 1e-5f);
        MathAssert.Near(q * new Vector3(1, 2, 3), Matrix4x4.Rotate(q).MultiplyVector(new Vector3(1, 2, 3)));
    }

    [Theory]
    [MemberData(nameof(Poses))]
    public void RotationAndLossyScaleComeBackOutOfTrs(Vector3 pos, Vector3 euler, Vector3 scale)
    {
        Quaternion q = Quaternion.Euler(euler);
        Matrix4x4 m = Matrix4x4.TRS(pos, q, scale);
        Vector3 s = m.lossyScale;
        // A mirror on any one axis is reported on x; the rebuilt matrix must be the same.
        Matrix4x4 rebuilt = Matrix4x4.TRS(pos, m.rotation, s);
        for (int i = 0; i < 16; i++) MathAssert.Near(m[i], rebuilt[i], 2e-3f);
        // A mirrored matrix can be split into scale and rotation in more than one way, so the
        // parts are compared with the inputs just for unmirrored poses; the rebuilt matrix above
        // covers the rest.
        if (scale.x > 0)
        {
            MathAssert.Near(scale, s, 1e-3f);
            MathAssert.SameRotation(q, m.rotation, 0.05f);
        }
        // Exact comparison holds because rotation and scale do not touch the translation column.
        Assert.Equal((Vector3)m.GetColumn(3), pos);
    }

    [Fact]
    public void SingularMatrixInvertsToZero()
    {
        // Zero scale on y makes the determinant 1 * 0 * 1 = 0. The inverse then has to be the zero
        // matrix, not an exception or infinities.
        Matrix4x4 flat = Matrix4x4.Scale(new Vector3(1, 0, 1));
        Assert.Equal(0f, flat.determinant);
        Assert.Equal(Matrix4x4.zero, flat.inverse);
        Assert.Equal(Matrix4x4.identity, Matrix4x4.identity.inverse);
    }

    [Fact]
    public void LayoutIsColumnMajorAndRowsColumnsAgree()
    {
        Matrix4x4 m = Matrix4x4.Translate(new Vector3(7, 8, 9));
        // Names and the two-argument indexer are row first, then column. The flat index runs down
        // the columns, so row 0, column 3 is 0 + 3 * 4 = 12.
        Assert.Equal(7f, m.m03);
        Assert.Equal(7f, m[0, 3]);
        Assert.Equal(7f, m[12]);
        Assert.True(m.GetColumn(3).Equals(new Vector4(7, 8, 9, 1)));
        Assert.True(m.GetRow(0).Equals(new Vector4(1, 0, 0, 7)));
        Assert.True(m.transpose.GetRow(3).Equals(new Vector4(7, 8, 9, 1)));
        // This fills m01, m11, m21 and m31 with 1, 2, 3 and 4. Setting row 3 below puts m31 back
        // to 0, without which w in the final product would be 5 instead of 1.
        m.SetColumn(1, new Vector4(1, 2, 3, 4));
        Assert.Equal(3f, m.m21);
        m.SetRow(3, new Vector4(0, 0, 0, 1));
        Assert.Equal(1f, m.m33);
        Assert.Throws<IndexOutOfRangeException>(() => m.GetColumn(4));
        // Column 1 plus column 3: (1, 2, 3, 0) + (7, 8, 9, 1) = (8, 10, 12, 1).
        Assert.True((m * new Vector4(0, 1, 0, 1)).Equals(new Vector4(8, 10, 12, 1)));
    }

    [Fact]
    public void PerspectiveMapsNearAndFarPlanesToTheClipRange()
    {
        // The view looks down negative z, so the near plane lies at z = -1 and the far plane at z
        // = -10. After the divide by w they land on -1 and 1.
        Matrix4x4 p = Matrix4x4.Perspective(90, 2, 1, 10);
        Assert.Equal(-1f, p.MultiplyPoint(new Vector3(0, 0, -1)).z, 4);
        Assert.Equal(1f, p.MultiplyPoint(new Vector3(0, 0, -10)).z, 4);
        // 90 degrees vertical: the top edge at the near plane is at y = 1; aspect 2 halves x.
        MathAssert.Near(new Vector2(0.5f, 1f), (Vector2)p.MultiplyPoint(new Vector3(1, 1, -1)));

        // Opposite corners of the box must reach opposite corners of the clip cube; near 0.5 and
        // far 5.5 are distances, hence the negative z values.
        Matrix4x4 o = Matrix4x4.Ortho(-4, 4, -2, 2, 0.5f, 5.5f);
        MathAssert.Near(new Vector3(1, 1, -1), o.MultiplyPoint(new Vector3(4, 2, -0.5f)));
        MathAssert.Near(new Vector3(-1, -1, 1), o.MultiplyPoint(new Vector3(-4, -2, -5.5f)));
    }

    [Fact]
    public void LookAtPlacesAndAimsAnObject()
    {
        // The result places an object: its origin goes to the first argument and its forward axis
        // points at the second. A view matrix would do the reverse and carry the eye to the
        // origin.
        Matrix4x4 m = Matrix4x4.LookAt(new Vector3(0, 0, -5), Vector3.zero, Vector3.up);
        MathAssert.Near(new Vector3(0, 0, -5), m.MultiplyPoint3x4(Vector3.zero));
        MathAssert.Near(Vector3.forward, m.MultiplyVector(Vector3.forward));
        Matrix4x4 side = Matrix4x4.LookAt(Vector3.zero, new Vector3(3, 0, 0), Vector3.up);
        MathAssert.Near(Vector3.right, side.MultiplyVector(Vector3.forward));
    }

    [Fact]
    public void NumericsConversionCopiesElementsAndTransposeMatchesItsRowVectorMath()
    {
        Matrix4x4 m = Matrix4x4.TRS(new Vector3(1, 2, 3), Quaternion.Euler(10, 20, 30), new Vector3(1, 2, 3));
        System.Numerics.Matrix4x4 n = m.ToNumerics();
        // System.Numerics counts rows and columns from 1, so M14 is m03. Elements keep their row
        // and column; the conversion does not transpose.
        Assert.Equal(m.m03, n.M14);
        Assert.Equal(m.m10, n.M21);
        Assert.Equal(m, Matrix4x4.FromNumerics(n));
        Vector3 p = new(0.5f, -1, 4);
        // System.Numerics multiplies a row vector from the left, so the matrix must be transposed
        // first. Otherwise the translation would sit in the last column and drop out of the
        // result.
        Vector3 viaNumerics = Vector3.FromNumerics(System.Numerics.Vector3.Transform(p.ToNumerics(), m.transpose.ToNumerics()));
        MathAssert.Near(m.MultiplyPoint3x4(p), viaNumerics, 1e-4f);
    }
}
