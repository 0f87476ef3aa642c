/*
 * Hooks the drawing types into EngineLoop once: their static constructors call EnsureRegistered,
 * and its first call subscribes Reset and the Graphics frame step.
 */
namespace Engine;

/// <summary>Clears the drawing model's registries and settings when a new host starts.</summary>
internal static class RenderingSystem
{
    static bool registered;

    internal static void EnsureRegistered()
    {
        // Many static constructors land here; a second subscription would run both handlers twice.
        if (registered) return;
        registered = true;
        EngineLoop.ResetState += Reset;
        EngineLoop.Input += Graphics.FrameStart;
    }

    static void Reset()
    {
        // Touching a type here may first run its static constructor, which re-enters
        // EnsureRegistered and returns at once because registered stays true.
        Renderer.ResetRegistry();
        Camera.ResetRegistry();
        Light.ResetRegistry();
        SpriteMask.ResetRegistry();
        ParticleSystem.ResetRegistry();
        RenderRequests.Clear();
        RenderSettings.ResetState();
        PostEffects.ResetState();
        Screen.ResetState();
        ScreenCapture.ResetState();
        ScreenOverlay.ResetState();
        RenderTexture.active = null;
        Graphics.ResetState();
        PostProcessVolume.ResetRegistry();
    }
}
