using Engine;

/// <summary>
/// Random choices, chances, vectors, Gaussian samples, character strings and seeding. Everything draws from the
/// engine's one global generator, in the order each function documents, so seeded runs repeat exactly.
/// </summary>
public static class RandomUtils
{
    private const string _numbers = "0123456789";
    private const string _lowercaseLetters = "abcdefghijklmnopqrstuvwxyz";
    private const string _uppercaseLetters = "ABCDEFGHIJKLMNOPQRSTUVWXYZ";

    internal const string AllWeightsZeroMessage = "Error choosing value: All probability weights are zero.";

    // ---- picks ----

    /// <summary>A uniform pick.</summary>
    public static T Choose<T>(IList<T> choices) => choices[Random.Range(0, choices.Count)];

    /// <summary>
    /// A pick weighted by weights[i] (one draw). Negative weights count as 0; the caller's list is left as it was.
    /// </summary>
    public static T Choose<T>(IList<T> choices, IList<float> weights)
    {
        float sum = 0f;
        for (int i = 0; i < choices.Count; i++) sum += PositiveWeight(weights[i]);
        if (sum == 0f) throw new ArgumentException(AllWeightsZeroMessage);

        float target = sum * Random.value;
        float running = 0f;
        int lastPositive = -1;
        for (int i = 0; i < choices.Count; i++)
        {
            float weight = PositiveWeight(weights[i]);
            if (weight == 0f) continue;
            if (target < running + weight) return choices[i];
            running += weight;
            lastPositive = i;
        }
        // Only a draw of exactly 1 walks past every choice.
        return choices[lastPositive];
    }

    private static float PositiveWeight(float weight) => weight < 0f ? 0f : weight;

    /// <summary>numChoices picks from a new shuffle bag over the choices: no repeats until every choice was taken once.</summary>
    public static T[] Choose<T>(int numChoices, IList<T> choices)
    {
        var bag = new ShuffleBag<T>(choices);
        var result = new T[numChoices];
        for (int i = 0; i < numChoices; i++) result[i] = bag.GetNext();
        return result;
    }

    /// <summary>Uniform picks repeated until one is not among the excluded choices.</summary>
    public static T ChooseExluding<T>(IList<T> choices, T[] excludedChoices)
    {
        // With nothing left to pick the draw loop would never end.
        bool anyAllowed = false;
        for (int i = 0; i < choices.Count && !anyAllowed; i++) anyAllowed = !CollectionExtensions.Contains(excludedChoices, choices[i]);
        if (!anyAllowed) throw new ArgumentException("Every choice is excluded.");

        T pick;
        do pick = Choose(choices);
        while (CollectionExtensions.Contains(excludedChoices, pick));
        return pick;
    }

    public static T ChooseOne<T>(T[] choices) => choices[Random.Range(0, choices.Length)];

    /// <summary>numberOfChoices distinct entries: each step takes a uniform index from what is left.</summary>
    public static T[] ChooseSet<T>(int numberOfChoices, IList<T> choices)
    {
        var remaining = new List<T>(choices);
        var result = new T[numberOfChoices];
        for (int i = 0; i < numberOfChoices; i++)
        {
            int index = Random.Range(0, remaining.Count);
            result[i] = remaining[index];
            remaining.RemoveAt(index);
        }
        return result;
    }

    // ---- chances ----

    public static bool CoinToss() => Random.value < 0.5f;

    /// <summary>1 to 6.</summary>
    public static int DiceRoll() => Random.Range(1, 7);

    public static bool Chance(float probability) => Random.value < Mathf.Clamp01(probability);

    // ---- vectors ----

    public static Vector2 GetRandomVector2() => new(Random.value, Random.value);

    public static Vector3 GetRandomVector3() => new(Random.value, Random.value, Random.value);

    public static Vector4 GetRandomVector4() => new(Random.value, Random.value, Random.value, Random.value);

    public static Quaternion GetRandomYRotation() => Quaternion.Euler(0f, Random.value * 360f, 0f);

    /// <summary>A random unit vector across the normal (zero when the draw falls along the normal).</summary>
    public static Vector3 OnUnitCircleOnPlane(Vector3 normal) =>
        VectorExtensions.Normalised(Vector3.Cross(Random.insideUnitSphere, normal));

    public static Vector3 InsideUnitCircleOnPlane(Vector3 normal)
    {
        Vector3 direction = OnUnitCircleOnPlane(normal);
        return direction * Random.value;
    }

    public static Vector3 InsideCircle(Vector3 center, float radius, Vector3 normal)
    {
        Vector3 direction = OnUnitCircleOnPlane(normal);
        return center + direction * Random.value * radius;
    }

    public static Vector3 OnCircle(Vector3 center, float radius, Vector3 normal) => center + OnUnitCircleOnPlane(normal) * radius;

    /// <summary>A unit vector within coneAngle / 2 degrees of coneDirection (uniform in angle, not in area).</summary>
    public static Vector3 OnUnitSphereCap(Vector3 coneDirection, float coneAngle)
    {
        float theta = Random.Range(0f, Mathf.Clamp(coneAngle * 0.5f, 0f, 180f)) * Mathf.Deg2Rad;
        Vector2 d = VectorExtensions.Normalised(Random.insideUnitCircle);
        float s = MathF.Sin(theta);
        return Quaternion.LookRotation(coneDirection) * new Vector3(s * d.x, s * d.y, MathF.Cos(theta));
    }

