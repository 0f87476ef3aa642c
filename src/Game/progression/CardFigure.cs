/// <summary>
/// The hero drawn for a card: the humanoid's own meshes posed at the key frame of a move's clip (with the weapon the
/// move brings out in the right hand), seen side-on from the hero's right with a quarter turn towards the front,
/// flat-shaded and outlined, painted in software so the same pose gives the same pixels on every machine and in tests.
/// </summary>
public static class CardFigure
{
    /// <summary>The events at which a move strikes, throws or acts: the key frame is just after the first.</summary>
    private static readonly string[] s_strikes =
    {
        "EnableRightFist", "EnableLeftFist", "EnableRightFoot", "EnableLeftFoot", "PunchRightHand", "PunchLeftHand",
        "FireWeapon", "PerformAction", "EnableHeadDamager", "SpawnObjectAtHands", "PushHandsDown",
    };

    private const float StrikeLead = 0.06f;
    private const float HeldWeaponScale = 1.7f;
    private const float Yaw = 28f * Mathf.Deg2Rad;
    private static readonly Color Outline = new(0.08f, 0.08f, 0.12f, 1f);

    /// <summary>The clip a move plays on the humanoid, if its animation state has one.</summary>
    public static AnimationClip? ClipOf(CharacterMovementState move)
    {
        var controller = Resources.Load<AnimatorController>(HumanoidTemplate.ControllerPath);
        return controller?.FindState(move.fullBodyAnimationState)?.clip;
    }

    /// <summary>The moment of a clip that shows the move: just after its first strike, else its most extreme pose.</summary>
    public static float KeyTime(AnimationClip clip)
    {
        float length = Mathf.Max(clip.duration, 0f);
        foreach (var e in clip.sortedEvents)
            if (Array.IndexOf(s_strikes, e.function) >= 0) return Mathf.Min(e.time + StrikeLead, length);
        float best = 0f, bestSpread = -1f;
        const int Samples = 24;
        for (int i = 0; i <= Samples; i++)
        {
            float t = length * i / Samples;
            float spread = 0f;
            foreach (var track in clip.tracks)
                if (track.hasRotation) spread += Quaternion.Angle(Quaternion.identity, track.SampleRotation(t, clip.interpolation));
            if (spread > bestSpread + 0.01f) { bestSpread = spread; best = t; }
        }
        return best;
    }

    /// <summary>The parts of the hero in a clip's pose at a time (the rest pose without a clip).</summary>
    public static List<(Mesh mesh, Matrix4x4 place, Color colour)> Pose(AnimationClip? clip, float time, Color body,
        WeaponType weapon)
    {
        var posed = HumanoidTemplate.Posed(bone =>
        {
            var track = clip?.FindTrack(bone);
            if (track == null) return (null, null);
            return (track.hasRotation ? track.SampleRotation(time, clip!.interpolation) : null,
                track.hasPosition ? track.SamplePosition(time, clip!.interpolation) : null);
        }, out var arm);
        var parts = posed.Select(p => (p.mesh, p.place, p.face ? new Color(0.12f, 0.12f, 0.16f, 1f) : body)).ToList();
        if (weapon != WeaponType.None && WeaponTemplates.HeldLook(weapon) is { } look)
        {
            var mesh = MeshPrimitives.Get(look.round ? PrimitiveType.Sphere : PrimitiveType.Cube);
            // drawn larger than life so it reads on a small card
            var size = look.size * HeldWeaponScale;
            var place = arm * Matrix4x4.TRS(look.grip + new Vector3(0f, -size.y * 0.5f, 0f), Quaternion.identity, size);
            parts.Add((mesh, place, look.colour));
        }
        return parts;
    }

    /// <summary>
    /// Paints the parts into a square of <paramref name="size"/> pixels (row 0 at the bottom), fitted inside
    /// <paramref name="fill"/> of the square: colours with the coverage in alpha, clear where the figure is not.
    /// </summary>
    public static Color[] Paint(List<(Mesh mesh, Matrix4x4 place, Color colour)> parts, int size, float fill) =>
        Paint(parts, size, fill, new Color[size * size]);

