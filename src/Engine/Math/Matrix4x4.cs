/*
 * Holds a 4x4 float matrix with the operations that build, combine, invert, apply, take apart and
 * print it. Rotate, Translate, Scale and TRS build affine matrices, LookAt goes through TRS, and
 * Perspective and Ortho build projections; the * operator chains them, right-hand factor first.
 * The Multiply methods differ in how they treat the translation column and the bottom row, so the
 * choice must fit the matrix. lossyScale and rotation split the upper 3x3 part and share one rule
 * for mirrors.
 */
namespace Engine;

/// <summary>
/// A 4x4 transform matrix acting on column vectors (p' = M * p). Field mRC is row R, column C; the fields are
/// stored column by column, and the single-index indexer counts the same way (index = row + 4 * column).
/// </summary>
[Serializable]
public struct Matrix4x4 : IEquatable<Matrix4x4>, IFormattable
{
    /// <summary>
    /// Structs are laid out in declaration order by default, so reordering these fields would
    /// change the raw memory layout. In an affine matrix the first three columns hold the
    /// transformed axes, m03, m13 and m23 the translation, and the bottom row is 0, 0, 0, 1.
    /// </summary>
    public float m00, m10, m20, m30;
    public float m01, m11, m21, m31;
    public float m02, m12, m22, m32;
    public float m03, m13, m23, m33;

    public Matrix4x4(Vector4 column0, Vector4 column1, Vector4 column2, Vector4 column3)
    {
        // Each argument fills one column, so the w components together form the bottom row.
        m00 = column0.x; m10 = column0.y; m20 = column0.z; m30 = column0.w;
        m01 = column1.x; m11 = column1.y; m21 = column1.z; m31 = column1.w;
        m02 = column2.x; m12 = column2.y; m22 = column2.z; m32 = column2.w;
        m03 = column3.x; m13 = column3.y; m23 = column3.z; m33 = column3.w;
    }

    /// <summary>
    /// All sixteen elements are 0, m33 included, so MultiplyPoint with this matrix divides 0 by 0
    /// and gives NaN. Inverse returns it as the sign of a singular input.
    /// </summary>
    public static Matrix4x4 zero => default;

    /// <summary>
    /// Built anew on each call, so Translate, Scale and Ortho can start from it and overwrite
    /// elements freely.
    /// </summary>
    public static Matrix4x4 identity => new()
    {
        m00 = 1f, m11 = 1f, m22 = 1f, m33 = 1f,
    };

    public float this[int row, int column]
    {
        // Row 2, column 1 becomes 2 + 1 * 4 = 6, which is m21.
        readonly get => this[row + column * 4];
        set => this[row + column * 4] = value;
    }

    public float this[int index]
    {
        readonly get => index switch
        {
            0 => m00, 1 => m10, 2 => m20, 3 => m30,
            4 => m01, 5 => m11, 6 => m21, 7 => m31,
            8 => m02, 9 => m12, 10 => m22, 11 => m32,
            12 => m03, 13 => m13, 14 => m23, 15 => m33,
            _ => throw new IndexOutOfRangeException("Invalid matrix index " + index),
        };
        // The cases must mirror the getter's table, as SetRow, SetColumn and the two-index setter
        // all write through here.
        set
        {
            switch (index)
            {
                case 0: m00 = value; break;
                case 1: m10 = value; break;
                case 2: m20 = value; break;
                case 3: m30 = value; break;
                case 4: m01 = value; break;
                case 5: m11 = value; break;
                case 6: m21 = value; break;
                case 7: m31 = value; break;
                case 8: m02 = value; break;
                case 9: m12 = value; break;
                case 10: m22 = value; break;
                case 11: m32 = value; break;
                case 12: m03 = value; break;
                case 13: m13 = value; break;
                case 14: m23 = value; break;
                case 15: m33 = value; break;
                default: throw new IndexOutOfRangeException("Invalid matrix index " + index);
            }
        }
    }

