using System.Numerics;
using Serplex.Engine;

namespace Serplex.Game;

/// <summary>A body segment: its place in the chain, its scale and its skin.</summary>
public class Piece : Behaviour
{
    public int PieceIndex;
    public Snake? snakeParameters;
    public Transform? reference;
    public float pieceDistanceOffset = 1.2f;
    public float pieceYDistanceOffset = 0.01f;
    public GameObject? snakeBody;
    public SnakeVisibleCodeMover? mySnakeVisible;
    public float increaseScaleValue = 1.1f;
    public Transform? referenceTransform;

    protected override void Awake()
    {
        if (snakeBody == null) return;
        mySnakeVisible ??= snakeBody.GetComponent<SnakeVisibleCodeMover>() ?? snakeBody.AddComponent<SnakeVisibleCodeMover>();
    }

    /// <summary>Binds the segment to its snake, places it just behind the part ahead and applies the skin.</summary>
    public void InitializePiece(int index, Snake snake)
    {
        PieceIndex = index;
        snakeParameters = snake;
        Transform.SetParent(snake.Transform);
        reference = snake.snakePieces[index - 1];
        referenceTransform = reference;
        float back = pieceDistanceOffset * snake.Transform.LocalScale.X;
        Transform.Position = reference.Position - reference.Forward * back - Vector3.UnitY * pieceYDistanceOffset;
        SetColorBasedOnTemplate();
    }

    /// <summary>Tapers both ends; the middle is a little wider, and sprinting stretches every segment.</summary>
    public void scalePiece()
    {
        var snake = snakeParameters;
        if (snake == null) return;
        int i = PieceIndex;
        int n = snake.snakePieces.Count;
        int s = snake.scalablePiecesCount;
        float r = snake.referenceScale;
        float v = snake.sprintScaleValue * 0.5f;
        Vector3 scale;
        if (i <= s) scale = new Vector3(r - snake.scaleAdjustOffset * (s - i), r, r + v);
        else if (i < n - s) scale = new Vector3(r * increaseScaleValue, r, r * increaseScaleValue + v);
        else scale = new Vector3(r - (float)(i + s - n) / s, r, r + v);
        // Most segments keep their scale as the snake grows; setting it anyway would re-place each one.
        if (Transform.LocalScale != scale) Transform.LocalScale = scale;
    }

    /// <summary>Alternating stripes: even segments take the skin's first material, odd ones its second.</summary>
    public void SetColorBasedOnTemplate()
    {
        var snake = snakeParameters;
        var gm = GameManagerSerplex.instance;
        if (snake == null || gm == null || snakeBody == null) return;
        int skin = snake.isPlayer ? GameManagerSerplex.selectedSnakeIndex : snake.MaterialIndex;
        var set = PieceIndex % 2 == 0 ? gm.snakeMaterials : gm.snakeMaterials2;
        if ((uint)skin >= (uint)set.Length) return;
        var r = snakeBody.GetComponent<Renderer>();
        if (r != null) r.SharedMaterial = set[skin];
    }
}
