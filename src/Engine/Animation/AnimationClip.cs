namespace Engine.Animation;

/// <summary>How a clip moves between two keys.</summary>
public enum KeyInterpolation
{
    /// <summary>Hold each key until the next.</summary>
    Step,
    /// <summary>Straight blend (rotations by spherical interpolation).</summary>
    Linear,
    /// <summary>Smooth curve through the keys (velocity carries across keys); rotations stay on the sphere.</summary>
    Smooth,
}

/// <summary>The keys of one bone: local rotation, and optionally local position and scale, each with its own times.</summary>
public sealed class BoneTrack
{
    public string bone { get; }
    public float[] rotationTimes { get; private set; } = [];
    public Quaternion[] rotations { get; private set; } = [];
    public float[] positionTimes { get; private set; } = [];
    public Vector3[] positions { get; private set; } = [];
    public float[] scaleTimes { get; private set; } = [];
    public Vector3[] scales { get; private set; } = [];

    public BoneTrack(string bone)
    {
        if (string.IsNullOrEmpty(bone)) throw new ArgumentException("a bone track needs a bone name");
        this.bone = bone;
    }

    public bool hasRotation => rotations.Length > 0;
    public bool hasPosition => positions.Length > 0;
    public bool hasScale => scales.Length > 0;

    public BoneTrack SetRotations(float[] times, Quaternion[] values)
    {
        (rotationTimes, rotations) = Sorted(times, values);
        // Neighbouring keys on the same hemisphere, so blends take the short way and stay continuous.
        for (int i = 0; i < rotations.Length; i++)
        {
            var q = Quaternion.Normalize(rotations[i]);
            if (i > 0 && Quaternion.Dot(rotations[i - 1], q) < 0f) q = new Quaternion(-q.x, -q.y, -q.z, -q.w);
            rotations[i] = q;
        }
        return this;
    }

    public BoneTrack SetPositions(float[] times, Vector3[] values)
    {
        (positionTimes, positions) = Sorted(times, values);
        return this;
    }

    public BoneTrack SetScales(float[] times, Vector3[] values)
    {
        (scaleTimes, scales) = Sorted(times, values);
        return this;
    }

    static (float[], T[]) Sorted<T>(float[] times, T[] values)
    {
        if (times.Length != values.Length) throw new ArgumentException("every key needs one time and one value");
        foreach (var t in times)
            if (!float.IsFinite(t)) throw new ArgumentException("key times must be finite numbers");
        var t2 = (float[])times.Clone();
        var v2 = (T[])values.Clone();
        Array.Sort(t2, v2);
        return (t2, v2);
    }

    public Quaternion SampleRotation(float time, KeyInterpolation mode)
    {
        var k = rotations;
        if (k.Length == 0) return Quaternion.identity;
        int i = Find(rotationTimes, time, out float u);
        if (i < 0) return k[0];
        if (i >= k.Length - 1) return k[^1];
        switch (mode)
        {
            case KeyInterpolation.Step:
                return k[i];
            case KeyInterpolation.Linear:
                return Quaternion.SlerpUnclamped(k[i], k[i + 1], u);
            default:
            {
                // Hermite on the (hemisphere-aligned) components with Catmull-Rom slopes, back onto the sphere.
                var t = rotationTimes;
                float dt = t[i + 1] - t[i];
                var p0 = ToV(k[i]);
                var p1 = ToV(k[i + 1]);
                var m0 = Slope(t, i, ToV(k[Math.Max(0, i - 1)]), p1, dt) * dt;
                var m1 = Slope(t, i + 1, p0, ToV(k[Math.Min(k.Length - 1, i + 2)]), dt) * dt;
                var v = Hermite(p0, m0, p1, m1, u);
                return Quaternion.Normalize(new Quaternion(v.x, v.y, v.z, v.w));
            }
        }
    }

    public Vector3 SamplePosition(float time, KeyInterpolation mode) => SampleVector(positionTimes, positions, time, mode);
    public Vector3 SampleScale(float time, KeyInterpolation mode) => SampleVector(scaleTimes, scales, time, mode);

    static Vector3 SampleVector(float[] t, Vector3[] k, float time, KeyInterpolation mode)
    {
        if (k.Length == 0) return Vector3.zero;
        int i = Find(t, time, out float u);
        if (i < 0) return k[0];
        if (i >= k.Length - 1) return k[^1];
        if (mode == KeyInterpolation.Step) return k[i];
        if (mode == KeyInterpolation.Linear) return Vector3.LerpUnclamped(k[i], k[i + 1], u);
        float dt = t[i + 1] - t[i];
        Vector4 p0 = k[i], p1 = k[i + 1];
        var m0 = Slope(t, i, k[Math.Max(0, i - 1)], p1, dt) * dt;
        var m1 = Slope(t, i + 1, p0, k[Math.Min(k.Length - 1, i + 2)], dt) * dt;
        return Hermite(p0, m0, p1, m1, u);
    }

