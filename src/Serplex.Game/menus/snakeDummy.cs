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
