using System.Numerics;
using System.Text;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Desktop.Gfx;

/// <summary>Lights and fog for one camera pass, in world space.</summary>
public sealed class FrameLighting
{
    public const int MaxDirectional = 4;
    public const int MaxPoint = 8;

    public Vector3 Ambient = new(0.35f, 0.35f, 0.4f);
    public int DirectionalCount;
    public readonly Vector3[] DirectionalDir = new Vector3[MaxDirectional];
    public readonly Vector3[] DirectionalColor = new Vector3[MaxDirectional];
    public int PointCount;
    public readonly Vector3[] PointPos = new Vector3[MaxPoint];
    public readonly Vector3[] PointColor = new Vector3[MaxPoint];
    public readonly float[] PointRange = new float[MaxPoint];
    /// <summary>Spot lights: the direction the cone points; point lights leave it zero.</summary>
    public readonly Vector3[] PointDir = new Vector3[MaxPoint];
    /// <summary>Spot lights: cosine of the half cone angle; point lights use -2 (no cone).</summary>
    public readonly float[] PointCosCone = new float[MaxPoint];
    public bool Fog;
    public Vector3 FogColor;
    public float FogStart;
    public float FogEnd = 300;
    public Vector3 ViewPos;
    public Vector3 RimColor = new(0.55f, 0.6f, 0.7f);

    public void Clear() { DirectionalCount = 0; PointCount = 0; }

    /// <summary>Every point and spot light of the pass.</summary>
    public int AllPoints => (1 << Math.Min(PointCount, MaxPoint)) - 1;

    /// <summary>
    /// The point and spot lights whose range reaches into the box, as bits of the pass's list. A light adds exactly
    /// nothing beyond its range (its falloff is zero there), so a surface inside the box drawn with only these lights
    /// looks the same as with all of them; the margin covers the rounding of the pixels' interpolated positions.
    /// </summary>
    public int PointsReaching(in Engine.Bounds box)
    {
        int mask = 0;
        var min = box.min;
        var max = box.max;
        for (int i = 0; i < PointCount && i < MaxPoint; i++)
        {
            var p = PointPos[i];
            float dx = MathF.Max(MathF.Max(min.x - p.X, p.X - max.x), 0f);
            float dy = MathF.Max(MathF.Max(min.y - p.Y, p.Y - max.y), 0f);
            float dz = MathF.Max(MathF.Max(min.z - p.Z, p.Z - max.z), 0f);
            float reach = PointRange[i] * 1.001f + 0.01f;
            if (dx * dx + dy * dy + dz * dz < reach * reach) mask |= 1 << i;
        }
        return mask;
    }

    /// <summary>True when at least one of the lights in <paramref name="mask"/> is a spot light.</summary>
    public bool HasSpot(int mask)
    {
        for (int i = 0; i < PointCount && i < MaxPoint; i++) if ((mask & 1 << i) != 0 && PointCosCone[i] > -1.5f) return true;
        return false;
    }
}

/// <summary>
/// Our own lit GLSL 330 shader (directional and point/spot lights, hemisphere ambient, fog, emission and
/// a soft rim light), compiled per combination of what a draw needs: per-draw or instanced, lit or unlit,
/// textured, vertex colours, fog, and the pass's number of directional and point lights. The software
/// rasteriser runs both sides of a branch and every loop iteration a uniform could switch off, so each
/// variant holds only the work its pixels need; the picture is the same.
/// </summary>
public sealed class LitShader : IDisposable
{
    /// <summary>One compiled combination and the uniform values it was last given.</summary>
    public sealed class Variant
    {
        public readonly Shader Shader;
        internal readonly int View, Ambient, DirL, DirColor, PointPos, PointColor, PointInvRange, PointDir, PointCos,
            Emission, Rim, FogColor, FogStart, FogScale;
        internal int FrameStamp = -1;
        /// <summary>The point lights (bits of the pass's list) whose values the variant holds.</summary>
        internal int PointMask = -1;
        internal Vector3 LastEmission = new(float.NaN);
        /// <summary>The diffuse colour last given (uniforms stay with their program); -1 before the first.</summary>
        internal long LastDiffuse = -1;

