/*
 * Turns JSON text into animation clips and animator controllers, and turns clips back into JSON.
 * The parse methods open a document and pass its root to the matching read method, which can also
 * be called directly to fill an object the caller already has. Those walk the JSON through small
 * typed readers that check each element's kind before taking its value. Bad content surfaces as a
 * FormatException that starts with the source name. Nothing is kept between calls; the results
 * live in the clip or controller being filled.
 */
using System.Globalization;
using System.Text.Json;

namespace Engine.Animation;

/// <summary>
/// Reads and writes the animation content formats.
/// <para>Clip:</para>
/// <code>
/// { "$type": "AnimationClip", "length": 0.6, "loop": false, "interpolation": "Smooth",
///   "bones": { "Spine1": [ { "time": 0, "euler": [0, 0, 10] },
///                          { "time": 0.3, "rotation": [0, 0, 0, 1], "position": [0, 0.1, 0], "scale": [1, 1, 1] } ] },
///   "events": [ { "time": 0.1, "function": "EnableLeftFist" }, { "time": 0.2, "function": "JumpUp", "float": 3.5 },
///               { "time": 0.3, "function": "PerformAction", "asset": "Moves/Punch Message" },
///               { "time": 0.4, "function": "SpawnObject", "template": "Effects/Spark" } ] }
/// </code>
/// Rotations are Euler degrees ("euler", applied z, then x, then y) or a quaternion ("rotation", x y z w); position
/// and scale are optional per key. Interpolation is "Step", "Linear" (default) or "Smooth". An event takes at most one
/// of "float", "int", "string", "asset" or "template". A missing length is the time of the last key or event.
/// Vectors are arrays or objects with x, y, z (and w).
/// <para>Controller:</para>
/// <code>
/// { "$type": "AnimatorController", "defaultState": "Idle",
///   "states": [ { "name": "Idle", "clip": "Animations/Idle", "speed": 1, "loop": true } ] }
/// </code>
/// A state's "loop" overrides the clip's loop flag when present; "speed" defaults to 1.
/// </summary>
public static class AnimationJson
{
    /// <summary>
    /// The document is disposed on return, so ReadClip has to pull out plain strings and numbers
    /// rather than keep any JsonElement.
    /// </summary>
    public static AnimationClip ParseClip(string json, string sourceName = "clip")
    {
        using var doc = Parse(json, sourceName);
        var clip = new AnimationClip();
        ReadClip(doc.RootElement, clip, sourceName);
        return clip;
    }

    /// <summary>Fills an existing clip from the JSON object of a clip asset.</summary>
    public static void ReadClip(JsonElement root, AnimationClip clip, string sourceName)
    {
        // This check comes first because TryGetProperty throws InvalidOperationException on
        // anything but an object. Reading then goes straight into the clip, so an error further
        // down leaves it partly filled.
        if (root.ValueKind != JsonValueKind.Object) throw Error(sourceName, "a clip must be a JSON object");
        float lastTime = 0f;
        if (root.TryGetProperty("interpolation", out var interp))
        {
            // Case is ignored, so "smooth" works as well as "Smooth". When the property is absent
            // the clip keeps the interpolation it came with, and the same goes for "loop" below.
            if (interp.ValueKind != JsonValueKind.String ||
                !Enum.TryParse<KeyInterpolation>(interp.GetString(), true, out var mode))
                throw Error(sourceName, "interpolation must be \"Step\", \"Linear\" or \"Smooth\"");
            clip.interpolation = mode;
        }
        if (root.TryGetProperty("loop", out var loop)) clip.loop = Bool(loop, sourceName, "loop");

        if (root.TryGetProperty("bones", out var bones))
        {
            if (bones.ValueKind == JsonValueKind.Object)
            {
                foreach (var bone in bones.EnumerateObject())
                    lastTime = MathF.Max(lastTime, ReadTrack(clip, bone.Name, bone.Value, sourceName));
            }
            else if (bones.ValueKind == JsonValueKind.Array)
            {
                // The second accepted form lists the bones as entries, such as { "bone": "Spine1",
                // "keys": [...] }, and feeds the same ReadTrack as the map form.
                foreach (var entry in bones.EnumerateArray())
                {
                    string name = Str(Required(entry, "bone", sourceName), sourceName, "bone");
                    lastTime = MathF.Max(lastTime, ReadTrack(clip, name, Required(entry, "keys", sourceName), sourceName));
                }
            }
            else throw Error(sourceName, "\"bones\" must map bone names to key lists");
        }

        if (root.TryGetProperty("events", out var events))
        {
            if (events.ValueKind != JsonValueKind.Array) throw Error(sourceName, "\"events\" must be a list");
            foreach (var e in events.EnumerateArray())
            {
                var ev = ReadEvent(e, sourceName);
                clip.AddEvent(ev);
                lastTime = MathF.Max(lastTime, ev.time);
            }
        }

        // Read last because the fallback needs the latest time over bones and events: keys up to
        // 0.3 and an event at 0.4 give 0.4, and a clip with neither gets 0. A stated length is
        // only checked for being negative, not compared with the last key.
        if (root.TryGetProperty("length", out var len))
        {
            clip.length = Num(len, sourceName, "length");
            if (clip.length < 0f) throw Error(sourceName, "length cannot be negative");
        }
        else clip.length = lastTime;
    }

