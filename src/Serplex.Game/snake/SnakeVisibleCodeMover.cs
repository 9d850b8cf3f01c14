using Serplex.Engine;

namespace Serplex.Game;

/// <summary>Tells its snake when this part comes into or goes out of any camera's view.</summary>
public class SnakeVisibleCodeMover : Behaviour
{
    public Snake? mySnake;
    public int myPieceIndex = -1;

    protected override void OnBecameVisible()
    {
        var s = mySnake;
        if (s == null || s.isPlayer || (uint)myPieceIndex >= (uint)s.myVisiblePointsMover.Count) return;
        // Out of view the body was moved roughly; lay it back on its path before drawing it.
        if (!s.isSnakeInCame) s.resetBeforeSmooth();
        s.isSnakeInCame = true;
        s.myVisiblePointsMover[myPieceIndex] = true;
    }

    protected override void OnBecameInvisible()
    {
        var s = mySnake;
        if (s == null || s.isPlayer || (uint)myPieceIndex >= (uint)s.myVisiblePointsMover.Count) return;
        var flags = s.myVisiblePointsMover;
        flags[myPieceIndex] = false;
        for (int i = 0; i < flags.Count; i++) if (flags[i]) return;
        s.isSnakeInCame = false;
    }
}