        internal Variant(Shader s)
        {
            Shader = s;
            View = GetShaderLocation(s, "viewPos");
            Ambient = GetShaderLocation(s, "ambient");
            DirL = GetShaderLocation(s, "dirL");
            DirColor = GetShaderLocation(s, "dirColor");
            PointPos = GetShaderLocation(s, "pointPos");
            PointColor = GetShaderLocation(s, "pointColor");
            PointInvRange = GetShaderLocation(s, "pointInvRange");
            PointDir = GetShaderLocation(s, "pointDir");
            PointCos = GetShaderLocation(s, "pointCosCone");
            Emission = GetShaderLocation(s, "emission");
            Rim = GetShaderLocation(s, "rimColor");
            FogColor = GetShaderLocation(s, "fogColor");
            FogStart = GetShaderLocation(s, "fogStart");
            FogScale = GetShaderLocation(s, "fogScale");
        }
    }

    const string VsSource = """
        in vec3 vertexPosition;
        #ifdef LIT
        in vec3 vertexNormal;
        out vec3 fragNormal;
        #endif
        #ifdef TEXTURED
        in vec2 vertexTexCoord;
        out vec2 fragTexCoord;
        #endif
        #ifdef VCOLOR
        in vec4 vertexColor;
        out vec4 fragColor;
        #endif
        #ifdef WORLDPOS
        out vec3 fragPosition;
        #endif
        uniform mat4 mvp;
        #ifdef INSTANCED
        in mat4 instanceTransform;
        #define MODEL instanceTransform
        #else
        uniform mat4 matModel;
        #define MODEL matModel
        #endif
        void main() {
            vec4 wp = MODEL * vec4(vertexPosition, 1.0);
        #ifdef INSTANCED
            gl_Position = mvp * wp;
        #else
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
        #ifdef LIT
            // Cofactor matrix: the inverse transpose times the determinant, without an inverse. A mirrored
            // transform turns the normal inwards; the pixel shader turns it back on the faces it sees.
            vec3 c0 = MODEL[0].xyz, c1 = MODEL[1].xyz, c2 = MODEL[2].xyz;
            mat3 cof = mat3(cross(c1, c2), cross(c2, c0), cross(c0, c1));
            fragNormal = normalize(cof * vertexNormal);
        #endif
        #ifdef WORLDPOS
            fragPosition = wp.xyz;
        #endif
        #ifdef TEXTURED
            fragTexCoord = vertexTexCoord;
        #endif
        #ifdef VCOLOR
            fragColor = vertexColor;
        #endif
        }
        """;

    const string FsSource = """
        #ifdef WORLDPOS
        in vec3 fragPosition;
        #endif
        #ifdef LIT
        in vec3 fragNormal;
        #endif
        #ifdef TEXTURED
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        #endif
        #ifdef VCOLOR
        in vec4 fragColor;
        #endif
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform vec3 viewPos;
        #ifdef LIT
        uniform vec3 ambient;
        uniform vec3 rimColor;
        #if NDIR > 0
        uniform vec3 dirL[NDIR];        // towards the light, unit length
        uniform vec3 dirColor[NDIR];
        #endif
        #if NPOINT > 0
        uniform vec3 pointPos[NPOINT];
        uniform vec3 pointColor[NPOINT];
        uniform float pointInvRange[NPOINT];
        #ifdef SPOT
        uniform vec3 pointDir[NPOINT];  // unit length
        uniform float pointCosCone[NPOINT];
        #endif
        #endif
        #endif
        #ifdef FOG
        uniform vec3 fogColor;
        uniform float fogStart;
        uniform float fogScale;         // 1 / (end - start)
        #endif
        out vec4 finalColor;
        void main() {
            vec4 base = colDiffuse;
        #ifdef VCOLOR
            base *= fragColor;
        #endif
        #ifdef TEXTURED
            base *= texture(texture0, fragTexCoord);
        #endif
        #ifdef WORLDPOS
            vec3 toView = viewPos - fragPosition;
            float invViewDist = inversesqrt(max(dot(toView, toView), 1e-12));
        #endif
        #ifdef LIT
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 v = toView * invViewDist;
            vec3 light = ambient * (0.8 + 0.2 * n.y);   // hemisphere: brighter from above
            vec3 spec = vec3(0.0);
        #if NDIR > 0
            for (int i = 0; i < NDIR; i++) {
                vec3 l = dirL[i];
                float d = dot(n, l);
                // soft wrap keeps the unlit side readable
                light += dirColor[i] * max(d * 0.8 + 0.2, 0.0);
                float s = max(dot(n, normalize(l + v)), 0.0);
                float s2 = s * s, s4 = s2 * s2, s8 = s4 * s4;
                spec += dirColor[i] * (s8 * s8 * s8 * (d >= 0.0 ? 0.12 : 0.0));
            }
        #endif
        #if NPOINT > 0
            for (int i = 0; i < NPOINT; i++) {
                vec3 toL = pointPos[i] - fragPosition;
                float dist = length(toL);
                vec3 l = toL / max(dist, 1e-4);
                float att = clamp(1.0 - dist * pointInvRange[i], 0.0, 1.0);
                att *= att;
        #ifdef SPOT
                // point lights carry a cone cosine of -2, where this is 1
                float cc = pointCosCone[i];
                att *= smoothstep(cc, mix(cc, 1.0, 0.2), dot(-l, pointDir[i]));
        #endif
                light += pointColor[i] * (max(dot(n, l), 0.0) * att);
            }
        #endif
            float r = 1.0 - max(dot(n, v), 0.0);
            vec3 c = base.rgb * light + spec + rimColor * (r * r * r * 0.35) + emission;
        #else
            vec3 c = base.rgb + emission;
        #endif
        #ifdef FOG
            c = mix(c, fogColor, clamp((1.0 / invViewDist - fogStart) * fogScale, 0.0, 1.0));
        #endif
            finalColor = vec4(c, base.a);
        }
        """;

