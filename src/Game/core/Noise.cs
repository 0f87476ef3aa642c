/*
 * Computes gradient noise and scatters spaced points. Each GetPerlin splits its inputs with
 * Lattice, hashes the surrounding cell corners through the permutation table, takes a Grad value
 * per corner and blends them with Lerp, weighted by Fade; the fractal sums call it once per
 * octave. This half keeps no state, so equal inputs give equal results. The sampling overloads all
 * end in UniformPoissonDiskSampler.Sample, which grows a point set outwards from one first point.
 * It draws from the engine's global Random, so its result depends on that generator's state and
 * advances it.
 */
using Engine;

/// <summary>
/// Improved Perlin noise in one, two and three dimensions over a fixed permutation table, fractal sums of octaves,
/// and uniform Poisson-disc sampling of points in a rectangle or a circle. Lattice points lie every 0.5 input units,
/// at 0.5 + k / 2, where the noise is 0; the one-dimensional noise repeats every 128 units.
/// </summary>
public static class Noise
{
    /// <summary>
    /// How many candidates are tried around an active point in one pass. More candidates fill gaps
    /// better but cost more time.
    /// </summary>
    public const int DEFAULT_POINTS_PER_POISSON_ITERATION = 30;

    // The reference permutation of 0..255 for improved noise, with entry 0 repeated at 256 so that index 255 + 1 stays inside.
    private static readonly int[] _perm =
    {
        151, 160, 137, 91, 90, 15, 131, 13, 201, 95, 96, 53, 194, 233, 7, 225, 140, 36, 103, 30, 69, 142, 8, 99, 37,
        240, 21, 10, 23, 190, 6, 148, 247, 120, 234, 75, 0, 26, 197, 62, 94, 252, 219, 203, 117, 35, 11, 32, 57, 177,
        33, 88, 237, 149, 56, 87, 174, 20, 125, 136, 171, 168, 68, 175, 74, 165, 71, 134, 139, 48, 27, 166, 77, 146,
        158, 231, 83, 111, 229, 122, 60, 211, 133, 230, 220, 105, 92, 41, 55, 46, 245, 40, 244, 102, 143, 54, 65, 25,
        63, 161, 1, 216, 80, 73, 209, 76, 132, 187, 208, 89, 18, 169, 200, 196, 135, 130, 116, 188, 159, 86, 164, 100,
        109, 198, 173, 186, 3, 64, 52, 217, 226, 250, 124, 123, 5, 202, 38, 147, 118, 126, 255, 82, 85, 212, 207, 206,
        59, 227, 47, 16, 58, 17, 182, 189, 28, 42, 223, 183, 170, 213, 119, 248, 152, 2, 44, 154, 163, 70, 221, 153,
        101, 155, 167, 43, 172, 9, 129, 22, 39, 253, 19, 98, 108, 110, 79, 113, 224, 232, 178, 185, 112, 104, 218,
        246, 97, 228, 251, 34, 242, 193, 238, 210, 144, 12, 191, 179, 162, 241, 81, 51, 145, 235, 249, 14, 239, 107,
        49, 192, 214, 31, 181, 199, 106, 157, 184, 84, 204, 176, 115, 121, 50, 45, 127, 4, 150, 254, 138, 236, 205,
        93, 222, 114, 67, 29, 24, 72, 243, 141, 128, 195, 78, 66, 215, 61, 156, 180,
        151,
    };

    /// <summary>
    /// Hands out the table itself behind a read-only type, not a copy.
    /// </summary>
    internal static IReadOnlyList<int> PermutationTable => _perm;

    // ---- Perlin noise ----

    public static float GetPerlin(float x)
    {
        Lattice(x, out int X, out float f);
        float u = Fade(f);
        // The two corner slopes are +1 or -1, so the blend peaks at 0.5 midway between lattice
        // points, and doubling stretches the range to -1 to 1. For x = 0.75 the cell is 0 and f is
        // 0.5; entries 151 (odd) and 160 (even) both give -0.5, so the result is -1.
        return Lerp(u, Grad(_perm[X], f), Grad(_perm[X + 1], f - 1f)) * 2f;
    }

    public static float GetPerlin(Vector2 coord) => GetPerlin(coord.x, coord.y);

