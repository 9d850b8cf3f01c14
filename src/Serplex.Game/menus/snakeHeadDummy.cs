/*
 * Drives the head of a demo snake, frame by frame. Update moves it along its present heading, then
 * picks one turn: away from an obstacle being touched, back toward the centre when outside the
 * area, or toward the stick or aimodule's direction inside it. The trigger methods set and clear
 * isCollideWithObstacle on the shared snakeDummy, and dir holds the escape heading while that flag
 * is up.
 */
using System.Collections;
using System.Numerics;
using Serplex.Engine;

namespace Serplex.Game;

/// <summary>The demo head: forward at the snake's speed, turning toward its steerer inside the area and back toward the middle outside it.</summary>
public class snakeHeadDummy : Behaviour
{
    public snakeDummy? snakeParameters;
    public bool IsPlayer;
    public AIDummy? aimodule;
    public SpriteRenderer? glow;
    /// <summary>
    /// A point to return to, not a difference; Update subtracts the position from it.
    /// </summary>
    public Vector3 CenterVectorDiff;
    public Vector3 dir;

    /// <summary>The roaming area: (x min, x max, z min, z max), bounds exclusive.</summary>
    public static readonly Vector4 MenuArea = new(30f, 380f, -170f, 80f), SkinArea = new(-50f, 50f, -50f, 50f);
    /// <summary>
    /// Lies inside MenuArea but is not its midpoint, which is x 205, z -45.
    /// </summary>
    public static readonly Vector3 MenuCentre = new(160f, 0f, 0f);

    protected override void Start()
    {
        // Chosen once, so isPreview must be set before Start, while the area in Update is looked
        // up each frame.
        CenterVectorDiff = snakeParameters != null && snakeParameters.InSkinScene ? Vector3.Zero : MenuCentre;
    }

    protected override void Update()
    {
        var s = snakeParameters;
        if (s == null || s.dieing) return;
        float dt = Time.DeltaTime;
        if (glow != null)
        {
            // The glow fades out at multiplier 1 and in at any other, taking half a second from 0
            // to 1.
            float target = s.speedMultiplier == 1 ? 0f : 1f;
            glow.Color = glow.Color.WithAlpha(Mathf.MoveTowards(glow.Color.A, target, 2f * dt));
        }
        // With the defaults 5 and 2 the head covers 10 units per second.
        Transform.Position += Transform.Forward * (s.speed * dt * s.speedMultiplier);
        Transform.LocalScale = new Vector3(s.referenceScale);

        var p = Transform.Position;
        var area = s.InSkinScene ? SkinArea : MenuArea;
        bool inside = p.X > area.X && p.X < area.Y && p.Z > area.Z && p.Z < area.W;
        if (inside && !s.isCollideWithObstacle)
        {
            if (IsPlayer)
            {
                var stick = new Vector3(Input.GetAxis("Horizontal"), 0f, Input.GetAxis("Vertical"));
                if (stick.X != 0f || stick.Z != 0f) TurnToward(stick);
            }
            else if (aimodule != null && aimodule.direction != Vector3.Zero)
            {
                TurnToward(aimodule.direction);
            }
        }
        else if (s.isCollideWithObstacle)
        {
            TurnToward(new Vector3(dir.X, 0f, dir.Z));
        }
        else
        {
            TurnToward(CenterVectorDiff - p);
        }
    }

    private void TurnToward(Vector3 heading)
    {
        // The demo snakes stay on the floor: only the heading on the ground counts.
        heading.Y = 0f;
        // A near-zero heading gives no direction to look along, so the rotation is kept.
        if (heading.LengthSquared() < 1e-12f || snakeParameters == null) return;
        // Turns by a share of the remaining angle: at 0.7 and 60 frames per second, a 90 degree
        // turn starts with about 1 degree and slows as it closes.
        Transform.Rotation = Quat.Slerp(Transform.Rotation, Quat.LookRotation(heading, Vector3.UnitY), snakeParameters.rotatingSpeed * Time.DeltaTime);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var s = snakeParameters;
        if (s == null || s.dieing) return;
        if (other.CompareTag("Obstacle"))
        {
            // A second obstacle met while turning away from the first changes nothing.
            if (s.isCollideWithObstacle) return;
            s.isCollideWithObstacle = true;
            dir = Transform.Position - other.Transform.Position;
        }
        else if (other.CompareTag("Obstacle2") && aimodule != null)
        {
            var d = aimodule.direction;
            // Mirrors the sideways part only: (3, 0, 4) becomes (-3, 0, 4).
            aimodule.direction = new Vector3(-d.X, 0f, d.Z);
            dir = aimodule.direction;
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (snakeParameters != null && other.CompareTag("Obstacle")) snakeParameters.isCollideWithObstacle = false;
    }
}
