using System.Numerics;
using Serplex.Engine;

namespace Serplex.Game;

/// <summary>Keeps a particle effect glued to its parent.</summary>
public class particlePositionSetup : Behaviour
{
    protected override void Update() => Transform.LocalPosition = Vector3.Zero;
}
