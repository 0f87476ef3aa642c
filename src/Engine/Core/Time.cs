namespace Engine;

/// <summary>
/// The game clock. Scaled time stretches with <see cref="timeScale"/>; unscaled and real time do not.
/// Inside a physics step, <see cref="time"/> and <see cref="deltaTime"/> report the fixed clock.
/// </summary>
public static class Time
{
    private static float s_time, s_deltaTime, s_fixedTime, s_unscaledTime, s_unscaledDelta, s_realtime;
    private static float s_levelLoadTime, s_smoothDelta, s_timeScale = 1f, s_fixedDelta = 0.02f, s_maxDelta = 1f / 3f;
    private static int s_frameCount;

    internal static bool s_inFixed;

    internal static void ResetState()
    {
        s_time = s_deltaTime = s_fixedTime = s_unscaledTime = s_unscaledDelta = s_realtime = s_levelLoadTime = 0f;
        s_smoothDelta = 0f;
        s_timeScale = 1f;
        s_fixedDelta = 0.02f;
        s_maxDelta = 1f / 3f;
        s_frameCount = 0;
        s_inFixed = false;
    }

    public static float time => s_inFixed ? s_fixedTime : s_time;
    public static float deltaTime => s_inFixed ? s_fixedDelta : s_deltaTime;
    public static float unscaledTime => s_unscaledTime;
    public static float unscaledDeltaTime => s_inFixed ? s_fixedDelta : s_unscaledDelta;
    public static float realtimeSinceStartup => s_realtime;
    public static double realtimeSinceStartupAsDouble => s_realtime;
    public static float timeSinceLevelLoad => time - s_levelLoadTime;
    public static float fixedTime => s_fixedTime;
    public static float fixedUnscaledDeltaTime => s_fixedDelta;
    public static int frameCount => s_frameCount;
    public static float smoothDeltaTime => s_smoothDelta;
    public static bool inFixedTimeStep => s_inFixed;

    /// <summary>Multiplies the game clock; 0 stops physics steps and scaled waits. Negative values are refused.</summary>
    public static float timeScale
    {
        get => s_timeScale;
        set
        {
            if (value < 0f || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), "Time scale must be zero or positive.");
            s_timeScale = value;
        }
    }

    /// <summary>Length of one physics step in scaled seconds (default 0.02).</summary>
    public static float fixedDeltaTime
    {
        get => s_fixedDelta;
        set
        {
            if (!(value >= 0.0001f)) throw new ArgumentOutOfRangeException(nameof(value), "The physics step must be at least 0.0001 s.");
            s_fixedDelta = value;
        }
    }

    /// <summary>The largest frame time the clock accepts; longer frames are cut to it (default 1/3 s).</summary>
    public static float maximumDeltaTime
    {
        get => s_maxDelta;
        set => s_maxDelta = Math.Max(value, s_fixedDelta);
    }

    /// <summary>Starts a frame of <paramref name="unscaledDt"/> real seconds; returns the scaled time the physics must catch up.</summary>
    internal static float BeginFrame(float unscaledDt)
    {
        if (unscaledDt < 0f || float.IsNaN(unscaledDt)) unscaledDt = 0f;
        s_frameCount++;
        s_realtime += unscaledDt;
        float capped = Math.Min(unscaledDt, s_maxDelta);
        s_unscaledDelta = capped;
        s_unscaledTime += capped;
        s_deltaTime = capped * s_timeScale;
        s_time += s_deltaTime;
        s_smoothDelta = s_frameCount == 1 ? s_deltaTime : s_smoothDelta + (s_deltaTime - s_smoothDelta) * 0.2f;
        return s_deltaTime;
    }

    internal static void BeginFixedStep()
    {
        s_fixedTime += s_fixedDelta;
        s_inFixed = true;
    }

    internal static void EndFixedStep() => s_inFixed = false;

    /// <summary>Puts the physics clock back (a step begun ahead of its frame is begun again by the frame).</summary>
    internal static void SetFixedTime(float t) => s_fixedTime = t;

    internal static void OnSingleSceneLoaded() => s_levelLoadTime = s_time;
}
