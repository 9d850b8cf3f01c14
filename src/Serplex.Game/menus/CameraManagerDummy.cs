/*
 * Each frame, after the Update calls have moved things, eases the camera towards a point above and
 * behind the snake's head.
 */
using System.Collections;
using System.Numerics;
using Serplex.Engine;

namespace Serplex.Game;

/// <summary>The camera that trails the preview snake, higher for a bigger snake.</summary>
public class CameraManagerDummy : Behaviour
{
    public snakeDummy? playerSnake;
    public Camera? cam;
    public float initialPosY;

    protected override void Start()
    {
        cam ??= GetComponent<Camera>();
        initialPosY = Transform.Position.Y;
    }

    protected override void LateUpdate()
    {
        if (playerSnake?.SnakeHead == null) return;
        var head = playerSnake.SnakeHead.Transform.Position;
        // Scale 1 keeps the starting height and 1.2 adds 10 units; the camera stays 50 behind on
        // world Z, whichever way the head turns.
        var target = new Vector3(head.X, initialPosY + (playerSnake.referenceScale - 1f) * 50f, head.Z - 50f);
        Transform.Position = Vector3.Lerp(Transform.Position, target, Mathf.Clamp01(10f * Time.DeltaTime));
    }
}
