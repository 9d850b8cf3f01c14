using System.Collections;
using System.Numerics;
using Serplex.Engine;

namespace Serplex.Game;

/// <summary>
/// A decorative snake of the menu and the skin page: a fixed body that chases its head, a head that
/// roams a rectangle. No path, growth, food or death. The skin scene is told apart by its name, or by
/// <see cref="isPreview"/> for the preview the menu scene keeps for its own skin page.
/// </summary>
public class snakeDummy : Behaviour
{
    public float speed = 5f;
    public float rotatingSpeed = 0.7f;
    public int speedMultiplier = 2;
    public snakeHeadDummy? SnakeHead;
    /// <summary>Index 0 the head, then the body from front to tail.</summary>
    public List<Transform> snakePieces = new();
    public bool dieing;
    public float referenceScale = 1f;
    public bool isCollideWithObstacle;
    public GameObject? snakeHeadMesh;
    /// <summary>Behaves as in the skin scene wherever it is.</summary>
    public bool isPreview;

    /// <summary>True on the skin page: a small area round the origin and spaced pieces.</summary>
    public bool InSkinScene => isPreview || SceneManager.ActiveSceneName == "UpgradePage";

    protected override void Awake()
    {
        for (int i = 1; i < snakePieces.Count; i++)
        {
            var piece = snakePieces[i].GameObject.GetComponent<PieceDummy>();
            if (piece == null) continue;
            piece.PieceIndex = i;
            piece.snakeParameters = this;
            snakePieces[i].SetParent(Transform, true);
            piece.reference = snakePieces[i - 1];
        }
    }

    protected override void Start() => isCollideWithObstacle = false;
}

/// <summary>The demo head: forward at the snake's speed, turning toward its steerer inside the area and back toward the middle outside it.</summary>
public class snakeHeadDummy : Behaviour
{
    public snakeDummy? snakeParameters;
    public bool IsPlayer;
    public AIDummy? aimodule;
    public SpriteRenderer? glow;
    public Vector3 CenterVectorDiff;
    public Vector3 dir;

    /// <summary>The roaming area: (x min, x max, z min, z max), bounds exclusive.</summary>
    public static readonly Vector4 MenuArea = new(30f, 380f, -170f, 80f), SkinArea = new(-50f, 50f, -50f, 50f);
    public static readonly Vector3 MenuCentre = new(160f, 0f, 0f);

    protected override void Start()
    {
        CenterVectorDiff = snakeParameters != null && snakeParameters.InSkinScene ? Vector3.Zero : MenuCentre;
    }

    protected override void Update()
    {
        var s = snakeParameters;
        if (s == null || s.dieing) return;
        float dt = Time.DeltaTime;
        if (glow != null)
        {
            float target = s.speedMultiplier == 1 ? 0f : 1f;
            glow.Color = glow.Color.WithAlpha(Mathf.MoveTowards(glow.Color.A, target, 2f * dt));
        }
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
        if (heading.LengthSquared() < 1e-12f || snakeParameters == null) return;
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
            aimodule.direction = new Vector3(-d.X, 0f, d.Z);
            dir = aimodule.direction;
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (snakeParameters != null && other.CompareTag("Obstacle")) snakeParameters.isCollideWithObstacle = false;
    }
}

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
        var target = snakeParameters.InSkinScene
            ? reference.Position - reference.Forward * (pieceDistanceOffset * rootScale)
            : reference.Position;
        referencePosition = new Vector3(target.X, own.Y, target.Z);
        Transform.Position = Vector3.Lerp(own, referencePosition, Mathf.Clamp01(Time.DeltaTime * 20f * 0.5f));

        var look = reference.Position - reference.Forward * rootScale;
        var flat = new Vector3(look.X - Transform.Position.X, 0f, look.Z - Transform.Position.Z);
        if (flat.LengthSquared() > 1e-12f) Transform.Rotation = Quat.LookRotation(flat, Vector3.UnitY);
    }
}

/// <summary>The demo steerer: on the skin page a new wandering point every half second; elsewhere only contacts steer.</summary>
public class AIDummy : Behaviour
{
    public Vector3 direction;

    private readonly WaitForSeconds halfSecond = new(0.5f);

    protected override void Start()
    {
        var snake = GetComponentInParent<snakeDummy>();
        if (snake != null && snake.InSkinScene) StartCoroutine(Wander());
    }

    private IEnumerator Wander()
    {
        float y0 = Transform.Position.Y;
        while (true)
        {
            var u = Rand.InsideUnitSphere;
            var p = Transform.Position;
            direction = new Vector3(50f * u.X - p.X, y0, 50f * u.Z - p.Z);
            yield return halfSecond;
        }
    }

    [HearsStayOf("Snake", OtherRootsOnly = true)]
    protected override void OnTriggerStay(Collider other)
    {
        if (!other.CompareTag("Snake")) return;
        var mine = Transform.Root;
        if (other.Transform.Root == mine) return;
        var d = Transform.Position - other.Transform.Position;
        direction = new Vector3(d.X, Transform.Position.Y, d.Z);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var own = Transform.Position;
        if (other.CompareTag("Food"))
        {
            var d = other.Transform.Position - own;
            direction = new Vector3(d.X, own.Y, d.Z);
        }
        else if (other.CompareTag("snakeHead") && other.Transform.Root != Transform.Root)
        {
            // Toward the other head: the difference of the two positions.
            var d = other.Transform.Position - own;
            direction = new Vector3(d.X, own.Y, d.Z);
        }
    }
}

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
        var target = new Vector3(head.X, initialPosY + (playerSnake.referenceScale - 1f) * 50f, head.Z - 50f);
        Transform.Position = Vector3.Lerp(Transform.Position, target, Mathf.Clamp01(10f * Time.DeltaTime));
    }
}

/// <summary>The little hop of the preview snake when the skin changes.</summary>
public class SkinChangeAnimation : Behaviour
{
    public void Play()
    {
        Tween.Cancel(GameObject);
        Tween.PunchScale(GameObject, new Vector3(0.25f, 0.25f, 0.25f), 0.4f).SetIgnoreTimeScale();
    }
}
