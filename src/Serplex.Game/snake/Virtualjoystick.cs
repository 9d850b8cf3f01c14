using System.Numerics;
using Serplex.Engine;

namespace Serplex.Game;

/// <summary>The match's on-screen stick: turns touches into a heading on the ground plane.</summary>
public class Virtualjoystick : Behaviour
{
    public static Virtualjoystick? mee;
    public GameObject? ControlsBackImg;
    public Vector3 inputvector;
    public int Sidecount;
    public Vector3 leftJoyStickPos = new(-430f, -170f, 0f);
    public Vector3 rightJoyStickPos = new(430f, -170f, 0f);
    public bool IsClickOnJoyStick;

    static Virtualjoystick()
    {
        EngineStatics.Register(() => mee = null);
    }

    public void SetJoyStickType() { }

    public float Horizontal() => inputvector.X;

    public float Vertical() => inputvector.Z;
}