    /// <summary>
    /// Adds one bone's track to the clip and returns its latest key time, or 0 for an empty list.
    /// Rotation, position and scale each get their own time and value lists, since a key may carry
    /// only some of them. Keys at 0 with "euler" and at 0.3 with "rotation" and "position" give
    /// rotation times 0 and 0.3, position time 0.3 and no scale times.
    /// </summary>
    static float ReadTrack(AnimationClip clip, string bone, JsonElement keys, string src)
    {
        if (keys.ValueKind != JsonValueKind.Array) throw Error(src, $"the keys of bone \"{bone}\" must be a list");
        var rt = new List<float>(); var rv = new List<Quaternion>();
        var pt = new List<float>(); var pv = new List<Vector3>();
        var st = new List<float>(); var sv = new List<Vector3>();
        float last = 0f;
        foreach (var key in keys.EnumerateArray())
        {
            // Required also proves that the key is an object, which the TryGetProperty calls below
            // depend on.
            float t = Num(Required(key, "time", src), src, "time");
            if (t < 0f) throw Error(src, $"bone \"{bone}\" has a key before time 0");
            // The maximum is taken because keys may be listed in any order; they are collected
            // here in file order, not sorted.
            last = MathF.Max(last, t);
            bool hasEuler = key.TryGetProperty("euler", out var euler);
            bool hasQuat = key.TryGetProperty("rotation", out var quat);
            // Accepting both would put two rotations at the same time in one channel.
            if (hasEuler && hasQuat) throw Error(src, $"a key of bone \"{bone}\" has both \"euler\" and \"rotation\"");
            if (hasEuler) { rt.Add(t); rv.Add(Quaternion.Euler(Vec3(euler, src, "euler"))); }
            if (hasQuat)
            {
                var q = Vec4(quat, src, "rotation");
                // The limit is on the squared length, so it rejects quaternions shorter than about
                // 0.000001, which have no usable direction. Others are passed on as given, without
                // being normalized here.
                if (q.sqrMagnitude < 1e-12f) throw Error(src, $"a key of bone \"{bone}\" has a zero rotation");
                rt.Add(t); rv.Add(new Quaternion(q.x, q.y, q.z, q.w));
            }
            if (key.TryGetProperty("position", out var pos)) { pt.Add(t); pv.Add(Vec3(pos, src, "position")); }
            if (key.TryGetProperty("scale", out var scl)) { st.Add(t); sv.Add(Vec3(scl, src, "scale")); }
        }
        BoneTrack track;
        // The track is added only after all its keys have been read, so a bad key throws before
        // the clip gains a half-read track. An ArgumentException from AddTrack is rethrown as a
        // format error that names the source.
        try { track = clip.AddTrack(bone); }
        catch (ArgumentException e) { throw Error(src, e.Message); }
        track.SetRotations(rt.ToArray(), rv.ToArray());
        track.SetPositions(pt.ToArray(), pv.ToArray());
        track.SetScales(st.ToArray(), sv.ToArray());
        return last;
    }

    /// <summary>
    /// Builds one event from its time, function name and optional argument. With no argument
    /// property, argumentKind keeps its initial value.
    /// </summary>
    static AnimationEvent ReadEvent(JsonElement e, string src)
    {
        var ev = new AnimationEvent
        {
            time = Num(Required(e, "time", src), src, "time"),
            functionName = Str(Required(e, "function", src), src, "function"),
        };
        if (ev.time < 0f) throw Error(src, $"event \"{ev.functionName}\" is before time 0");
        if (string.IsNullOrWhiteSpace(ev.functionName)) throw Error(src, "an event needs a method name");
        // Counts the argument properties found. Each one overwrites argumentKind, so with both
        // "float" and "int" the kind ends as Int, but the count of 2 makes the check at the end
        // throw before the event is returned.
        int args = 0;
        if (e.TryGetProperty("float", out var f)) { args++; ev.argumentKind = EventArgumentKind.Float; ev.floatParameter = Num(f, src, "float"); }
        if (e.TryGetProperty("int", out var i))
        {
            args++;
            // The kind is tested first because TryGetInt32 throws on a non-number. It returns
            // false for 2.5 or for a value outside the 32-bit range, such as 3000000000.
            if (i.ValueKind != JsonValueKind.Number || !i.TryGetInt32(out int iv)) throw Error(src, $"event \"{ev.functionName}\": \"int\" must be a whole number");
            ev.argumentKind = EventArgumentKind.Int;
            ev.intParameter = iv;
        }
        if (e.TryGetProperty("string", out var s)) { args++; ev.argumentKind = EventArgumentKind.String; ev.stringParameter = Str(s, src, "string"); }
        // Asset and template paths share resourcePath; argumentKind is what tells them apart.
        if (e.TryGetProperty("asset", out var a)) { args++; ev.argumentKind = EventArgumentKind.Asset; ev.resourcePath = Str(a, src, "asset"); }
        if (e.TryGetProperty("template", out var tp)) { args++; ev.argumentKind = EventArgumentKind.Template; ev.resourcePath = Str(tp, src, "template"); }
        if (args > 1) throw Error(src, $"event \"{ev.functionName}\" has more than one argument");
        return ev;
    }

