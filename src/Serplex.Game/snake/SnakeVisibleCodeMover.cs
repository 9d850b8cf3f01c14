using Serplex.Engine;

namespace Serplex.Game;

/// <summary>Tells its snake when this part comes into or goes out of any camera's view.</summary>
public class SnakeVisibleCodeMover : Behaviour
{
    public Snake? mySnake;
    public int myPieceIndex = -1;
}
