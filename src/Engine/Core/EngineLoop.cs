namespace Engine;

/// <summary>
/// One frame of the engine, in this order:
/// 1 input; 2 physics steps (per step: FixedUpdate calls, <see cref="PhysicsStep"/>, routines waiting for the step);
/// 3 Update calls; 4 routines waiting a frame, time or a condition, then calls by name; 5 <see cref="AnimationUpdate"/>;
/// 6 LateUpdate calls, then <see cref="AfterLateUpdate"/>; 7 <see cref="Render"/>;
/// 8 routines waiting for the end of the frame, deferred destruction, requested scene loads.
/// </summary>
public static class EngineLoop
{
    private static float s_accumulator;

    /// <summary>Phase 1: the host polls its devices.</summary>
    public static event Action? Input;
    /// <summary>Raised once per physics step after the FixedUpdate calls, with the step length.</summary>
    public static event Action<float>? PhysicsStep;
    /// <summary>Phase 5: animators advance and fire their events.</summary>
    public static event Action? AnimationUpdate;
    /// <summary>After the LateUpdate calls: sound positions and other work that reads the final poses.</summary>
    public static event Action? AfterLateUpdate;
    /// <summary>Phase 7: the host draws.</summary>
    public static event Action? Render;
    /// <summary>Raised when a host starts afresh: subsystems clear their registries and caches.</summary>
    public static event Action? ResetState;

    /// <summary>Time by phase (fixed updates, physics, updates, routines and animation, late updates, after-late and
    /// drawing), in stopwatch ticks, for the benchmarks.</summary>
    internal static readonly long[] PhaseTicks = new long[6];

    /// <summary>Number of physics steps the last frame ran.</summary>
    public static int lastFrameSteps { get; private set; }

    internal static void Reset()
    {
        s_accumulator = 0f;
        s_begun = false;
        lastFrameSteps = 0;
        Time.ResetState();
        Mathf.FrameDeltaTime = static () => Time.deltaTime;
        Random.ResetToDefault();
        Application.Reset();
        Application.isPlaying = true;
        PlayerPrefs.Reset();
        SaveData.Reset();
        Lifecycle.ResetState();
        Coroutines.ResetState();
        Invocations.ResetState();
        SceneManager.ResetState();
        Resources.ResetState();
        ResetState?.Invoke();
    }

    private static bool s_begun;
    private static float s_begunScaled;

    /// <summary>Phase 1 of a frame: the clock and the input.</summary>
    private static float BeginFrame(float unscaledDt)
    {
        float scaled = Time.BeginFrame(unscaledDt);
        Input?.Invoke();
        return scaled;
    }

    /// <summary>
    /// Begins the next frame now: its clock and input, then the Start calls of the objects waiting for their first
    /// frame, with the clock as that frame's first physics step (or, when it runs none, its updates) shows it. The
    /// next <see cref="Frame"/> call continues that frame (its length was given here); each call, its order and the
    /// clock it sees are what the frame would have run. A host calls this right after a scene load, so the scene's
    /// start-up is part of the load and not of the first frame shown. Does nothing while paused or already begun.
    /// </summary>
    public static void BeginNextFrame(float unscaledDt)
    {
        if (Application.isPaused || s_begun) return;
        s_begunScaled = BeginFrame(unscaledDt);
        s_begun = true;
        bool steps = Time.timeScale > 0f && s_accumulator + s_begunScaled >= Time.fixedDeltaTime * 0.9999f;
        if (!steps) { Lifecycle.FlushStarts(); return; }
        float fixedTime = Time.fixedTime;
        Time.BeginFixedStep();
        try { Lifecycle.FlushStarts(); }
        finally
        {
            // the frame's first step begins the step again, at the same time
            Time.SetFixedTime(fixedTime);
            Time.EndFixedStep();
        }
    }