    /// <summary>
    /// For a matrix made by TRS, column 3 is the position with w = 1, and columns 0 to 2 are the
    /// rotated axes times their scale, with w = 0.
    /// </summary>
    public readonly Vector4 GetColumn(int index) => index switch
    {
        0 => new Vector4(m00, m10, m20, m30),
        1 => new Vector4(m01, m11, m21, m31),
        2 => new Vector4(m02, m12, m22, m32),
        3 => new Vector4(m03, m13, m23, m33),
        _ => throw new IndexOutOfRangeException("Invalid column index " + index),
    };

    public readonly Vector4 GetRow(int index) => index switch
    {
        0 => new Vector4(m00, m01, m02, m03),
        1 => new Vector4(m10, m11, m12, m13),
        2 => new Vector4(m20, m21, m22, m23),
        3 => new Vector4(m30, m31, m32, m33),
        _ => throw new IndexOutOfRangeException("Invalid row index " + index),
    };

    public void SetColumn(int index, Vector4 column)
    {
        // The cast to uint turns a negative index into a huge number, so one comparison rejects
        // both ends before anything is written.
        if ((uint)index > 3) throw new IndexOutOfRangeException("Invalid column index " + index);
        this[0, index] = column.x;
        this[1, index] = column.y;
        this[2, index] = column.z;
        this[3, index] = column.w;
    }

    public void SetRow(int index, Vector4 row)
    {
        // The check has to come first, because the flat index alone would not stop a bad row in
        // time: row 4 would map to indices 4, 8 and 12 and overwrite m01, m02 and m03 before index
        // 16 threw.
        if ((uint)index > 3) throw new IndexOutOfRangeException("Invalid row index " + index);
        this[index, 0] = row.x;
        this[index, 1] = row.y;
        this[index, 2] = row.z;
        this[index, 3] = row.w;
    }

    /// <summary>
    /// The comparison is exact, so a matrix multiplied by its own inverse may give false through
    /// rounding alone.
    /// </summary>
    public readonly bool isIdentity => Equals(identity);

    public readonly float determinant
    {
        get
        {
            // The s values are 2x2 determinants of rows 0 and 1, the c values those of rows 2 and
            // 3. Each product below pairs an s with the c of the two remaining columns, which is
            // why their numbers add up to 5. For Scale with (2, 3, 4), s0 is 6, c5 is 4 and the
            // other products vanish, giving 24.
            float s0 = m00 * m11 - m10 * m01;
            float s1 = m00 * m12 - m10 * m02;
            float s2 = m00 * m13 - m10 * m03;
            float s3 = m01 * m12 - m11 * m02;
            float s4 = m01 * m13 - m11 * m03;
            float s5 = m02 * m13 - m12 * m03;
            float c5 = m22 * m33 - m32 * m23;
            float c4 = m21 * m33 - m31 * m23;
            float c3 = m21 * m32 - m31 * m22;
            float c2 = m20 * m33 - m30 * m23;
            float c1 = m20 * m32 - m30 * m22;
            float c0 = m20 * m31 - m30 * m21;
            // This sum is worked in float while Inverse uses double, so for a nearly singular
            // matrix the two may disagree on whether it is zero.
            return s0 * c5 - s1 * c4 + s2 * c3 + s3 * c2 - s4 * c1 + s5 * c0;
        }
    }

    /// <summary>The inverse matrix; the zero matrix when this one is singular.</summary>
    public readonly Matrix4x4 inverse => Inverse(this);

    public readonly Matrix4x4 transpose => Transpose(this);

