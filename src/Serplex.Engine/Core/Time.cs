namespace Serplex.Engine;

/// <summary>The clocks of one world. All values in seconds.</summary>
public sealed class TimeState
{
    public float TimeScale = 1f;
    public float FixedDeltaTime = 0.02f;
    public float MaximumDeltaTime = 1f / 3f;
    public float DeltaTime;          // scaled delta of this frame
    public float UnscaledDeltaTime;
    public double Time;              // scaled time since the world started
    public double UnscaledTime;
    public double FixedTime;
    public int FrameCount;
    public bool InFixedStep;
}

/// <summary>Facade over the current world's clocks. Inside FixedUpdate and trigger callbacks DeltaTime is the fixed step.</summary>
public static class Time
{
    private static TimeState S => World.Current.Time;
    public static float TimeScale { get => S.TimeScale; set => S.TimeScale = value < 0f ? 0f : value; }
    public static float DeltaTime => S.InFixedStep ? S.FixedDeltaTime * (S.TimeScale > 0 ? 1f : 0f) : S.DeltaTime;
    public static float UnscaledDeltaTime => S.UnscaledDeltaTime;
    public static float FixedDeltaTime { get => S.FixedDeltaTime; set => S.FixedDeltaTime = value; }
    public static float Now => (float)(S.InFixedStep ? S.FixedTime : S.Time);
    public static float UnscaledTime => (float)S.UnscaledTime;
    public static double TimeAsDouble => S.InFixedStep ? S.FixedTime : S.Time;
    public static int FrameCount => S.FrameCount;
    public static float RealtimeSinceStartup => (float)S.UnscaledTime;
}
