using System.Numerics;
using Serplex.Engine;

namespace Serplex.Game;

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