    readonly Dictionary<int, Variant> variants = new();
    readonly Vector3[] scratch3 = new Vector3[FrameLighting.MaxPoint];
    readonly Vector3[] scratch3b = new Vector3[FrameLighting.MaxPoint];
    readonly float[] scratch1 = new float[FrameLighting.MaxPoint];
    readonly float[] scratch1b = new float[FrameLighting.MaxPoint];
    FrameLighting frame = new();
    int frameStamp;
    int dirCount;
    bool fog;
    bool valid = true;

    public LitShader()
    {
        // Compile the common variants up front so the first frames do not stall and a broken shader shows at once.
        frame.DirectionalCount = 1;
        ApplyFrame(frame);
        Get(false, false, false, false, 0);
        Get(true, false, false, false, 0);
    }

    public bool IsValid => valid;
    public int VariantCount => variants.Count;

    /// <summary>Starts a camera pass: its lights and fog are uploaded to each variant the first time it draws.</summary>
    public void ApplyFrame(FrameLighting f)
    {
        frame = f;
        frameStamp++;
        dirCount = Math.Min(f.DirectionalCount, FrameLighting.MaxDirectional);
        fog = f.Fog;
    }

    /// <summary>
    /// The variant for a surface in this pass, with the pass's lights uploaded: the directional lights and the point
    /// lights in <paramref name="pointMask"/> (bits of the pass's list; see <see cref="FrameLighting.PointsReaching"/>).
    /// The software rasteriser pays for every light on every pixel, so a surface takes only the lights that reach it.
    /// </summary>
    public Variant Get(bool instanced, bool unlit, bool textured, bool vertexColors, int pointMask)
    {
        pointMask &= frame.AllPoints;
        int point = System.Numerics.BitOperations.PopCount((uint)pointMask);
        int lightKey = dirCount | point << 3 | (point > 0 && frame.HasSpot(pointMask) ? 1 << 7 : 0) | (fog ? 1 << 8 : 0);
        // Unlit surfaces ignore the lights: one variant serves every light count.
        int key = (unlit ? lightKey & 1 << 8 : lightKey) | (instanced ? 1 << 9 : 0) | (unlit ? 1 << 10 : 0)
            | (textured ? 1 << 11 : 0) | (vertexColors ? 1 << 12 : 0);
        if (!variants.TryGetValue(key, out var v))
        {
            v = Compile(key);
            variants[key] = v;
        }
        if (v.FrameStamp != frameStamp) Upload(v, unlit ? 0 : pointMask);
        else if (!unlit && v.PointMask != pointMask) UploadPoints(v, pointMask);
        return v;
    }

    Variant Compile(int key)
    {
        var defs = new StringBuilder("#version 330\n");
        bool lit = (key & 1 << 10) == 0, fog = (key & 1 << 8) != 0;
        defs.Append("#define NDIR ").Append(key & 7).Append('\n');
        defs.Append("#define NPOINT ").Append(key >> 3 & 15).Append('\n');
        if ((key & 1 << 7) != 0) defs.Append("#define SPOT\n");
        if (fog) defs.Append("#define FOG\n");
        if (lit) defs.Append("#define LIT\n");
        if (lit || fog) defs.Append("#define WORLDPOS\n");
        if ((key & 1 << 9) != 0) defs.Append("#define INSTANCED\n");
        if ((key & 1 << 11) != 0) defs.Append("#define TEXTURED\n");
        if ((key & 1 << 12) != 0) defs.Append("#define VCOLOR\n");
        string head = defs.ToString();
        var s = LoadShaderFromMemory(head + VsSource, head + FsSource);
        if (!IsShaderValid(s))
        {
            if (valid) Console.Error.WriteLine("render: a lit shader variant failed to compile; some meshes will not draw correctly");
            valid = false;
        }
        unsafe
        {
            s.Locs[(int)ShaderLocationIndex.MatrixMvp] = GetShaderLocation(s, "mvp");
            if ((key & 1 << 9) != 0)
                s.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(s, "instanceTransform");
            else
            {
                s.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocation(s, "matModel");
                s.Locs[(int)ShaderLocationIndex.MatrixNormal] = -1;
            }
            s.Locs[(int)ShaderLocationIndex.VectorView] = GetShaderLocation(s, "viewPos");
        }
        return new Variant(s);
    }

