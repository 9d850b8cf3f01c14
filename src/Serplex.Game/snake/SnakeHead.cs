/*
 * Moves the head forward each frame and turns it toward a heading chosen from the snake's two
 * movement flags. The trigger handlers set those flags: both off means the edge band, the obstacle
 * flag means turning away from an obstacle, and otherwise the stick or the AI steers. Contacts
 * with other snakes go through Die, which calls the snake's DeathRoutine and then counts the kill.
 * The body is not moved here; Snake reads the head's place and follows.
 */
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

    protected override void Start()
    {
        // Set before the skin is applied, because the choice between the player's skin and a
        // computer snake's depends on it.
        if (snakeParameters != null) snakeParameters.isPlayer = IsPlayer;
        SetColorBasedOnTemplate();
        // A short grace so the body can unfold before the head runs off.
        Invoke("startMovement", 0.35f);
    }

    /// <summary>
    /// Started by name from Start, so the text there must change with this name.
    /// </summary>
    public void startMovement() => isStartMovement = true;

    protected override void LateUpdate()
    {
        var s = snakeParameters;
        var gm = GameManagerSerplex.instance;
        if (!isStartMovement || s == null || s.dieing || gm == null || !gm.isStartGamePlay) return;

        var t = Transform;
        Vector3 moved = t.Position + t.Forward * (s.speed * Time.DeltaTime * s.speedMultiplier);
        float r = s.referenceScale;
        var scale = new Vector3(r, r, r);
        // The size changes only as the snake grows: a move then tells the head's parts once, not twice.
        if (t.LocalScale != scale) t.LocalScale = scale;

        // Both flags off marks the edge band; an obstacle leaves isCollideWithObstacle on and goes
        // through TailHeading below.
        if (!s.isEnableMovement && !s.isCollideWithObstacle)
        {
            // The way back to the centre is read from the marker, which moves with the head: move first.
            t.Position = moved;
            RotateTowardsCenter();
            return;
        }
        Vector3 heading = s.isEnableMovement ? (IsPlayer ? StickHeading() : AiHeading()) : TailHeading();
        // A zero heading has no direction to look in, so the head keeps its turn and just runs on.
        if (heading == Vector3.Zero) t.Position = moved;
        else t.SetPositionAndRotation(moved, Turned(heading));
    }

    private Quaternion Turned(Vector3 heading)
    {
        var s = snakeParameters!;
        // Turns by a share of the remaining angle: a rate of 4 at 0.02 seconds covers 8 percent
        // per frame, so wide turns start fast and ease out.
        return Quat.Slerp(Transform.Rotation, Quat.LookRotation(heading, Vector3.UnitY), s.rotatingSpeed * Time.DeltaTime);
    }

    private void TurnToward(Vector3 heading) => Transform.Rotation = Turned(heading);

    private Vector3 StickHeading()
    {
        var stick = Virtualjoystick.mee;
        // Also stored in axis, which Rotate reads right after the call.
        axis = stick == null ? Vector3.Zero : new Vector3(stick.Horizontal(), 0f, stick.Vertical());
        return axis;
    }

    private Vector3 AiHeading() => aimodule?.direction ?? Vector3.Zero;

    private Vector3 TailHeading() => new(dir.X, 0f, dir.Z);

    public void Rotate()
    {
        if (StickHeading() != Vector3.Zero) TurnToward(axis);
    }

    public void IaRotate()
    {
        var d = AiHeading();
        if (d != Vector3.Zero) TurnToward(d);
    }

    public void RotateTowardsTail() => TurnToward(TailHeading());

    public void RotateTowardsCenter()
    {
        Vector3 from = attackingObj != null ? attackingObj.Transform.Position : Transform.Position;
        // The middle is the world origin, so the way there is the negated position: from (100, 0,
        // 0) the heading is (-100, 0, 0).
        TurnToward(-from);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var s = snakeParameters;
        if (s == null || s.dieing) return;
        string tag = other.Tag;
        if (tag == "Snake" || tag == "SnakeHead")
        {
            // The same root means the snake's own body, which it may cross.
            if (other.Transform.Root != Transform.Root)
            {
                var gm = GameManagerSerplex.instance;
                // No deaths while collisions are off, nor once a challenge target is reached.
                bool deadly = gm != null && gm.isEnableCollisions && !(GameManagerSerplex.challengeModeType != 0 && gm.isTargetReached);
                if (deadly)
                {
                    var otherHead = other.GetComponent<SnakeHead>();
                    // No head on the other side means a body was hit, which kills. Between two
                    // heads the one with fewer points dies, 300 against 500 for instance; on a tie
                    // neither does.
                    if (otherHead == null) Die(other);
                    else if (otherHead.snakeParameters != null && s.points < otherHead.snakeParameters.points) Die(other);
                }
            }
        }
        if (tag == "EndPath") EnterEdge(s);
        else if (tag == "Obstacle" && s.snakePieces.Count >= 2)
        {
            s.isEnableMovement = false;
            s.isCollideWithObstacle = true;
            // Points from the obstacle to the head, so TailHeading steers away from it.
            dir = Transform.Position - other.Transform.Position;
        }
    }

    /// <summary>
    /// Repeats the edge state during the stay, since leaving an obstacle inside the band would
    /// otherwise give steering back too early.
    /// </summary>
    [HearsStayOf("EndPath")]
    protected override void OnTriggerStay(Collider other)
    {
        var s = snakeParameters;
        if (s != null && other.Tag == "EndPath") EnterEdge(s);
    }

    protected override void OnTriggerExit(Collider other)
    {
        var s = snakeParameters;
        if (s == null) return;
        string tag = other.Tag;
        if (tag == "EndPath" || tag == "Obstacle")
        {
            s.isEnableMovement = true;
            s.isCollideWithObstacle = false;
        }
    }

    // In the edge band nobody steers: the head swings back toward the middle of the arena.
    private void EnterEdge(Snake s)
    {
        s.isEnableMovement = false;
        s.isCollideWithObstacle = false;
        // The old direction may lead out of the arena; cleared, the snake runs straight after
        // leaving the band until the AI picks a new one.
        if (aimodule != null) aimodule.direction = Vector3.Zero;
    }

    public void Die(Collider other)
    {
        var s = snakeParameters;
        if (s == null) return;
        var gm0 = GameManagerSerplex.instance;
        // Stored before DeathRoutine, which starts the end of the match, and under the same
        // conditions that let a player's death go ahead.
        if (s.isPlayer && !s.dieing && gm0 != null && !gm0.IwontDie) gm0.playerDeathCause = DeathCause.Of(other);
        s.DeathRoutine();
        if (s.isPlayer) return;
        // The kill counts only if the collider that was hit is on the snake1 layer.
        if (other.GameObject.Layer != LayerMask.NameToLayer("snake1")) return;
        var gm = GameManagerSerplex.instance;
        if (gm == null) return;
        gm.enemiesKilledCount++;
        // The dying snake rewrote the battle counters before this kill was counted.
        if (GameManagerSerplex.isBattleMode) gm.SetSnakesListBattleMode();
        if (GameManagerSerplex.challengeModeType == 3) gm.checkTargetKills();
    }

    public void SetColorBasedOnTemplate()
    {
        var s = snakeParameters;
        var gm = GameManagerSerplex.instance;
        if (s == null || gm == null || snakeHeadObj == null) return;
        int skin = s.isPlayer ? GameManagerSerplex.selectedSnakeIndex : s.MaterialIndex;
        // The unsigned comparison rejects negative numbers as well as too large ones. The head
        // uses the second material set, as odd segments do, so it matches segment 1.
        if ((uint)skin >= (uint)gm.snakeMaterials2.Length) return;
        var r = snakeHeadObj.GetComponent<Renderer>();
        if (r != null) r.SharedMaterial = gm.snakeMaterials2[skin];
    }
}
