using System.Numerics;
using Serplex.Engine;

namespace Serplex.Game;

/// <summary>Drives the head forward, turns it toward the wanted heading and decides deaths from contacts.</summary>
public class SnakeHead : Behaviour
{
    public Snake? snakeParameters;
    public bool IsPlayer;
    public AI? aimodule;
    public GameObject? snakeHeadObj;
    public GameObject? attackingObj;
    public Vector3 dir;
    public bool isStartMovement;
    public Vector3 axis;

    public void startMovement() => isStartMovement = true;

    public void Rotate() { }

    public void IaRotate() { }

    public void RotateTowardsTail() { }

    public void RotateTowardsCenter() { }

    public void Die(Collider other) { _ = other; }

    public void SetColorBasedOnTemplate() { }
}