    public static float GetPerlin(float x, float y)
    {
        Lattice(x, out int X, out float fx);
        Lattice(y, out int Y, out float fy);
        float u = Fade(fx), v = Fade(fy);
        // The mask keeps the index within 0 to 255, so A + 1 reaches at most the extra entry 256.
        // With X = 0 and Y = 200, 151 + 200 = 351 wraps to 95.
        int A = (_perm[X] + Y) & 255;
        int B = (_perm[X + 1] + Y) & 255;
        // A and B belong to the left and right corners, and + 1 moves to the next row in y. Each
        // corner gets the offset measured from itself, hence the - 1 on the far sides; pairing a
        // hash with another corner's offset would break continuity between cells.
        return Lerp(v,
            Lerp(u, Grad(_perm[A], fx, fy), Grad(_perm[B], fx - 1f, fy)),
            Lerp(u, Grad(_perm[A + 1], fx, fy - 1f), Grad(_perm[B + 1], fx - 1f, fy - 1f)));
    }

    public static float GetPerlin(Vector3 coord) => GetPerlin(coord.x, coord.y, coord.z);

    public static float GetPerlin(float x, float y, float z)
    {
        Lattice(x, out int X, out float fx);
        Lattice(y, out int Y, out float fy);
        Lattice(z, out int Z, out float fz);
        float u = Fade(fx), v = Fade(fy), w = Fade(fz);
        // The hash is chained one axis at a time. In AA, AB, BA and BB the first letter is the
        // near or far side in x and the second the side in y; + 1 on the final index steps in z.
        int A = (_perm[X] + Y) & 255, AA = (_perm[A] + Z) & 255, AB = (_perm[A + 1] + Z) & 255;
        int B = (_perm[X + 1] + Y) & 255, BA = (_perm[B] + Z) & 255, BB = (_perm[B + 1] + Z) & 255;
        // The eight corners are blended along x, then y, then z, the first half being the near z
        // face.
        return Lerp(w,
            Lerp(v,
                Lerp(u, Grad(_perm[AA], fx, fy, fz), Grad(_perm[BA], fx - 1f, fy, fz)),
                Lerp(u, Grad(_perm[AB], fx, fy - 1f, fz), Grad(_perm[BB], fx - 1f, fy - 1f, fz))),
            Lerp(v,
                Lerp(u, Grad(_perm[AA + 1], fx, fy, fz - 1f), Grad(_perm[BA + 1], fx - 1f, fy, fz - 1f)),
                Lerp(u, Grad(_perm[AB + 1], fx, fy - 1f, fz - 1f), Grad(_perm[BB + 1], fx - 1f, fy - 1f, fz - 1f))));
    }

    /// <summary>
    /// These variants shift noise centred on 0 to centre on 0.5, so a lattice point gives 0.5.
    /// Nothing is clamped.
    /// </summary>
    public static float GetNormalizedPerlin(float x) => NormalizeOutput(GetPerlin(x));
    public static float GetNormalizedPerlin(float x, float y) => NormalizeOutput(GetPerlin(x, y));
    public static float GetNormalizedPerlin(Vector2 coord) => NormalizeOutput(GetPerlin(coord));
    public static float GetNormalizedPerlin(float x, float y, float z) => NormalizeOutput(GetPerlin(x, y, z));
    public static float GetNormalizedPerlin(Vector3 coord) => NormalizeOutput(GetPerlin(coord));

    // ---- fractal sums: octaves of halving amplitude and doubling frequency, not rescaled ----

    public static float GetFractalBrownianMotion(float x, int octave)
    {
        // Amplitudes start at 0.5 and halve, so their total stays below 1: three octaves give 0.5
        // + 0.25 + 0.125 = 0.875. An octave count of 0 or less returns 0.
        float sum = 0f, amplitude = 0.5f;
        for (int i = 0; i < octave; i++)
        {
            sum += amplitude * GetPerlin(x);
            // A lattice point 0.5 + k / 2 doubles to k + 1, which is again a lattice point, so the
            // whole sum is 0 there, whatever the octave count.
            x *= 2f;
            amplitude *= 0.5f;
        }
        return sum;
    }

    public static float GetFractalBrownianMotion(Vector2 coord, int octave) => GetFractalBrownianMotion(coord.x, coord.y, octave);

