namespace Furrow.Engine;

/// <summary>
/// One frame of the engine, in a fixed order: clocks, scene loads, Starts, fixed steps (FixedUpdate, physics,
/// triggers), UI dispatch and Update, routines and LateUpdate, then end of frame (destructions, store flushes).
/// The desktop back end and the test host both drive the world through <see cref="Step"/>.
/// </summary>
public static class EngineLoop
{
    // The layers' steps, as delegates made once (World.Safe takes an action).
    private static readonly Action PhysicsStepAction = PhysicsWorld.StepCurrent;
    private static readonly Action UiDispatchAction = UI.EventSystem.DispatchCurrent;

    public static void Step(float realDelta)
    {
        var w = World.Current;
        var t = w.time;
        if (w.quitting) return;

        // 1. time
        if (!float.IsFinite(realDelta) || realDelta < 0f) realDelta = 0f;
        t.unscaledDeltaTime = MathF.Min(realDelta, t.maximumDeltaTime);
        t.deltaTime = t.unscaledDeltaTime * t.timeScale;
        t.unscaledTime += t.unscaledDeltaTime;
        t.time += t.deltaTime;
        t.frameCount++;

        // 2. scene loading
        w.AdvanceSceneLoads();

        // 3. pending Starts
        w.RunPendingStarts();

        // 4. fixed steps
        if (t.timeScale > 0f)
        {
            t.fixedAccumulator += t.deltaTime;
            int steps = 0;
            while (t.fixedAccumulator >= Time.FixedStep - 1e-6f && steps < Time.MaxFixedStepsPerFrame)
            {
                t.fixedAccumulator -= Time.FixedStep;
                t.fixedTime += Time.FixedStep;
                steps++;
                t.inFixedStep = true;
                try
                {
                    w.RunFixedUpdate();
                    World.Safe(PhysicsStepAction);
                }
                finally { t.inFixedStep = false; }
            }
            // Past the cap the rest of the backlog is dropped rather than carried into a spiral.
            if (steps == Time.MaxFixedStepsPerFrame && t.fixedAccumulator > Time.FixedStep) t.fixedAccumulator = 0f;
            if (t.fixedAccumulator < 0f) t.fixedAccumulator = 0f;
        }

        // 5. UI dispatch, then Update
        World.Safe(UiDispatchAction);
        w.RunUpdate();
        w.RaiseAfterUpdate();

        // 6. routines, then LateUpdate
        w.routines.ResumeAll();
        w.RunLateUpdate();

        // 7. end of frame
        w.EndFrame();
        w.input.EndFrame();
    }
}
