using System.Numerics;
using Serplex.Engine;

namespace Serplex.Game;

/// <summary>
/// One snake: its size in points, its body list (head first), the ring of recorded head points
/// and the two ways of pulling the body along it.
/// </summary>
public class Snake : Behaviour
{
    public float speed = 5f;
    public float rotatingSpeed = 1f;
    public int points;
    public int speedMultiplier = 1;
    public int originalSpeedMultiplier = 1;
    public int startingPoints = 250;
    public int pieceForPoints = 25;
    public Template? snakePartPrefab;
    public Template? snakePartPlayerPrefab;
    public Template? snakeFirstPiecePrefab;
    public SnakeHead? SnakeHead;
    public List<Transform> snakePieces = new();
    public int MaterialIndex;
    public AI? aiModule;
    public static Snake? player;
    public bool isPlayer;
    public bool dieing;
    public float referenceScale = 1f;
    public int scalablePiecesCount = 5;
    public float scaleAdjustOffset;
    public bool isEnableMovement;
    public bool isCollideWithObstacle;
    public float sprintScaleValue = 0.2f;
    public string playerName = "";
    public GameObject? DirectionArrowObj;
    public int myPreviousPointsWhenInited;
    public bool isAttackingPlayerObj;
    public static bool all_AIs_Mine;
    public bool thisSnakeIsPhotonAI;
    public Transform? randomSpawnCircle;
    public bool immediateDieForTesting;
    public int tempLastPos;
    public Vector3 myHeadLastPos;
    public Transform? myHeadTrans;
    public float pieceDistance;
    public int currentIndex;
    public List<Vector3> myPointsPos = new();
    public List<Quaternion> myPointsRot = new();
    public float myHeadSpeedForOneFrame;
    public float speedf = 1f;
    public Vector3 lastSetPos;
    public int currentPieceForMove = 1;
    public int cacheCountPieces;
    public float spintFillerCount;
    public int snakePartsBasedOnFood = 1;
    public List<GameObject> freePieces = new();
    public int tempTotalPoints;
    public List<bool> myVisiblePointsMover = new();
    public bool isSnakeInCame;
    public int foodValue = 1;

    /// <summary>Visibility slot given by the population.</summary>
    public int mySnakeRenderIndexInAllSnakes;

    static Snake()
    {
        EngineStatics.Register(() => { player = null; all_AIs_Mine = false; });
    }

    public int getPoints() => points;

    public void AddNewPart() { }

    public void moveSmoothlyToArray() { }

    public void moveSpeedlyToArray() { }

    public void resetBeforeSmooth() { }

    public void GetARandomTemplate() { }

    public void ShowPlayerName() { }

    public void ShowDirectionArrowObj() { }

    public void HideDirectionArrowObj() { }

    public void addPointsOnFoodForPlayer(int p) { _ = p; }

    public void removeMyPartsTillHere() { }

    public void RemovePart() { }

    public void ControlSprint() { }

    public void DeathRoutine() { }

    public void resetMe() { }

    public void delaydieing() => dieing = false;
}