    public static float GetFractalBrownianMotion(float x, float y, int octave)
    {
        float sum = 0f, amplitude = 0.5f;
        for (int i = 0; i < octave; i++)
        {
            sum += amplitude * GetPerlin(x, y);
            // Both coordinates must double together, or the finer octaves would be stretched along
            // one axis.
            x *= 2f;
            y *= 2f;
            amplitude *= 0.5f;
        }
        return sum;
    }

    public static float GetFractalBrownianMotion(Vector3 coord, int octave) => GetFractalBrownianMotion(coord.x, coord.y, coord.z, octave);

    public static float GetFractalBrownianMotion(float x, float y, float z, int octave)
    {
        float sum = 0f, amplitude = 0.5f;
        for (int i = 0; i < octave; i++)
        {
            sum += amplitude * GetPerlin(x, y, z);
            x *= 2f;
            y *= 2f;
            z *= 2f;
            amplitude *= 0.5f;
        }
        return sum;
    }

    // ---- building blocks ----

    public static float NormalizeInput(float f) => (f - 0.5f) * 2f;

    public static float NormalizeOutput(float f) => (f + 1f) * 0.5f;

    /// <summary>The quintic fade curve t³(t(6t - 15) + 10).</summary>
    public static float Fade(float t) => t * t * t * (t * (6f * t - 15f) + 10f);

    /// <summary>a + (b - a) × t; note that t comes first.</summary>
    public static float Lerp(float t, float a, float b) => a + (b - a) * t;

    /// <summary>
    /// The lowest hash bit picks the slope, so an odd hash gives -x.
    /// </summary>
    public static float Grad(int hash, float x) => (hash & 1) != 0 ? -x : x;

    /// <summary>
    /// The two lowest bits pick one of four diagonal gradients, for example hash 2 gives x - y.
    /// </summary>
    public static float Grad(int hash, float x, float y) => ((hash & 1) != 0 ? -x : x) + ((hash & 2) != 0 ? -y : y);

    public static float Grad(int hash, float x, float y, float z)
    {
        // Sixteen hash values cover twelve directions towards the edges of a cube, so four repeat:
        // 12 gives the same x + y as 0, 14 the same as 1, 13 the same as 9 and 15 the same as 11.
        int h = hash & 15;
        float u = h < 8 ? x : y;
        float v = h < 4 ? y : h == 12 || h == 14 ? x : z;
        return ((h & 1) != 0 ? -u : u) + ((h & 2) != 0 ? -v : v);
    }

    // The lattice cell (low 8 bits) and the fraction within it of one input coordinate.
    private static void Lattice(float c, out int cell, out float fraction)
    {
        float n = NormalizeInput(c);
        // Floor comes before the cast because a cast alone truncates towards zero, which would
        // make the fraction negative for negative input. For c = -0.2, n is -1.4, the floor -2 and
        // the fraction 0.6.
        float floor = MathF.Floor(n);
        // The mask also wraps negative cells into the table's range: -2 becomes 254.
        cell = (int)floor & 255;
        fraction = n - floor;
    }

    // ---- Poisson-disc sampling ----

    public static List<Vector2> SampleUniformPoissonDiscInRectangle(Vector2 topLeft, Vector2 lowerRight, float minimumDistance) =>
        UniformPoissonDiskSampler.Sample(topLeft, lowerRight, null, minimumDistance, DEFAULT_POINTS_PER_POISSON_ITERATION, out _);

    public static List<Vector2> SampleUniformPoissonDiscInRectangle(Vector2 topLeft, Vector2 lowerRight, float minimumDistance, int pointsPerIteration) =>
        UniformPoissonDiskSampler.Sample(topLeft, lowerRight, null, minimumDistance, pointsPerIteration, out _);

    /// <summary>
    /// The grid is indexed [x, y] from topLeft, with cells of the minimum distance over √2; a cell
    /// that received no point is null.
    /// </summary>
    public static List<Vector2> SampleUniformPoissonDiscInRectangle(Vector2 topLeft, Vector2 lowerRight, float minimumDistance, out Vector2?[,] pointGrid) =>
        UniformPoissonDiskSampler.Sample(topLeft, lowerRight, null, minimumDistance, DEFAULT_POINTS_PER_POISSON_ITERATION, out pointGrid);

    public static List<Vector2> SampleUniformPoissonDiscInRectangle(Vector2 topLeft, Vector2 lowerRight, float minimumDistance, int pointsPerIteration, out Vector2?[,] pointGrid) =>
        UniformPoissonDiskSampler.Sample(topLeft, lowerRight, null, minimumDistance, pointsPerIteration, out pointGrid);

