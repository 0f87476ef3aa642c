/*
 * Splits a symmetric 3x3 inertia tensor into three moments and the rotation whose axes they belong
 * to. Diagonalize copies the six distinct entries into locals and sweeps over the three axis
 * pairs; Rotate turns one pair at a time and updates the entries and the eigenvector columns by
 * reference. No state is kept between calls.
 */
using Jitter2.LinearMath;

namespace Engine.Physics;

internal static class InertiaMath
{
    /// <summary>Principal moments and axes of a symmetric inertia tensor (Jacobi rotations): I = R diag(d) Rᵀ.</summary>
    public static void Diagonalize(in JSymmetricMatrix m, out JVector principal, out JQuaternion rotation)
    {
        float a00 = m.M11, a01 = m.M12, a02 = m.M13, a11 = m.M22, a12 = m.M23, a22 = m.M33;
        // v holds the eigenvectors as columns
        float v00 = 1, v01 = 0, v02 = 0, v10 = 0, v11 = 1, v12 = 0, v20 = 0, v21 = 0, v22 = 1;
        // Zeroing one pair can refill another zeroed before it, so the sweeps repeat; after 24 the
        // values reached are used as they are.
        for (int sweep = 0; sweep < 24; sweep++)
        {
            float off = a01 * a01 + a02 * a02 + a12 * a12;
            // The first test is relative to the diagonal: for moments 1, 2, 3 it stops below
            // 1.4e-17. An all-zero tensor fails it (0 < 0), so the absolute test ends the loop.
            if (off < 1e-18f * (a00 * a00 + a11 * a11 + a22 * a22) || off < 1e-30f) break;
            Rotate(ref a00, ref a11, ref a22, ref a01, ref a02, ref a12, 0, 1, ref v00, ref v01, ref v02, ref v10, ref v11, ref v12, ref v20, ref v21, ref v22);
            Rotate(ref a00, ref a11, ref a22, ref a01, ref a02, ref a12, 0, 2, ref v00, ref v01, ref v02, ref v10, ref v11, ref v12, ref v20, ref v21, ref v22);
            Rotate(ref a00, ref a11, ref a22, ref a01, ref a02, ref a12, 1, 2, ref v00, ref v01, ref v02, ref v10, ref v11, ref v12, ref v20, ref v21, ref v22);
        }
        // right-handed frame
        float det = v00 * (v11 * v22 - v12 * v21) - v01 * (v10 * v22 - v12 * v20) + v02 * (v10 * v21 - v11 * v20);
        // A quaternion cannot hold a mirrored frame. Negating a column leaves R diag(d) Rᵀ
        // unchanged, as each column enters it twice.
        if (det < 0) { v02 = -v02; v12 = -v12; v22 = -v22; }
        // The moments are not sorted: each belongs to the eigenvector column of the same index.
        principal = new JVector(a00, a11, a22);
        var r = new JMatrix(v00, v01, v02, v10, v11, v12, v20, v21, v22);
        rotation = PhysicsConvert.Normalized(JQuaternion.CreateFromMatrix(r));
    }

    /// <summary>
    /// Needs p and q to differ, in 0..2.
    /// </summary>
    private static void Rotate(ref float a00, ref float a11, ref float a22, ref float a01, ref float a02, ref float a12, int p, int q,
        ref float v00, ref float v01, ref float v02, ref float v10, ref float v11, ref float v12, ref float v20, ref float v21, ref float v22)
    {
        Span<float> a = stackalloc float[9] { a00, a01, a02, a01, a11, a12, a02, a12, a22 };
        Span<float> v = stackalloc float[9] { v00, v01, v02, v10, v11, v12, v20, v21, v22 };
        float apq = a[p * 3 + q];
        // Already zero in effect; returning here also keeps the division below away from zero.
        if (MathF.Abs(apq) < 1e-30f) return;
        float app = a[p * 3 + p], aqq = a[q * 3 + q];
        float theta = (aqq - app) / (2f * apq);
        float t = MathF.Sign(theta) / (MathF.Abs(theta) + MathF.Sqrt(theta * theta + 1f));
        // Sign(0) is 0 and would give no turn, yet equal diagonal entries need 45°: 2, 2 with apq
        // = 1 become 1 and 3.
        if (theta == 0) t = 1;
        float c = 1f / MathF.Sqrt(t * t + 1f), s = t * c;
        for (int k = 0; k < 3; k++)
        {
            float akp = a[k * 3 + p], akq = a[k * 3 + q];
            a[k * 3 + p] = c * akp - s * akq;
            a[k * 3 + q] = s * akp + c * akq;
        }
        // Works on the columns just written; both passes together make JᵀAJ, which zeroes apq.
        for (int k = 0; k < 3; k++)
        {
            float apk = a[p * 3 + k], aqk = a[q * 3 + k];
            a[p * 3 + k] = c * apk - s * aqk;
            a[q * 3 + k] = s * apk + c * aqk;
        }
        // Columns only, so the turns accumulate as V·J.
        for (int k = 0; k < 3; k++)
        {
            float vkp = v[k * 3 + p], vkq = v[k * 3 + q];
            v[k * 3 + p] = c * vkp - s * vkq;
            v[k * 3 + q] = s * vkp + c * vkq;
        }
        a00 = a[0]; a01 = a[1]; a02 = a[2]; a11 = a[4]; a12 = a[5]; a22 = a[8];
        v00 = v[0]; v01 = v[1]; v02 = v[2]; v10 = v[3]; v11 = v[4]; v12 = v[5]; v20 = v[6]; v21 = v[7]; v22 = v[8];
    }
}
