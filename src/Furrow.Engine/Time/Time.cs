namespace Furrow.Engine;

internal sealed class TimeState
{
    public float timeScale = 1f;
    public float deltaTime;
    public float unscaledDeltaTime;
    public double time;
    public double unscaledTime;
    public double fixedTime;
    public float fixedAccumulator;
    public bool inFixedStep;
    public int frameCount;
    public float maximumDeltaTime = 1f / 3f;
}

/// <summary>The clocks of the current world. Game time stops while <see cref="timeScale"/> is 0.</summary>
public static class Time
{
    private static TimeState S => World.Current.time;

    public const float FixedStep = 0.02f;
    public const int MaxFixedStepsPerFrame = 8;

    /// <summary>Scaled frame delta; inside FixedUpdate it reads the fixed step, as game code expects.</summary>
    public static float deltaTime => S.inFixedStep ? FixedStep : S.deltaTime;
    public static float unscaledDeltaTime => S.unscaledDeltaTime;
    public static float fixedDeltaTime => FixedStep;
    public static float time => (float)S.time;
    public static float unscaledTime => (float)S.unscaledTime;
    public static double timeAsDouble => S.time;
    public static double unscaledTimeAsDouble => S.unscaledTime;
    public static float realtimeSinceStartup => (float)S.unscaledTime;
    public static float fixedTime => (float)S.fixedTime;
    public static int frameCount => S.frameCount;

    public static float timeScale
    {
        get => S.timeScale;
        set => S.timeScale = float.IsFinite(value) && value >= 0f ? value : S.timeScale;
    }
}
