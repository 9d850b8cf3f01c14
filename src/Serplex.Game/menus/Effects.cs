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

/// <summary>A never-ending pulse between a smaller size and the object's own.</summary>
public class ScaleObj : Behaviour
{
    public float _xx = 0.9f, _yy = 0.9f, _time = 1f, _delay;
    public Ease _easetype = Ease.Linear;
    public LoopType _looptype = LoopType.PingPong;

    protected override void Start()
    {
        var t = Tween.ScaleFrom(GameObject, new Vector3(_xx, _yy, Transform.LocalScale.Z), _time).SetDelay(_delay).SetEase(_easetype).SetIgnoreTimeScale();
        if (_looptype == LoopType.PingPong) t.SetLoopPingPong();
        else if (_looptype == LoopType.Restart) t.SetLoop();
    }
}

/// <summary>Spins its object about its own axes, degrees per second.</summary>
public class loopRotate : Behaviour
{
    public float speed = 90f;
    public int directionY;

    protected override void Update() => Spin(Transform, speed, directionY);

    internal static void Spin(Transform t, float speed, int directionY)
    {
        float dt = Time.DeltaTime;
        t.LocalRotation *= Quat.Euler(0f, speed * directionY * dt, -speed * dt);
    }
}

/// <summary>The same spin as <see cref="loopRotate"/>.</summary>
public class loopRotateNew : Behaviour
{
    public float speed = 90f;
    public int directionY;

    protected override void Update() => loopRotate.Spin(Transform, speed, directionY);
}

/// <summary>A press squeezes the button; it works while the game is paused too.</summary>
public class ButtonAnimation : Behaviour, IPointerDownHandler
{
    public float valueX = -0.2f, valueY = -0.2f, timeValue = 0.5f;

    public void OnPointerDown(PointerEventData eventData) =>
        Tween.PunchScale(GameObject, new Vector3(valueX, valueY, 0f), timeValue).SetIgnoreTimeScale();
}

/// <summary>Hides its object again three seconds after it is shown (notices that go away by themselves).</summary>
public class OnEnableScript : Behaviour
{
    public const float ShowFor = 3f;

    protected override void OnEnable()
    {
        CancelInvoke(nameof(Hide));
        Invoke(nameof(Hide), ShowFor, unscaled: true);
    }

    public void Hide() => GameObject.SetActive(false);
}

/// <summary>Keeps a particle effect glued to its parent.</summary>
public class particlePositionSetup : Behaviour
{
    protected override void Update() => Transform.LocalPosition = Vector3.Zero;
}