    public static AnimatorController ParseController(string json, string sourceName = "controller")
    {
        using var doc = Parse(json, sourceName);
        var c = new AnimatorController();
        ReadController(doc.RootElement, c, sourceName);
        return c;
    }

    /// <summary>
    /// Adds to the controller it is given without clearing states already there, and stops at the
    /// first error with the earlier states still added.
    /// </summary>
    public static void ReadController(JsonElement root, AnimatorController controller, string src)
    {
        if (root.ValueKind != JsonValueKind.Object) throw Error(src, "a controller must be a JSON object");
        if (root.TryGetProperty("states", out var states))
        {
            if (states.ValueKind != JsonValueKind.Array) throw Error(src, "\"states\" must be a list");
            foreach (var s in states.EnumerateArray())
            {
                // The initializers run in order, so Required on "name" rejects a non-object before
                // the TryGetProperty calls. A missing "clip" leaves the path null, and a missing
                // "loop" leaves the override null rather than false, which keeps "not set"
                // distinct from "do not loop".
                var state = new AnimatorState
                {
                    name = Str(Required(s, "name", src), src, "name"),
                    clipPath = s.TryGetProperty("clip", out var clip) ? Str(clip, src, "clip") : null,
                    speed = s.TryGetProperty("speed", out var speed) ? Num(speed, src, "speed") : 1f,
                    loopOverride = s.TryGetProperty("loop", out var loop) ? Bool(loop, src, "loop") : null,
                };
                try { controller.AddState(state); }
                catch (ArgumentException e) { throw Error(src, e.Message); }
            }
        }
        // Handled after the states whatever the order in the JSON, because the name is looked up
        // among the states already added. Without the property, the controller's current default
        // is left alone.
        if (root.TryGetProperty("defaultState", out var def))
        {
            controller.defaultState = Str(def, src, "defaultState");
            if (controller.FindState(controller.defaultState) == null)
                throw Error(src, $"the default state \"{controller.defaultState}\" is not one of the states");
        }
    }

