using System.Numerics;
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
}

/// <summary>
/// Our own lit GLSL 330 shader (directional and point/spot lights, hemisphere ambient, fog, emission and
/// a soft rim light) in a per-draw and an instanced variant.
/// </summary>
public sealed class LitShader : IDisposable
{
    const string VsBody = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec2 fragTexCoord;
        """;

    const string VsPlain = "#version 330\n" + VsBody + """

        uniform mat4 matModel;
        uniform mat4 matNormal;
        void main() {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string VsInstanced = "#version 330\n" + VsBody + """

        in mat4 instanceTransform;
        void main() {
            vec4 wp = instanceTransform * vec4(vertexPosition, 1.0);
            fragPosition = wp.xyz;
            // cofactor matrix: the inverse transpose up to a positive factor, without a per-vertex inverse
            vec3 c0 = instanceTransform[0].xyz, c1 = instanceTransform[1].xyz, c2 = instanceTransform[2].xyz;
            mat3 cof = mat3(cross(c1, c2), cross(c2, c0), cross(c0, c1));
            fragNormal = normalize(cof * vertexNormal);
            fragColor = vertexColor;
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * wp;
        }
        """;

    const string Fs = """
        #version 330
        #define MAX_DIR 4
        #define MAX_POINT 8
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        uniform vec3 ambient;
        uniform int dirCount;
        uniform vec3 dirDir[MAX_DIR];
        uniform vec3 dirColor[MAX_DIR];
        uniform int pointCount;
        uniform vec3 pointPos[MAX_POINT];
        uniform vec3 pointColor[MAX_POINT];
        uniform float pointRange[MAX_POINT];
        uniform vec3 pointDir[MAX_POINT];
        uniform float pointCosCone[MAX_POINT];
        uniform vec3 emission;
        uniform vec3 rimColor;
        uniform float unlit;
        uniform float hasTexture;
        uniform float fogOn;
        uniform vec3 fogColor;
        uniform float fogStart;
        uniform float fogEnd;
        out vec4 finalColor;
        void main() {
            vec4 base = colDiffuse * fragColor;
            if (hasTexture > 0.5) base *= texture(texture0, fragTexCoord);
            vec3 c;
            if (unlit > 0.5) {
                c = base.rgb + emission;
            } else {
                vec3 n = normalize(fragNormal);
                if (!gl_FrontFacing) n = -n;
                vec3 v = normalize(viewPos - fragPosition);
                float hemi = 0.5 + 0.5 * n.y;
                vec3 light = ambient * (0.6 + 0.4 * hemi);
                vec3 spec = vec3(0.0);
                for (int i = 0; i < dirCount; i++) {
                    vec3 l = normalize(-dirDir[i]);
                    float d = dot(n, l);
                    // soft wrap keeps the unlit side readable
                    float diff = max((d + 0.25) / 1.25, 0.0);
                    light += dirColor[i] * diff;
                    vec3 h = normalize(l + v);
                    spec += dirColor[i] * pow(max(dot(n, h), 0.0), 24.0) * 0.12 * step(0.0, d);
                }
                for (int i = 0; i < pointCount; i++) {
                    vec3 toL = pointPos[i] - fragPosition;
                    float dist = length(toL);
                    vec3 l = toL / max(dist, 1e-4);
                    float att = clamp(1.0 - dist / max(pointRange[i], 1e-3), 0.0, 1.0);
                    att *= att;
                    if (pointCosCone[i] > -1.5) {
                        float cd = dot(-l, normalize(pointDir[i]));
                        att *= smoothstep(pointCosCone[i], mix(pointCosCone[i], 1.0, 0.2), cd);
                    }
                    light += pointColor[i] * max(dot(n, l), 0.0) * att;
                }
                float rim = pow(1.0 - max(dot(n, v), 0.0), 3.0);
                c = base.rgb * light + spec + rimColor * rim * 0.35 + emission;
            }
            if (fogOn > 0.5) {
                float dist = length(viewPos - fragPosition);
                float f = clamp((dist - fogStart) / max(fogEnd - fogStart, 1e-3), 0.0, 1.0);
                c = mix(c, fogColor, f);
            }
            finalColor = vec4(c, base.a);
        }
        """;

    public readonly Shader Plain;
    public readonly Shader Instanced;
    readonly Locs plainLocs, instLocs;

    sealed class Locs
    {
        public int View, Ambient, DirCount, DirDir, DirColor, PointCount, PointPos, PointColor, PointRange, PointDir, PointCos,
            Emission, Rim, Unlit, HasTexture, FogOn, FogColor, FogStart, FogEnd;
        public Locs(Shader s)
        {
            View = GetShaderLocation(s, "viewPos");
            Ambient = GetShaderLocation(s, "ambient");
            DirCount = GetShaderLocation(s, "dirCount");
            DirDir = GetShaderLocation(s, "dirDir");
            DirColor = GetShaderLocation(s, "dirColor");
            PointCount = GetShaderLocation(s, "pointCount");
            PointPos = GetShaderLocation(s, "pointPos");
            PointColor = GetShaderLocation(s, "pointColor");
            PointRange = GetShaderLocation(s, "pointRange");
            PointDir = GetShaderLocation(s, "pointDir");
            PointCos = GetShaderLocation(s, "pointCosCone");
            Emission = GetShaderLocation(s, "emission");
            Rim = GetShaderLocation(s, "rimColor");
            Unlit = GetShaderLocation(s, "unlit");
            HasTexture = GetShaderLocation(s, "hasTexture");
            FogOn = GetShaderLocation(s, "fogOn");
            FogColor = GetShaderLocation(s, "fogColor");
            FogStart = GetShaderLocation(s, "fogStart");
            FogEnd = GetShaderLocation(s, "fogEnd");
        }
    }

    public LitShader()
    {
        Plain = LoadShaderFromMemory(VsPlain, Fs);
        unsafe
        {
            Plain.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocation(Plain, "matModel");
            Plain.Locs[(int)ShaderLocationIndex.MatrixNormal] = GetShaderLocation(Plain, "matNormal");
            Plain.Locs[(int)ShaderLocationIndex.VectorView] = GetShaderLocation(Plain, "viewPos");
        }
        Instanced = LoadShaderFromMemory(VsInstanced, Fs);
        unsafe
        {
            Instanced.Locs[(int)ShaderLocationIndex.MatrixMvp] = GetShaderLocation(Instanced, "mvp");
            Instanced.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(Instanced, "instanceTransform");
            Instanced.Locs[(int)ShaderLocationIndex.VectorView] = GetShaderLocation(Instanced, "viewPos");
        }
        plainLocs = new Locs(Plain);
        instLocs = new Locs(Instanced);
    }

    public bool IsValid => IsShaderValid(Plain) && IsShaderValid(Instanced);

    public void ApplyFrame(FrameLighting f)
    {
        Apply(Plain, plainLocs, f);
        Apply(Instanced, instLocs, f);
    }

    static unsafe void Apply(Shader s, Locs l, FrameLighting f)
    {
        SetShaderValue(s, l.View, f.ViewPos, ShaderUniformDataType.Vec3);
        SetShaderValue(s, l.Ambient, f.Ambient, ShaderUniformDataType.Vec3);
        SetShaderValue(s, l.DirCount, f.DirectionalCount, ShaderUniformDataType.Int);
        fixed (Vector3* p = f.DirectionalDir) SetShaderValueV(s, l.DirDir, p, ShaderUniformDataType.Vec3, FrameLighting.MaxDirectional);
        fixed (Vector3* p = f.DirectionalColor) SetShaderValueV(s, l.DirColor, p, ShaderUniformDataType.Vec3, FrameLighting.MaxDirectional);
        SetShaderValue(s, l.PointCount, f.PointCount, ShaderUniformDataType.Int);
        fixed (Vector3* p = f.PointPos) SetShaderValueV(s, l.PointPos, p, ShaderUniformDataType.Vec3, FrameLighting.MaxPoint);
        fixed (Vector3* p = f.PointColor) SetShaderValueV(s, l.PointColor, p, ShaderUniformDataType.Vec3, FrameLighting.MaxPoint);
        fixed (float* p = f.PointRange) SetShaderValueV(s, l.PointRange, p, ShaderUniformDataType.Float, FrameLighting.MaxPoint);
        fixed (Vector3* p = f.PointDir) SetShaderValueV(s, l.PointDir, p, ShaderUniformDataType.Vec3, FrameLighting.MaxPoint);
        fixed (float* p = f.PointCosCone) SetShaderValueV(s, l.PointCos, p, ShaderUniformDataType.Float, FrameLighting.MaxPoint);
        SetShaderValue(s, l.Rim, f.RimColor, ShaderUniformDataType.Vec3);
        SetShaderValue(s, l.FogOn, f.Fog ? 1f : 0f, ShaderUniformDataType.Float);
        SetShaderValue(s, l.FogColor, f.FogColor, ShaderUniformDataType.Vec3);
        SetShaderValue(s, l.FogStart, f.FogStart, ShaderUniformDataType.Float);
        SetShaderValue(s, l.FogEnd, f.FogEnd, ShaderUniformDataType.Float);
        SetShaderValue(s, l.Emission, Vector3.Zero, ShaderUniformDataType.Vec3);
        SetShaderValue(s, l.Unlit, 0f, ShaderUniformDataType.Float);
    }

    /// <summary>Per-draw surface settings: emission colour and whether the surface ignores lights.</summary>
    public void SetSurface(bool instanced, Vector3 emission, bool unlit, bool textured)
    {
        var (s, l) = instanced ? (Instanced, instLocs) : (Plain, plainLocs);
        SetShaderValue(s, l.Emission, emission, ShaderUniformDataType.Vec3);
        SetShaderValue(s, l.Unlit, unlit ? 1f : 0f, ShaderUniformDataType.Float);
        SetShaderValue(s, l.HasTexture, textured ? 1f : 0f, ShaderUniformDataType.Float);
    }

    public void Dispose()
    {
        UnloadShader(Plain);
        UnloadShader(Instanced);
    }
}