    public static Matrix4x4 Inverse(Matrix4x4 m)
    {
        // Cofactor expansion by 2x2 sub-determinants of the top and bottom row pairs, in double precision.
        double a00 = m.m00, a01 = m.m01, a02 = m.m02, a03 = m.m03;
        double a10 = m.m10, a11 = m.m11, a12 = m.m12, a13 = m.m13;
        double a20 = m.m20, a21 = m.m21, a22 = m.m22, a23 = m.m23;
        double a30 = m.m30, a31 = m.m31, a32 = m.m32, a33 = m.m33;

        // Column pairs for s0 to s5 are 01, 02, 03, 12, 13 and 23; c0 to c5 use the same pairs in
        // the lower rows. The product of two floats is exact in double, so precision is lost only
        // in the later steps.
        double s0 = a00 * a11 - a10 * a01;
        double s1 = a00 * a12 - a10 * a02;
        double s2 = a00 * a13 - a10 * a03;
        double s3 = a01 * a12 - a11 * a02;
        double s4 = a01 * a13 - a11 * a03;
        double s5 = a02 * a13 - a12 * a03;

        double c5 = a22 * a33 - a32 * a23;
        double c4 = a21 * a33 - a31 * a23;
        double c3 = a21 * a32 - a31 * a22;
        double c2 = a20 * a33 - a30 * a23;
        double c1 = a20 * a32 - a30 * a22;
        double c0 = a20 * a31 - a30 * a21;

        double det = s0 * c5 - s1 * c4 + s2 * c3 + s3 * c2 - s4 * c1 + s5 * c0;
        // Only an exact zero counts as singular; a tiny determinant is still inverted. NaN needs
        // its own test because it compares unequal to 0, and an infinite determinant would make
        // inv 0.
        if (det == 0.0 || double.IsNaN(det) || double.IsInfinity(det)) return zero;
        double inv = 1.0 / det;

        Matrix4x4 r;
        // Each element is a signed cofactor, already transposed, times 1 / det. Columns 0 and 1 of
        // the result use the c values, columns 2 and 3 the s values. For a translation by 5 along
        // x, s4 is -5, so m03 becomes a22 * s4 = -5.
        r.m00 = (float)((a11 * c5 - a12 * c4 + a13 * c3) * inv);
        r.m01 = (float)((-a01 * c5 + a02 * c4 - a03 * c3) * inv);
        r.m02 = (float)((a31 * s5 - a32 * s4 + a33 * s3) * inv);
        r.m03 = (float)((-a21 * s5 + a22 * s4 - a23 * s3) * inv);

        r.m10 = (float)((-a10 * c5 + a12 * c2 - a13 * c1) * inv);
        r.m11 = (float)((a00 * c5 - a02 * c2 + a03 * c1) * inv);
        r.m12 = (float)((-a30 * s5 + a32 * s2 - a33 * s1) * inv);
        r.m13 = (float)((a20 * s5 - a22 * s2 + a23 * s1) * inv);

        r.m20 = (float)((a10 * c4 - a11 * c2 + a13 * c0) * inv);
        r.m21 = (float)((-a00 * c4 + a01 * c2 - a03 * c0) * inv);
        r.m22 = (float)((a30 * s4 - a31 * s2 + a33 * s0) * inv);
        r.m23 = (float)((-a20 * s4 + a21 * s2 - a23 * s0) * inv);

        r.m30 = (float)((-a10 * c3 + a11 * c1 - a12 * c0) * inv);
        r.m31 = (float)((a00 * c3 - a01 * c1 + a02 * c0) * inv);
        r.m32 = (float)((-a30 * s3 + a31 * s1 - a32 * s0) * inv);
        r.m33 = (float)((a20 * s3 - a21 * s1 + a22 * s0) * inv);
        return r;
    }

    /// <summary>
    /// The rows are handed to a constructor that takes columns, and that swap is the transposition.
    /// </summary>
    public static Matrix4x4 Transpose(Matrix4x4 m) => new(m.GetRow(0), m.GetRow(1), m.GetRow(2), m.GetRow(3));

    public static float Determinant(Matrix4x4 m) => m.determinant;

