using System.Numerics;
using Serplex.Engine;

namespace Serplex.Game;

/// <summary>Springs its object in from nothing each time it is shown.</summary>
public class ScaleEffectHandler : Behaviour
{
    /// <summary>Another behaviour that drives the object, paused while the spring runs.</summary>
    public Behaviour? myAnimator;
    public float scaleTime = 0.4f;
    public float scaleDelay;
    /// <summary>Called once the object has sprung in (the title lights its sparkles).</summary>
    public Action? onScaled;

    protected override void OnEnable()
    {
        if (myAnimator != null) myAnimator.Enabled = false;
        Tween.Cancel(GameObject);
        Transform.LocalScale = Vector3.One;
        Tween.ScaleFrom(GameObject, Vector3.Zero, scaleTime).SetDelay(scaleDelay).SetIgnoreTimeScale()
            .SetOnComplete(() =>
            {
                if (myAnimator != null) myAnimator.Enabled = true;
                onScaled?.Invoke();
            });
    }
}