    public static List<Vector2> SampleUniformPoissonDiscInCircle(Vector2 center, float radius, float minimumDistance) =>
        SampleUniformPoissonDiscInCircle(center, radius, minimumDistance, DEFAULT_POINTS_PER_POISSON_ITERATION, out _);

    public static List<Vector2> SampleUniformPoissonDiscInCircle(Vector2 center, float radius, float minimumDistance, int pointsPerIteration) =>
        SampleUniformPoissonDiscInCircle(center, radius, minimumDistance, pointsPerIteration, out _);

    public static List<Vector2> SampleUniformPoissonDiscInCircle(Vector2 center, float radius, float minimumDistance, out Vector2?[,] pointGrid) =>
        SampleUniformPoissonDiscInCircle(center, radius, minimumDistance, DEFAULT_POINTS_PER_POISSON_ITERATION, out pointGrid);

    public static List<Vector2> SampleUniformPoissonDiscInCircle(Vector2 center, float radius, float minimumDistance, int pointsPerIteration, out Vector2?[,] pointGrid)
    {
        // The circle is sampled as its bounding square, with the radius passed as rejection
        // distance so that points in the square's corners are refused.
        var corner = new Vector2(radius, radius);
        return UniformPoissonDiskSampler.Sample(center - corner, center + corner, radius, minimumDistance, pointsPerIteration, out pointGrid);
    }

    /// <summary>Bridson-style sampling: points no closer than the minimum distance, kept in a grid of at most one point per cell.</summary>
    public static class UniformPoissonDiskSampler
    {
        public struct Settings
        {
            public Vector2 TopLeft, LowerRight, Center;
            public Vector2 Dimensions;
            /// <summary>
            /// Squared radius around Center, so that tests need no square root; null means the
            /// whole rectangle is allowed.
            /// </summary>
            public float? RejectionSqDistance;
            public float MinimumDistance;
            /// <summary>
            /// The minimum distance divided by √2 makes a cell's diagonal equal to that distance,
            /// which is why one slot per cell is enough.
            /// </summary>
            public float CellSize;
            public int GridWidth, GridHeight;
        }

        /// <summary>
        /// Points and Grid hold the same accepted points, in order of acceptance and by position.
        /// ActivePoints holds those that may still get neighbours and shrinks to empty by the end.
        /// </summary>
        public sealed class State
        {
            public Vector2?[,] Grid;
            public List<Vector2> ActivePoints = new();
            public List<Vector2> Points = new();

            public State(int gridWidth, int gridHeight) => Grid = new Vector2?[gridWidth, gridHeight];
        }

        public static List<Vector2> Sample(Vector2 topLeft, Vector2 lowerRight, float? rejectionDistance, float minimumDistance,
            int pointsPerIteration, out Vector2?[,] pointGrid)
        {
            var settings = new Settings
            {
                TopLeft = topLeft,
                LowerRight = lowerRight,
                Center = (topLeft + lowerRight) * 0.5f,
                Dimensions = lowerRight - topLeft,
                RejectionSqDistance = rejectionDistance.HasValue ? rejectionDistance.Value * rejectionDistance.Value : null,
                MinimumDistance = minimumDistance,
                CellSize = minimumDistance / MathUtils.SQUARE_ROOT_TWO,
            };
            // The added cell covers the remainder: width 10 at distance 2 has cells of about
            // 1.414, so 7.07 truncates to 7 and becomes 8. The minimum distance must be above 0,
            // and lowerRight must not lie below topLeft on either axis.
            settings.GridWidth = (int)(settings.Dimensions.x / settings.CellSize) + 1;
            settings.GridHeight = (int)(settings.Dimensions.y / settings.CellSize) + 1;

            var state = new State(settings.GridWidth, settings.GridHeight);
            AddFirstPoint(settings, state);

            // Each pass either accepts new points or retires one. Spacing limits how many points
            // fit, so the list runs empty in the end.
            while (state.ActivePoints.Count > 0)
            {
                int index = Random.Range(0, state.ActivePoints.Count);
                Vector2 point = state.ActivePoints[index];
                bool found = false;
                // The non-short-circuit |= makes every candidate run even after a success, so one
                // pass can add several points. Using || instead would change both the density and
                // the sequence of random draws.
                for (int k = 0; k < pointsPerIteration; k++) found |= AddNextPoint(point, settings, state);
                // AddNextPoint appends to the list and removes nothing, so index still refers to
                // the same point here.
                if (!found) state.ActivePoints.RemoveAt(index);
            }

            pointGrid = state.Grid;
            return state.Points;
        }

