using System.Numerics;

namespace Serplex.Engine;

/// <summary>
/// Tweens of the current world. Every call starts a tween at once (its first step is this frame's
/// tween step if that has not run yet) and returns a handle for chaining settings. Times in seconds.
/// Several tweens may drive the same object; the one stepped last wins.
/// </summary>
public static class Tween
{
    private static TweenSystem S => World.Current.Tweens;

    /// <summary>Moves the object's world position to <paramref name="to"/>.</summary>
    public static TweenHandle Move(GameObject go, Vector3 to, float time)
        => S.Start(TweenKind.Move, go, new Vector4(to, 0f), time);

    /// <summary>Moves the object's local position to <paramref name="to"/>.</summary>
    public static TweenHandle MoveLocal(GameObject go, Vector3 to, float time)
        => S.Start(TweenKind.MoveLocal, go, new Vector4(to, 0f), time);

    /// <summary>Puts the object at world position <paramref name="from"/> now and moves it back to where it is.</summary>
    public static TweenHandle MoveFrom(GameObject go, Vector3 from, float time)
        => Move(go, go.Transform.Position, time).SetFrom(from);

    /// <summary>Puts the object at local position <paramref name="from"/> now and moves it back to where it is.</summary>
    public static TweenHandle MoveLocalFrom(GameObject go, Vector3 from, float time)
        => MoveLocal(go, go.Transform.LocalPosition, time).SetFrom(from);

    /// <summary>Scales the object's local scale to <paramref name="to"/>.</summary>
    public static TweenHandle Scale(GameObject go, Vector3 to, float time)
        => S.Start(TweenKind.Scale, go, new Vector4(to, 0f), time);

    /// <summary>Sets the local scale to <paramref name="from"/> now and scales back to the present scale.</summary>
    public static TweenHandle ScaleFrom(GameObject go, Vector3 from, float time)
        => Scale(go, go.Transform.LocalScale, time).SetFrom(from);

    /// <summary>Calls <paramref name="onUpdate"/> every step with a value going from <paramref name="from"/> to <paramref name="to"/>.
    /// The object only owns the tween (cancel, lifetime); it may be null.</summary>
    public static TweenHandle Value(GameObject? go, float from, float to, float time, Action<float> onUpdate)
    {
        var t = S.Start(TweenKind.Value, go, new Vector4(to, 0f, 0f, 0f), time);
        t.from = new Vector4(from, 0f, 0f, 0f);
        t.hasFrom = true;
        t.onUpdate = onUpdate;
        return t;
    }

    /// <summary>Fades the colour of the object's first coloured component (an image, a text, a renderer).</summary>
    public static TweenHandle ColorTo(GameObject go, Color to, float time)
        => S.Start(TweenKind.Color, go, to.ToVector4(), time);

    /// <summary>Fades the opacity of the object's alpha target (a canvas group) if it has one, else of its colour.</summary>
    public static TweenHandle Alpha(GameObject go, float to, float time)
        => S.Start(TweenKind.Alpha, go, new Vector4(to, 0f, 0f, 0f), time);

    /// <summary>Kicks the local scale by <paramref name="amount"/> and lets it shake back to where it was.</summary>
    public static TweenHandle PunchScale(GameObject go, Vector3 amount, float time)
        => S.Start(TweenKind.PunchScale, go, new Vector4(amount, 0f), time);

    /// <summary>Stops every tween of the object where it is, without completion callbacks.</summary>
    public static void Cancel(GameObject go) => S.Cancel(go);

    /// <summary>Stops the tween with this id if it still runs.</summary>
    public static void Cancel(int id) => S.Cancel(id);

    public static bool IsTweening(GameObject go) => S.IsTweening(go);

    public static bool IsTweening(int id) => S.IsTweening(id);
}
