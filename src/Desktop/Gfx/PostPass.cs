using Engine;
using Shader = Raylib_cs.Shader;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using Texture2D = Raylib_cs.Texture2D;

namespace Desktop.Gfx;

/// <summary>
/// The full-screen passes of <see cref="PostEffects"/>: the screen cameras draw into an off-screen target whose
/// colour and depth are both textures; one shader pass then darkens creases from the depth (ambient occlusion) and
/// mixes in the last frame's result (motion blur), writing into one of two history targets, which is then drawn to
/// the window. The interface is drawn afterwards, untouched.
/// </summary>
public sealed class PostPass : IDisposable
{
    const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        uniform sampler2D texture0;
        uniform sampler2D depthTex;
        uniform sampler2D prevTex;
        uniform float blur;
        uniform float aoStrength;
        uniform float aoRadius;
        uniform float aoBias;
        uniform float nearPlane;
        uniform float farPlane;
        uniform float projScale;
        uniform vec2 texel;
        float linearDepth(vec2 uv) {
            float z = texture(depthTex, uv).r * 2.0 - 1.0;
            return 2.0 * nearPlane * farPlane / (farPlane + nearPlane - z * (farPlane - nearPlane));
        }
        void main() {
            vec3 c = texture(texture0, fragTexCoord).rgb;
            if (aoStrength > 0.0) {
                float d = linearDepth(fragTexCoord);
                float rpx = clamp(aoRadius * projScale / d, 2.0, 24.0);
                float occ = 0.0;
                // the pattern turns from pixel to pixel (interleaved gradient noise), so its steps dither, not band
                float turn = fract(52.9829189 * fract(dot(gl_FragCoord.xy, vec2(0.06711056, 0.00583715))));
                for (int i = 0; i < 8; i++) {
                    float a = (float(i) + turn) * 0.7853982;
                    vec2 dir = vec2(cos(a), sin(a)) * rpx * texel;
                    for (int k = 1; k <= 2; k++) {
                        float diff = d - linearDepth(fragTexCoord + dir * ((float(k) - 0.5 * turn) * 0.5));
                        // nearer samples hide this point; far steps (an outline against the sky) do not
                        occ += clamp((diff - aoBias) / aoRadius, 0.0, 1.0) * (1.0 - smoothstep(aoRadius, aoRadius * 2.5, diff));
                    }
                }
                c *= 1.0 - aoStrength * occ / 16.0;
            }
            if (blur > 0.0) c = mix(c, texture(prevTex, fragTexCoord).rgb, blur);
            finalColor = vec4(c, 1.0);
        }
        """;

    Shader shader;
    readonly int locDepth, locPrev, locBlur, locAo, locRadius, locBias, locNear, locFar, locProj, locTexel;
    uint fbo;
    Texture2D colour, depth;
    readonly RenderTexture2D[] history = new RenderTexture2D[2];
    int width, height, current;
    bool hasHistory;

    /// <summary>False when the shader did not compile (the frame is then drawn without the passes).</summary>
    public bool Ready { get; }

    [System.Runtime.InteropServices.DllImport("libGL.so.1", EntryPoint = "glGetString")]
    static extern IntPtr GlGetString(uint name);

    /// <summary>
    /// Whether the window is drawn by a software rasteriser (a machine without a graphics card, or a virtual display):
    /// there every full-screen pass costs whole milliseconds, so the game treats it as a weaker machine and leaves the
    /// passes off unless asked for them.
    /// </summary>
    public static bool SoftwareRenderer()
    {
        try
        {
            var text = System.Runtime.InteropServices.Marshal.PtrToStringAnsi(GlGetString(0x1F01)) ?? "";
            return text.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || text.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
                || text.Contains("software", StringComparison.OrdinalIgnoreCase);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    public PostPass()
    {
        shader = LoadShaderFromMemory(null, Fragment);
        Ready = shader.Id != 0 && IsShaderValid(shader);
        locDepth = GetShaderLocation(shader, "depthTex");
        locPrev = GetShaderLocation(shader, "prevTex");
        locBlur = GetShaderLocation(shader, "blur");
        locAo = GetShaderLocation(shader, "aoStrength");
        locRadius = GetShaderLocation(shader, "aoRadius");
        locBias = GetShaderLocation(shader, "aoBias");
        locNear = GetShaderLocation(shader, "nearPlane");
        locFar = GetShaderLocation(shader, "farPlane");
        locProj = GetShaderLocation(shader, "projScale");
        locTexel = GetShaderLocation(shader, "texel");
    }

    /// <summary>Binds the off-screen target (made or remade for the size) for the screen cameras to draw into.</summary>
    public void Begin(int w, int h)
    {
        if (w != width || h != height || fbo == 0) Allocate(w, h);
        var target = new RenderTexture2D { Id = fbo, Texture = colour, Depth = depth };
        BeginTextureMode(target);
        ClearBackground(new RlColor(0, 0, 0, 255));
    }

    /// <summary>Runs the passes for the frame drawn since <see cref="Begin"/> and draws the result to the window.</summary>
    public void End(Engine.Camera? view)
    {
        EndTextureMode();
        float near = view != null ? view.nearClipPlane : 0.3f, far = view != null ? view.farClipPlane : 1000f;
        float fov = view != null ? view.fieldOfView : 60f;
        bool blurOn = PostEffects.motionBlur && hasHistory;
        float blur = blurOn ? Math.Clamp(PostEffects.motionBlurAmount, 0f, 0.9f) : 0f;
        float ao = view != null && !view.orthographic ? Math.Clamp(PostEffects.ambientOcclusion, 0f, 1f) : 0f;

        var into = history[current];
        var previous = history[1 - current];
        BeginTextureMode(into);
        BeginShaderMode(shader);
        SetShaderValue(shader, locBlur, blur, ShaderUniformDataType.Float);
        SetShaderValue(shader, locAo, ao, ShaderUniformDataType.Float);
        SetShaderValue(shader, locRadius, Math.Max(0.01f, PostEffects.ambientOcclusionRadius), ShaderUniformDataType.Float);
        SetShaderValue(shader, locBias, PostEffects.ambientOcclusionBias, ShaderUniformDataType.Float);
        SetShaderValue(shader, locNear, near, ShaderUniformDataType.Float);
        SetShaderValue(shader, locFar, far, ShaderUniformDataType.Float);
        SetShaderValue(shader, locProj, height / (2f * MathF.Tan(fov * 0.5f * MathF.PI / 180f)), ShaderUniformDataType.Float);
        SetShaderValue(shader, locTexel, new System.Numerics.Vector2(1f / width, 1f / height), ShaderUniformDataType.Vec2);
        SetShaderValueTexture(shader, locDepth, depth);
        SetShaderValueTexture(shader, locPrev, previous.Texture);
        // the history targets hold their pictures the way this pass writes them, the scene target the way the 3D
        // cameras do: the scene is drawn flipped and the last frame read where it lies
        DrawTextureRec(colour, new Rectangle(0, 0, width, -height), System.Numerics.Vector2.Zero, RlColor.White);
        EndShaderMode();
        EndTextureMode();

        DrawTextureRec(into.Texture, new Rectangle(0, 0, width, -height), System.Numerics.Vector2.Zero, RlColor.White);
        Rlgl.DrawRenderBatchActive();
        current = 1 - current;
        hasHistory = true;
    }

    /// <summary>Forgets the last frame (after a frame drawn without the passes, so no stale picture blurs in).</summary>
    public void Forget() => hasHistory = false;

    void Allocate(int w, int h)
    {
        Release();
        width = Math.Max(1, w);
        height = Math.Max(1, h);
        fbo = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(fbo);
        unsafe
        {
            uint colourId = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
            colour = new Texture2D { Id = colourId, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        }
        uint depthId = Rlgl.LoadTextureDepth(width, height, false);
        depth = new Texture2D { Id = depthId, Width = width, Height = height, Mipmaps = 1, Format = (PixelFormat)19 };
        Rlgl.FramebufferAttach(fbo, colour.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(fbo, depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.DisableFramebuffer();
        for (int i = 0; i < history.Length; i++) history[i] = LoadRenderTexture(width, height);
        hasHistory = false;
    }

    void Release()
    {
        if (fbo == 0) return;
        Rlgl.UnloadFramebuffer(fbo);
        Rlgl.UnloadTexture(colour.Id);
        Rlgl.UnloadTexture(depth.Id);
        foreach (var h in history) UnloadRenderTexture(h);
        fbo = 0;
    }

    public void Dispose()
    {
        Release();
        if (shader.Id != 0) UnloadShader(shader);
        shader = default;
    }
}
