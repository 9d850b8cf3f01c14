/*
 * Runs one endless tween, started in Start, between the scale given by _xx and _yy and the
 * object's own, ignoring the time scale.
 */
using System.Numerics;
using Serplex.Engine;

namespace Serplex.Game;

/// <summary>A never-ending pulse between a smaller size and the object's own.</summary>
public class ScaleObj : Behaviour
{
    public float _xx = 0.9f, _yy = 0.9f, _time = 1f, _delay;
    public Ease _easetype = Ease.Linear;
    public LoopType _looptype = LoopType.PingPong;

    protected override void Start()
    {
        // Z starts at its own value, so only X and Y pulse.
        var t = Tween.ScaleFrom(GameObject, new Vector3(_xx, _yy, Transform.LocalScale.Z), _time).SetDelay(_delay).SetEase(_easetype).SetIgnoreTimeScale();
        if (_looptype == LoopType.PingPong) t.SetLoopPingPong();
        else if (_looptype == LoopType.Restart) t.SetLoop();
    }
}
