namespace Engine;

/// <summary>How a curve (or a clip) reads times outside its keys.</summary>
public enum WrapMode
{
    /// <summary>Hold the first or last key's value.</summary>
    Clamp,
    /// <summary>Repeat the key range.</summary>
    Loop,
    /// <summary>Run the key range forwards, then backwards.</summary>
    PingPong,
}

/// <summary>One key of an <see cref="AnimationCurve"/>. A tangent is the slope (value per second) on that side of the key;
/// an infinite tangent makes the segment hold its starting value (a step).</summary>
[Serializable]
public struct Keyframe
{
    public float time;
    public float value;
    public float inTangent;
    public float outTangent;

    public Keyframe(float time, float value)
    {
        this.time = time;
        this.value = value;
        inTangent = 0f;
        outTangent = 0f;
    }

    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        this.time = time;
        this.value = value;
        this.inTangent = inTangent;
        this.outTangent = outTangent;
    }

    public override readonly string ToString() => $"({time}, {value}, in {inTangent}, out {outTangent})";
}

/// <summary>
/// A float over time: keys joined by cubic Hermite segments (each key's out tangent and the next key's in tangent).
/// Usable as a field of a data asset: in JSON it is <c>{ "keys": [ { "time", "value", "inTangent", "outTangent" } ],
/// "preWrapMode": "Clamp", "postWrapMode": "Clamp" }</c>. Keys may come in any order; they are sorted by time when read.
/// </summary>
[Serializable]
public sealed class AnimationCurve
{
    public Keyframe[] keys = [];
    public WrapMode preWrapMode = WrapMode.Clamp;
    public WrapMode postWrapMode = WrapMode.Clamp;

    Keyframe[]? _checkedFor;
    Keyframe[] _sorted = [];

    public AnimationCurve() { }

    public AnimationCurve(params Keyframe[] keys)
    {
        this.keys = (Keyframe[])keys.Clone();
    }

    public int length => keys.Length;

    public Keyframe this[int index] => Sorted()[index];

    /// <summary>A straight line from (timeStart, valueStart) to (timeEnd, valueEnd).</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd) return new AnimationCurve(new Keyframe(timeStart, valueStart));
        float slope = (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0f, slope), new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    /// <summary>An S-curve from (timeStart, valueStart) to (timeEnd, valueEnd) with flat ends.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd) return new AnimationCurve(new Keyframe(timeStart, valueStart));
        return new AnimationCurve(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));
    }

    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        Linear(timeStart, value, timeEnd, value);

    /// <summary>Adds a key and returns its index in time order, or -1 when a key already sits at that time.</summary>
    public int AddKey(Keyframe key)
    {
        var sorted = Sorted();
        foreach (var k in sorted)
            if (k.time == key.time) return -1;
        var list = new List<Keyframe>(sorted) { key };
        list.Sort((a, b) => a.time.CompareTo(b.time));
        keys = list.ToArray();
        return list.FindIndex(k => k.time == key.time);
    }

    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    /// <summary>Replaces the key at index (time order) and returns its new index.</summary>
    public int MoveKey(int index, Keyframe key)
    {
        var list = new List<Keyframe>(Sorted());
        list.RemoveAt(index);
        list.Add(key);
        list.Sort((a, b) => a.time.CompareTo(b.time));
        keys = list.ToArray();
        return list.IndexOf(key);
    }

    public void RemoveKey(int index)
    {
        var list = new List<Keyframe>(Sorted());
        list.RemoveAt(index);
        keys = list.ToArray();
    }

    /// <summary>The curve's value at time. An empty curve gives 0; a single key gives its value everywhere.</summary>
    public float Evaluate(float time)
    {
        var k = Sorted();
        int n = k.Length;
        if (n == 0) return 0f;
        if (n == 1) return k[0].value;
        float start = k[0].time, end = k[n - 1].time;
        float span = end - start;
        if (time < start)
        {
            if (preWrapMode == WrapMode.Clamp || span <= 0f) return k[0].value;
            time = Wrap(time, start, span, preWrapMode);
        }
        else if (time > end)
        {
            if (postWrapMode == WrapMode.Clamp || span <= 0f) return k[n - 1].value;
            time = Wrap(time, start, span, postWrapMode);
        }

        // The last key whose time is at or before the given time.
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (k[mid].time <= time) lo = mid; else hi = mid;
        }
        return Segment(k[lo], k[hi], time);
    }

    static float Wrap(float time, float start, float span, WrapMode mode)
    {
        float local = time - start;
        if (mode == WrapMode.Loop)
        {
            local -= MathF.Floor(local / span) * span;
        }
        else
        {
            float period = span * 2f;
            local -= MathF.Floor(local / period) * period;
            if (local > span) local = period - local;
        }
        return start + local;
    }

    static float Segment(Keyframe a, Keyframe b, float time)
    {
        float dt = b.time - a.time;
        if (dt <= 0f) return time < b.time ? a.value : b.value;
        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent))
            return time >= b.time ? b.value : a.value;
        float s = (time - a.time) / dt;
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }

    Keyframe[] Sorted()
    {
        var current = keys ?? [];
        if (ReferenceEquals(current, _checkedFor) && _sorted.Length == current.Length) return _sorted;
        bool inOrder = true;
        for (int i = 1; i < current.Length; i++)
            if (current[i].time < current[i - 1].time) { inOrder = false; break; }
        if (inOrder)
        {
            _sorted = current;
        }
        else
        {
            _sorted = (Keyframe[])current.Clone();
            Array.Sort(_sorted, (a, b) => a.time.CompareTo(b.time));
        }
        _checkedFor = current;
        return _sorted;
    }
}
