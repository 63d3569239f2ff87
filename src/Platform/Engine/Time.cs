namespace Silverback.Platform.Engine;

/// <summary>The clock of one runtime. The host feeds real frame times; tests feed exact steps.</summary>
public sealed class TimeState
{
    private float _timeScale = 1f;

    internal double TimeD;
    internal double UnscaledTimeD;
    internal double FixedTimeD;
    internal double DeltaTimeD;
    internal double FixedAccumulator;
    internal bool InFixedStep;

    public float timeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    public float fixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Longest game-time step a single frame may take (a stall must not warp the game).</summary>
    public float maximumDeltaTime { get; set; } = 1f / 3f;

    public float unscaledDeltaTime { get; private set; }
    public float deltaTime => InFixedStep ? fixedDeltaTime : (float)DeltaTimeD;
    public float time => InFixedStep ? (float)FixedTimeD : (float)TimeD;
    public double timeAsDouble => TimeD;
    public float unscaledTime => (float)UnscaledTimeD;
    public double unscaledTimeAsDouble => UnscaledTimeD;
    public float fixedTime => (float)FixedTimeD;
    public int frameCount { get; internal set; }

    internal void BeginFrame(float realDelta)
    {
        if (realDelta < 0f || float.IsNaN(realDelta)) realDelta = 0f;
        unscaledDeltaTime = realDelta;
        UnscaledTimeD += realDelta;
        DeltaTimeD = Math.Min(realDelta, maximumDeltaTime) * (double)_timeScale;
        TimeD += DeltaTimeD;
    }
}

/// <summary>The clock of the current runtime, the way game code reads it.</summary>
public static class Time
{
    private static TimeState S => Runtime.Current.Time;

    public static float timeScale { get => S.timeScale; set => S.timeScale = value; }
    public static float deltaTime => S.deltaTime;
    public static float unscaledDeltaTime => S.unscaledDeltaTime;
    public static float time => S.time;
    public static float unscaledTime => S.unscaledTime;
    public static float fixedDeltaTime { get => S.fixedDeltaTime; set => S.fixedDeltaTime = value; }
    public static float fixedTime => S.fixedTime;
    public static int frameCount => S.frameCount;
}
