/*
 * Keeps the camera above the snake held in static fields, easing toward it in LateUpdate so that
 * the snake's moves in Update are already done. setMySnakeAsPlayer jumps there in x and z but
 * leaves the height alone, because Start records that height as the base for Follow's rise.
 */
using System.Numerics;
using Serplex.Engine;

namespace Serplex.Game;

/// <summary>Follows the player's snake from above and rises as it grows.</summary>
public class CameraManager : Behaviour
{
    public static CameraManager? mee;
    public static Snake? playerSnake;
    public static GameObject? snakeHead;

    static CameraManager()
    {
        EngineStatics.Register(() => { mee = null; playerSnake = null; snakeHead = null; });
    }

    public Camera? cam;
    public float startOrtographic;
    public float initialPosY;

    /// <summary>Height gained per unit of the snake's scale above 1.</summary>
    public const float RisePerScale = 50f;

    public static void setMySnakeAsPlayer(Snake player, GameObject? head)
    {
        playerSnake = player;
        snakeHead = head;
        // Stand above the player at once: the population keeps its snakes away from what the camera sees.
        var cam = GameObject.FindWithTag("MainCamera");
        if (cam == null) return;
        var at = head != null ? head.Transform.Position : player.Transform.Position;
        var p = cam.Transform.Position;
        cam.Transform.Position = new Vector3(at.X, p.Y, at.Z);
    }

    protected override void Awake() => mee = this;

    protected override void Start()
    {
        Application.TargetFrameRate = 60;
        cam = GetComponent<Camera>();
        if (cam != null)
        {
            cam.EventMask = 0;
            startOrtographic = cam.FieldOfView;
        }
        initialPosY = Transform.Position.Y;
    }

    protected override void LateUpdate()
    {
        if (playerSnake != null) Follow();
    }

    public void Follow()
    {
        var snake = playerSnake;
        if (snake == null) return;
        // Once the head object is destroyed the camera follows the snake's own transform instead.
        Vector3 h = snakeHead != null && !snakeHead.IsDestroyed ? snakeHead.Transform.Position : snake.Transform.Position;
        float s = snake.referenceScale;
        // At scale 1 the target is initialPosY itself; scale 1.5 puts it 25 units higher.
        var target = new Vector3(h.X, initialPosY + (s - 1f) * RisePerScale, h.Z);
        // The share of the remaining gap closed this frame, about 1/6 at 60 frames a second. The
        // clamp keeps a frame longer than 0.1 s from overshooting.
        float k = Mathf.Clamp(Time.DeltaTime * 10f, 0f, 1f);
        var p = Transform.Position;
        Transform.Position = p + (target - p) * k;
    }

    public void Zoom() { }
}