    unsafe void Upload(Variant v, int pointMask)
    {
        v.FrameStamp = frameStamp;
        var s = v.Shader;
        var f = frame;
        SetShaderValue(s, v.View, f.ViewPos, ShaderUniformDataType.Vec3);
        SetShaderValue(s, v.Ambient, f.Ambient, ShaderUniformDataType.Vec3);
        SetShaderValue(s, v.Rim, f.RimColor, ShaderUniformDataType.Vec3);
        int dir = Math.Min(f.DirectionalCount, FrameLighting.MaxDirectional);
        if (dir > 0 && v.DirL >= 0)
        {
            for (int i = 0; i < dir; i++) scratch3[i] = -SafeNormal(f.DirectionalDir[i]);
            fixed (Vector3* p = scratch3) SetShaderValueV(s, v.DirL, p, ShaderUniformDataType.Vec3, dir);
            fixed (Vector3* p = f.DirectionalColor) SetShaderValueV(s, v.DirColor, p, ShaderUniformDataType.Vec3, dir);
        }
        UploadPoints(v, pointMask);
        if (v.FogColor >= 0)
        {
            SetShaderValue(s, v.FogColor, f.FogColor, ShaderUniformDataType.Vec3);
            SetShaderValue(s, v.FogStart, f.FogStart, ShaderUniformDataType.Float);
            SetShaderValue(s, v.FogScale, 1f / MathF.Max(f.FogEnd - f.FogStart, 1e-3f), ShaderUniformDataType.Float);
        }
    }

    /// <summary>The point lights of <paramref name="mask"/>, in the pass's order, as the variant's light arrays.</summary>
    unsafe void UploadPoints(Variant v, int mask)
    {
        v.PointMask = mask;
        if (mask == 0 || v.PointPos < 0) return;
        var s = v.Shader;
        var f = frame;
        int n = 0;
        for (int i = 0; i < f.PointCount && i < FrameLighting.MaxPoint; i++)
        {
            if ((mask & 1 << i) == 0) continue;
            scratch3[n] = f.PointPos[i];
            scratch3b[n] = f.PointColor[i];
            scratch1[n] = 1f / MathF.Max(f.PointRange[i], 1e-3f);
            n++;
        }
        fixed (Vector3* p = scratch3) SetShaderValueV(s, v.PointPos, p, ShaderUniformDataType.Vec3, n);
        fixed (Vector3* p = scratch3b) SetShaderValueV(s, v.PointColor, p, ShaderUniformDataType.Vec3, n);
        fixed (float* p = scratch1) SetShaderValueV(s, v.PointInvRange, p, ShaderUniformDataType.Float, n);
        if (v.PointDir < 0) return;
        n = 0;
        for (int i = 0; i < f.PointCount && i < FrameLighting.MaxPoint; i++)
        {
            if ((mask & 1 << i) == 0) continue;
            scratch3[n] = SafeNormal(f.PointDir[i]);
            scratch1b[n] = f.PointCosCone[i];
            n++;
        }
        fixed (Vector3* p = scratch3) SetShaderValueV(s, v.PointDir, p, ShaderUniformDataType.Vec3, n);
        fixed (float* p = scratch1b) SetShaderValueV(s, v.PointCos, p, ShaderUniformDataType.Float, n);
    }

    static Vector3 SafeNormal(Vector3 d)
    {
        float len = d.Length();
        return len > 1e-12f ? d / len : Vector3.Zero;
    }

    /// <summary>Per-draw surface settings: the emission colour (uploaded only when it changes).</summary>
    public void SetEmission(Variant v, Vector3 emission)
    {
        if (v.LastEmission == emission) return;
        v.LastEmission = emission;
        SetShaderValue(v.Shader, v.Emission, emission, ShaderUniformDataType.Vec3);
    }

    public void Dispose()
    {
        foreach (var v in variants.Values) UnloadShader(v.Shader);
        variants.Clear();
    }
}