    // Index of the key at or before time (-1 before the first) and the fraction u towards the next key.
    static int Find(float[] times, float time, out float u)
    {
        u = 0f;
        int n = times.Length;
        if (time <= times[0]) return time < times[0] ? -1 : (n == 1 ? 0 : 0);
        if (time >= times[n - 1]) return n - 1;
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= time) lo = mid; else hi = mid;
        }
        float span = times[lo + 1] - times[lo];
        u = span > 0f ? (time - times[lo]) / span : 1f;
        return lo;
    }

    // Catmull-Rom slope at key i from its neighbours (per second). At the ends the missing neighbour is the key itself.
    static Vector4 Slope(float[] t, int i, Vector4 prev, Vector4 next, float fallbackSpan)
    {
        float t0 = t[Math.Max(0, i - 1)], t1 = t[Math.Min(t.Length - 1, i + 1)];
        float span = t1 - t0;
        if (span <= 0f) span = fallbackSpan;
        return span > 0f ? (next - prev) / span : Vector4.zero;
    }

    static Vector4 Hermite(Vector4 p0, Vector4 m0, Vector4 p1, Vector4 m1, float u)
    {
        float u2 = u * u, u3 = u2 * u;
        return (2f * u3 - 3f * u2 + 1f) * p0 + (u3 - 2f * u2 + u) * m0 + (-2f * u3 + 3f * u2) * p1 + (u3 - u2) * m1;
    }

    static Vector4 ToV(Quaternion q) => new(q.x, q.y, q.z, q.w);
}

/// <summary>What an animation event passes to the method it calls.</summary>
public enum EventArgumentKind
{
    None,
    Float,
    Int,
    String,
    /// <summary>A data asset, given by its resource path.</summary>
    Asset,
    /// <summary>A template (prefab), given by its resource path.</summary>
    Template,
}

/// <summary>A named call at a time of a clip.</summary>
public sealed class AnimationEvent
{
    public float time;
    public string functionName = "";
    public EventArgumentKind argumentKind;
    public float floatParameter;
    public int intParameter;
    public string? stringParameter;
    /// <summary>Resource path of the asset or template argument.</summary>
    public string? resourcePath;

    internal object? resolved;
    internal bool isResolved;

    public override string ToString() => $"{functionName}@{time}";
}

/// <summary>
/// A keyframe clip on named bones: a length, a loop flag, one interpolation mode, bone tracks and timed events.
/// Built in code or read from JSON (<see cref="AnimationClipJson"/>).
/// </summary>
public sealed partial class AnimationClip
{
    readonly List<BoneTrack> _tracks = new();
    readonly List<AnimationEvent> _events = new();

    public float length;
    public bool loop;
    public KeyInterpolation interpolation = KeyInterpolation.Linear;

    public IReadOnlyList<BoneTrack> tracks => _tracks;
    /// <summary>The clip's events in time order (events at the same time keep the order they were added in).</summary>
    public IReadOnlyList<AnimationEvent> events => _events;

    /// <summary>Bumped when tracks change, so animators rebuild their bone bindings.</summary>
    internal int version { get; private set; }

    public BoneTrack AddTrack(string bone)
    {
        foreach (var t in _tracks)
            if (t.bone == bone) throw new ArgumentException($"the clip already has a track for bone \"{bone}\"");
        var track = new BoneTrack(bone);
        _tracks.Add(track);
        version++;
        return track;
    }

    public BoneTrack? FindTrack(string bone) => _tracks.Find(t => t.bone == bone);

    public AnimationEvent AddEvent(AnimationEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (string.IsNullOrEmpty(e.functionName)) throw new ArgumentException("an animation event needs a method name");
        if (!float.IsFinite(e.time)) throw new ArgumentException("an animation event needs a finite time");
        int i = _events.Count;
        while (i > 0 && _events[i - 1].time > e.time) i--;
        _events.Insert(i, e);
        return e;
    }

    public AnimationEvent AddEvent(float time, string functionName) =>
        AddEvent(new AnimationEvent { time = time, functionName = functionName });

    public AnimationEvent AddEvent(float time, string functionName, float value) =>
        AddEvent(new AnimationEvent { time = time, functionName = functionName, argumentKind = EventArgumentKind.Float, floatParameter = value });

    public AnimationEvent AddEvent(float time, string functionName, int value) =>
        AddEvent(new AnimationEvent { time = time, functionName = functionName, argumentKind = EventArgumentKind.Int, intParameter = value });

    public AnimationEvent AddEvent(float time, string functionName, string value) =>
        AddEvent(new AnimationEvent { time = time, functionName = functionName, argumentKind = EventArgumentKind.String, stringParameter = value });

    /// <summary>Clip time for a playback time: wrapped for a looping clip, clamped to 0..length otherwise.</summary>
    public float ClipTime(float playbackTime, bool looping)
    {
        if (length <= 0f) return 0f;
        if (looping)
        {
            float t = playbackTime - MathF.Floor(playbackTime / length) * length;
            return t >= length ? 0f : t;
        }
        return Math.Clamp(playbackTime, 0f, length);
    }
}
