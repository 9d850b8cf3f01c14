using System.Numerics;

namespace Serplex.Engine;

/// <summary>How a tween repeats.</summary>
public enum LoopType
{
    /// <summary>Plays once and completes.</summary>
    None,
    /// <summary>Jumps back to the start and plays again.</summary>
    Restart,
    /// <summary>Plays there, then back, and so on.</summary>
    PingPong,
}

internal enum TweenKind { Move, MoveLocal, Scale, Value, Color, Alpha, PunchScale, Nothing }

/// <summary>
/// A running tween, set up by chaining right after <see cref="Tween"/> made it:
/// <c>Tween.MoveLocal(go, to, 0.5f).SetDelay(0.2f).SetEase(Ease.Spring)</c>.
/// Handles are reused once a tween ends: keep <see cref="Id"/> rather than the handle to cancel later.
/// </summary>
public sealed class TweenHandle
{
    internal TweenKind kind;
    internal GameObject? target;
    internal IColored? colored;
    internal IAlphaTarget? alphaTarget;
    internal Vector4 from, to;
    internal bool hasFrom, started, alive, reverse;
    internal float duration, delayLeft, elapsed;
    internal Ease ease;
    internal LoopType loop;
    internal int passesLeft;          // passes still to play; below 0 forever
    internal bool ignoreTimeScale;
    internal Action? onComplete;
    internal Action<float>? onUpdate;
    internal TweenSystem? owner;

    internal TweenHandle() { }

    /// <summary>Number of this tween, unique within the world; stays valid for <see cref="Tween.Cancel(int)"/>.</summary>
    public int Id { get; internal set; }

    /// <summary>The object the tween belongs to (null for a value tween made without one).</summary>
    public GameObject? Target => target;

    /// <summary>Seconds per pass.</summary>
    public float Duration => duration;

    /// <summary>False once completed or cancelled.</summary>
    public bool IsAlive => alive;

    /// <summary>Seconds to wait before the first pass (on the tween's own clock).</summary>
    public TweenHandle SetDelay(float seconds)
    {
        delayLeft = MathF.Max(0f, seconds);
        return this;
    }

    public TweenHandle SetEase(Ease value)
    {
        ease = value;
        return this;
    }

    /// <summary>Plays once (the default).</summary>
    public TweenHandle SetLoopNone()
    {
        loop = LoopType.None;
        passesLeft = 1;
        return this;
    }

    /// <summary>Plays <paramref name="count"/> passes in all, restarting each time; 0 or less loops forever.</summary>
    public TweenHandle SetLoop(int count = -1)
    {
        loop = LoopType.Restart;
        passesLeft = count > 0 ? count : -1;
        return this;
    }

    /// <summary>Plays there and back: <paramref name="count"/> passes in all (2 = there and back); 0 or less forever.</summary>
    public TweenHandle SetLoopPingPong(int count = -1)
    {
        loop = LoopType.PingPong;
        passesLeft = count > 0 ? count : -1;
        return this;
    }

    /// <summary>Runs on unscaled time: it keeps going while the time scale is 0 (pause).</summary>
    public TweenHandle SetIgnoreTimeScale(bool ignore = true)
    {
        ignoreTimeScale = ignore;
        return this;
    }

    /// <summary>Called once when the last pass ends (never for endless loops or cancelled tweens).</summary>
    public TweenHandle SetOnComplete(Action? callback)
    {
        onComplete = callback;
        return this;
    }

    /// <summary>Called with the current value on every step (value tweens; others get the eased fraction).</summary>
    public TweenHandle SetOnUpdate(Action<float>? callback)
    {
        onUpdate = callback;
        return this;
    }

    /// <summary>Starts from this vector instead of the current one, and puts the object there at once.</summary>
    public TweenHandle SetFrom(Vector3 value)
    {
        from = new Vector4(value, 0f);
        hasFrom = true;
        if (owner != null) TweenSystem.ApplyFrom(this);
        return this;
    }

    /// <summary>Starts from this value (value and alpha tweens), applied at once.</summary>
    public TweenHandle SetFrom(float value)
    {
        from = new Vector4(value, 0f, 0f, 0f);
        hasFrom = true;
        if (owner != null) TweenSystem.ApplyFrom(this);
        return this;
    }

    /// <summary>Starts from this colour (colour tweens), applied at once.</summary>
    public TweenHandle SetFrom(Color value)
    {
        from = value.ToVector4();
        hasFrom = true;
        if (owner != null) TweenSystem.ApplyFrom(this);
        return this;
    }

    /// <summary>Stops this tween where it is, without its completion callback.</summary>
    public void Cancel() => alive = false;

    internal void Reset()
    {
        kind = TweenKind.Nothing;
        target = null; colored = null; alphaTarget = null;
        from = to = default;
        hasFrom = started = alive = reverse = false;
        duration = delayLeft = elapsed = 0f;
        ease = Ease.Linear;
        loop = LoopType.None;
        passesLeft = 1;
        ignoreTimeScale = false;
        onComplete = null; onUpdate = null;
    }
}