    /// <summary>Translation, then rotation, then scale, applied to a point in the order scale, rotate, translate.</summary>
    public static Matrix4x4 TRS(Vector3 pos, Quaternion q, Vector3 s)
    {
        // Scaling the columns of the rotation matrix equals multiplying by a scale matrix on the
        // right, so scale acts along the object's own axes before it is turned.
        Matrix4x4 m = Rotate(q);
        m.m00 *= s.x; m.m10 *= s.x; m.m20 *= s.x;
        m.m01 *= s.y; m.m11 *= s.y; m.m21 *= s.y;
        m.m02 *= s.z; m.m12 *= s.z; m.m22 *= s.z;
        // The position is written after the scaling and is not scaled itself: with no rotation,
        // scale 2 and position (1, 0, 0), the point (1, 0, 0) goes to 2 + 1 = 3 on x.
        m.m03 = pos.x; m.m13 = pos.y; m.m23 = pos.z;
        return m;
    }

    /// <summary>
    /// Replaces all sixteen elements, so nothing of the old matrix survives, not even a projective
    /// bottom row.
    /// </summary>
    public void SetTRS(Vector3 pos, Quaternion q, Vector3 s) => this = TRS(pos, q, s);

    public static Matrix4x4 Translate(Vector3 vector)
    {
        Matrix4x4 m = identity;
        m.m03 = vector.x;
        m.m13 = vector.y;
        m.m23 = vector.z;
        return m;
    }

    public static Matrix4x4 Scale(Vector3 vector)
    {
        Matrix4x4 m = identity;
        m.m00 = vector.x;
        m.m11 = vector.y;
        m.m22 = vector.z;
        return m;
    }

    /// <summary>The rotation matrix of q (q is normalised first).</summary>
    public static Matrix4x4 Rotate(Quaternion q)
    {
        // The formulas below give a pure rotation only for a unit quaternion; another length would
        // bring in scale or skew.
        q = Quaternion.Normalize(q);
        // The doubled components supply the factor 2 of the standard formula. For a quarter turn
        // about z, q.z and q.w are both about 0.7071, so zz and wz are 1; then m00 = 0 and m10 =
        // 1, and the x axis turns onto y.
        float x = q.x * 2f, y = q.y * 2f, z = q.z * 2f;
        float xx = q.x * x, yy = q.y * y, zz = q.z * z;
        float xy = q.x * y, xz = q.x * z, yz = q.y * z;
        float wx = q.w * x, wy = q.w * y, wz = q.w * z;
        Matrix4x4 m;
        m.m00 = 1f - (yy + zz); m.m01 = xy - wz; m.m02 = xz + wy; m.m03 = 0f;
        m.m10 = xy + wz; m.m11 = 1f - (xx + zz); m.m12 = yz - wx; m.m13 = 0f;
        m.m20 = xz - wy; m.m21 = yz + wx; m.m22 = 1f - (xx + yy); m.m23 = 0f;
        m.m30 = 0f; m.m31 = 0f; m.m32 = 0f; m.m33 = 1f;
        return m;
    }

    /// <summary>
    /// The scale of the upper 3x3 part as column lengths. Shear cannot be represented, so the value is approximate
    /// for sheared matrices; a mirrored matrix (negative determinant) reports the mirror on x.
    /// </summary>
    public readonly Vector3 lossyScale
    {
        get
        {
            Vector3 s = new(
                new Vector3(m00, m10, m20).magnitude,
                new Vector3(m01, m11, m21).magnitude,
                new Vector3(m02, m12, m22).magnitude);
            // Column lengths are never negative, so a mirror shows only in the determinant's sign,
            // which cannot tell the axis. Scale with (1, -2, 1) therefore reads back as (-1, 2,
            // 1).
            if (Determinant3x3() < 0f) s.x = -s.x;
            return s;
        }
    }

