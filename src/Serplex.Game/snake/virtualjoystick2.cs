using System.Numerics;
using Serplex.Engine;

namespace Serplex.Game;

/// <summary>A plain stick widget: every press is a drag, no rest places, no arrow.</summary>
public class virtualjoystick2 : Behaviour
{
    public static virtualjoystick2? mee;
    public Vector3 inputvector;
    public int Sidecount;

    static virtualjoystick2()
    {
        EngineStatics.Register(() => mee = null);
    }

    public float Horizontal() => inputvector.X;

    public float Vertical() => inputvector.Z;
}
