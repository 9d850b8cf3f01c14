using System.Numerics;
using Serplex.Engine;

namespace Serplex.Game.Scenes;

/// <summary>Turns a busy ring steadily, in real time.</summary>
public class Spin : Behaviour
{
    public GameObject? Target;
    /// <summary>Degrees per second, clockwise on screen.</summary>
    public float Speed = 360f;

    protected override void Update()
    {
        if (Target == null) return;
        var t = Target.Transform;
        t.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -Speed * Time.UnscaledDeltaTime * MathF.PI / 180f) * t.LocalRotation;
    }
}