    /// <summary>The rotation part (scale divided out, mirror taken on x like <see cref="lossyScale"/>).</summary>
    public readonly Quaternion rotation
    {
        get
        {
            Vector3 cx = new(m00, m10, m20), cy = new(m01, m11, m21), cz = new(m02, m12, m22);
            float sx = cx.magnitude, sy = cy.magnitude, sz = cz.magnitude;
            // An axis of almost no length has no usable direction, and dividing by it would give
            // huge or NaN values, so identity is returned for the whole rotation.
            if (sx < 1e-12f || sy < 1e-12f || sz < 1e-12f) return Quaternion.identity;
            // Negating sx flips the first axis, which makes the basis right-handed again, as a
            // rotation needs. The choice of x must match lossyScale, or scale and rotation would
            // no longer combine to the same matrix.
            if (Determinant3x3() < 0f) sx = -sx;
            return Quaternion.FromBasis(cx / sx, cy / sy, cz / sz);
        }
    }

    /// <summary>
    /// Expansion along the first row. The translation and bottom row are left out, so the sign
    /// tells only whether the three axes are mirrored.
    /// </summary>
    private readonly float Determinant3x3()
        => m00 * (m11 * m22 - m12 * m21) - m01 * (m10 * m22 - m12 * m20) + m02 * (m10 * m21 - m11 * m20);

    /// <summary>Transforms a point, dividing by the resulting w (for projections).</summary>
    public readonly Vector3 MultiplyPoint(Vector3 point)
    {
        // For an affine matrix w comes out as 1 and the result equals that of MultiplyPoint3x4,
        // which saves the division. When w is 0 the float division does not throw; the result
        // holds infinities or NaN.
        float x = m00 * point.x + m01 * point.y + m02 * point.z + m03;
        float y = m10 * point.x + m11 * point.y + m12 * point.z + m13;
        float z = m20 * point.x + m21 * point.y + m22 * point.z + m23;
        float w = m30 * point.x + m31 * point.y + m32 * point.z + m33;
        float invW = 1f / w;
        return new Vector3(x * invW, y * invW, z * invW);
    }

