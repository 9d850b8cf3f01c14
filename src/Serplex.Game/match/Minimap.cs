/*
 * After each frame's updates, moves its object over the player at an unchanged height and turns it
 * with the player's heading.
 */
using System.Numerics;
using Serplex.Engine;

namespace Serplex.Game;

/// <summary>The same top-down follow as <see cref="FollowPlayerCam"/>, with no start delay.</summary>
public class Minimap : Behaviour
{
    public Transform? player;

    protected override void LateUpdate()
    {
        if (player != null) FollowFromAbove(Transform, player);
    }

    internal static void FollowFromAbove(Transform self, Transform player)
    {
        var p = player.Position;
        self.Position = new Vector3(p.X, self.Position.Y, p.Z);
        // Only yaw is taken, so the player's pitch or roll can't tip the downward view.
        float yaw = Quat.ToEuler(player.Rotation).Y;
        self.Rotation = Quat.Euler(90f, yaw, 0f);
    }
}
