using System.Numerics;
using Serplex.Engine;

namespace Serplex.Game;

/// <summary>The same spin as <see cref="loopRotate"/>.</summary>
public class loopRotateNew : Behaviour
{
    public float speed = 90f;
    public int directionY;

    protected override void Update() => loopRotate.Spin(Transform, speed, directionY);
}