    /// <summary>Writes a clip in the format above (rotations as quaternions).</summary>
    public static string WriteClip(AnimationClip clip)
    {
        using var ms = new MemoryStream();
        // The writer buffers its output, so this inner block must end, flushing it into the
        // stream, before ms.ToArray is called below.
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("$type", "AnimationClip");
            w.WriteNumber("length", clip.length);
            w.WriteBoolean("loop", clip.loop);
            // Written as the enum's name, which ReadClip parses back.
            w.WriteString("interpolation", clip.interpolation.ToString());
            w.WriteStartObject("bones");
            foreach (var t in clip.tracks)
            {
                w.WriteStartArray(t.bone);
                // Merges the three channels' times into one ascending list without repeats, so
                // values sharing a time go into one key. Rotation times 0 and 0.3 with position
                // time 0.3 give two keys, the second holding both.
                var times = t.rotationTimes.Concat(t.positionTimes).Concat(t.scaleTimes).Distinct().Order();
                foreach (var time in times)
                {
                    w.WriteStartObject();
                    w.WriteNumber("time", time);
                    // Exact float comparison works here because each time was taken unchanged from
                    // one of these arrays; -1 means this channel has no key at that time, and the
                    // property is left out.
                    int r = Array.IndexOf(t.rotationTimes, time);
                    if (r >= 0) WriteArray(w, "rotation", t.rotations[r].x, t.rotations[r].y, t.rotations[r].z, t.rotations[r].w);
                    int p = Array.IndexOf(t.positionTimes, time);
                    if (p >= 0) WriteArray(w, "position", t.positions[p].x, t.positions[p].y, t.positions[p].z);
                    int s = Array.IndexOf(t.scaleTimes, time);
                    if (s >= 0) WriteArray(w, "scale", t.scales[s].x, t.scales[s].y, t.scales[s].z);
                    w.WriteEndObject();
                }
                w.WriteEndArray();
            }
            w.WriteEndObject();
            w.WriteStartArray("events");
            foreach (var e in clip.events)
            {
                w.WriteStartObject();
                w.WriteNumber("time", e.time);
                w.WriteString("function", e.functionName);
                // An event whose kind matches no case gets only its time and function, which
                // ReadEvent accepts as an event without an argument.
                switch (e.argumentKind)
                {
                    case EventArgumentKind.Float: w.WriteNumber("float", e.floatParameter); break;
                    case EventArgumentKind.Int: w.WriteNumber("int", e.intParameter); break;
                    case EventArgumentKind.String: w.WriteString("string", e.stringParameter); break;
                    case EventArgumentKind.Asset: w.WriteString("asset", e.resourcePath); break;
                    case EventArgumentKind.Template: w.WriteString("template", e.resourcePath); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(ms.ToArray());
    }

    /// <summary>
    /// Writes the components in the order given, which must be x, y, z and then w to match what
    /// Components reads from an array.
    /// </summary>
    static void WriteArray(Utf8JsonWriter w, string name, params float[] values)
    {
        w.WriteStartArray(name);
        foreach (var v in values) w.WriteNumberValue(v);
        w.WriteEndArray();
    }

    // ----- small readers -----

    static JsonDocument Parse(string json, string src)
    {
        try
        {
            // Trailing commas and comments are tolerated, so hand-edited files can contain them.
            // Syntax errors are converted so that callers see the same exception type as for wrong
            // content.
            return JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            throw Error(src, "not valid JSON: " + e.Message);
        }
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "throw Error(...)" inside
    /// expressions and the compiler knows that the path ends there. A message reads like "clip:
    /// length cannot be negative".
    /// </summary>
    static FormatException Error(string src, string message) => new($"{src}: {message}");

    /// <summary>
    /// A non-object is reported as missing the property, since TryGetProperty would otherwise throw
    /// its own exception. A JSON null counts as present and is left for the typed readers to
    /// reject.
    /// </summary>
    static JsonElement Required(JsonElement obj, string name, string src)
    {
        if (obj.ValueKind != JsonValueKind.Object || !obj.TryGetProperty(name, out var v))
            throw Error(src, $"missing \"{name}\"");
        return v;
    }

    static float Num(JsonElement e, string src, string what)
    {
        if (e.ValueKind != JsonValueKind.Number) throw Error(src, $"\"{what}\" must be a number");
        float v = e.GetSingle();
        // A number too large for a float, such as 1e39, comes back from GetSingle as infinity
        // rather than as an error, so it has to be caught here before it reaches times or lengths.
        if (!float.IsFinite(v)) throw Error(src, $"\"{what}\" must be a finite number");
        return v;
    }

    /// <summary>
    /// Strict about kind: the text "true" and the number 1 are both rejected.
    /// </summary>
    static bool Bool(JsonElement e, string src, string what) => e.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Error(src, $"\"{what}\" must be true or false"),
    };

    /// <summary>
    /// JSON null is rejected, so GetString cannot return null here. Empty text passes, which is why
    /// ReadEvent tests the function name separately.
    /// </summary>
    static string Str(JsonElement e, string src, string what) =>
        e.ValueKind == JsonValueKind.String ? e.GetString()! : throw Error(src, $"\"{what}\" must be text");

    static Vector3 Vec3(JsonElement e, string src, string what)
    {
        var v = Components(e, src, what, 3);
        return new Vector3(v[0], v[1], v[2]);
    }

    static Vector4 Vec4(JsonElement e, string src, string what)
    {
        var v = Components(e, src, what, 4);
        return new Vector4(v[0], v[1], v[2], v[3]);
    }

    /// <summary>
    /// Reads exactly n floats, from an array or from an object with named components, for Vec3 and
    /// Vec4 to assemble.
    /// </summary>
    static float[] Components(JsonElement e, string src, string what, int n)
    {
        var result = new float[n];
        if (e.ValueKind == JsonValueKind.Array)
        {
            // Checking the count first keeps the index below within result and refuses a list that
            // is too short or too long.
            if (e.GetArrayLength() != n) throw Error(src, $"\"{what}\" needs {n} numbers");
            int i = 0;
            foreach (var c in e.EnumerateArray()) result[i++] = Num(c, src, what);
            return result;
        }
        if (e.ValueKind == JsonValueKind.Object)
        {
            // The first n letters are the required names: x, y, z for 3, with w added for 4. Other
            // properties are ignored, so a "w" on a position is skipped, while a fourth array
            // element would be an error.
            string names = "xyzw";
            for (int i = 0; i < n; i++)
                result[i] = Num(Required(e, names[i].ToString(CultureInfo.InvariantCulture), src), src, what);
            return result;
        }
        throw Error(src, $"\"{what}\" must be a list of {n} numbers");
    }
}
