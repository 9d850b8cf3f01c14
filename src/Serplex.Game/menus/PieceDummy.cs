/*
 * Makes one body piece follow the part ahead of it, called reference. Each frame it picks a
 * target, eases towards it at its own height, then turns to face a point just behind that part.
 * Nothing moves until both reference and snakeParameters are set.
 */
using System.Collections;
using System.Numerics;
using Serplex.Engine;

namespace Serplex.Game;

/// <summary>A demo body piece: it chases the part ahead of it and looks at it.</summary>
public class PieceDummy : Behaviour
{
    public int PieceIndex;
    public snakeDummy? snakeParameters;
    public Transform? reference;
    public float pieceDistanceOffset = 1.3f;
    public GameObject? snakeBody;
    public Vector3 referencePosition;

    protected override void Start()
    {
        // Away from the skin page the spacing comes from the lag alone.
        if (snakeParameters != null && !snakeParameters.InSkinScene) pieceDistanceOffset = 0f;
    }

    protected override void Update()
    {
        if (reference == null || snakeParameters == null) return;
        float rootScale = snakeParameters.Transform.LocalScale.X;
        var own = Transform.Position;
        // On the skin page the gap grows with the snake: offset 1.3 at root scale 2 aims 2.6 units
        // behind the part ahead.
        var target = snakeParameters.InSkinScene
            ? reference.Position - reference.Forward * (pieceDistanceOffset * rootScale)
            : reference.Position;
        referencePosition = new Vector3(target.X, own.Y, target.Z);
        // Covers a tenth of the distance in a 0.01 s frame; the clamp stops frames over 0.1 s from
        // overshooting.
        Transform.Position = Vector3.Lerp(own, referencePosition, Mathf.Clamp01(Time.DeltaTime * 20f * 0.5f));

        var look = reference.Position - reference.Forward * rootScale;
        var flat = new Vector3(look.X - Transform.Position.X, 0f, look.Z - Transform.Position.Z);
        // A piece standing on its look point has no direction to face, so it keeps its last
        // rotation.
        if (flat.LengthSquared() > 1e-12f) Transform.Rotation = Quat.LookRotation(flat, Vector3.UnitY);
    }
}