    public static Vector3 InsideBounds(Bounds bounds)
    {
        var unit = new Vector3(Random.Range(-1f, 1f), Random.Range(-1f, 1f), Random.Range(-1f, 1f));
        return bounds.center + unit.MultiplyComponentWise(bounds.extents);
    }

    public static Vector3 InsideBox(Box3 box) =>
        box.TransformPoint(new Vector3(Random.Range(-1f, 1f), Random.Range(-1f, 1f), Random.Range(-1f, 1f)));

    // ---- Gaussian ----

    public static float GetGassianValue(float mean, float standardDeviation) => GaussianSampler.NextSample() * standardDeviation + mean;

    /// <summary>Normal samples drawn until one lies in [min, max].</summary>
    public static float GetGaussianRange(float min, float max, float mean, float standardDeviation)
    {
        if (!(min <= max)) throw new ArgumentException("The Gaussian range is empty: min is above max.");
        while (true)
        {
            float sample = GetGassianValue(mean, standardDeviation);
            if (sample >= min && sample <= max) return sample;
        }
    }

    // ---- strings and seeds ----

    /// <summary>numChars characters from the chosen pools (digits, then lower case, then upper case); null when no pool is chosen.</summary>
    public static string? GetRandomCharacters(int numChars, bool allowNumbers, bool allowLowercaseLetters, bool allowUppercaseLetters)
    {
        string pool = (allowNumbers ? _numbers : "") + (allowLowercaseLetters ? _lowercaseLetters : "") + (allowUppercaseLetters ? _uppercaseLetters : "");
        if (pool.Length == 0) return null;
        var chars = new char[numChars];
        for (int i = 0; i < numChars; i++) chars[i] = pool[Random.Range(0, pool.Length)];
        return new string(chars);
    }

    /// <summary>Seeds the engine's generator from the clock.</summary>
    public static void RandomizeSeed() => Random.InitState(NewClockSeededGenerator().Next());

    /// <summary>The generator state that seeding with seed would give; the current state is left as it was.</summary>
    public static Random.State GetNewRandomStateFromSeed(int seed)
    {
        Random.State saved = Random.state;
        Random.InitState(seed);
        Random.State result = Random.state;
        Random.state = saved;
        return result;
    }

    // A secondary generator seeded from every bit of the current local time in ticks.
    internal static System.Random NewClockSeededGenerator()
    {
        long ticks = DateTime.Now.Ticks;
        return new System.Random(unchecked((int)ticks ^ (int)(ticks >> 32)));
    }

    /// <summary>A Ziggurat sampler of the standard normal distribution (128 blocks, tables in 32-bit floats).</summary>
    public static class GaussianSampler
    {
        private const int __blockCount = 128;
        private const float __R = 3.4426198f;
        private const float __A = 0.0099125635f;
        private const float __UIntToU = 2.3283064e-10f;

        private static readonly float[] _x = new float[__blockCount + 1];
        private static readonly float[] _y = new float[__blockCount];
        private static readonly uint[] _xComp = new uint[__blockCount];
        private static readonly float _A_Div_Y0;

        static GaussianSampler()
        {
            const float twoPow32 = 4294967296f;
            _x[0] = __R;
            _x[1] = __R;
            _y[0] = GaussianPdfDenorm(__R);
            _y[1] = _y[0] + __A / _x[1];
            for (int i = 2; i < __blockCount; i++)
            {
                _x[i] = GaussianPdfDenormInv(_y[i - 1]);
                _y[i] = _y[i - 1] + __A / _x[i];
            }
            _x[__blockCount] = 0f;
            _A_Div_Y0 = __A / _y[0];
            _xComp[0] = (uint)(__R * _y[0] / __A * twoPow32);
            for (int i = 1; i < __blockCount - 1; i++) _xComp[i] = (uint)(_x[i + 1] / _x[i] * twoPow32);
            _xComp[__blockCount - 1] = 0;
        }

        private static float GaussianPdfDenorm(float x) => MathF.Exp(-(x * x / 2f));

        private static float GaussianPdfDenormInv(float y) => MathF.Sqrt(-2f * MathF.Log(y));

        public static float NextSample(float mu, float sigma) => NextSample() * sigma + mu;

        public static float NextSample()
        {
            while (true)
            {
                int u = Random.Range(0, 256);
                uint v = ToUInt32(Random.value * 4294967296f);
                float sign = (u & 0x80) != 0 ? 1f : -1f;
                int i = u & 0x7F;

                if (i == 0)
                {
                    if (v < _xComp[0]) return sign * v * __UIntToU * _A_Div_Y0;
                    return sign * SampleTail();
                }

                float x = v * __UIntToU * _x[i];
                if (v < _xComp[i]) return sign * x;

                if (_y[i - 1] + (_y[i] - _y[i - 1]) * Random.value < GaussianPdfDenorm(x)) return sign * x;
            }
        }

        private static uint ToUInt32(float f)
        {
            float floor = MathF.Floor(f);
            if (floor <= 0f) return 0;
            if (floor >= 4294967295f) return uint.MaxValue;
            return (uint)floor;
        }

        private static float SampleTail()
        {
            float a, b;
            do
            {
                a = -MathF.Log(NonZeroRandom()) / __R;
                b = -MathF.Log(NonZeroRandom());
            }
            while (b * 2f < a * a);
            return __R + a;
        }

        private static float NonZeroRandom()
        {
            float r;
            do r = Random.value;
            while (r == 0f);
            return r;
        }
    }
}
