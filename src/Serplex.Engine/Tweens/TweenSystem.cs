using System.Numerics;

namespace Serplex.Engine;

/// <summary>
/// The world's running tweens, stepped once per frame right after Update (before scheduled calls and
/// routines). Each tween advances by the frame's scaled delta, or the unscaled one when it ignores the
/// time scale. Tweens of destroyed objects end quietly. Finished tweens go back to a pool, so starting
/// one allocates nothing once the pool is warm (a caller's closure is the caller's).
/// </summary>
public sealed class TweenSystem
{
    private readonly World world;
    private readonly List<TweenHandle> active = new();
    private readonly Stack<TweenHandle> free = new();
    private int nextId;
    // Frame times do not add up exactly (30 x 1/60 s falls short of 0.5 s): this much short counts as done.
    private const float Slack = 1e-5f;

    internal TweenSystem(World world) => this.world = world;

    /// <summary>Tweens still running (delayed ones included).</summary>
    public int Count
    {
        get
        {
            int n = 0;
            for (int i = 0; i < active.Count; i++) if (active[i].alive) n++;
            return n;
        }
    }

    /// <summary>
    /// Makes room for this many tweens running at once (a match calls it while it loads), so that
    /// starting them later, in play, allocates nothing. Never shrinks.
    /// </summary>
    public void Reserve(int running)
    {
        if (active.Capacity < running) active.Capacity = running;
        free.EnsureCapacity(running);
        for (int have = active.Count + free.Count; have < running; have++) free.Push(new TweenHandle());
    }

    internal TweenHandle Start(TweenKind kind, GameObject? target, Vector4 to, float duration)
    {
        var t = free.Count > 0 ? free.Pop() : new TweenHandle();
        t.Reset();
        t.owner = this;
        t.Id = ++nextId;
        t.kind = kind;
        t.target = target;
        t.to = to;
        t.duration = MathF.Max(0f, duration);
        t.alive = true;
        if (target != null && (kind == TweenKind.Color || kind == TweenKind.Alpha))
        {
            t.colored = target.GetComponent<IColored>();
            if (kind == TweenKind.Alpha) t.alphaTarget = target.GetComponent<IAlphaTarget>();
            if (t.colored == null && t.alphaTarget == null)
            {
                world.LogError($"{(kind == TweenKind.Color ? "colour" : "alpha")} tween on {target.Name}: it has nothing coloured");
                t.kind = TweenKind.Nothing;
            }
        }
        active.Add(t);
        // Room for every tween to end at once, so a frame that ends many makes nothing.
        free.EnsureCapacity(active.Count);
        return t;
    }

    /// <summary>Stops every tween of the object, without completion callbacks.</summary>
    public void Cancel(GameObject go)
    {
        for (int i = 0; i < active.Count; i++)
            if (active[i].target == go) active[i].alive = false;
    }

    /// <summary>Stops the tween with this id, if it is still running.</summary>
    public void Cancel(int id)
    {
        for (int i = 0; i < active.Count; i++)
            if (active[i].Id == id) active[i].alive = false;
    }

    public void CancelAll()
    {
        for (int i = 0; i < active.Count; i++) active[i].alive = false;
    }

    public bool IsTweening(GameObject go)
    {
        for (int i = 0; i < active.Count; i++)
            if (active[i].alive && active[i].target == go) return true;
        return false;
    }

    public bool IsTweening(int id)
    {
        for (int i = 0; i < active.Count; i++)
            if (active[i].alive && active[i].Id == id) return true;
        return false;
    }

    internal void Update()
    {
        var time = world.Time;
        // Tweens made by callbacks during this step start next frame.
        int n = active.Count;
        for (int i = 0; i < n; i++)
        {
            var t = active[i];
            if (!t.alive) continue;
            if (t.target != null && t.target.IsDestroyed) { t.alive = false; continue; }
            float dt = t.ignoreTimeScale ? time.UnscaledDeltaTime : time.DeltaTime;
            try { Step(t, dt); }
            catch (Exception e)
            {
                t.alive = false;
                world.LogError($"exception in tween of {t.target?.Name ?? "?"}: {e}");
            }
        }
        int w = 0;
        for (int i = 0; i < active.Count; i++)
        {
            var t = active[i];
            if (t.alive) { active[w++] = t; continue; }
            t.Reset();
            free.Push(t);
        }
        active.RemoveRange(w, active.Count - w);
    }

