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

    public void InitializePiece(int index, Snake snake) { _ = index; _ = snake; }

    public void scalePiece() { }

    public void SetColorBasedOnTemplate() { }
}