    // The working buffers of a painting, kept from one to the next: a card's samples run to a few megabytes, which
    // made every new card on an upgrade screen a large-object allocation and, soon, a full collection.
    [ThreadStatic] private static float[]? t_depth;
    [ThreadStatic] private static Color[]? t_ink;
    [ThreadStatic] private static bool[]? t_covered, t_wide;
    [ThreadStatic] private static List<(Vector3 a, Vector3 b, Vector3 c, Color colour)>? t_tris;
    [ThreadStatic] private static List<Vector3>? t_world;

    private static T[] Scratch<T>(ref T[]? buffer, int length)
    {
        if (buffer == null || buffer.Length != length) buffer = new T[length];
        return buffer;
    }

    /// <summary>As <see cref="Paint(List{ValueTuple{Mesh, Matrix4x4, Color}}, int, float)"/>, into
    /// <paramref name="result"/> (<paramref name="size"/> squared colours, all written).</summary>
    public static Color[] Paint(List<(Mesh mesh, Matrix4x4 place, Color colour)> parts, int size, float fill, Color[] result)
    {
        if (result.Length != size * size) throw new ArgumentException($"expected {size * size} colours", nameof(result));
        const int Over = 3; // samples per pixel side
        int n = size * Over;
        float cos = MathF.Cos(Yaw), sin = MathF.Sin(Yaw);
        var right = new Vector3(sin, 0f, cos);
        var toViewer = new Vector3(cos, 0f, -sin);
        var light = (toViewer * 0.55f + Vector3.up * 0.75f + right * 0.35f).normalized;

        // every triangle in the body frame, then its screen bounds
        var tris = t_tris ??= new();
        var world = t_world ??= new();
        tris.Clear();
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        foreach (var (mesh, place, colour) in parts)
        {
            var v = mesh.vertices;
            world.Clear();
            for (int i = 0; i < v.Length; i++)
            {
                var w = place.MultiplyPoint3x4(v[i]);
                world.Add(w);
                float sx = Vector3.Dot(w, right);
                minX = Math.Min(minX, sx); maxX = Math.Max(maxX, sx);
                minY = Math.Min(minY, w.y); maxY = Math.Max(maxY, w.y);
            }
            var t = mesh.triangles;
            for (int i = 0; i + 2 < t.Length; i += 3) tris.Add((world[t[i]], world[t[i + 1]], world[t[i + 2]], colour));
        }
        if (tris.Count == 0)
        {
            Array.Clear(result);
            return result;
        }

        // fit the figure, no larger than a standing hero that fills the square's height
        const float StandingHeight = 1.95f;
        float span = Math.Max(Math.Max(maxX - minX, maxY - minY), StandingHeight);
        float scale = n * fill / span;
        float cx = (minX + maxX) * 0.5f, cy = (minY + maxY) * 0.5f;

        var depth = Scratch(ref t_depth, n * n);
        Array.Fill(depth, float.MinValue);
        var ink = Scratch(ref t_ink, n * n);
        Array.Clear(ink);
        foreach (var (a, b, c, colour) in tris)
        {
            var normal = Vector3.Cross(b - a, c - a);
            if (normal.sqrMagnitude < 1e-12f) continue;
            normal = normal.normalized;
            if (Vector3.Dot(normal, toViewer) < 0f) normal = -normal;
            float shade = 0.42f + 0.58f * Math.Max(0f, Vector3.Dot(normal, light));
            var lit = new Color(colour.r * shade, colour.g * shade, colour.b * shade, 1f);
            Raster(a, b, c, lit, right, toViewer, scale, cx, cy, n, depth, ink);
        }

        // an outline round the figure (the covered samples grown by a square, a row pass then a column pass), then
        // the samples averaged down
        var covered = Scratch(ref t_covered, n * n);
        for (int i = 0; i < covered.Length; i++) covered[i] = depth[i] > float.MinValue;
        const int Rim = Over;
        var wide = Scratch(ref t_wide, n * n);
        Array.Clear(wide);
        for (int y = 0; y < n; y++)
        {
            int run = -1; // the last covered sample of this row seen so far
            for (int x = 0; x < n; x++)
            {
                if (covered[y * n + x]) run = x;
                if (run >= 0 && x - run <= Rim) wide[y * n + x] = true;
            }
            run = -1;
            for (int x = n - 1; x >= 0; x--)
            {
                if (covered[y * n + x]) run = x;
                if (run >= 0 && run - x <= Rim) wide[y * n + x] = true;
            }
        }
        for (int x = 0; x < n; x++)
        {
            int run = -1;
            for (int y = 0; y < n; y++)
            {
                if (wide[y * n + x]) run = y;
                if (run >= 0 && y - run <= Rim && !covered[y * n + x]) ink[y * n + x] = Outline;
            }
            run = -1;
            for (int y = n - 1; y >= 0; y--)
            {
                if (wide[y * n + x]) run = y;
                if (run >= 0 && run - y <= Rim && !covered[y * n + x]) ink[y * n + x] = Outline;
            }
        }
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float r = 0, g = 0, bl = 0, al = 0;
            for (int sy = 0; sy < Over; sy++)
            for (int sx = 0; sx < Over; sx++)
            {
                var s = ink[(y * Over + sy) * n + x * Over + sx];
                r += s.r * s.a; g += s.g * s.a; bl += s.b * s.a; al += s.a;
            }
            result[y * size + x] = al > 0f ? new Color(r / al, g / al, bl / al, al / (Over * Over)) : new Color(0, 0, 0, 0);
        }
        tris.Clear();
        return result;
    }

    private static void Raster(Vector3 a, Vector3 b, Vector3 c, Color colour, Vector3 right, Vector3 toViewer, float scale,
        float cx, float cy, int n, float[] depth, Color[] ink)
    {
        Vector3 P(Vector3 p) => new((Vector3.Dot(p, right) - cx) * scale + n * 0.5f, (p.y - cy) * scale + n * 0.5f, Vector3.Dot(p, toViewer));
        var pa = P(a); var pb = P(b); var pc = P(c);
        float area = (pb.x - pa.x) * (pc.y - pa.y) - (pb.y - pa.y) * (pc.x - pa.x);
        if (Math.Abs(area) < 1e-6f) return;
        int x0 = Math.Max(0, (int)MathF.Floor(Math.Min(pa.x, Math.Min(pb.x, pc.x))));
        int x1 = Math.Min(n - 1, (int)MathF.Ceiling(Math.Max(pa.x, Math.Max(pb.x, pc.x))));
        int y0 = Math.Max(0, (int)MathF.Floor(Math.Min(pa.y, Math.Min(pb.y, pc.y))));
        int y1 = Math.Min(n - 1, (int)MathF.Ceiling(Math.Max(pa.y, Math.Max(pb.y, pc.y))));
        for (int y = y0; y <= y1; y++)
        for (int x = x0; x <= x1; x++)
        {
            float px = x + 0.5f, py = y + 0.5f;
            float w0 = ((pb.x - px) * (pc.y - py) - (pb.y - py) * (pc.x - px)) / area;
            float w1 = ((pc.x - px) * (pa.y - py) - (pc.y - py) * (pa.x - px)) / area;
            float w2 = 1f - w0 - w1;
            if (w0 < 0f || w1 < 0f || w2 < 0f) continue;
            float z = w0 * pa.z + w1 * pb.z + w2 * pc.z;
            int i = y * n + x;
            if (z <= depth[i]) continue;
            depth[i] = z;
            ink[i] = colour;
        }
    }
}