    /// <summary>Runs one frame of <paramref name="unscaledDt"/> real seconds (or continues the frame begun by
    /// <see cref="BeginNextFrame"/>, whose length was given there); a paused game (see
    /// <see cref="Application.isPaused"/>) runs nothing and no time passes.</summary>
    public static void Frame(float unscaledDt)
    {
        if (Application.isPaused) return;
        float scaled;
        if (s_begun) { scaled = s_begunScaled; s_begun = false; }
        else scaled = BeginFrame(unscaledDt);
        // each phase is charged what it allocated, less what calls inside it charged apart
        AllocationSplit.Charge("clock and input");
        (Type?, string?) split;

        s_accumulator += scaled;
        float step = Time.fixedDeltaTime;
        int steps = 0;
        if (Time.timeScale > 0f)
        {
            // a little tolerance so that a frame of exactly one step's length runs one step despite rounding
            while (s_accumulator >= step * 0.9999f)
            {
                s_accumulator -= step;
                steps++;
                Time.BeginFixedStep();
                try
                {
                    long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                    split = AllocationSplit.BeginCall(null, "fixed updates");
                    Lifecycle.RunFixedUpdate();
                    AllocationSplit.EndCall(split);
                    long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
                    split = AllocationSplit.BeginCall(null, "physics step: the rest");
                    PhysicsStep?.Invoke(Time.fixedDeltaTime);
                    AllocationSplit.EndCall(split);
                    long t2 = System.Diagnostics.Stopwatch.GetTimestamp();
                    split = AllocationSplit.BeginCall(null, "routines after the step");
                    Coroutines.ResumeFixed();
                    AllocationSplit.EndCall(split);
                    PhaseTicks[0] += t1 - t0;
                    PhaseTicks[1] += t2 - t1;
                }
                finally { Time.EndFixedStep(); }
            }
            if (s_accumulator < 0f) s_accumulator = 0f;
        }
        else
        {
            s_accumulator = 0f;
        }
        lastFrameSteps = steps;

        long u0 = System.Diagnostics.Stopwatch.GetTimestamp();
        split = AllocationSplit.BeginCall(null, "updates");
        Lifecycle.RunUpdate();
        AllocationSplit.EndCall(split);
        long u1 = System.Diagnostics.Stopwatch.GetTimestamp();

        split = AllocationSplit.BeginCall(null, "routines");
        Coroutines.ResumeFrame();
        AllocationSplit.EndCall(split);
        split = AllocationSplit.BeginCall(null, "delayed calls");
        Invocations.Run();
        AllocationSplit.EndCall(split);

        split = AllocationSplit.BeginCall(null, "animation");
        AnimationUpdate?.Invoke();
        AllocationSplit.EndCall(split);
        long u2 = System.Diagnostics.Stopwatch.GetTimestamp();

        split = AllocationSplit.BeginCall(null, "late updates");
        Lifecycle.RunLateUpdate();
        AllocationSplit.EndCall(split);
        long u3 = System.Diagnostics.Stopwatch.GetTimestamp();
        split = AllocationSplit.BeginCall(null, "after the late updates");
        AfterLateUpdate?.Invoke();
        AllocationSplit.EndCall(split);

        split = AllocationSplit.BeginCall(null, "drawing");
        Render?.Invoke();
        AllocationSplit.EndCall(split);
        long u4 = System.Diagnostics.Stopwatch.GetTimestamp();
        PhaseTicks[2] += u1 - u0;
        PhaseTicks[3] += u2 - u1;
        PhaseTicks[4] += u3 - u2;
        PhaseTicks[5] += u4 - u3;

        split = AllocationSplit.BeginCall(null, "routines at the end of the frame");
        Coroutines.ResumeEndOfFrame();
        AllocationSplit.EndCall(split);
        split = AllocationSplit.BeginCall(null, "destruction");
        Lifecycle.ProcessDestroyQueue();
        AllocationSplit.EndCall(split);
        split = AllocationSplit.BeginCall(null, "scene loads");
        SceneManager.ProcessPending();
        AllocationSplit.EndCall(split);
    }
}