    /// <summary>Transforms a point by an affine matrix (bottom row ignored).</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public readonly Vector3 MultiplyPoint3x4(Vector3 point) => new(
        m00 * point.x + m01 * point.y + m02 * point.z + m03,
        m10 * point.x + m11 * point.y + m12 * point.z + m13,
        m20 * point.x + m21 * point.y + m22 * point.z + m23);

    /// <summary>Transforms a direction (no translation).</summary>
    public readonly Vector3 MultiplyVector(Vector3 vector) => new(
        m00 * vector.x + m01 * vector.y + m02 * vector.z,
        m10 * vector.x + m11 * vector.y + m12 * vector.z,
        m20 * vector.x + m21 * vector.y + m22 * vector.z);

    /// <summary>
    /// Perspective projection in the conventional clip layout: view space looks along -z, depth maps to -1..1.
    /// fov is the vertical field of view in degrees.
    /// </summary>
    public static Matrix4x4 Perspective(float fov, float aspect, float zNear, float zFar)
    {
        // Cotangent of half the field of view: at 90 degrees it is 1, so a point as far up as it
        // is deep lands on the upper edge.
        float f = 1f / MathF.Tan(fov * Mathf.Deg2Rad * 0.5f);
        float depth = zNear - zFar;
        Matrix4x4 m = zero;
        m.m00 = f / aspect;
        m.m11 = f;
        // With zNear 1 and zFar 3, depth is -2, m22 is -2 and m23 is -3. A point at z = -1 gives
        // -1 / 1 = -1, and one at z = -3 gives 3 / 3 = 1. Equal planes would make depth 0.
        m.m22 = (zFar + zNear) / depth;
        m.m23 = 2f * zFar * zNear / depth;
        // Copies -z into w, so the later division by w shrinks distant points. m33 must stay 0 for
        // this, hence the start from zero and not identity.
        m.m32 = -1f;
        return m;
    }

    /// <summary>Orthographic projection of the box left..right, bottom..top, -zNear..-zFar to the -1..1 cube.</summary>
    public static Matrix4x4 Ortho(float left, float right, float bottom, float top, float zNear, float zFar)
    {
        Matrix4x4 m = identity;
        // Each axis is scaled to a width of 2 and then shifted to centre on 0: for left 0 and
        // right 4, m00 is 0.5 and m03 is -1, so 0 maps to -1 and 4 to 1. The bounds of an axis
        // must differ, or its divisor is 0.
        m.m00 = 2f / (right - left);
        m.m11 = 2f / (top - bottom);
        // The minus sign turns the view direction -z into growing depth, so -zNear maps to -1 and
        // -zFar to 1.
        m.m22 = -2f / (zFar - zNear);
        m.m03 = -(right + left) / (right - left);
        m.m13 = -(top + bottom) / (top - bottom);
        m.m23 = -(zFar + zNear) / (zFar - zNear);
        return m;
    }

    /// <summary>
    /// The object-to-world matrix of something placed at from and facing to (its forward axis along to - from,
    /// its up axis towards up). Invert it for a view matrix.
    /// </summary>
    public static Matrix4x4 LookAt(Vector3 from, Vector3 to, Vector3 up)
        => TRS(from, Quaternion.LookRotation(to - from, up), Vector3.one);

    /// <summary>
    /// The product applies b first and then a, so order matters: a translation by 1 times a scale
    /// of 2 sends x = 1 to 3, while the reverse order sends it to 4.
    /// </summary>
    public static Matrix4x4 operator *(Matrix4x4 a, Matrix4x4 b)
    {
        Matrix4x4 r;
        r.m00 = a.m00 * b.m00 + a.m01 * b.m10 + a.m02 * b.m20 + a.m03 * b.m30;
        r.m01 = a.m00 * b.m01 + a.m01 * b.m11 + a.m02 * b.m21 + a.m03 * b.m31;
        r.m02 = a.m00 * b.m02 + a.m01 * b.m12 + a.m02 * b.m22 + a.m03 * b.m32;
        r.m03 = a.m00 * b.m03 + a.m01 * b.m13 + a.m02 * b.m23 + a.m03 * b.m33;

        r.m10 = a.m10 * b.m00 + a.m11 * b.m10 + a.m12 * b.m20 + a.m13 * b.m30;
        r.m11 = a.m10 * b.m01 + a.m11 * b.m11 + a.m12 * b.m21 + a.m13 * b.m31;
        r.m12 = a.m10 * b.m02 + a.m11 * b.m12 + a.m12 * b.m22 + a.m13 * b.m32;
        r.m13 = a.m10 * b.m03 + a.m11 * b.m13 + a.m12 * b.m23 + a.m13 * b.m33;

        r.m20 = a.m20 * b.m00 + a.m21 * b.m10 + a.m22 * b.m20 + a.m23 * b.m30;
        r.m21 = a.m20 * b.m01 + a.m21 * b.m11 + a.m22 * b.m21 + a.m23 * b.m31;
        r.m22 = a.m20 * b.m02 + a.m21 * b.m12 + a.m22 * b.m22 + a.m23 * b.m32;
        r.m23 = a.m20 * b.m03 + a.m21 * b.m13 + a.m22 * b.m23 + a.m23 * b.m33;

        r.m30 = a.m30 * b.m00 + a.m31 * b.m10 + a.m32 * b.m20 + a.m33 * b.m30;
        r.m31 = a.m30 * b.m01 + a.m31 * b.m11 + a.m32 * b.m21 + a.m33 * b.m31;
        r.m32 = a.m30 * b.m02 + a.m31 * b.m12 + a.m32 * b.m22 + a.m33 * b.m32;
        r.m33 = a.m30 * b.m03 + a.m31 * b.m13 + a.m32 * b.m23 + a.m33 * b.m33;
        return r;
    }

    /// <summary>
    /// Uses the full matrix without dividing by w. With v.w = 1 the translation is added, with 0 it
    /// drops out.
    /// </summary>
    public static Vector4 operator *(Matrix4x4 m, Vector4 v) => new(
        m.m00 * v.x + m.m01 * v.y + m.m02 * v.z + m.m03 * v.w,
        m.m10 * v.x + m.m11 * v.y + m.m12 * v.z + m.m13 * v.w,
        m.m20 * v.x + m.m21 * v.y + m.m22 * v.z + m.m23 * v.w,
        m.m30 * v.x + m.m31 * v.y + m.m32 * v.z + m.m33 * v.w);

    /// <summary>Exact, element by element.</summary>
    public static bool operator ==(Matrix4x4 lhs, Matrix4x4 rhs) => lhs.Equals(rhs);
    public static bool operator !=(Matrix4x4 lhs, Matrix4x4 rhs) => !lhs.Equals(rhs);

    /// <summary>
    /// Element-wise copy: System.Numerics Mrc (1-based) = mRC here. System.Numerics multiplies row vectors
    /// (v * M), so for its Transform functions to act like MultiplyPoint3x4 use the transpose.
    /// </summary>
    public readonly System.Numerics.Matrix4x4 ToNumerics() => new(
        m00, m01, m02, m03,
        m10, m11, m12, m13,
        m20, m21, m22, m23,
        m30, m31, m32, m33);

    /// <summary>Element-wise copy, the inverse of <see cref="ToNumerics"/>.</summary>
    public static Matrix4x4 FromNumerics(System.Numerics.Matrix4x4 n)
    {
        Matrix4x4 m;
        // The names differ only by the base of the count, so M12 goes to m01. Nothing is
        // transposed, and a matrix built for row vectors still needs Transpose before use here.
        m.m00 = n.M11; m.m01 = n.M12; m.m02 = n.M13; m.m03 = n.M14;
        m.m10 = n.M21; m.m11 = n.M22; m.m12 = n.M23; m.m13 = n.M24;
        m.m20 = n.M31; m.m21 = n.M32; m.m22 = n.M33; m.m23 = n.M34;
        m.m30 = n.M41; m.m31 = n.M42; m.m32 = n.M43; m.m33 = n.M44;
        return m;
    }

    public readonly bool Equals(Matrix4x4 other)
    {
        // float.Equals treats NaN as equal to NaN, unlike the == operator on floats, so a matrix
        // holding NaN still equals itself.
        for (int i = 0; i < 16; i++)
            if (!this[i].Equals(other[i])) return false;
        return true;
    }

    public override readonly bool Equals(object? obj) => obj is Matrix4x4 other && Equals(other);

    public override readonly int GetHashCode()
        => HashCode.Combine(GetColumn(0).GetHashCode(), GetColumn(1).GetHashCode(), GetColumn(2).GetHashCode(), GetColumn(3).GetHashCode());

    /// <summary>Four lines, one per row, tab-separated, five decimals by default.</summary>
    public override readonly string ToString() => ToString(null, null);
    public readonly string ToString(string? format) => ToString(format, null);
    public readonly string ToString(string? format, IFormatProvider? formatProvider)
    {
        if (string.IsNullOrEmpty(format)) format = "F5";
        formatProvider ??= System.Globalization.CultureInfo.InvariantCulture;
        var sb = new System.Text.StringBuilder();
        for (int r = 0; r < 4; r++)
        {
            // Reads across the rows although storage runs down the columns, so the text looks like
            // the written matrix. The last row also ends with a line break.
            for (int c = 0; c < 4; c++)
            {
                if (c > 0) sb.Append('\t');
                sb.Append(this[r, c].ToString(format, formatProvider));
            }
            sb.Append('\n');
        }
        return sb.ToString();
    }
}
