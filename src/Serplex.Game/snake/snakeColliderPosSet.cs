/*
 * Copies the head's Z into this object's position on each Update, keeping its own X and Y; without
 * a head it stays put.
 */
using System.Numerics;
using Serplex.Engine;

namespace Serplex.Game;

/// <summary>Follows the head along Z only.</summary>
public class snakeColliderPosSet : Behaviour
{
    public GameObject? snakeHead;

    protected override void Update()
    {
        if (snakeHead == null) return;
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, p.Y, snakeHead.Transform.Position.Z);
    }
}