    private static void Step(TweenHandle t, float dt)
    {
        if (t.delayLeft > 0f)
        {
            t.delayLeft -= dt;
            if (t.delayLeft > Slack) return;
            dt = MathF.Max(0f, -t.delayLeft);
            t.delayLeft = 0f;
        }
        if (!t.started)
        {
            t.started = true;
            if (!t.hasFrom) t.from = Current(t);
        }
        t.elapsed += dt;
        // A long frame may finish several passes; a zero-length endless loop ends the step.
        for (int guard = 0; guard < 10000; guard++)
        {
            if (t.duration > 0f && t.elapsed < t.duration - Slack)
            {
                Apply(t, t.elapsed / t.duration);
                return;
            }
            Apply(t, 1f);
            if (t.passesLeft > 0 && --t.passesLeft == 0)
            {
                t.alive = false;
                var done = t.onComplete;
                t.onComplete = null;
                done?.Invoke();
                return;
            }
            if (t.duration <= 0f) return;
            t.elapsed -= t.duration;
            if (t.loop == LoopType.PingPong) t.reverse = !t.reverse;
            if (t.elapsed <= Slack) { t.elapsed = MathF.Max(0f, t.elapsed); return; } // ended right on the turn
        }
    }

    private static Vector4 Current(TweenHandle t)
    {
        var go = t.target;
        switch (t.kind)
        {
            case TweenKind.Move: return new Vector4(go!.Transform.Position, 0f);
            case TweenKind.MoveLocal: return new Vector4(go!.Transform.LocalPosition, 0f);
            case TweenKind.Scale:
            case TweenKind.PunchScale: return new Vector4(go!.Transform.LocalScale, 0f);
            case TweenKind.Color: return t.colored!.Color.ToVector4();
            case TweenKind.Alpha: return new Vector4(t.alphaTarget?.Alpha ?? t.colored!.Color.A, 0f, 0f, 0f);
            default: return t.from;
        }
    }

    internal static void ApplyFrom(TweenHandle t)
    {
        if (!t.alive || t.kind == TweenKind.PunchScale || t.kind == TweenKind.Nothing) return;
        if (t.target != null && t.target.IsDestroyed) return;
        Set(t, t.from, t.kind == TweenKind.Value ? t.from.X : 0f);
    }

    private static void Apply(TweenHandle t, float f)
    {
        if (t.reverse) f = 1f - f;
        if (t.kind == TweenKind.PunchScale)
        {
            // from holds the resting scale; to holds the punch.
            var s = t.from + t.to * Easing.Punch(f);
            t.target!.Transform.LocalScale = new Vector3(s.X, s.Y, s.Z);
            t.onUpdate?.Invoke(f);
            return;
        }
        float e = Easing.Evaluate(t.ease, f);
        var v = t.from + (t.to - t.from) * e;
        Set(t, v, t.kind == TweenKind.Value ? v.X : e);
    }

    private static void Set(TweenHandle t, Vector4 v, float reported)
    {
        var go = t.target;
        switch (t.kind)
        {
            case TweenKind.Move: go!.Transform.Position = new Vector3(v.X, v.Y, v.Z); break;
            case TweenKind.MoveLocal: go!.Transform.LocalPosition = new Vector3(v.X, v.Y, v.Z); break;
            case TweenKind.Scale: go!.Transform.LocalScale = new Vector3(v.X, v.Y, v.Z); break;
            case TweenKind.Color:
                t.colored!.Color = new Color(Mathf.Clamp01(v.X), Mathf.Clamp01(v.Y), Mathf.Clamp01(v.Z), Mathf.Clamp01(v.W));
                break;
            case TweenKind.Alpha:
                float a = Mathf.Clamp01(v.X);
                if (t.alphaTarget != null) t.alphaTarget.Alpha = a;
                else t.colored!.Color = t.colored.Color.WithAlpha(a);
                break;
        }
        t.onUpdate?.Invoke(reported);
    }
}
