namespace Serplex.Engine;

/// <summary>Ease curves of tweens: fraction of the way at time fraction t.</summary>
public enum Ease
{
    Linear,
    Spring,
    EaseInQuad,
    EaseOutQuad,
    EaseInOutQuad,
    EaseInCubic,
    EaseOutCubic,
    EaseInOutCubic,
    EaseInSine,
    EaseOutSine,
    EaseInOutSine,
    EaseInBack,
    EaseOutBack,
    EaseInOutBack,
    EaseOutBounce,
}

/// <summary>The ease formulas. Spring and the back curves overshoot, so values may leave 0..1.</summary>
public static class Easing
{
    private const float BackS = 1.70158f;

    /// <summary>Fraction of the way for time fraction <paramref name="t"/> (clamped to 0..1).</summary>
    public static float Evaluate(Ease ease, float t)
    {
        t = Mathf.Clamp01(t);
        switch (ease)
        {
            case Ease.Spring:
                return (MathF.Sin(t * MathF.PI * (0.2f + 2.5f * t * t * t)) * MathF.Pow(1f - t, 2.2f) + t) * (1f + 1.2f * (1f - t));
            case Ease.EaseInQuad: return t * t;
            case Ease.EaseOutQuad: return -t * (t - 2f);
            case Ease.EaseInOutQuad: return t < 0.5f ? 2f * t * t : -1f + (4f - 2f * t) * t;
            case Ease.EaseInCubic: return t * t * t;
            case Ease.EaseOutCubic: { float u = t - 1f; return u * u * u + 1f; }
            case Ease.EaseInOutCubic: return t < 0.5f ? 4f * t * t * t : 1f + 4f * (t - 1f) * (t - 1f) * (t - 1f);
            case Ease.EaseInSine: return 1f - MathF.Cos(t * MathF.PI * 0.5f);
            case Ease.EaseOutSine: return MathF.Sin(t * MathF.PI * 0.5f);
            case Ease.EaseInOutSine: return -0.5f * (MathF.Cos(MathF.PI * t) - 1f);
            case Ease.EaseInBack: return t * t * ((BackS + 1f) * t - BackS);
            case Ease.EaseOutBack: { float u = t - 1f; return u * u * ((BackS + 1f) * u + BackS) + 1f; }
            case Ease.EaseInOutBack:
                {
                    const float s = BackS * 1.525f;
                    float u = t * 2f;
                    if (u < 1f) return 0.5f * (u * u * ((s + 1f) * u - s));
                    u -= 2f;
                    return 0.5f * (u * u * ((s + 1f) * u + s) + 2f);
                }
            case Ease.EaseOutBounce: return Bounce(t);
            default: return t;
        }
    }

    private static float Bounce(float t)
    {
        const float k = 7.5625f, d = 2.75f;
        if (t < 1f / d) return k * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return k * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return k * t * t + 0.9375f; }
        t -= 2.625f / d;
        return k * t * t + 0.984375f;
    }

    /// <summary>Offset curve of punch tweens: starts and ends at 0, swings out to ±1 and dies away.</summary>
    public static float Punch(float t)
    {
        t = Mathf.Clamp01(t);
        if (t <= 0f || t >= 1f) return 0f;
        return MathF.Sin(t * MathF.PI * 5f) * (1f - t);
    }
}
