/*
 * Eases an arrow toward a point ahead of the player's snake head, in the direction and by the
 * strength of the stick. Start copies IsPlayer from the SnakeHead once, and LateUpdate does
 * nothing for other snakes.
 */
using System.Numerics;
using Serplex.Engine;

namespace Serplex.Game;

/// <summary>On the player's snake, points ahead of the head toward where the stick is pushed.</summary>
public class DirectionArrowController : Behaviour
{
    public Transform? SnakeHeadTrans;
    public bool IsPlayer;
    public Snake? snakeParameters;
    public Vector3 axis;
    public Vector3 newPosition;
    public Vector3 currentPosition;
    public Quaternion targetLook = Quaternion.Identity;

    /// <summary>How far ahead a full stick deflection puts the arrow.</summary>
    public const float Reach = 500f;

    protected override void Start()
    {
        var head = SnakeHeadTrans?.GameObject.GetComponent<SnakeHead>();
        if (head == null) return;
        IsPlayer = head.IsPlayer;
        snakeParameters = head.snakeParameters;
    }

    protected override void LateUpdate()
    {
        if (!IsPlayer || SnakeHeadTrans == null) return;
        currentPosition = SnakeHeadTrans.Position;
        var stick = Virtualjoystick.mee;
        axis = stick != null
            ? new Vector3(stick.Horizontal(), 0f, stick.Vertical())
            : new Vector3(CrossPlatformInput.GetAxis("Horizontal"), 0f, CrossPlatformInput.GetAxis("Vertical"));
        float d = axis.Length();
        // A zero vector has no direction to look along, so a released stick leaves the arrow's
        // transform untouched.
        if (axis == Vector3.Zero) return;
        var r = Quat.LookRotation(axis, Vector3.UnitY);
        Transform.Rotation = Quat.Slerp(Transform.Rotation, r, Time.DeltaTime * 10f);
        // Uses the full target rotation r, not the eased one, so the position does not lag behind
        // the turn. Half deflection aims 250 units ahead.
        newPosition = currentPosition + Vector3.Transform(Vector3.UnitZ, r) * d * Reach;
        float k = Mathf.Clamp(Time.DeltaTime * 20f, 0f, 1f);
        var p = Transform.Position;
        Transform.Position = p + (newPosition - p) * k;
    }
}