        public static void AddFirstPoint(Settings settings, State state)
        {
            Vector2 p;
            while (true)
            {
                float x = settings.TopLeft.x + Random.value * settings.Dimensions.x;
                float y = settings.TopLeft.y + Random.value * settings.Dimensions.y;
                p = new Vector2(x, y);
                // In circle mode, draws repeat until one falls inside; the circle fills about 79%
                // of its square, so few repeats are needed.
                if (!settings.RejectionSqDistance.HasValue || (settings.Center - p).sqrMagnitude <= settings.RejectionSqDistance.Value) break;
            }

            Vector2 cell = Denormalize(p, settings.TopLeft, settings.CellSize);
            // A draw of exactly 1 lands on the far edge; keep it in the last cell.
            int cx = Math.Min((int)cell.x, settings.GridWidth - 1);
            int cy = Math.Min((int)cell.y, settings.GridHeight - 1);
            state.Grid[cx, cy] = p;
            // Seeds the main loop, which would otherwise end at once with no further points.
            state.ActivePoints.Add(p);
            state.Points.Add(p);
        }

        public static bool AddNextPoint(Vector2 point, Settings settings, State state)
        {
            // Every refusal below returns before state is touched, so a failed candidate leaves no
            // trace beyond its random draws.
            Vector2 q = GenerateRandomAround(point, settings.MinimumDistance);
            // The strict upper limits keep the cell index inside the grid without the clamping
            // that the first point needs. A point on the left edge is accepted, one on the top
            // edge is not.
            if (!(settings.TopLeft.x <= q.x && q.x < settings.LowerRight.x && settings.TopLeft.y < q.y && q.y < settings.LowerRight.y))
                return false;
            if (settings.RejectionSqDistance.HasValue && (settings.Center - q).sqrMagnitude > settings.RejectionSqDistance.Value)
                return false;

            Vector2 cell = Denormalize(q, settings.TopLeft, settings.CellSize);
            int cx = (int)cell.x, cy = (int)cell.y;
            // Two cells each way are enough: a point three columns or rows off is separated by at
            // least two full cells, about 1.41 minimum distances. The limits clip this 5 × 5 block
            // at the borders, so cx = 0 scans columns 0 to 2.
            int xEnd = Math.Min(cx + 3, settings.GridWidth), yEnd = Math.Min(cy + 3, settings.GridHeight);
            for (int x = Math.Max(0, cx - 2); x < xEnd; x++)
            {
                for (int y = Math.Max(0, cy - 2); y < yEnd; y++)
                {
                    Vector2? other = state.Grid[x, y];
                    // A neighbour at exactly the minimum distance is allowed.
                    if (other.HasValue && (other.Value - q).magnitude < settings.MinimumDistance) return false;
                }
            }

            state.ActivePoints.Add(q);
            state.Points.Add(q);
            // Later candidates see this point through the grid alone, so leaving out this write
            // would break the spacing.
            state.Grid[cx, cy] = q;
            return true;
        }

        /// <summary>A random point between one and two minimum distances from center.</summary>
        public static Vector2 GenerateRandomAround(Vector2 center, float minimumDistance)
        {
            // Distance is drawn before angle, and swapping them changes seeded results. The draw
            // is uniform in distance, not area, so candidates lie denser near the inner ring; a
            // minimum of 2 with r = 0.5 gives distance 3.
            float r = Random.value;
            float angle = Random.value * MathUtils.TWO_PI;
            float distance = minimumDistance + minimumDistance * r;
            return new Vector2(center.x + distance * MathF.Cos(angle), center.y + distance * MathF.Sin(angle));
        }

        /// <summary>The grid cell of a point: its offset from origin in cells, each truncated towards zero.</summary>
        public static Vector2 Denormalize(Vector2 point, Vector2 origin, double cellSize) =>
            new((int)((point.x - origin.x) / cellSize), (int)((point.y - origin.y) / cellSize));
    }
}
