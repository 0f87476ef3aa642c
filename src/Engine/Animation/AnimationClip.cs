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

    // Worked out once per track: the arc of each rotation segment (for spherical blends) and the Catmull-Rom slope
    // at every key (for smooth blends), so sampling is a search and a few multiplications.
    float[] _arc = [];
    float[] _invSinArc = [];
    Vector4[] _rotSlope = [];
    Vector4[] _posSlope = [];
    Vector4[] _scaleSlope = [];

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
        int n = rotations.Length;
        _arc = new float[Math.Max(0, n - 1)];
        _invSinArc = new float[_arc.Length];
        for (int i = 0; i < _arc.Length; i++)
        {
            float d = Math.Clamp(Quaternion.Dot(rotations[i], rotations[i + 1]), -1f, 1f);
            if (d > 0.9995f) continue; // near-equal keys: a normalised straight blend is exact enough
            _arc[i] = MathF.Acos(d);
            _invSinArc[i] = 1f / MathF.Sin(_arc[i]);
        }
        var v = new Vector4[n];
        for (int i = 0; i < n; i++) v[i] = ToV(rotations[i]);
        _rotSlope = Slopes(rotationTimes, v);
        return this;
    }

    public BoneTrack SetPositions(float[] times, Vector3[] values)
    {
        (positionTimes, positions) = Sorted(times, values);
        _posSlope = Slopes(positionTimes, Array.ConvertAll(positions, p => (Vector4)p));
        return this;
    }

    public BoneTrack SetScales(float[] times, Vector3[] values)
    {
        (scaleTimes, scales) = Sorted(times, values);
        _scaleSlope = Slopes(scaleTimes, Array.ConvertAll(scales, p => (Vector4)p));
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

    // Catmull-Rom slope (per second) at every key from its neighbours; an end key uses itself as the missing neighbour.
    static Vector4[] Slopes(float[] t, Vector4[] v)
    {
        int n = v.Length;
        var m = new Vector4[n];
        for (int i = 0; i < n; i++)
        {
            int a = Math.Max(0, i - 1), b = Math.Min(n - 1, i + 1);
            float span = t[b] - t[a];
            m[i] = span > 0f ? (v[b] - v[a]) / span : Vector4.zero;
        }
        return m;
    }

    public Quaternion SampleRotation(float time, KeyInterpolation mode)
    {
        var k = rotations;
        if (k.Length == 0) return Quaternion.identity;
        int i = Find(rotationTimes, time, out float u);
        if (i < 0) return k[0];
        if (i >= k.Length - 1) return k[^1];
        var a = k[i];
        var b = k[i + 1];
        switch (mode)
        {
            case KeyInterpolation.Step:
                return a;
            case KeyInterpolation.Linear:
            {
                float wa, wb;
                float arc = _arc[i];
                if (arc == 0f)
                {
                    wa = 1f - u;
                    wb = u;
                }
                else
                {
                    wa = MathF.Sin((1f - u) * arc) * _invSinArc[i];
                    wb = MathF.Sin(u * arc) * _invSinArc[i];
                }
                return Normalized(a.x * wa + b.x * wb, a.y * wa + b.y * wb, a.z * wa + b.z * wb, a.w * wa + b.w * wb);
            }
            default:
            {
                // Hermite on the (hemisphere-aligned) components, back onto the sphere.
                float dt = rotationTimes[i + 1] - rotationTimes[i];
                float u2 = u * u, u3 = u2 * u;
                float h00 = 2f * u3 - 3f * u2 + 1f, h10 = (u3 - 2f * u2 + u) * dt, h01 = -2f * u3 + 3f * u2, h11 = (u3 - u2) * dt;
                var m0 = _rotSlope[i];
                var m1 = _rotSlope[i + 1];
                return Normalized(
                    h00 * a.x + h10 * m0.x + h01 * b.x + h11 * m1.x,
                    h00 * a.y + h10 * m0.y + h01 * b.y + h11 * m1.y,
                    h00 * a.z + h10 * m0.z + h01 * b.z + h11 * m1.z,
                    h00 * a.w + h10 * m0.w + h01 * b.w + h11 * m1.w);
            }
        }
    }

    static Quaternion Normalized(float x, float y, float z, float w)
    {
        float len = MathF.Sqrt(x * x + y * y + z * z + w * w);
        if (len < 1e-12f) return Quaternion.identity;
        float inv = 1f / len;
        return new Quaternion(x * inv, y * inv, z * inv, w * inv);
    }

    public Vector3 SamplePosition(float time, KeyInterpolation mode) => SampleVector(positionTimes, positions, _posSlope, time, mode);
    public Vector3 SampleScale(float time, KeyInterpolation mode) => SampleVector(scaleTimes, scales, _scaleSlope, time, mode);

    static Vector3 SampleVector(float[] t, Vector3[] k, Vector4[] slope, float time, KeyInterpolation mode)
    {
        if (k.Length == 0) return Vector3.zero;
        int i = Find(t, time, out float u);
        if (i < 0) return k[0];
        if (i >= k.Length - 1) return k[^1];
        if (mode == KeyInterpolation.Step) return k[i];
        if (mode == KeyInterpolation.Linear) return Vector3.LerpUnclamped(k[i], k[i + 1], u);
        float dt = t[i + 1] - t[i];
        float u2 = u * u, u3 = u2 * u;
        float h00 = 2f * u3 - 3f * u2 + 1f, h10 = (u3 - 2f * u2 + u) * dt, h01 = -2f * u3 + 3f * u2, h11 = (u3 - u2) * dt;
        Vector3 a = k[i], b = k[i + 1];
        Vector4 m0 = slope[i], m1 = slope[i + 1];
        return new Vector3(
            h00 * a.x + h10 * m0.x + h01 * b.x + h11 * m1.x,
            h00 * a.y + h10 * m0.y + h01 * b.y + h11 * m1.y,
            h00 * a.z + h10 * m0.z + h01 * b.z + h11 * m1.z);
    }

    // Index of the key at or before time (-1 before the first) and the fraction u towards the next key.
    static int Find(float[] times, float time, out float u)
    {
        u = 0f;
        int n = times.Length;
        if (time < times[0]) return -1;
        if (time == times[0]) return 0;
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

/// <summary>One key of a bone as authored: a time and any of rotation (Euler degrees or a quaternion), position, scale.</summary>
[Serializable]
public struct BoneKey
{
    public float time;
    /// <summary>Local rotation as Euler degrees (applied z, then x, then y).</summary>
    public Vector3? euler;
    /// <summary>Local rotation as a quaternion (x, y, z, w).</summary>
    public Quaternion? rotation;
    public Vector3? position;
    public Vector3? scale;
}

/// <summary>The authored keys of one bone.</summary>
[Serializable]
public sealed class BoneCurve
{
    public string bone = "";
    public BoneKey[] keys = [];
}

/// <summary>A named call at a time of a clip, with at most one argument.</summary>
[Serializable]
public sealed class AnimationEvent
{
    public float time;
    /// <summary>Name of the method called on the animator's object.</summary>
    public string function = "";
    public float? @float;
    public int? @int;
    public string? @string;
    /// <summary>Resource path of a data asset passed as the argument.</summary>
    public string? asset;
    /// <summary>Resource path of a template passed as the argument.</summary>
    public string? template;

    public string functionName => function;

    public EventArgumentKind argumentKind =>
        @float.HasValue ? EventArgumentKind.Float
        : @int.HasValue ? EventArgumentKind.Int
        : @string != null ? EventArgumentKind.String
        : asset != null ? EventArgumentKind.Asset
        : template != null ? EventArgumentKind.Template
        : EventArgumentKind.None;

    public float floatParameter => @float ?? 0f;
    public int intParameter => @int ?? 0;
    public string? stringParameter => @string;

    internal int ArgumentCount =>
        (@float.HasValue ? 1 : 0) + (@int.HasValue ? 1 : 0) + (@string != null ? 1 : 0) + (asset != null ? 1 : 0) + (template != null ? 1 : 0);

    public override string ToString() => $"{function}@{time}";
}

/// <summary>
/// A keyframe clip on named bones: a length, a loop flag, one interpolation mode, bone keys and timed events.
/// A data asset (JSON under the resources folder):
/// <code>
/// { "$type": "AnimationClip", "length": 0.6, "loop": false, "interpolation": "Smooth",
///   "bones": [ { "bone": "Spine1", "keys": [
///       { "time": 0, "euler": { "x": 0, "y": 0, "z": 10 } },
///       { "time": 0.3, "rotation": { "x": 0, "y": 0, "z": 0, "w": 1 }, "position": { "x": 0, "y": 0.1, "z": 0 } } ] } ],
///   "events": [ { "time": 0.1, "function": "EnableLeftFist" }, { "time": 0.2, "function": "JumpUp", "float": 3.5 },
///               { "time": 0.3, "function": "PerformAction", "asset": "Moves/Punch Message" },
///               { "time": 0.4, "function": "SpawnObject", "template": "Effects/Spark" } ] }
/// </code>
/// Interpolation is "Step", "Linear" (the default) or "Smooth". A key holds "euler" or "rotation" (not both) and
/// optionally "position" and "scale"; each channel blends between the keys that have it. An event takes at most one
/// of "float", "int", "string", "asset" or "template". A length below 0 (or none given) becomes the time of the
/// last key or event. Clips can also be built in code with <see cref="AddKey"/> and <see cref="AddEvent(AnimationEvent)"/>.
/// </summary>
public sealed class AnimationClip : DataAsset, ISerializationCallbackReceiver
{
    public float length = -1f;
    public bool loop;
    public KeyInterpolation interpolation = KeyInterpolation.Linear;
    public BoneCurve[] bones = [];
    public AnimationEvent[] events = [];

    BoneTrack[]? _tracks;
    AnimationEvent[] _sortedEvents = [];
    int _version;

    /// <summary>The bone tracks, ready to sample (built from <see cref="bones"/>).</summary>
    public IReadOnlyList<BoneTrack> tracks => Built();

    /// <summary>The events in time order (events at the same time keep their authored order).</summary>
    public IReadOnlyList<AnimationEvent> sortedEvents
    {
        get
        {
            Built();
            return _sortedEvents;
        }
    }

    /// <summary>The length in seconds (worked out from the keys and events when <see cref="length"/> is below 0).</summary>
    public float duration
    {
        get
        {
            Built();
            return length;
        }
    }

    /// <summary>Changes whenever the clip is rebuilt, so animators refresh their bone bindings.</summary>
    internal int version => _version;

    public BoneTrack? FindTrack(string bone)
    {
        foreach (var t in Built())
            if (t.bone == bone) return t;
        return null;
    }

    /// <summary>Adds a key to a bone (creating its entry).</summary>
    public AnimationClip AddKey(string bone, BoneKey key)
    {
        var curve = Array.Find(bones, b => b.bone == bone);
        if (curve == null)
        {
            curve = new BoneCurve { bone = bone };
            bones = [.. bones, curve];
        }
        curve.keys = [.. curve.keys, key];
        _tracks = null;
        return this;
    }

    public AnimationClip AddRotationKey(string bone, float time, Quaternion rotation) =>
        AddKey(bone, new BoneKey { time = time, rotation = rotation });

    public AnimationClip AddEulerKey(string bone, float time, Vector3 euler) =>
        AddKey(bone, new BoneKey { time = time, euler = euler });

    public AnimationEvent AddEvent(AnimationEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        events = [.. events, e];
        _tracks = null;
        return e;
    }

    public AnimationEvent AddEvent(float time, string function) => AddEvent(new AnimationEvent { time = time, function = function });
    public AnimationEvent AddEvent(float time, string function, float value) => AddEvent(new AnimationEvent { time = time, function = function, @float = value });
    public AnimationEvent AddEvent(float time, string function, int value) => AddEvent(new AnimationEvent { time = time, function = function, @int = value });
    public AnimationEvent AddEvent(float time, string function, string value) => AddEvent(new AnimationEvent { time = time, function = function, @string = value });

    /// <summary>Clip time for a playback time: wrapped for a looping clip, clamped to 0..length otherwise.</summary>
    public float ClipTime(float playbackTime, bool looping)
    {
        Built();
        if (length <= 0f) return 0f;
        if (looping)
        {
            float t = playbackTime - MathF.Floor(playbackTime / length) * length;
            return t >= length ? 0f : t;
        }
        return Math.Clamp(playbackTime, 0f, length);
    }

    void ISerializationCallbackReceiver.OnBeforeSerialize() { }

    // A clip read from its file is checked at once, so a bad file fails its load with the file's name.
    void ISerializationCallbackReceiver.OnAfterDeserialize()
    {
        _tracks = null;
        Built();
    }

    BoneTrack[] Built()
    {
        if (_tracks != null) return _tracks;
        string where = string.IsNullOrEmpty(name) ? "clip" : $"clip '{name}'";
        float last = 0f;
        var list = new List<BoneTrack>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var curve in bones ?? [])
        {
            if (curve == null) continue;
            if (string.IsNullOrEmpty(curve.bone)) throw new FormatException($"{where}: a bone entry has no bone name");
            if (!seen.Add(curve.bone)) throw new FormatException($"{where}: bone '{curve.bone}' is listed twice");
            var rt = new List<float>(); var rv = new List<Quaternion>();
            var pt = new List<float>(); var pv = new List<Vector3>();
            var st = new List<float>(); var sv = new List<Vector3>();
            var keys = curve.keys ?? [];
            for (int i = 0; i < keys.Length; i++)
            {
                var k = keys[i];
                string at = $"{where}: bone '{curve.bone}' key {i}";
                if (!float.IsFinite(k.time) || k.time < 0f) throw new FormatException($"{at}: the time must be 0 or more");
                if (k.euler.HasValue && k.rotation.HasValue) throw new FormatException($"{at}: has both 'euler' and 'rotation'");
                last = MathF.Max(last, k.time);
                if (k.euler.HasValue) { rt.Add(k.time); rv.Add(Quaternion.Euler(k.euler.Value)); }
                if (k.rotation.HasValue)
                {
                    var q = k.rotation.Value;
                    if (q.x * q.x + q.y * q.y + q.z * q.z + q.w * q.w < 1e-12f) throw new FormatException($"{at}: the rotation is all zeros");
                    rt.Add(k.time); rv.Add(q);
                }
                if (k.position.HasValue) { pt.Add(k.time); pv.Add(k.position.Value); }
                if (k.scale.HasValue) { st.Add(k.time); sv.Add(k.scale.Value); }
            }
            var track = new BoneTrack(curve.bone);
            track.SetRotations(rt.ToArray(), rv.ToArray());
            track.SetPositions(pt.ToArray(), pv.ToArray());
            track.SetScales(st.ToArray(), sv.ToArray());
            list.Add(track);
        }

        var evs = new List<AnimationEvent>();
        foreach (var e in events ?? [])
        {
            if (e == null) continue;
            if (string.IsNullOrWhiteSpace(e.function)) throw new FormatException($"{where}: an event has no method name");
            if (!float.IsFinite(e.time) || e.time < 0f) throw new FormatException($"{where}: event '{e.function}' has a time below 0");
            if (e.ArgumentCount > 1) throw new FormatException($"{where}: event '{e.function}' has more than one argument");
            last = MathF.Max(last, e.time);
            evs.Add(e);
        }
        if (!float.IsFinite(length)) throw new FormatException($"{where}: the length is not a number");
        if (length < 0f) length = last;
        _sortedEvents = evs.OrderBy(e => e.time).ToArray(); // stable
        _version++;
        return _tracks = list.ToArray();
    }
}
